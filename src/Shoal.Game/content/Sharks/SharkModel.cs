/*
 * Assembles a shark as a small object tree with meshes generated from its kind's colours, length
 * and girth. Build makes the root, hangs Body under it and Tail, Jaw and the mouth point under
 * Body, then adds collider, rigidbody and animator to the root and records the references in
 * SharkINFO. BodyMesh, TailMesh and JawMesh each work in the local space of their own object, so
 * their offsets must agree with the positions Build assigns. Colour lives in the vertices, and
 * Countershade repaints the body mesh as a last step.
 */
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game;

/// <summary>
/// A low-poly shark built from parameters, facing +z, about 1.8 units long. The parts that
/// move (body, tail, jaw) are child objects so the animation driver can pose them.
/// </summary>
public static class SharkModel
{
    /// <summary>
    /// Length at kind.Length 1, used for the collider: a kind of length 1.05 gets a box 1.89 long.
    /// </summary>
    public const float BodyLength = 1.8f;

    /// <summary>
    /// One material shared by the parts of all sharks, so changing it at run time would alter every
    /// shark. White leaves the vertex colours untinted.
    /// </summary>
    private static readonly Material VertexLit = new(Color.White, ShaderKind.Lit, "SharkVertexColour");

    /// <summary>One shark of kind <paramref name="kind"/>: the pack's shark template content.</summary>
    public static SceneObject Build(SharkKind kind, int kindIndex)
    {
        // The collider and rigidbody sit on this root while the visible parts hang below, so
        // posing Body carries tail, jaw and mouth along without moving the trigger box.
        var root = new SceneObject("Shark_" + kind.Name) { Tag = "Player" };
        var body = new SceneObject("Body", root.Transform);
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        skin.Set(BodyMesh(kind), VertexLit);

        var tail = new SceneObject("Tail", body.Transform);
        // The object's origin is the joint the tail swings about. It moves back with length, to
        // -0.88 for a kind of 1.1, so the tail stays attached.
        tail.Transform.LocalPosition = new Vector3(0, 0, -0.8f * kind.Length);
        tail.AddComponent<MeshRenderer>().Set(TailMesh(kind), VertexLit);

        var jaw = new SceneObject("Jaw", body.Transform);
        jaw.Transform.LocalPosition = new Vector3(0, -0.12f * kind.Girth, 0.42f * kind.Length);
        jaw.AddComponent<MeshRenderer>().Set(JawMesh(kind), VertexLit);

        var mouth = new SceneObject("mouth", body.Transform);
        // An empty point just inside the snout tip, with nothing to render; other code reaches it
        // through SharkINFO.
        mouth.Transform.LocalPosition = new Vector3(0, -0.1f, 0.95f * kind.Length);

        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.8f, 0.8f, BodyLength * kind.Length);
        var rb = root.AddComponent<Rigidbody>();
        // Kinematic and without gravity: code moves the shark, not forces, and the trigger box
        // reports overlaps without pushing back.
        rb.IsKinematic = true;
        rb.UseGravity = false;

        var animator = root.AddComponent<Animator>();
        animator.Driver = new SharkAnimation();

        var info = root.AddComponent<SharkINFO>();
        info.sharkAnimator = animator;
        info.mouth = mouth.Transform;
        info.boxCollider = box;
        info.skinnedMeshRenderer = skin;
        // The caller must pass the index that belongs to this kind; the two are not compared here.
        info.endPointCutSceanID = kindIndex;
        return root;
    }

    private static Mesh BodyMesh(SharkKind k)
    {
        float l = k.Length, g = k.Girth;
        var b = new MeshBuilder();
        // Spindle body, nose a little up and forward.
        b.AddSphere(1f, 14, 9, MeshBuilder.TRS(Vector3.Zero, Vector3.Zero, new Vector3(0.34f * g, 0.32f * g, 0.92f * l)), k.Back);
        b.AddSphere(1f, 10, 6, MeshBuilder.TRS(new Vector3(0, 0.03f, 0.55f * l), new Vector3(-8, 0, 0), new Vector3(0.25f * g, 0.22f * g, 0.45f * l)), k.Back);
        // Dorsal fin, raked back.
        b.AddCone(0.26f, 0.55f, 8, MeshBuilder.TRS(new Vector3(0, 0.45f * g, -0.05f * l), new Vector3(-28, 0, 0), new Vector3(0.16f, 1, 1)), k.Fin);
        // Pectoral fins.
        b.AddCone(0.16f, 0.6f, 8, MeshBuilder.TRS(new Vector3(0.36f * g, -0.14f * g, 0.18f * l), new Vector3(0, 28, -105), new Vector3(0.18f, 1, 1)), k.Fin);
        // Mirror of the fin above: x, yaw and roll change sign, the rest is equal. Edit both
        // together.
        b.AddCone(0.16f, 0.6f, 8, MeshBuilder.TRS(new Vector3(-0.36f * g, -0.14f * g, 0.18f * l), new Vector3(0, -28, 105), new Vector3(0.18f, 1, 1)), k.Fin);
        // Eyes.
        b.AddSphere(0.05f, 6, 4, MeshBuilder.At(new Vector3(0.19f * g, 0.07f, 0.66f * l)), new Color(0.05f, 0.05f, 0.07f));
        b.AddSphere(0.05f, 6, 4, MeshBuilder.At(new Vector3(-0.19f * g, 0.07f, 0.66f * l)), new Color(0.05f, 0.05f, 0.07f));
        // Mouth: dark inside, a row of teeth above it.
        b.AddBox(new Vector3(0.28f * g, 0.05f, 0.26f), MeshBuilder.At(new Vector3(0, -0.13f * g, 0.66f * l)), new Color(0.45f, 0.06f, 0.08f));
        // The row curves with the snout: the middle tooth is at 0.76 * l and the outer two 0.06
        // further back. The 180 degree pitch points the teeth down.
        for (int i = -2; i <= 2; i++)
            b.AddCone(0.025f, 0.07f, 4, MeshBuilder.TRS(new Vector3(i * 0.05f * g, -0.15f * g, 0.76f * l - MathF.Abs(i) * 0.03f), new Vector3(180, 0, 0)), Color.White);
        var mesh = b.ToMesh("SharkBody_" + k.Name);
        Countershade(mesh, k, yBelow: -0.06f * g);
        return mesh;
    }

    /// <summary>
    /// Offsets are relative to the tail joint. Girth widens just the stalk, to match the body; the
    /// fins, a longer upper and a shorter lower one, keep one size for all kinds.
    /// </summary>
    private static Mesh TailMesh(SharkKind k)
    {
        var b = new MeshBuilder();
        b.AddCone(0.17f * k.Girth, 0.5f, 10, MeshBuilder.TRS(new Vector3(0, 0, -0.2f), new Vector3(-90, 0, 0)), k.Back);
        b.AddCone(0.13f, 0.62f, 8, MeshBuilder.TRS(new Vector3(0, 0.22f, -0.5f), new Vector3(-38, 0, 0), new Vector3(0.14f, 1, 1)), k.Fin);
        b.AddCone(0.1f, 0.4f, 8, MeshBuilder.TRS(new Vector3(0, -0.14f, -0.46f), new Vector3(-140, 0, 0), new Vector3(0.14f, 1, 1)), k.Fin);
        return b.ToMesh("SharkTail_" + k.Name);
    }

    /// <summary>
    /// Reaches forward from the hinge. The teeth point up and are spaced 0.045 instead of the upper
    /// row's 0.05, so the lower row is slightly narrower.
    /// </summary>
    private static Mesh JawMesh(SharkKind k)
    {
        var b = new MeshBuilder();
        b.AddSphere(1f, 10, 5, MeshBuilder.TRS(new Vector3(0, -0.02f, 0.2f * k.Length), Vector3.Zero, new Vector3(0.2f * k.Girth, 0.07f, 0.3f * k.Length)), k.Belly);
        for (int i = -2; i <= 2; i++)
            b.AddCone(0.022f, 0.06f, 4, MeshBuilder.At(new Vector3(i * 0.045f * k.Girth, 0.05f, 0.36f * k.Length - MathF.Abs(i) * 0.03f)), Color.White);
        return b.ToMesh("SharkJaw_" + k.Name);
    }

    /// <summary>Dark back, pale belly: the body's vertices below the waterline take the belly colour.</summary>
    private static void Countershade(Mesh mesh, SharkKind k, float yBelow)
    {
        var cols = (Color[])mesh.Colors.Clone();
        var v = mesh.Vertices;
        // The exact match with Back keeps fins, eyes, mouth and teeth in their own colours, though
        // the mouth at -0.13 * g lies below the line at -0.06 * g. A kind whose Fin equals its
        // Back would have low fin vertices repainted too.
        for (int i = 0; i < v.Length; i++)
            if (v[i].Y < yBelow && cols[i] == k.Back) cols[i] = k.Belly;
        mesh.SetData(v, mesh.Indices, mesh.Normals, mesh.UV, cols);
    }
}
