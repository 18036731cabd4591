using Shoal.Platform;

namespace Shoal.Game;

/// <summary>The look of one shark kind: its colours and build.</summary>
public sealed record SharkKind(string Name, Color Back, Color Belly, Color Fin, float Length = 1f, float Girth = 1f);

/// <summary>The shark kinds in shop order; index = shark ID.</summary>
public static class SharkKinds
{
    public static readonly SharkKind[] All =
    {
        new("Reef", new Color(0.42f, 0.52f, 0.62f), new Color(0.93f, 0.94f, 0.92f), new Color(0.32f, 0.40f, 0.50f)),
        new("Tiger", new Color(0.86f, 0.52f, 0.20f), new Color(0.97f, 0.90f, 0.78f), new Color(0.55f, 0.30f, 0.12f), 1.05f, 1.05f),
        new("Hammer", new Color(0.30f, 0.62f, 0.55f), new Color(0.90f, 0.96f, 0.93f), new Color(0.18f, 0.42f, 0.38f), 1.1f, 0.95f),
    };
}
