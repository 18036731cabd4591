using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Art;

/// <summary>
/// Low-poly meshes of the obstacles and the prey, vertex-coloured, built once and shared.
/// Sizes are in metres; each model faces +Z and stands on y = 0 unless said otherwise.
/// </summary>
public static class HazardsAndPreyMeshes
{
    static readonly Color MineDark = new(0.12f, 0.13f, 0.15f);
    static readonly Color MineSpike = new(0.3f, 0.31f, 0.33f);
    static readonly Color Steel = new(0.72f, 0.74f, 0.78f);
    static readonly Color SteelDark = new(0.45f, 0.47f, 0.52f);
    static readonly Color Danger = new(0.9f, 0.15f, 0.1f);
    static readonly Color Wood = new(0.62f, 0.4f, 0.2f);
    static readonly Color WoodDark = new(0.45f, 0.28f, 0.13f);

    // ---- obstacles -----------------------------------------------------------------------

    private static readonly Lazy<Mesh> mine = new(() =>
    {
        var b = new MeshBuilder();
        b.AddIcosphere(0.75f, 1, true, null, MineDark);
        // Spikes along the icosahedron's corners, and a red band round the middle.
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        Span<Vector3> dirs = stackalloc Vector3[]
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        foreach (var d0 in dirs)
        {
            var d = Vector3.Normalize(d0);
            var rot = FromTo(Vector3.UnitY, d);
            b.AddCone(0.13f, 0.45f, 5, Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(d * 0.85f), MineSpike);
        }
        b.AddCylinder(0.77f, 0.16f, 10, false, MeshBuilder.TRS(Vector3.Zero, new Vector3(0, 0, 90)), Danger);
        // Cable stubs along the spin axis, so the rolling mine hangs on its line.
        b.AddCylinder(0.06f, 1.2f, 6, true, MeshBuilder.TRS(new Vector3(-1.1f, 0, 0), new Vector3(0, 0, 90)), MineSpike);
        b.AddCylinder(0.06f, 1.2f, 6, true, MeshBuilder.TRS(new Vector3(1.1f, 0, 0), new Vector3(0, 0, 90)), MineSpike);
        return b.ToMesh("SeaMine");
    });

    private static readonly Lazy<Mesh> buoy = new(() => new MeshBuilder()
        .AddCylinder(0.35f, 0.5f, 8, true, MeshBuilder.At(new Vector3(0, 0.1f, 0)), Danger)
        .AddCylinder(0.36f, 0.18f, 8, true, MeshBuilder.At(new Vector3(0, 0.44f, 0)), Color.White)
        .AddCone(0.2f, 0.5f, 6, MeshBuilder.At(new Vector3(0, 0.78f, 0)), Danger)
        .ToMesh("Buoy"));

    /// <summary>A paddle wheel turning about X: hub along X, four steel blades whose red tips carry teeth.</summary>
    private static readonly Lazy<Mesh> paddle = new(() =>
    {
        var b = new MeshBuilder();
        b.AddCylinder(0.3f, 1.4f, 8, true, MeshBuilder.TRS(Vector3.Zero, new Vector3(0, 0, 90)), MineDark);
        // Red caps on the hub ends, so the axis reads from the front.
        foreach (float x in new[] { -0.75f, 0.75f })
            b.AddCylinder(0.42f, 0.12f, 8, true, MeshBuilder.TRS(new Vector3(x, 0, 0), new Vector3(0, 0, 90)), Danger);
        // Each arm is two spiked bars with a gap: a solid plate read as a wall from the front.
        for (int i = 0; i < 4; i++)
        {
            var r = MeshBuilder.TRS(Vector3.Zero, new Vector3(i * 90, 0, 0));
            foreach (float x in new[] { -0.38f, 0.38f })
            {
                b.AddBox(new Vector3(0.34f, 1.3f, 0.12f), Matrix4x4.CreateTranslation(x, 0.95f, 0) * r, Steel);
                b.AddBox(new Vector3(0.36f, 0.28f, 0.16f), Matrix4x4.CreateTranslation(x, 1.55f, 0) * r, Danger);
                b.AddCone(0.14f, 0.4f, 4, Matrix4x4.CreateTranslation(x, 1.88f, 0) * r, SteelDark);
            }
        }
        return b.ToMesh("PaddleBlade");
    });

    /// <summary>A rotor turning about Y: a post and two long sweeping blades at water level.</summary>
    private static readonly Lazy<Mesh> rotor = new(() =>
    {
        var b = new MeshBuilder();
        b.AddCylinder(0.35f, 1.6f, 8, true, MeshBuilder.At(new Vector3(0, 0.3f, 0)), MineDark);
        b.AddCone(0.4f, 0.4f, 8, MeshBuilder.At(new Vector3(0, 1.3f, 0)), Danger);
        for (int s = -1; s <= 1; s += 2)
        {
            b.AddBox(new Vector3(2.6f, 0.14f, 0.5f), MeshBuilder.TRS(new Vector3(s * 1.6f, 0.5f, 0), new Vector3(s * 8, 0, 0)), Steel);
            b.AddBox(new Vector3(0.6f, 0.2f, 0.56f), MeshBuilder.At(new Vector3(s * 2.75f, 0.5f, 0)), Danger);
            b.AddBox(new Vector3(1.8f, 0.16f, 0.12f), MeshBuilder.TRS(new Vector3(s * 1.5f, 0.5f, 0.22f), new Vector3(s * 8, 0, 0)), Danger);
        }
        return b.ToMesh("RotorBlade");
    });

    /// <summary>A circular saw turning about Z, facing the pack, with a ring of teeth.</summary>
    private static readonly Lazy<Mesh> saw = new(() =>
    {
        var b = new MeshBuilder();
        const float r = 1.6f;
        b.AddCylinder(r, 0.12f, 16, true, MeshBuilder.TRS(Vector3.Zero, new Vector3(90, 0, 0)), Steel);
        b.AddCylinder(0.35f, 0.3f, 8, true, MeshBuilder.TRS(Vector3.Zero, new Vector3(90, 0, 0)), MineDark);
        b.AddCylinder(r * 0.62f, 0.14f, 16, false, MeshBuilder.TRS(Vector3.Zero, new Vector3(90, 0, 0)), new Color(0.55f, 0.57f, 0.6f));
        const int teeth = 14;
        for (int i = 0; i < teeth; i++)
        {
            float a0 = i * MathF.Tau / teeth, a1 = a0 + MathF.Tau / teeth * 0.7f;
            var p0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0) * r;
            var p1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0) * r;
            var tip = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0) * (r + 0.35f);
            foreach (float z in new[] { -0.07f, 0.07f })
            {
                var o = new Vector3(0, 0, z);
                if (z < 0) b.AddTriangle(p0 + o, tip + o, p1 + o, Danger);
                else b.AddTriangle(p0 + o, p1 + o, tip + o, Danger);
            }
        }
        return b.ToMesh("SawBlade");
    });

    public static Mesh SeaMine => mine.Value;
    public static Mesh Buoy => buoy.Value;
    public static Mesh PaddleBlade => paddle.Value;
    public static Mesh RotorBlade => rotor.Value;
    public static Mesh SawBlade => saw.Value;

    /// <summary>One plank of a wall, standing, centred on its middle; the grain in two tones.</summary>
    public static Mesh Plank(float width, float height, float depth, bool dark)
        => new MeshBuilder()
            .AddBox(new Vector3(width * 0.94f, height, depth), null, dark ? WoodDark : Wood)
            .AddBox(new Vector3(width * 0.2f, height * 0.98f, depth * 1.02f), MeshBuilder.At(new Vector3(width * 0.2f, 0, 0)), dark ? Wood * 0.8f : WoodDark)
            .ToMesh("Plank");

    /// <summary>
    /// The intact wall: planks side by side across <paramref name="width"/>, two cross beams and,
    /// for the end wall, a red and white band along the top.
    /// </summary>
    public static Mesh Wall(int planks, float plankWidth, float height, float depth, bool banded)
    {
        var b = new MeshBuilder();
        float width = planks * plankWidth;
        for (int i = 0; i < planks; i++)
        {
            float x = -width / 2 + plankWidth * (i + 0.5f);
            b.Append(Plank(plankWidth, height, depth, i % 2 == 1), MeshBuilder.At(new Vector3(x, height / 2, 0)));
        }
        foreach (float y in new[] { height * 0.25f, height * 0.75f })
            b.AddBox(new Vector3(width, height * 0.09f, depth * 0.6f), MeshBuilder.At(new Vector3(0, y, -depth * 0.7f)), WoodDark);
        if (banded)
            for (int i = 0; i < planks; i++)
                b.AddBox(new Vector3(plankWidth, height * 0.12f, depth * 1.05f), MeshBuilder.At(new Vector3(-width / 2 + plankWidth * (i + 0.5f), height * 0.92f, 0)), i % 2 == 0 ? Danger : Color.White);
        return b.ToMesh(banded ? "EndWall" : "WoodenWall");
    }

    // ---- prey ----------------------------------------------------------------------------

    /// <summary>A torus lying in the xz plane: the swim ring, its segments alternately red and white.</summary>
    public static Mesh SwimRing => ring.Value;
    private static readonly Lazy<Mesh> ring = new(() =>
    {
        var b = new MeshBuilder();
        const int major = 12, minor = 6;
        const float R = 0.55f, r = 0.17f;
        Vector3 P(int i, int j)
        {
            float u = i * MathF.Tau / major, v = j * MathF.Tau / minor;
            float d = R + r * MathF.Cos(v);
            return new Vector3(d * MathF.Cos(u), r * MathF.Sin(v), d * MathF.Sin(u));
        }
        for (int i = 0; i < major; i++)
            for (int j = 0; j < minor; j++)
            {
                var c = (i / 2) % 2 == 0 ? Danger : Color.White;
                var a = P(i, j); var bb = P(i + 1, j); var cc = P(i + 1, j + 1); var d = P(i, j + 1);
                b.AddTriangle(a, cc, bb, c);
                b.AddTriangle(a, d, cc, c);
            }
        return b.ToMesh("SwimRing");
    });

    public static Mesh JetSki => jet.Value;
    private static readonly Lazy<Mesh> jet = new(() => new MeshBuilder()
        .AddBox(new Vector3(0.85f, 0.4f, 1.9f), MeshBuilder.At(new Vector3(0, 0.1f, -0.1f)), Color.White)
        .AddBox(new Vector3(0.87f, 0.14f, 1.92f), MeshBuilder.At(new Vector3(0, -0.05f, -0.1f)), new Color(1f, 0.45f, 0.05f))
        .AddCone(0.42f, 0.7f, 4, MeshBuilder.TRS(new Vector3(0, 0.1f, 1.15f), new Vector3(90, 45, 0), new Vector3(1, 1, 0.55f)), new Color(1f, 0.45f, 0.05f))
        .AddBox(new Vector3(0.4f, 0.22f, 0.9f), MeshBuilder.At(new Vector3(0, 0.4f, -0.35f)), new Color(0.15f, 0.15f, 0.18f))
        .AddBox(new Vector3(0.3f, 0.35f, 0.25f), MeshBuilder.TRS(new Vector3(0, 0.45f, 0.45f), new Vector3(-20, 0, 0)), new Color(1f, 0.45f, 0.05f))
        .AddBox(new Vector3(0.8f, 0.06f, 0.06f), MeshBuilder.At(new Vector3(0, 0.66f, 0.42f)), new Color(0.15f, 0.15f, 0.18f))
        .ToMesh("JetSki"));

    public static Mesh BoatHull => hull.Value;
    private static readonly Lazy<Mesh> hull = new(() =>
    {
        var white = Color.White;
        var blue = new Color(0.1f, 0.35f, 0.8f);
        var deck = new Color(0.55f, 0.42f, 0.3f);
        return new MeshBuilder()
            .AddBox(new Vector3(1.3f, 0.45f, 2.4f), MeshBuilder.At(new Vector3(0, 0.02f, 0)), white)
            .AddCone(0.66f, 0.8f, 4, MeshBuilder.TRS(new Vector3(0, 0.02f, 1.55f), new Vector3(90, 45, 0), new Vector3(1, 1, 0.36f)), white)
            .AddBox(new Vector3(1.32f, 0.12f, 2.42f), MeshBuilder.At(new Vector3(0, 0.14f, 0)), blue)
            .AddBox(new Vector3(1.1f, 0.06f, 2.2f), MeshBuilder.At(new Vector3(0, 0.25f, 0)), deck)
            // Gunwales and a transom make it an open boat rather than a raft.
            .AddBox(new Vector3(0.1f, 0.22f, 2.4f), MeshBuilder.At(new Vector3(-0.62f, 0.36f, 0)), white)
            .AddBox(new Vector3(0.1f, 0.22f, 2.4f), MeshBuilder.At(new Vector3(0.62f, 0.36f, 0)), white)
            .AddBox(new Vector3(1.34f, 0.22f, 0.1f), MeshBuilder.At(new Vector3(0, 0.36f, -1.18f)), white)
            .AddBox(new Vector3(1.1f, 0.1f, 0.35f), MeshBuilder.At(new Vector3(0, 0.36f, 0.2f)), deck)
            .ToMesh("Boat");
    });

    /// <summary>The outboard motor hung on the transom: cowl above, leg into the water.</summary>
    public static Mesh Outboard => motor.Value;
    private static readonly Lazy<Mesh> motor = new(() => new MeshBuilder()
        .AddBox(new Vector3(0.32f, 0.36f, 0.4f), MeshBuilder.At(new Vector3(0, 0.42f, -0.05f)), new Color(1f, 0.45f, 0.05f))
        .AddBox(new Vector3(0.34f, 0.08f, 0.42f), MeshBuilder.At(new Vector3(0, 0.62f, -0.05f)), new Color(0.15f, 0.15f, 0.18f))
        .AddBox(new Vector3(0.1f, 0.55f, 0.14f), MeshBuilder.At(new Vector3(0, 0.0f, -0.05f)), new Color(0.3f, 0.3f, 0.32f))
        .ToMesh("Outboard"));

    public static Mesh Surfboard => board.Value;
    private static readonly Lazy<Mesh> board = new(() => new MeshBuilder()
        // Warm colours: a cyan board vanished against the water.
        .AddCapsule(0.34f, 2.2f, 8, 2, MeshBuilder.TRS(new Vector3(0, 0.02f, 0), new Vector3(90, 0, 0), new Vector3(1, 1, 0.22f)), new Color(1f, 0.55f, 0.1f))
        .AddBox(new Vector3(0.12f, 0.08f, 2.0f), MeshBuilder.At(new Vector3(0, 0.07f, 0)), Color.White)
        .AddBox(new Vector3(0.62f, 0.08f, 0.12f), MeshBuilder.At(new Vector3(0, 0.07f, 0.55f)), new Color(0.9f, 0.15f, 0.1f))
        .ToMesh("Surfboard"));

    /// <summary>
    /// A duck facing +Z, floating with its waterline at y = 0: yellow body and tail, the head
    /// is its own mesh (<see cref="DuckHead"/>) so it can nod.
    /// </summary>
    public static Mesh DuckBody => duckBody.Value;
    private static readonly Lazy<Mesh> duckBody = new(() => new MeshBuilder()
        .AddSphere(0.5f, 10, 6, MeshBuilder.TRS(new Vector3(0, 0.15f, 0), Vector3.Zero, new Vector3(1f, 0.75f, 1.3f)), new Color(1f, 0.85f, 0.1f))
        .AddCone(0.25f, 0.45f, 6, MeshBuilder.TRS(new Vector3(0, 0.42f, -0.62f), new Vector3(-50, 0, 0)), new Color(1f, 0.8f, 0.05f))
        .AddSphere(0.22f, 8, 4, MeshBuilder.TRS(new Vector3(0.42f, 0.25f, -0.05f), Vector3.Zero, new Vector3(0.4f, 0.8f, 1.4f)), new Color(0.95f, 0.75f, 0.05f))
        .AddSphere(0.22f, 8, 4, MeshBuilder.TRS(new Vector3(-0.42f, 0.25f, -0.05f), Vector3.Zero, new Vector3(0.4f, 0.8f, 1.4f)), new Color(0.95f, 0.75f, 0.05f))
        .ToMesh("DuckBody"));

    public static Mesh DuckHead => duckHead.Value;
    private static readonly Lazy<Mesh> duckHead = new(() => new MeshBuilder()
        .AddSphere(0.3f, 10, 6, null, new Color(1f, 0.87f, 0.12f))
        .AddBox(new Vector3(0.3f, 0.1f, 0.32f), MeshBuilder.At(new Vector3(0, -0.05f, 0.34f)), new Color(1f, 0.45f, 0.05f))
        .AddSphere(0.055f, 6, 3, MeshBuilder.At(new Vector3(0.16f, 0.08f, 0.22f)), Color.Black)
        .AddSphere(0.055f, 6, 3, MeshBuilder.At(new Vector3(-0.16f, 0.08f, 0.22f)), Color.Black)
        .ToMesh("DuckHead"));

    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        float dot = Vector3.Dot(from, to);
        if (axis.LengthSquared() < 1e-10f) return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }
}
