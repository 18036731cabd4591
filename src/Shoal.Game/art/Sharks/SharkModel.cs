using System.Collections.Concurrent;
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Art;

/// <summary>
/// A low-poly shark built from its kind's parameters, facing +z, about 1.8 units long. The parts
/// that move (body, tail, jaw) are child objects so the animation driver can pose them. The
/// body wears the kind's skin (<see cref="SharkSkins"/>); fins, eyes and teeth keep their vertex
/// colours by sampling the skin's plain strip.
/// </summary>
public static class SharkModel
{
    public const float BodyLength = 1.8f;

    private static readonly ConcurrentDictionary<string, Material> Materials = new();
    // Built once per kind and shared: a shark spawned mid-run should not rebuild its geometry.
    private static readonly ConcurrentDictionary<string, (Mesh Body, Mesh Tail, Mesh Jaw)> Meshes = new();

    private static (Mesh Body, Mesh Tail, Mesh Jaw) MeshesOf(SharkKind kind)
        => Meshes.GetOrAdd(kind.Name, static (_, k) => (BodyMesh(k), TailMesh(k), JawMesh(k)), kind);

    /// <summary>The kind's body material, shared by all its sharks: white, so the vertex colours and skin show.</summary>
    public static Material MaterialOf(SharkKind kind) => Materials.GetOrAdd(kind.Name, static (_, kind) =>
    {
        var m = new Material(Color.White, ShaderKind.Lit, "Shark_" + kind.Name) { mainTexture = SharkSkins.Skin(kind) };
        if (kind.Glow != Color.Black)
        {
            m.SetColor(Material.EmissionColor, kind.Glow);
            m.SetTexture(Material.EmissionMap, SharkSkins.GlowMask(kind));
        }
        return m;
    }, kind);

    /// <summary>One shark of kind <paramref name="kind"/>: the pack's shark template content.</summary>
    public static SceneObject Build(SharkKind kind, int kindIndex)
    {
        float l = kind.Length, g = kind.Girth;
        var material = MaterialOf(kind);
        var meshes = MeshesOf(kind);
        var root = new SceneObject("Shark_" + kind.Name) { Tag = "Player" };
        var body = new SceneObject("Body", root.Transform);
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        skin.Set(meshes.Body, material);

        var tail = new SceneObject("Tail", body.Transform);
        tail.Transform.LocalPosition = new Vector3(0, 0, -0.8f * l);
        tail.AddComponent<MeshRenderer>().Set(meshes.Tail, material);

        var jaw = new SceneObject("Jaw", body.Transform);
        jaw.Transform.LocalPosition = kind.Head == SharkHead.Flat
            ? new Vector3(0, -0.1f * g, 0.62f * l)
            : new Vector3(0, -0.12f * g, 0.42f * l);
        jaw.AddComponent<MeshRenderer>().Set(meshes.Jaw, material);

        var mouth = new SceneObject("mouth", body.Transform);
        mouth.Transform.LocalPosition = new Vector3(0, -0.1f, 0.95f * l);
        mouth.Transform.ReserveChildren(8); // the prey it bites are carried until they shrink away

        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.8f, 0.8f, BodyLength * l);
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;

        var animator = root.AddComponent<Animator>();
        animator.Driver = new SharkAnimation();

        var info = root.AddComponent<SharkINFO>();
        info.sharkAnimator = animator;
        info.mouth = mouth.Transform;
        info.boxCollider = box;
        info.skinnedMeshRenderer = skin;
        info.endPointCutSceanID = kind.FinaleModel;
        return root;
    }

    /// <summary>Triangles of one shark of <paramref name="kind"/>, all parts.</summary>
    public static int TriangleCount(SharkKind kind)
        => BodyMesh(kind).TriangleCount + TailMesh(kind).TriangleCount + JawMesh(kind).TriangleCount;

    /// <summary>A point along a fin whose base stays put while its length changes.</summary>
    private static Vector3 Along(Vector3 basePoint, float pitchDegrees, float length)
    {
        float a = pitchDegrees * MathF.PI / 180f;
        return basePoint + new Vector3(0, MathF.Cos(a), MathF.Sin(a)) * (length / 2);
    }

    private static Mesh BodyMesh(SharkKind k)
    {
        float l = k.Length, g = k.Girth, w = k.Width;
        int segs = k.Faceted ? 8 : 12, rings = k.Faceted ? 6 : 8;
        var b = new MeshBuilder();
        // Spindle body, then the head: nose a little up and forward, longer with the snout.
        b.AddSphere(1f, segs, rings, MeshBuilder.TRS(Vector3.Zero, Vector3.Zero, new Vector3(0.34f * g * w, 0.32f * g, 0.92f * l)), Color.White);
        if (k.Head == SharkHead.Flat)
            b.AddSphere(1f, segs, rings - 2, MeshBuilder.TRS(new Vector3(0, -0.03f * g, 0.5f * l), Vector3.Zero, new Vector3(0.33f * g * w, 0.22f * g, 0.42f * l)), Color.White);
        else
            b.AddSphere(1f, segs - 2, rings - 2, MeshBuilder.TRS(new Vector3(0, 0.03f, (0.55f + 0.12f * (k.Snout - 1)) * l), new Vector3(-8, 0, 0), new Vector3(0.25f * g * w, 0.22f * g, 0.45f * l * k.Snout)), Color.White);
        int skinVerts = b.VertexCount;

        // Dorsal fin, raked back; a big one stands tall and broad.
        float dh = 0.55f * k.Dorsal;
        b.AddCone(0.26f * MathF.Sqrt(k.Dorsal), dh, 8, MeshBuilder.TRS(new Vector3(0, 0.3f * g + dh * 0.42f - 0.08f, -0.05f * l), new Vector3(-28, 0, 0), new Vector3(0.16f, 1, 1)), k.Fin);
        // Pectoral fins.
        float ph = 0.6f * k.Pectoral, px = 0.34f * g * w + ph * 0.45f - 0.25f;
        b.AddCone(0.16f * k.Pectoral, ph, 6, MeshBuilder.TRS(new Vector3(px, -0.14f * g, 0.18f * l), new Vector3(0, 28, -105), new Vector3(0.18f, 1, 1)), k.Fin);
        b.AddCone(0.16f * k.Pectoral, ph, 6, MeshBuilder.TRS(new Vector3(-px, -0.14f * g, 0.18f * l), new Vector3(0, -28, 105), new Vector3(0.18f, 1, 1)), k.Fin);

        // Eyes: on the hammer's tips, wide apart on a flat head, else on the head's flanks.
        int eyesFrom = b.VertexCount;
        var eye = k.Glow != Color.Black ? k.Marks : new Color(0.05f, 0.05f, 0.07f);
        Vector3 eyeAt = k.Head switch
        {
            SharkHead.Hammer => new Vector3(0.78f * g, 0.04f, 0.8f * l),
            SharkHead.Flat => new Vector3(0.3f * g * w, 0.04f, 0.62f * l),
            _ => new Vector3(0.19f * g * w, 0.07f, (0.66f + 0.1f * (k.Snout - 1)) * l),
        };
        float eyeSize = k.Head == SharkHead.Hammer ? 0.065f : 0.05f;
        b.AddSphere(eyeSize, 6, 3, MeshBuilder.At(eyeAt), eye);
        b.AddSphere(eyeSize, 6, 3, MeshBuilder.At(eyeAt with { X = -eyeAt.X }), eye);
        int eyesTo = b.VertexCount;

        if (k.Head == SharkHead.Hammer)
            b.AddSphere(1f, 10, 4, MeshBuilder.TRS(new Vector3(0, 0.03f, 0.78f * l), Vector3.Zero, new Vector3(0.8f * g, 0.08f, 0.17f)), k.Back);

        // Mouth: dark inside, a row of teeth above it; a whale shark's mouth is a wide toothless slot at the front.
        if (k.Head == SharkHead.Flat)
            b.AddBox(new Vector3(0.5f * g * w, 0.05f, 0.12f), MeshBuilder.At(new Vector3(0, -0.08f * g, 0.87f * l)), new Color(0.12f, 0.05f, 0.07f));
        else
        {
            b.AddBox(new Vector3(0.28f * g, 0.05f, 0.26f), MeshBuilder.At(new Vector3(0, -0.13f * g, 0.66f * l)), new Color(0.45f, 0.06f, 0.08f));
            for (int i = -2; i <= 2; i++)
                b.AddCone(0.025f, 0.07f, 3, MeshBuilder.TRS(new Vector3(i * 0.05f * g, -0.15f * g, 0.76f * l - MathF.Abs(i) * 0.03f), new Vector3(180, 0, 0)), Color.White);
        }
        var mesh = b.ToMesh("SharkBody_" + k.Name);
        SkinUV(mesh, skinVerts, (eyesFrom, eyesTo), k.Glow != Color.Black);
        if (k.Faceted) Facet(mesh);
        return mesh;
    }

    private static Mesh TailMesh(SharkKind k)
    {
        var b = new MeshBuilder();
        b.AddCone(0.17f * k.Girth * MathF.Sqrt(k.Width), 0.5f, k.Faceted ? 6 : 8, MeshBuilder.TRS(new Vector3(0, 0, -0.2f), new Vector3(-90, 0, 0)), k.Back);
        // The upper blade rakes further back as it grows (a thresher's runs almost level).
        float up = 0.62f * k.UpperLobe, upPitch = -38f - (k.UpperLobe - 1f) * 14f;
        b.AddCone(0.13f * MathF.Min(1.4f, k.UpperLobe), up, 6, MeshBuilder.TRS(Along(new Vector3(0, 0f, -0.31f), upPitch, up), new Vector3(upPitch, 0, 0), new Vector3(0.14f, 1, 1)), k.Fin);
        float low = 0.4f * k.LowerLobe;
        b.AddCone(0.1f * MathF.Min(1.4f, k.LowerLobe), low, 6, MeshBuilder.TRS(Along(new Vector3(0, 0.01f, -0.33f), -140f, low), new Vector3(-140, 0, 0), new Vector3(0.14f, 1, 1)), k.Fin);
        var mesh = b.ToMesh("SharkTail_" + k.Name);
        SkinUV(mesh, 0, (0, 0), false);
        if (k.Faceted) Facet(mesh);
        return mesh;
    }

    private static Mesh JawMesh(SharkKind k)
    {
        var b = new MeshBuilder();
        bool flat = k.Head == SharkHead.Flat;
        float w = flat ? 0.26f * k.Girth * k.Width : 0.2f * k.Girth * k.Width;
        b.AddSphere(1f, 8, 4, MeshBuilder.TRS(new Vector3(0, -0.02f, 0.2f * k.Length), Vector3.Zero, new Vector3(w, 0.07f, (flat ? 0.18f : 0.3f) * k.Length)), k.Belly);
        if (!flat)
            for (int i = -2; i <= 2; i++)
                b.AddCone(0.022f, 0.06f, 3, MeshBuilder.At(new Vector3(i * 0.045f * k.Girth, 0.05f, 0.36f * k.Length - MathF.Abs(i) * 0.03f)), Color.White);
        var mesh = b.ToMesh("SharkJaw_" + k.Name);
        SkinUV(mesh, 0, (0, 0), false);
        return mesh;
    }

    /// <summary>
    /// The first <paramref name="skinVerts"/> vertices (the body's spheres, whose UVs wrap them
    /// nose-round-tail and back-to-belly) map onto the skin; the rest onto its plain strip, the
    /// eyes onto the glowing half of it when the kind glows.
    /// </summary>
    private static void SkinUV(Mesh mesh, int skinVerts, (int From, int To) eyes, bool glowingEyes)
    {
        var uv = (Vector2[])mesh.UV.Clone();
        for (int i = 0; i < uv.Length; i++)
        {
            if (i < skinVerts) uv[i] = new Vector2(uv[i].X, uv[i].Y * SharkSkins.SkinRows);
            else uv[i] = glowingEyes && i >= eyes.From && i < eyes.To ? SharkSkins.GlowUV : SharkSkins.PlainUV;
        }
        mesh.SetData(mesh.Vertices, mesh.Indices, mesh.Normals, uv, mesh.Colors);
    }

    /// <summary>Splits every triangle off with its own flat normal: hard, machined facets.</summary>
    private static void Facet(Mesh mesh)
    {
        var idx = mesh.Indices;
        var v = new Vector3[idx.Length];
        var n = new Vector3[idx.Length];
        var uv = new Vector2[idx.Length];
        var c = new Color[idx.Length];
        var tris = new ushort[idx.Length];
        for (int t = 0; t < idx.Length; t += 3)
        {
            var p0 = mesh.Vertices[idx[t]]; var p1 = mesh.Vertices[idx[t + 1]]; var p2 = mesh.Vertices[idx[t + 2]];
            var face = Vector3.Cross(p1 - p0, p2 - p0);
            face = face.LengthSquared() > 1e-20f ? Vector3.Normalize(face) : Vector3.UnitY;
            for (int j = 0; j < 3; j++)
            {
                int s = idx[t + j];
                v[t + j] = mesh.Vertices[s]; n[t + j] = face; uv[t + j] = mesh.UV[s]; c[t + j] = mesh.Colors[s];
                tris[t + j] = (ushort)(t + j);
            }
        }
        mesh.SetData(v, tris, n, uv, c);
    }
}
