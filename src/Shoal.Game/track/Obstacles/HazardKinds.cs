/*
 * Turns level-file entries for obstacles into scene objects, and holds the number checks that the
 * prey kinds share. Register pairs a kind name with its allowed fields, a builder and a validator.
 * Damaging kinds go through BuildGroup, which creates and places the members and lets a per-kind
 * callback add collider and mesh. Breakable walls go through BuildWall, which prepares an intact
 * wall and a hidden set of loose pieces together. The builders rely on the limits that the
 * validators enforce, such as a non-empty offsets list.
 */
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Track;

/// <summary>
/// The level-file kinds of the obstacles (and, through <see cref="CharacterKinds"/>, of the
/// prey). A damaging kind places a group: one member per entry of "offsets" (local X), so a
/// mine or a vertical blade takes the rest of its row with it.
/// </summary>
public static class HazardKinds
{
    private static readonly string[] DamageFields = { "Speed", "isMoveingGate", "pointsValues", "time", "offsets" };
    private static readonly string[] BreakFields = { "explosionForceValue", "planks" };

    /// <summary>
    /// Also registers the prey, so one call covers both groups. The type argument picks the
    /// behaviour component and the callback picks its shape.
    /// </summary>
    public static void Register()
    {
        LevelObjectKinds.Register("seaMine", DamageFields, (e, o) => BuildGroup<BombObstacle>(e, o, MineMember), ValidateDamage);
        LevelObjectKinds.Register("horizontalBlade", DamageFields, (e, o) => BuildGroup<HorizontalRotObstacls>(e, o, PaddleMember), ValidateDamage);
        LevelObjectKinds.Register("roundBlade", DamageFields, (e, o) => BuildGroup<RoundRotObstacls>(e, o, RotorMember), ValidateDamage);
        LevelObjectKinds.Register("verticalBlade", DamageFields, (e, o) => BuildGroup<VerticalRotObstacls>(e, o, SawMember), ValidateDamage);
        LevelObjectKinds.Register("woodenWall", BreakFields, (e, o) => BuildWall<WoodenObstacles>(e, o, 8, false), ValidateBreak);
        LevelObjectKinds.Register("endWall", BreakFields, (e, o) => BuildWall<EndObstacles>(e, o, 12, true), ValidateBreak);
        CharacterKinds.Register();
    }

    /// <summary>
    /// A missing key gives the fallback, but a present one must hold exactly two numbers: [-3, 3]
    /// becomes (-3, 3), while [3] throws.
    /// </summary>
    internal static Vector2 Pair(LevelObjectEntry e, string key, Vector2 fallback)
    {
        if (!e.Has(key)) return fallback;
        var f = e.Floats(key);
        if (f.Length != 2) throw e.Fail($"\"{key}\" must be two numbers [a, b]");
        return new Vector2(f[0], f[1]);
    }

    /// <summary>
    /// A missing key tests the fallback, so callers pass one above 0. Zero is refused too.
    /// </summary>
    internal static void Positive(LevelObjectEntry e, string key, float fallback)
    {
        if (e.Float(key, fallback) <= 0) throw e.Fail($"\"{key}\" must be above 0");
    }

    private static void ValidateDamage(LevelObjectEntry e)
    {
        Positive(e, "Speed", 2f);
        Positive(e, "time", 2f);
        Pair(e, "pointsValues", Vector2.Zero);
        e.Bool("isMoveingGate", false);
        // The pattern reads as "is (0 or > 16)", so the Has test guards both cases and a missing
        // key passes; BuildGroup then uses the single offset 0.
        if (e.Has("offsets") && e.Floats("offsets").Length is 0 or > 16) throw e.Fail("\"offsets\" must hold 1 to 16 numbers");
    }

    private static void ValidateBreak(LevelObjectEntry e)
    {
        e.Float("explosionForceValue", 900f);
        // The end wall builds 12 planks by default, not 8, but both lie within the limits, so the
        // fallback used here does not change the outcome.
        int planks = e.Int("planks", 8);
        if (planks is < 1 or > 40) throw e.Fail("\"planks\" must be 1 to 40");
    }

    private static Material Lit() => new(Color.White, ShaderKind.Lit, "VertexColour");

    /// <summary>
    /// Without offsets one member stands at the group's origin. The callback runs last in the loop
    /// because it raises the member with +=, which has to build on the X position set here.
    /// </summary>
    private static void BuildGroup<T>(LevelObjectEntry e, SceneObject group, Action<T, SceneObject> member) where T : TakeDamageObstaclBase, new()
    {
        var offsets = e.Has("offsets") ? e.Floats("offsets") : new[] { 0f };
        var points = Pair(e, "pointsValues", Vector2.Zero);
        for (int i = 0; i < offsets.Length; i++)
        {
            var o = new SceneObject(typeof(T).Name, group.Transform);
            o.Transform.LocalPosition = new Vector3(offsets[i], 0, 0);
            var c = o.AddComponent<T>();
            c.Speed = e.Float("Speed", 2f);
            c.time = e.Float("time", 2f);
            c.isMoveingGate = e.Bool("isMoveingGate", false);
            // The row keeps its spacing while it slides: pointsValues are the first member's ends.
            float shift = offsets[i] - offsets[0];
            // Offsets [-3, 0, 3] give shifts 0, 3 and 6, so pointsValues [-5, 1] become (-5, 1),
            // (-2, 4) and (1, 7).
            c.pointsValues = points + new Vector2(shift, shift);
            member(c, o);
        }
        // Sliding mines get no cable or buoys, because those are children of the group and would
        // stay behind while the members move.
        if (typeof(T) == typeof(BombObstacle) && !e.Bool("isMoveingGate", false))
        {
            // A fixed row hangs on a cable between two buoys.
            float min = offsets.Min() - 1.8f, max = offsets.Max() + 1.8f;
            var mat = Lit();
            var cable = new SceneObject("Cable", group.Transform);
            cable.Transform.LocalPosition = new Vector3((min + max) / 2, 0.4f, 0);
            cable.AddComponent<MeshRenderer>().Set(new MeshBuilder().AddCylinder(0.04f, max - min, 5, false, MeshBuilder.TRS(Vector3.Zero, new Vector3(0, 0, 90)), new Color(0.25f, 0.25f, 0.27f)).ToMesh("Cable"), mat);
            foreach (float x in new[] { min, max })
            {
                var b = new SceneObject("Buoy", group.Transform);
                b.Transform.LocalPosition = new Vector3(x, -0.1f, 0);
                b.AddComponent<MeshRenderer>().Set(HazardsAndPreyMeshes.Buoy, mat);
            }
        }
    }

    /// <summary>
    /// The 0.4 lift matches the cable's height, so a fixed mine is centred on it. The component
    /// also keeps its collider in bombCollider.
    /// </summary>
    private static void MineMember(BombObstacle c, SceneObject o)
    {
        o.Transform.LocalPosition += new Vector3(0, 0.4f, 0);
        var col = o.AddComponent<SphereCollider>();
        col.Radius = 1.0f;
        c.bombCollider = col;
        o.AddComponent<MeshRenderer>().Set(HazardsAndPreyMeshes.SeaMine, Lit());
    }

    private static void PaddleMember(HorizontalRotObstacls c, SceneObject o)
    {
        o.Transform.LocalPosition += new Vector3(0, 0.6f, 0);
        o.AddComponent<SphereCollider>().Radius = 1.5f;
        o.AddComponent<MeshRenderer>().Set(HazardsAndPreyMeshes.PaddleBlade, Lit());
    }

    /// <summary>
    /// Unlike the other members, the rotor stays at Y 0 and its box is raised instead.
    /// </summary>
    private static void RotorMember(RoundRotObstacls c, SceneObject o)
    {
        var box = o.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.5f, 0);
        box.Size = new Vector3(6.2f, 1.4f, 0.8f);
        o.AddComponent<MeshRenderer>().Set(HazardsAndPreyMeshes.RotorBlade, Lit());
    }

    private static void SawMember(VerticalRotObstacls c, SceneObject o)
    {
        o.Transform.LocalPosition += new Vector3(0, 0.5f, 0);
        o.AddComponent<SphereCollider>().Radius = 1.6f;
        o.AddComponent<MeshRenderer>().Set(HazardsAndPreyMeshes.SawBlade, Lit());
    }

    /// <summary>
    /// Wall width follows from the plank count: 8 planks make 6.4 units.
    /// </summary>
    private const float PlankWidth = 0.8f;

    /// <summary>
    /// Builds the intact wall on the object itself and the loose pieces under an inactive child,
    /// both from the same width, height and sink so that the pieces fill the same space.
    /// </summary>
    private static void BuildWall<T>(LevelObjectEntry e, SceneObject o, int defaultPlanks, bool end) where T : IdleObstaclsBase, new()
    {
        int planks = e.Int("planks", defaultPlanks);
        float height = end ? 4.5f : 2.6f, depth = end ? 0.5f : 0.3f, sink = 1f;
        float width = planks * PlankWidth;
        var mat = Lit();
        var wall = HazardsAndPreyMeshes.Wall(planks, PlankWidth, height, depth, end);
        // The intact model stands from below the water line (y = -sink) up.
        o.AddComponent<MeshRenderer>().Set(Offset(wall, new Vector3(0, -sink, 0)), mat);
        var box = o.AddComponent<BoxCollider>();
        // A wooden wall, 2.6 high and sunk by 1, spans Y -1 to 1.6, so its centre is 0.3. The
        // extra 1 in the box depth reaches half a unit beyond each face.
        box.Center = new Vector3(0, height / 2 - sink, 0);
        box.Size = new Vector3(width, height, depth + 1f);
        var rb = o.AddComponent<Rigidbody>();
        // Kinematic, so gravity and collisions do not move the intact wall.
        rb.IsKinematic = true;
        var c = o.AddComponent<T>();
        c.rb = rb;
        c.explosionForceValue = e.Float("explosionForceValue", end ? 1400f : 900f);

        var broken = new SceneObject("BrokenModle", o.Transform);
        int split = end ? 3 : 2;
        for (int i = 0; i < planks; i++)
        {
            // Centre of plank i, counted from the left edge: with 8 planks, X runs from -2.8 to
            // 2.8 in steps of 0.8.
            float x = -width / 2 + PlankWidth * (i + 0.5f);
            var piece = HazardsAndPreyMeshes.Plank(PlankWidth, height / split, depth, i % 2 == 1);
            for (int k = 0; k < split; k++)
            {
                var p = new SceneObject("Piece", broken.Transform);
                // Stacks the pieces from the sunken foot up. A wooden plank splits into two of
                // 1.3, centred at Y -0.35 and 0.95; an end plank splits into three of 1.5.
                p.Transform.LocalPosition = new Vector3(x, -sink + height / split * (k + 0.5f), 0);
                p.AddComponent<MeshRenderer>().Set(piece, mat);
                p.AddComponent<Rigidbody>().Drag = 0.3f;
            }
        }
        // Keeps the pieces hidden and out of play while the intact wall stands; the component
        // receives their parent to work with.
        broken.SetActive(false);
        c.brokenModle = broken;

        if (!end)
        {
            var fx = new List<SceneObject>();
            // Half a unit outside the wall on both sides, X -3.7 and 3.7 for 8 planks. The
            // component gets these buoys through fxs.
            foreach (float x in new[] { -width / 2 - 0.5f, width / 2 + 0.5f })
            {
                var b = new SceneObject("Buoy", o.Transform);
                b.Transform.LocalPosition = new Vector3(x, -0.1f, 0);
                b.AddComponent<MeshRenderer>().Set(HazardsAndPreyMeshes.Buoy, mat);
                fx.Add(b);
            }
            c.fxs = fx.ToArray();
        }
    }

    /// <summary>
    /// Moves the geometry rather than the object, so the wall's origin stays at the water line and
    /// the box and pieces can be placed relative to it.
    /// </summary>
    private static Mesh Offset(Mesh m, Vector3 by) => new MeshBuilder().Append(m, MeshBuilder.At(by)).ToMesh(m.Name);
}
