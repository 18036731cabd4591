using Shoal.Platform;

namespace Shoal.Game.Art;

/// <summary>Head shapes that change a shark's outline more than proportions can.</summary>
public enum SharkHead { Pointed, Hammer, Flat }

/// <summary>What the body skin carries besides the dark back and pale belly.</summary>
public enum SharkSkin { Plain, Stripes, Spots, Circuit }

/// <summary>
/// The look of one shark kind. Proportions are multipliers of the reef shark's: Length and
/// Girth scale the body, Width its breadth alone; Snout stretches the nose; Dorsal, Pectoral
/// scale the fins; UpperLobe and LowerLobe the two blades of the tail. FinaleModel is the
/// finale set's model that stands for the kind (FinaleModels.StandardShark and its siblings).
/// </summary>
public sealed record SharkKind(string Name, Color Back, Color Belly, Color Fin, float Length = 1f, float Girth = 1f)
{
    public float Width { get; init; } = 1f;
    public float Snout { get; init; } = 1f;
    public float Dorsal { get; init; } = 1f;
    public float Pectoral { get; init; } = 1f;
    public float UpperLobe { get; init; } = 1f;
    public float LowerLobe { get; init; } = 1f;
    public SharkHead Head { get; init; } = SharkHead.Pointed;
    public SharkSkin Skin { get; init; } = SharkSkin.Plain;
    /// <summary>Colour of the stripes, spots or circuit lines.</summary>
    public Color Marks { get; init; } = Color.White;
    /// <summary>Light of its own (the circuit lines and eyes glow); black for none.</summary>
    public Color Glow { get; init; } = Color.Black;
    /// <summary>Fewer, flat facets: a machined look.</summary>
    public bool Faceted { get; init; }
    public int FinaleModel { get; init; }
}

/// <summary>The shark kinds in shop order; index = shark ID.</summary>
public static class SharkKinds
{
    public static readonly SharkKind[] All =
    {
        new("Reef", new Color(0.42f, 0.52f, 0.62f), new Color(0.93f, 0.94f, 0.92f), new Color(0.32f, 0.40f, 0.50f))
        { FinaleModel = FinaleModels.StandardShark },

        new("Tiger", new Color(0.86f, 0.52f, 0.20f), new Color(0.97f, 0.90f, 0.78f), new Color(0.55f, 0.30f, 0.12f), 1.05f, 1.05f)
        { Skin = SharkSkin.Stripes, Marks = new Color(0.22f, 0.12f, 0.06f), Snout = 0.85f, FinaleModel = FinaleModels.StandardShark },

        new("Hammer", new Color(0.30f, 0.62f, 0.55f), new Color(0.90f, 0.96f, 0.93f), new Color(0.18f, 0.42f, 0.38f), 1.1f, 0.95f)
        { Head = SharkHead.Hammer, Dorsal = 1.3f, FinaleModel = FinaleModels.HammerShark },

        new("Mako", new Color(0.16f, 0.30f, 0.78f), new Color(0.86f, 0.92f, 1f), new Color(0.10f, 0.20f, 0.60f), 1.08f, 0.78f)
        { Snout = 1.5f, Dorsal = 0.8f, Pectoral = 1.15f, UpperLobe = 1.05f, LowerLobe = 1.5f, FinaleModel = FinaleModels.ShortShark },

        new("GreatWhite", new Color(0.50f, 0.52f, 0.56f), new Color(1f, 1f, 1f), new Color(0.36f, 0.38f, 0.42f), 1.12f, 1.25f)
        { Dorsal = 1.75f, Pectoral = 1.3f, Snout = 0.95f, LowerLobe = 1.4f, FinaleModel = FinaleModels.LongShark },

        new("Thresher", new Color(0.55f, 0.36f, 0.66f), new Color(0.96f, 0.90f, 0.98f), new Color(0.40f, 0.24f, 0.50f), 0.95f, 0.92f)
        { UpperLobe = 2.9f, LowerLobe = 0.7f, Snout = 0.8f, Pectoral = 1.35f, FinaleModel = FinaleModels.StandardShark },

        new("Whale", new Color(0.20f, 0.30f, 0.44f), new Color(0.88f, 0.90f, 0.90f), new Color(0.16f, 0.24f, 0.36f), 1.18f, 1.15f)
        { Width = 1.35f, Head = SharkHead.Flat, Skin = SharkSkin.Spots, Marks = new Color(0.96f, 0.98f, 1f), Snout = 0.7f, Dorsal = 1.1f, FinaleModel = FinaleModels.LongShark },

        new("Robo", new Color(0.16f, 0.17f, 0.22f), new Color(0.32f, 0.34f, 0.42f), new Color(0.95f, 0.25f, 0.75f), 1.05f, 1f)
        { Skin = SharkSkin.Circuit, Marks = new Color(0.3f, 1f, 1f), Glow = new Color(0.2f, 0.9f, 1f), Faceted = true, Dorsal = 1.35f, Snout = 1.2f, FinaleModel = FinaleModels.StandardShark },
    };
}
