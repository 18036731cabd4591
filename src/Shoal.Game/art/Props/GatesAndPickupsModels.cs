using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Art;

/// <summary>
/// The models of gates and pick-ups, made in code. A gate opens toward -z, where the pack
/// comes from; pick-ups stand on the water with their look about a metre up.
/// </summary>
public static class GatesAndPickupsModels
{
    public const float GateWidth = 5f;
    public const float GateHeight = 3.6f;
    const float Post = 0.32f;

    // Meshes are plain data, drawn by any number of renderers: one of each is enough.
    static readonly Lazy<Mesh> frame = new(() => new MeshBuilder()
        .AddBox(new Vector3(Post, GateHeight, Post), MeshBuilder.At(new Vector3(-GateWidth / 2, GateHeight / 2, 0)))
        .AddBox(new Vector3(Post, GateHeight, Post), MeshBuilder.At(new Vector3(GateWidth / 2, GateHeight / 2, 0)))
        .AddBox(new Vector3(GateWidth + Post, Post, Post), MeshBuilder.At(new Vector3(0, GateHeight, 0)))
        .ToMesh("GateFrame"));

    static readonly Lazy<Mesh> label = new(() => MeshBuilder.Quad(GateWidth - Post, (GateWidth - Post) / 2f));

    static readonly Lazy<Mesh> coin = new(() => Coin(14, "Coin"));

    /// <summary>Beyond this a coin is a dozen pixels across: it is drawn with eight sides (the coins of a level are many, each spinning).</summary>
    public const float FarCoinFrom = 30f;

    static readonly Lazy<Mesh> coinFar = new(() => FarCoin(8, "CoinFar"));

    private static readonly Color CoinRim = new(1f, 0.78f, 0.12f), CoinFace = new(1f, 0.9f, 0.35f);

    /// <summary>
    /// A coin far away: one disc, its faces shading from the light middle to the rim (a dozen
    /// pixels show no more), two thirds of the vertices of the near coin's two discs.
    /// </summary>
    static Mesh FarCoin(int sides, string name)
    {
        var mesh = new MeshBuilder()
            .AddCylinder(0.55f, 0.16f, sides, true, MeshBuilder.TRS(new Vector3(0, 0.95f, 0), new Vector3(90, 0, 0)), CoinRim)
            .ToMesh(name);
        var colours = mesh.Colors.ToArray();
        for (int i = 0; i < colours.Length; i++)
            if (MathF.Abs(mesh.Vertices[i].X) < 1e-4f && MathF.Abs(mesh.Vertices[i].Y - 0.95f) < 1e-4f) colours[i] = CoinFace;
        mesh.SetData(mesh.Vertices, mesh.Indices, mesh.Normals, mesh.UV, colours);
        return mesh;
    }

    /// <summary>A coin standing on edge: a rim and a lighter raised face, with <paramref name="sides"/> sides.</summary>
    static Mesh Coin(int sides, string name) => new MeshBuilder()
        .AddCylinder(0.55f, 0.12f, sides, true, MeshBuilder.TRS(new Vector3(0, 0.95f, 0), new Vector3(90, 0, 0)), CoinRim)
        .AddCylinder(0.4f, 0.16f, sides, true, MeshBuilder.TRS(new Vector3(0, 0.95f, 0), new Vector3(90, 0, 0)), CoinFace)
        .ToMesh(name);

    static readonly Lazy<Mesh> diamond = new(() => Diamond(8, "Diamond"));
    /// <summary>Five-sided past <see cref="FarCoinFrom"/>, as coins are eight-sided there.</summary>
    static readonly Lazy<Mesh> diamondFar = new(() => Diamond(5, "DiamondFar"));

    static Mesh Diamond(int sides, string name)
    {
        // Deeper blue than the water, with a pale crown, so it stands out on the lane.
        var gem = new Color(0.15f, 0.55f, 1f);
        return new MeshBuilder()
            .AddCone(0.5f, 0.22f, sides, MeshBuilder.At(new Vector3(0, 1.11f, 0)), new Color(0.6f, 0.9f, 1f))
            .AddCone(0.5f, 0.62f, sides, MeshBuilder.TRS(new Vector3(0, 0.69f, 0), new Vector3(180, 0, 0)), gem)
            .ToMesh(name);
    }

    static readonly Lazy<Mesh> fish = new(() =>
    {
        var body = new Color(1f, 0.5f, 0.1f);
        var belly = new Color(1f, 0.78f, 0.45f);
        var eye = new Color(0.05f, 0.05f, 0.08f);
        return new MeshBuilder()
            .AddSphere(0.5f, 10, 6, MeshBuilder.TRS(new Vector3(0, 0.55f, 0), Vector3.Zero, new Vector3(0.5f, 0.7f, 1.2f)), body)
            .AddSphere(0.5f, 8, 4, MeshBuilder.TRS(new Vector3(0, 0.43f, -0.05f), Vector3.Zero, new Vector3(0.4f, 0.35f, 0.9f)), belly)
            // Tail fin toward +z: the fish faces the pack coming from -z.
            .AddCone(0.32f, 0.45f, 4, MeshBuilder.TRS(new Vector3(0, 0.55f, 0.72f), new Vector3(-90, 0, 0), new Vector3(0.35f, 1f, 1.4f)), body)
            .AddCone(0.18f, 0.3f, 4, MeshBuilder.TRS(new Vector3(0, 0.9f, 0.05f), Vector3.Zero, new Vector3(0.3f, 1f, 1.4f)), body)
            .AddSphere(0.07f, 5, 3, MeshBuilder.At(new Vector3(-0.2f, 0.64f, -0.4f)), eye)
            .AddSphere(0.07f, 5, 3, MeshBuilder.At(new Vector3(0.2f, 0.64f, -0.4f)), eye)
            .ToMesh("Fish");
    });

    /// <summary>
    /// The look of a gate on its object "Gate": the frame in the row's tint and the label panel
    /// "Label"; returns the label's renderer.
    /// </summary>
    public static MeshRenderer GateLook(SceneObject obj, GateRow row)
    {
        var frameMat = new Material(row.FrameTint, ShaderKind.TransparentLit, "GateFrame");
        obj.AddComponent<MeshRenderer>().Set(frame.Value, frameMat);

        var labelObj = new SceneObject("Label", obj.Transform);
        labelObj.Transform.LocalPosition = new Vector3(0, GateHeight * 0.55f, 0);
        var labelMat = new Material(Color.White, ShaderKind.TransparentLit, "GateLabel") { DoubleSided = true };
        var labelRenderer = labelObj.AddComponent<MeshRenderer>().Set(label.Value, labelMat);
        labelRenderer.SortingOrder = 1;
        return labelRenderer;
    }

    public static void CoinLook(SceneObject obj)
    {
        var r = obj.AddComponent<MeshRenderer>().Set(coin.Value, Shiny(new Color(1f, 0.85f, 0.3f), 0.25f, "Coin"));
        r.FarMesh = coinFar.Value;
        r.FarFrom = FarCoinFrom;
    }

    public static void DiamondLook(SceneObject obj)
    {
        var r = obj.AddComponent<MeshRenderer>().Set(diamond.Value, Shiny(new Color(0.85f, 0.95f, 1f), 0.3f, "Diamond"));
        r.FarMesh = diamondFar.Value;
        r.FarFrom = FarCoinFrom;
    }

    public static void FishLook(SceneObject obj) => obj.AddComponent<MeshRenderer>().Set(fish.Value, new Material(Color.White, ShaderKind.Lit, "Fish"));

    /// <summary>A lit material with a glow of its own, so collectables catch the eye on dark water.</summary>
    static Material Shiny(Color c, float glow, string name)
    {
        var m = new Material(c, ShaderKind.Lit, name);
        m.Emission = new Color(c.r * glow, c.g * glow, c.b * glow, 1f);
        return m;
    }
}
