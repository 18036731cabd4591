/*
 * Assembles people and ducks as scene trees and paints the textures for swimsuits and wetsuits.
 * Person asks MeshesOf for four body meshes, cached per look name behind a lock, hangs them on
 * pivot nodes, adds the hidden props and returns a PersonModel holding direct references to what
 * was built. Duck builds a smaller tree in the same way and returns its root. The node names
 * double as lookup keys for animation, so renaming one here means changing its users too. The
 * textures form a separate path: each set is painted once on first use and handed out in a
 * TextureMapData.
 */
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Art;

/// <summary>The body build of a person: proportions and colours.</summary>
public sealed record PersonLook(string Name, Color Skin, Color CapColor, float Width, float Depth, bool Belly, bool Ponytail, Color Hair);

/// <summary>The named parts of a person model that animation drivers and the set-up look up.</summary>
public sealed class PersonModel
{
    /// <summary>
    /// Person fills these fields before returning, so the null-forgiving defaults matter only for a
    /// PersonModel created elsewhere.
    /// </summary>
    public SceneObject Model = null!;
    public SkinnedMeshRenderer Torso = null!;
    public SceneObject Tube = null!, Jet = null!, Surfer = null!;
    /// <summary>
    /// Hull first, then outboard: two objects that make up one boat, so show or hide them together.
    /// The empty default lets a loop over it run zero times.
    /// </summary>
    public SceneObject[] Boat = Array.Empty<SceneObject>();
}

/// <summary>
/// Scene trees of the prey and the obstacles, made of the meshes of <see cref="HazardsAndPreyMeshes"/>.
/// A person is: Model (the character's child 0, turned by patrols) > Body (posed by the
/// animation driver) > Torso, Head, ArmL/ArmR, LegL/LegR; the props hang under Model, hidden.
/// </summary>
public static class HazardsAndPreyModels
{
    /// <summary>
    /// The name is also the mesh cache key, so each look needs one of its own. Hair is read only
    /// when Ponytail is true.
    /// </summary>
    public static readonly PersonLook FatManLook = new("FatMan", new Color(0.93f, 0.72f, 0.56f), new Color(0.95f, 0.3f, 0.2f), 0.78f, 0.48f, true, false, new Color(0.3f, 0.2f, 0.1f));
    public static readonly PersonLook FateFemaleLook = new("FateFemale", new Color(0.87f, 0.64f, 0.47f), new Color(1f, 0.45f, 0.7f), 0.62f, 0.4f, true, true, new Color(0.2f, 0.12f, 0.06f));
    public static readonly PersonLook Female2Look = new("Female2", new Color(0.98f, 0.82f, 0.68f), new Color(1f, 0.85f, 0.2f), 0.5f, 0.3f, false, true, new Color(0.95f, 0.8f, 0.4f));
    public static readonly PersonLook MayaLook = new("Maya_Mesh", new Color(0.6f, 0.41f, 0.28f), new Color(0.3f, 0.85f, 0.5f), 0.5f, 0.3f, false, true, new Color(0.08f, 0.06f, 0.05f));
    /// <summary>
    /// The cap colour equals the limb colour used for divers, so cap, arms and legs read as one
    /// dark suit.
    /// </summary>
    public static readonly PersonLook DiverLook = new("SuboDiver", new Color(0.9f, 0.7f, 0.55f), new Color(0.1f, 0.1f, 0.12f), 0.55f, 0.34f, false, false, new Color(0.1f, 0.1f, 0.12f));

    /// <summary>
    /// White base, leaving the colours to the mesh vertices. Each call makes a new material, so
    /// changing the one of a person or duck leaves the others alone.
    /// </summary>
    private static Material VertexLit() => new(Color.White, ShaderKind.Lit, "VertexColour");

    // Meshes of a look, shared by every person of that look.
    private static readonly Dictionary<string, (Mesh torso, Mesh head, Mesh arm, Mesh leg)> personMeshes = new();

    /// <summary>
    /// Only the name is looked up, not the diver flag: whichever call comes first for a name
    /// decides the meshes that later calls get. Keep one name to one set of proportions and one
    /// diver value.
    /// </summary>
    private static (Mesh torso, Mesh head, Mesh arm, Mesh leg) MeshesOf(PersonLook look, bool diver)
    {
        // The lock spans both lookup and build, because Dictionary does not support concurrent
        // writes. A second caller waits and then finds the finished entry instead of building it
        // again.
        lock (personMeshes)
        {
            if (personMeshes.TryGetValue(look.Name, out var m)) return m;
            var torso = new MeshBuilder().AddBox(new Vector3(look.Width, 0.7f, look.Depth), MeshBuilder.At(new Vector3(0, 0.35f, 0)), Color.White);
            // The belly must reach past the box to show. For FatMan the radius is 0.351, flattened
            // to 0.281 in depth and centred at z 0.144, so it ends near 0.425 while the torso
            // front is at 0.24.
            if (look.Belly) torso.AddSphere(look.Width * 0.45f, 8, 4, MeshBuilder.TRS(new Vector3(0, 0.25f, look.Depth * 0.3f), Vector3.Zero, new Vector3(1, 0.8f, 0.8f)), Color.White);
            // The origin is the bottom of the head sphere, so a nod turns about the neck. The eyes
            // reach z 0.205, just past skin and cap, which lie near 0.186 there; pushed further
            // back they would sink in.
            var head = new MeshBuilder()
                .AddSphere(0.2f, 8, 5, MeshBuilder.At(new Vector3(0, 0.2f, 0)), look.Skin)
                .AddSphere(0.215f, 8, 3, MeshBuilder.TRS(new Vector3(0, 0.26f, -0.01f), Vector3.Zero, new Vector3(1, 0.75f, 1)), look.CapColor)
                .AddBox(new Vector3(0.05f, 0.05f, 0.04f), MeshBuilder.At(new Vector3(0.07f, 0.22f, 0.185f)), Color.Black)
                .AddBox(new Vector3(0.05f, 0.05f, 0.04f), MeshBuilder.At(new Vector3(-0.07f, 0.22f, 0.185f)), Color.Black)
                .AddBox(new Vector3(0.1f, 0.03f, 0.04f), MeshBuilder.At(new Vector3(0, 0.12f, 0.19f)), new Color(0.7f, 0.2f, 0.2f));
            if (look.Ponytail) head.AddSphere(0.09f, 6, 3, MeshBuilder.TRS(new Vector3(0, 0.22f, -0.26f), Vector3.Zero, new Vector3(1, 1.6f, 1)), look.Hair);
            // The mask's front is at z 0.23, beyond the eyes at 0.205, so it covers them.
            if (diver)
            {
                // Mask, strap and snorkel.
                head.AddBox(new Vector3(0.3f, 0.12f, 0.08f), MeshBuilder.At(new Vector3(0, 0.23f, 0.19f)), new Color(0.45f, 0.85f, 1f));
                head.AddBox(new Vector3(0.42f, 0.04f, 0.3f), MeshBuilder.At(new Vector3(0, 0.23f, 0.0f)), new Color(0.1f, 0.1f, 0.12f));
                head.AddCylinder(0.025f, 0.4f, 5, true, MeshBuilder.At(new Vector3(0.2f, 0.4f, 0.05f)), new Color(1f, 0.85f, 0.1f));
            }
            // Centred below the origin, so that turning the arm's node swings it from the
            // shoulder; the leg below does the same from the hip.
            var arm = new MeshBuilder().AddCapsule(0.075f, 0.62f, 6, 2, MeshBuilder.At(new Vector3(0, -0.28f, 0)), diver ? new Color(0.1f, 0.1f, 0.12f) : look.Skin);
            var leg = new MeshBuilder().AddCapsule(0.095f, 0.8f, 6, 2, MeshBuilder.At(new Vector3(0, -0.38f, 0)), diver ? new Color(0.1f, 0.1f, 0.12f) : look.Skin);
            // The fin belongs to the leg mesh and therefore swings with it, needing no node of its
            // own.
            if (diver) leg.AddBox(new Vector3(0.3f, 0.55f, 0.05f), MeshBuilder.TRS(new Vector3(0, -1.0f, 0.05f), new Vector3(-10, 0, 0)), new Color(1f, 0.85f, 0.1f));
            m = (torso.ToMesh(look.Name + "Torso"), head.ToMesh(look.Name + "Head"), arm.ToMesh(look.Name + "Arm"), leg.ToMesh(look.Name + "Leg"));
            personMeshes[look.Name] = m;
            return m;
        }
    }

    /// <summary>Builds a person under <paramref name="character"/> as its first child.</summary>
    public static PersonModel Person(Transform character, PersonLook look, bool diver = false)
    {
        var mat = VertexLit();
        var (torso, head, arm, leg) = MeshesOf(look, diver);
        var model = new SceneObject("Model", character);
        var body = SceneObject.Create("Body", model.Transform, Vector3.Zero);
        var p = new PersonModel { Model = model };
        p.Torso = new SceneObject("Torso", body.Transform).AddComponent<SkinnedMeshRenderer>();
        // The torso has its own material, apart from the one shared by head and limbs, so a suit
        // can be changed without recolouring the skin.
        p.Torso.Set(torso, new Material(Color.White, ShaderKind.Lit, "Swimsuit"));
        ModelParts.Part("Head", body.Transform, head, mat, new Vector3(0, 0.72f, 0));
        // Half the torso plus 0.08 leaves room for the arm's radius of 0.075. FatMan gives 0.39 +
        // 0.08 = 0.47, so the arm's inner side is at 0.395, just clear of the torso.
        float sx = look.Width / 2 + 0.08f;
        ModelParts.Part("Mesh", SceneObject.Create("ArmL", body.Transform, new Vector3(-sx, 0.66f, 0)).Transform, arm, mat, Vector3.Zero);
        ModelParts.Part("Mesh", SceneObject.Create("ArmR", body.Transform, new Vector3(sx, 0.66f, 0)).Transform, arm, mat, Vector3.Zero);
        // The hips sit 0.02 above the torso's underside, which hides the joint. The spacing is the
        // same for every look.
        ModelParts.Part("Mesh", SceneObject.Create("LegL", body.Transform, new Vector3(-0.13f, 0.02f, 0)).Transform, leg, mat, Vector3.Zero);
        ModelParts.Part("Mesh", SceneObject.Create("LegR", body.Transform, new Vector3(0.13f, 0.02f, 0)).Transform, leg, mat, Vector3.Zero);
        if (diver)
        {
            ModelParts.Part("Tank", body.Transform,
                new MeshBuilder().AddCapsule(0.14f, 0.75f, 8, 2, null, new Color(1f, 0.8f, 0.1f))
                    .AddCylinder(0.05f, 0.12f, 5, true, MeshBuilder.At(new Vector3(0, 0.42f, 0)), new Color(0.3f, 0.3f, 0.32f)).ToMesh("Tank"),
                mat, new Vector3(0, 0.4f, -look.Depth / 2 - 0.14f));
        }

        // Props are children of Model, not Body, so they turn with the person but do not follow
        // the body's poses.
        p.Tube = ModelParts.Part("Tube", model.Transform, HazardsAndPreyMeshes.SwimRing, mat, new Vector3(0, 0.25f, 0)).SceneObject;
        p.Jet = ModelParts.Part("Jet", model.Transform, HazardsAndPreyMeshes.JetSki, mat, new Vector3(0, 0f, 0.1f)).SceneObject;
        p.Surfer = ModelParts.Part("Surfboard", model.Transform, HazardsAndPreyMeshes.Surfboard, mat, new Vector3(0, 0.05f, 0)).SceneObject;
        // The offsets fit together: the transom's back face lands at z -0.93 and the motor's cowl
        // starts at -0.90, so the two overlap slightly and no gap shows.
        p.Boat = new[]
        {
            ModelParts.Part("Boat", model.Transform, HazardsAndPreyMeshes.BoatHull, mat, new Vector3(0, 0f, 0.3f)).SceneObject,
            ModelParts.Part("Outboard", model.Transform, HazardsAndPreyMeshes.Outboard, mat, new Vector3(0, 0f, -1.05f)).SceneObject,
        };
        // All props start hidden; the caller activates the one it wants through the returned
        // references.
        p.Tube.SetActive(false); p.Jet.SetActive(false); p.Surfer.SetActive(false);
        foreach (var b in p.Boat) b.SetActive(false);
        return p;
    }

    /// <summary>A duck as the character's first child, facing -Z: body and a head that nods.</summary>
    public static SceneObject Duck(Transform character)
    {
        var mat = VertexLit();
        var model = new SceneObject("Model", character);
        // The duck looks back down the track, at the pack: its face and beak are what tell it apart.
        ModelParts.Part("DuckBody", model.Transform, HazardsAndPreyMeshes.DuckBody, mat, Vector3.Zero, new Vector3(0, 180, 0));
        // The neck node stays unturned and only the mesh below it is rotated by 180 degrees, so
        // forward is -z here. The mesh sits 0.18 above the node, which makes a nod pivot below the
        // head's centre.
        var neck = SceneObject.Create("Head", model.Transform, new Vector3(0, 0.55f, -0.38f));
        ModelParts.Part("Mesh", neck.Transform, HazardsAndPreyMeshes.DuckHead, mat, new Vector3(0, 0.18f, 0), new Vector3(0, 180, 0));
        return model;
    }

    // ---- body textures -------------------------------------------------------------------

    private static readonly Lazy<Texture2D[]> swimsuits = new(() => new[]
    {
        Stripes("Swimsuit_RedWhite", new Color(0.9f, 0.15f, 0.15f), Color.White, 4),
        Stripes("Swimsuit_NavyYellow", new Color(0.1f, 0.2f, 0.55f), new Color(1f, 0.85f, 0.15f), 6),
        Solid("Swimsuit_Teal", new Color(0.05f, 0.7f, 0.7f), new Color(0.02f, 0.4f, 0.45f)),
        Dots("Swimsuit_PinkDots", new Color(1f, 0.45f, 0.7f), Color.White),
        Stripes("Swimsuit_GreenBlack", new Color(0.2f, 0.75f, 0.3f), new Color(0.08f, 0.1f, 0.08f), 3),
    });

    private static readonly Lazy<Texture2D[]> wetsuits = new(() => new[]
    {
        Solid("Wetsuit_Black", new Color(0.1f, 0.1f, 0.12f), new Color(0.1f, 0.5f, 1f)),
        Solid("Wetsuit_Orange", new Color(0.12f, 0.12f, 0.14f), new Color(1f, 0.5f, 0.05f)),
        Solid("Wetsuit_Red", new Color(0.14f, 0.12f, 0.12f), new Color(0.9f, 0.15f, 0.15f)),
    });

    /// <summary>Swimsuit patterns: stripes, a plain suit with a band, dots.</summary>
    public static TextureMapData SwimsuitTextures() => new() { textures = swimsuits.Value };
    /// <summary>Wetsuits with a coloured band across the chest.</summary>
    public static TextureMapData WetsuitTextures() => new() { textures = wetsuits.Value };

    private static Texture2D Stripes(string name, Color a, Color b, int bands)
    {
        var t = new Texture2D(32, 32, a, name) { FilterMode = FilterMode.Point };
        // Integer division: 4 bands give stripes of 4 rows starting at 4, 12, 20 and 28, filling
        // the texture exactly. With 6 bands h is 2, the last stripe ends at row 24 and the rest
        // keeps colour a. Bands must be 1 to 16, since 0 divides by zero and more than 16 makes h
        // zero.
        int h = 32 / (bands * 2);
        for (int i = 0; i < bands; i++) TextureDrawing.FillRect(t, 0, (i * 2 + 1) * h, 32, h, b);
        t.Apply();
        return t;
    }

    private static Texture2D Solid(string name, Color a, Color band)
    {
        var t = new Texture2D(32, 32, a, name) { FilterMode = FilterMode.Point };
        // The band covers rows 8 to 12 across the full width.
        TextureDrawing.FillRect(t, 0, 8, 32, 5, band);
        t.Apply();
        return t;
    }

    private static Texture2D Dots(string name, Color a, Color dot)
    {
        var t = new Texture2D(32, 32, a, name) { FilterMode = FilterMode.Point };
        // Rows 4, 12, 20 and 28; every other row is shifted by half the spacing of 8. Row 4 has
        // dots at x 4, 12, 20 and 28, row 12 at 8, 16 and 24.
        for (int y = 4; y < 32; y += 8)
            for (int x = (y / 8) % 2 == 0 ? 4 : 8; x < 32; x += 8)
                TextureDrawing.FillCircle(t, new Vector2(x, y), 2f, dot);
        t.Apply();
        return t;
    }
}
