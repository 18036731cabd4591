/*
 * Builds the meshes, camera way-points and particle bursts that the finale sets and the finish
 * line are assembled from. Each mesh method fills a fresh MeshBuilder with primitives that carry
 * their own vertex colours and returns one Mesh, so a single VertexLit material can draw sand,
 * wood, leaf and skin together. People, umbrellas and palms have their origin at the foot, which
 * lets callers place them by ground height and tip them about the base. View and Burst instead
 * create objects in the scene under the given parent.
 */
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Art;

/// <summary>Low-poly pieces of the finish and the finale sets, built in code.</summary>
internal static class FinaleModels
{
    public static readonly Color Sand = new(0.93f, 0.84f, 0.58f);
    public static readonly Color Wood = new(0.55f, 0.37f, 0.22f);
    public static readonly Color DarkWood = new(0.36f, 0.24f, 0.14f);
    public static readonly Color Skin = new(0.96f, 0.76f, 0.6f);
    public static readonly Color Leaf = new(0.2f, 0.62f, 0.25f);

    /// <summary>Colours of the markers, cool to hot along the row.</summary>
    public static readonly Color[] MarkerColors =
    {
        new(0.25f, 0.8f, 0.95f), new(0.3f, 0.9f, 0.45f), new(0.95f, 0.9f, 0.25f),
        new(1f, 0.6f, 0.2f), new(1f, 0.3f, 0.35f), new(0.85f, 0.35f, 1f),
    };

    /// <summary>One white material that shows the vertex colours of scenery meshes.</summary>
    public static Material VertexLit() => new(Color.White, ShaderKind.Lit, "FinaleScenery");

    /// <summary>An empty placed at <paramref name="position"/> that looks at <paramref name="target"/> (a camera way-point).</summary>
    public static Transform View(string name, Transform parent, Vector3 position, Vector3 target)
    {
        // Both points are in the parent's space, so their difference can go straight into the
        // local rotation, and the view stays right when the parent is moved or turned. The points
        // must differ, since a zero vector gives no direction.
        var o = SceneObject.Create(name, parent, position).Transform;
        o.LocalRotation = MathX.LookRotation(target - position);
        return o;
    }

    /// <summary>
    /// The hair sphere sits 0.03 behind the head, so the figure faces +z; a yaw of 180 turns it
    /// toward the marker row.
    /// </summary>
    public static Mesh Person(Color shirt, Color shorts)
    {
        var b = new MeshBuilder();
        b.AddCapsule(0.12f, 0.8f, 8, 2, MeshBuilder.At(new Vector3(-0.14f, 0.4f, 0)), Skin);
        b.AddCapsule(0.12f, 0.8f, 8, 2, MeshBuilder.At(new Vector3(0.14f, 0.4f, 0)), Skin);
        b.AddBox(new Vector3(0.5f, 0.3f, 0.3f), MeshBuilder.At(new Vector3(0, 0.85f, 0)), shorts);
        b.AddCapsule(0.26f, 0.8f, 10, 3, MeshBuilder.At(new Vector3(0, 1.3f, 0)), shirt);
        b.AddCapsule(0.09f, 0.7f, 6, 2, MeshBuilder.TRS(new Vector3(-0.38f, 1.35f, 0), new Vector3(0, 0, 20)), Skin);
        b.AddCapsule(0.09f, 0.7f, 6, 2, MeshBuilder.TRS(new Vector3(0.38f, 1.35f, 0), new Vector3(0, 0, -20)), Skin);
        b.AddSphere(0.22f, 10, 6, MeshBuilder.At(new Vector3(0, 1.95f, 0)), Skin);
        b.AddSphere(0.23f, 10, 6, MeshBuilder.TRS(new Vector3(0, 2.02f, -0.03f), Vector3.Zero, new Vector3(1, 0.6f, 1)), DarkWood);
        return b.ToMesh("Person");
    }

    public static Mesh Umbrella(Color canopy)
    {
        var b = new MeshBuilder();
        // The pole is 2.4 tall and centred at 1.2, so it runs from y 0 up to where the canopy is
        // placed.
        b.AddCylinder(0.05f, 2.4f, 6, true, MeshBuilder.At(new Vector3(0, 1.2f, 0)), Color.White);
        b.AddCone(1.4f, 0.6f, 10, MeshBuilder.At(new Vector3(0, 2.4f, 0)), canopy);
        return b.ToMesh("Umbrella");
    }

    public static Mesh Palm()
    {
        var b = new MeshBuilder();
        // Segments rise by 0.85 but are 0.9 tall, so neighbours overlap as the trunk bends. The
        // last one (i = 4) has radius 0.12, is centred at (0.32, 3.85) and ends near y 4.3, where
        // the leaves sit.
        for (int i = 0; i < 5; i++)
            b.AddCylinder(0.22f - i * 0.025f, 0.9f, 7, true, MeshBuilder.TRS(new Vector3(i * 0.08f, 0.45f + i * 0.85f, 0), new Vector3(0, 0, -3 * i)), Wood);
        for (int k = 0; k < 6; k++)
            b.AddBox(new Vector3(0.5f, 0.06f, 2.2f), MeshBuilder.TRS(new Vector3(0.4f, 4.3f, 0), new Vector3(-20, k * 60, 0)) * Matrix4x4.CreateTranslation(0, 0, 0), Leaf);
        b.AddSphere(0.25f, 8, 4, MeshBuilder.At(new Vector3(0.4f, 4.2f, 0.2f)), DarkWood);
        return b.ToMesh("Palm");
    }

    /// <summary>Finale model IDs (a shark kind's FinaleModel): which of a set's sharks stands for it.</summary>
    public const int StandardShark = 0, LongShark = 1, HammerShark = 2, ShortShark = 3;

    /// <summary>A finale shark, nose along +z, about 2.4 m long; <paramref name="variant"/> shapes the kind.</summary>
    public static Mesh Shark(int variant)
    {
        // Any variant without an arm of its own gets the standard length, so HammerShark differs
        // by girth and head bar, not by length.
        float len = variant switch { LongShark => 2.8f, ShortShark => 2.1f, _ => 2.4f };
        float girth = variant == HammerShark ? 0.55f : 0.42f;
        var b = new MeshBuilder();
        // The body parts are white so that the material's colour tints them; the black eyes stay
        // black under any tint.
        b.AddCapsule(girth, len, 12, 4, MeshBuilder.TRS(Vector3.Zero, new Vector3(90, 0, 0), new Vector3(1, 1, 0.85f)), Color.White);
        b.AddCone(0.32f, variant == ShortShark ? 0.5f : 0.75f, 8, MeshBuilder.TRS(new Vector3(0, girth + 0.15f, -0.1f), new Vector3(-15, 0, 0), new Vector3(0.3f, 1, 1)), Color.White);
        // The tail, head bar and eyes are placed as fractions of len, so they follow the body when
        // a kind is longer or shorter. With len 2.4 the tail sits at z -1.49, with 2.8 at -1.74.
        b.AddCone(0.4f, 0.9f, 8, MeshBuilder.TRS(new Vector3(0, 0.3f, -len * 0.62f), new Vector3(-55, 0, 0), new Vector3(0.25f, 1, 1)), Color.White);
        b.AddCone(0.3f, 0.6f, 8, MeshBuilder.TRS(new Vector3(0, -0.25f, -len * 0.6f), new Vector3(-125, 0, 0), new Vector3(0.25f, 1, 1)), Color.White);
        b.AddBox(new Vector3(1.4f, 0.06f, 0.35f), MeshBuilder.TRS(new Vector3(0, -0.15f, 0.2f), new Vector3(0, 0, 0)), Color.White);
        if (variant == HammerShark) b.AddBox(new Vector3(1.3f, 0.2f, 0.35f), MeshBuilder.At(new Vector3(0, 0, len * 0.55f)), Color.White);
        b.AddSphere(0.07f, 6, 4, MeshBuilder.At(new Vector3(0.3f, 0.15f, len * 0.45f)), Color.Black);
        b.AddSphere(0.07f, 6, 4, MeshBuilder.At(new Vector3(-0.3f, 0.15f, len * 0.45f)), Color.Black);
        return b.ToMesh("FinaleShark" + variant);
    }

    /// <summary>A one-shot burst: <paramref name="count"/> particles thrown out and fading.</summary>
    public static ParticleSystem Burst(string name, Transform parent, Vector3 position, Color color, int count, MinMax speed, MinMax size, float gravity, ParticleShape shape, float lifetime = 1.2f)
    {
        var o = SceneObject.Create(name, parent, position);
        var p = o.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Looping = false;
        p.Duration = 0.5f;
        // With no steady rate and no play on awake, the only particles are those of the single
        // burst at time 0, once something plays the system.
        p.RateOverTime = 0;
        p.Bursts.Add(new ParticleBurst(0, count));
        p.StartSpeed = speed;
        p.StartSize = size;
        // Lifetimes spread over the top 30 percent, for example 0.84 to 1.2 seconds at the
        // default, so the particles do not all vanish together.
        p.StartLifetime = new MinMax(lifetime * 0.7f, lifetime);
        p.StartColor = color;
        p.ColorOverLifetime = new MinMaxColor(Color.White, new Color(1, 1, 1, 0));
        p.GravityModifier = gravity;
        p.Shape = shape;
        p.Radius = 0.6f;
        p.SimulationSpace = ParticleSimulationSpace.World;
        return p;
    }
}
