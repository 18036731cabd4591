/*
 * Builds the three finale scenes as resource templates and animates them. Register gives the store
 * one builder per path; each builder makes a root with its own set component, adds scenery and
 * people, calls Finish for what the sets share, then attaches a FinaleSceneDriver to the animator
 * Finish created. While the integer EndPointAnimID is not 1 the driver sways the people; once it
 * is 1, it passes the elapsed seconds to that set's script. Scripts look props up by part name and
 * skip those not found, so a renamed prop stops moving without an error.
 */
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Art;

/// <summary>
/// The three finale set templates ("Finale/EndPointSet1".."3"): a beach, a pier with a boat and
/// a small island, each with one shark model per finale model ID, three camera way-points, the
/// fallback view and the target label. Set-local +z runs on from the marker row.
/// </summary>
public static class FinaleSets
{
    public const string PathPrefix = "Finale/EndPointSet";
    /// <summary>Finale model IDs every set offers (0 to ModelCount - 1).</summary>
    public const int ModelCount = 4;

    /// <summary>
    /// Registers first, so the paths are known before they are loaded. The result is in set order,
    /// with set 1 at index 0, and an entry can be null.
    /// </summary>
    public static Template?[] Templates(ResourceStore resources)
    {
        Register(resources);
        return new[] { resources.Load(PathPrefix + 1), resources.Load(PathPrefix + 2), resources.Load(PathPrefix + 3) };
    }

    /// <summary>
    /// Paths that are already taken are left alone, so this can be called again, and a template
    /// registered earlier under the same path wins over the one built here.
    /// </summary>
    public static void Register(ResourceStore resources)
    {
        if (!resources.Has(PathPrefix + 1)) resources.Register(PathPrefix + 1, BuildBeach);
        if (!resources.Has(PathPrefix + 2)) resources.Register(PathPrefix + 2, BuildPier);
        if (!resources.Has(PathPrefix + 3)) resources.Register(PathPrefix + 3, BuildIsland);
    }

    // ---- the three scenes ----------------------------------------------------------------

    private static SceneObject BuildBeach()
    {
        var root = new SceneObject("EndPointSet1");
        var set = root.AddComponent<EndPointSet1>();
        set.diamondsToAdd = 5;
        var t = root.Transform;
        var mat = FinaleModels.VertexLit();
        // The sand slab is 0.8 thick and centred at y 0, so its top is at 0.4 and it covers z 13
        // to 39. People and umbrellas stand at y 0.4 for that reason; change them together. The
        // second box is a tilted strip along the water's edge.
        var sand = new MeshBuilder()
            .AddBox(new Vector3(60, 0.8f, 26), MeshBuilder.At(new Vector3(0, 0, 26)), FinaleModels.Sand)
            .AddBox(new Vector3(60, 0.4f, 4), MeshBuilder.TRS(new Vector3(0, -0.1f, 12.6f), new Vector3(-8, 0, 0)), FinaleModels.Sand);
        var towels = new[] { new Color(1f, 0.35f, 0.4f), new Color(0.3f, 0.6f, 1f), new Color(1f, 0.85f, 0.2f) };
        // Towels lie at y 0.43 and are 0.05 thick, which puts their upper face at 0.455, just
        // above the sand, so the two surfaces do not share a plane and flicker.
        for (int i = 0; i < 3; i++) sand.AddBox(new Vector3(1.1f, 0.05f, 2f), MeshBuilder.At(new Vector3(-6 + i * 6, 0.43f, 18 + (i % 2) * 2)), towels[i]);
        ModelParts.Part("Beach", t, sand.ToMesh("Beach"), mat, Vector3.Zero);
        var canopies = new[] { new Color(1f, 0.3f, 0.3f), new Color(0.2f, 0.7f, 1f), new Color(1f, 0.8f, 0.1f), new Color(0.6f, 0.3f, 0.9f) };
        for (int i = 0; i < 4; i++)
            ModelParts.Part("Umbrella" + i, t, FinaleModels.Umbrella(canopies[i]), mat, new Vector3(-9 + i * 6, 0.4f, 20 + (i % 2) * 3), new Vector3(0, 0, i % 2 == 0 ? 6 : -6));
        AddPeople(t, mat, new[] { new Vector3(-4, 0.4f, 16), new Vector3(2, 0.4f, 17), new Vector3(6, 0.4f, 21), new Vector3(-8, 0.4f, 23), new Vector3(0, 0.4f, 24) });

        Finish(set, t, mat,
            sharkStart: new Vector3(0, -1.5f, 2),
            views: new[] { (new Vector3(9, 5, 0), new Vector3(0, 1, 12)), (new Vector3(-12, 12, 4), new Vector3(0, 1, 18)), (new Vector3(0, 13, 4), new Vector3(0, 0, 18)) },
            diamondsAt: new Vector3(0, 3, 16), rippleAt: new Vector3(0, 0, 6), poofAt: new Vector3(0, 1.5f, 15));
        // This has to follow Finish, because the animator does not exist before it.
        set.animator!.Driver = new FinaleSceneDriver(BeachScript);
        return root;
    }

    private static SceneObject BuildPier()
    {
        var root = new SceneObject("EndPointSet2");
        var set = root.AddComponent<EndPointSet2>();
        set.diamondsToAdd = 8;
        var t = root.Transform;
        var mat = FinaleModels.VertexLit();
        var pier = new MeshBuilder();
        // Each pass lays two boards 1.05 apart, so with a step of 2.1 the spacing stays even and
        // the deck runs from z 6 to about 26. The deck's top is at 1.275, just below the y 1.3 at
        // which the people stand.
        for (int k = 0; k < 10; k++)
            pier.AddBox(new Vector3(3.2f, 0.15f, 0.55f), MeshBuilder.At(new Vector3(5, 1.2f, 6 + k * 2.1f)), k % 2 == 0 ? FinaleModels.Wood : FinaleModels.DarkWood)
                .AddBox(new Vector3(3.2f, 0.15f, 0.55f), MeshBuilder.At(new Vector3(5, 1.2f, 7.05f + k * 2.1f)), FinaleModels.Wood);
        for (int k = 0; k < 6; k++)
        {
            // Posts are 2.2 tall and centred at y 0.2, so they reach from -0.9, under the water,
            // up to the deck.
            pier.AddCylinder(0.16f, 2.2f, 6, true, MeshBuilder.At(new Vector3(3.6f, 0.2f, 6 + k * 4)), FinaleModels.DarkWood);
            pier.AddCylinder(0.16f, 2.2f, 6, true, MeshBuilder.At(new Vector3(6.4f, 0.2f, 6 + k * 4)), FinaleModels.DarkWood);
        }
        ModelParts.Part("Pier", t, pier.ToMesh("Pier"), mat, Vector3.Zero);
        var boat = new MeshBuilder()
            .AddBox(new Vector3(2.4f, 1f, 5.5f), MeshBuilder.At(new Vector3(0, 0.3f, 0)), Color.White)
            .AddBox(new Vector3(2.5f, 0.25f, 5.6f), MeshBuilder.At(new Vector3(0, 0.85f, 0)), new Color(0.9f, 0.25f, 0.2f))
            .AddCone(1.2f, 1.6f, 4, MeshBuilder.TRS(new Vector3(0, 0.3f, 3.4f), new Vector3(90, 45, 0), new Vector3(1, 1, 0.45f)), Color.White)
            .AddBox(new Vector3(1.6f, 1.1f, 1.8f), MeshBuilder.At(new Vector3(0, 1.5f, -0.8f)), new Color(0.85f, 0.9f, 1f))
            .AddBox(new Vector3(1.7f, 0.12f, 1.9f), MeshBuilder.At(new Vector3(0, 2.1f, -0.8f)), new Color(0.2f, 0.35f, 0.6f));
        // The boat is a part of its own, modelled round its own origin, so the script can bob and
        // roll it apart from the pier.
        var boatObj = ModelParts.Part("Boat", t, boat.ToMesh("Boat"), mat, new Vector3(-3.5f, 0, 15));
        // The captain is a child of the boat and is carried by its motion. He gets no EndPointChar
        // and his name is not among those the scripts look up.
        ModelParts.Part("Captain", boatObj.Transform, FinaleModels.Person(new Color(1f, 1f, 1f), new Color(0.1f, 0.2f, 0.5f)), mat, new Vector3(0, 0.9f, 1.2f));
        AddPeople(t, mat, new[] { new Vector3(5, 1.3f, 10), new Vector3(4.5f, 1.3f, 16), new Vector3(5.6f, 1.3f, 21) });

        Finish(set, t, mat,
            sharkStart: new Vector3(-1, -1.5f, 2),
            views: new[] { (new Vector3(11, 6, 2), new Vector3(-2, 1, 14)), (new Vector3(-12, 5, 12), new Vector3(0, 1, 16)), (new Vector3(2, 14, 6), new Vector3(-1, 0, 20)) },
            diamondsAt: new Vector3(-2, 3, 18), rippleAt: new Vector3(-2, 0, 20), poofAt: new Vector3(-3.5f, 1.5f, 15));
        set.animator!.Driver = new FinaleSceneDriver(PierScript);
        return root;
    }

    private static SceneObject BuildIsland()
    {
        var root = new SceneObject("EndPointSet3");
        var set = root.AddComponent<EndPointSet3>();
        set.diamondsToAdd = 10;
        var t = root.Transform;
        var mat = FinaleModels.VertexLit();
        // The sand disc is centred at z 18 with its top at 0.55, and the grass on it tops out at
        // 0.95, which is the height the people stand at. IslandScript's path is laid out round the
        // same centre, so moving the island means moving that path too.
        var island = new MeshBuilder()
            .AddCylinder(8, 0.9f, 20, true, MeshBuilder.At(new Vector3(0, 0.1f, 18)), FinaleModels.Sand)
            .AddCylinder(6, 0.5f, 18, true, MeshBuilder.At(new Vector3(0.5f, 0.7f, 18.5f)), new Color(0.55f, 0.75f, 0.35f))
            .AddBox(new Vector3(2.6f, 1.8f, 2.4f), MeshBuilder.At(new Vector3(2.5f, 1.85f, 20)), FinaleModels.Wood)
            .AddCone(2.2f, 1.6f, 4, MeshBuilder.TRS(new Vector3(2.5f, 3.5f, 20), new Vector3(0, 45, 0)), new Color(0.85f, 0.72f, 0.35f));
        ModelParts.Part("Island", t, island.ToMesh("Island"), mat, Vector3.Zero);
        ModelParts.Part("Palm0", t, FinaleModels.Palm(), mat, new Vector3(-3, 0.9f, 16));
        ModelParts.Part("Palm1", t, FinaleModels.Palm(), mat, new Vector3(-1, 0.9f, 22), new Vector3(0, 120, 0));
        ModelParts.Part("Palm2", t, FinaleModels.Palm(), mat, new Vector3(4.5f, 0.9f, 15), new Vector3(0, 250, 0));
        AddPeople(t, mat, new[] { new Vector3(0, 0.95f, 14), new Vector3(-2, 0.95f, 19) });

        Finish(set, t, mat,
            sharkStart: new Vector3(0, -1.5f, 2),
            views: new[] { (new Vector3(14, 7, 4), new Vector3(0, 1, 16)), (new Vector3(9, 10, 6), new Vector3(-3, 0, 22)), (new Vector3(0, 16, 2), new Vector3(0, 0, 18)) },
            diamondsAt: new Vector3(0, 4, 18), rippleAt: new Vector3(0, 0, 28), poofAt: new Vector3(0, 1.5f, 10));
        set.animator!.Driver = new FinaleSceneDriver(IslandScript);
        return root;
    }

    private static readonly Color[] Shirts = { new(1f, 0.4f, 0.2f), new(0.2f, 0.7f, 0.9f), new(0.95f, 0.85f, 0.2f), new(0.5f, 0.9f, 0.4f), new(0.9f, 0.4f, 0.8f) };

    /// <summary>
    /// Names the people Person0 upward in array order, which ties each position to the entry of the
    /// same number in the scripts. Shirts repeat after five people.
    /// </summary>
    private static void AddPeople(Transform parent, Material mat, Vector3[] at)
    {
        for (int i = 0; i < at.Length; i++)
        {
            // The yaw is 180 plus a spread from -30 to +29 degrees, so the people roughly face the
            // marker row without standing in parallel. For i = 2, 94 % 60 = 34 gives 184 degrees.
            var r = ModelParts.Part("Person" + i, parent, FinaleModels.Person(Shirts[i % Shirts.Length], new Color(0.15f, 0.25f, 0.55f)), mat, at[i], new Vector3(0, 180 + (i * 47) % 60 - 30, 0));
            var ch = r.gameObject.AddComponent<EndPointChar>();
            // The builders add people before Finish creates the animator, so Finish goes over the
            // characters again and gives them the one it made.
            ch.animator = parent.SceneObject.GetComponent<EndPointObstaclesSetBase>()?.animator;
        }
    }

    /// <summary>What every set has: the shark models, effects, way-points, fallback view and label.</summary>
    private static void Finish(EndPointObstaclesSetBase set, Transform t, Material mat, Vector3 sharkStart,
        (Vector3 pos, Vector3 look)[] views, Vector3 diamondsAt, Vector3 rippleAt, Vector3 poofAt)
    {
        set.animator = set.gameObject.AddComponent<Animator>();
        foreach (var ch in set.GetComponentsInChildren<EndPointChar>(true)) ch.animator = set.animator;

        // The scripts move only this rig. All the shark models hang under it, so one choreography
        // serves whichever model is shown.
        var rig = SceneObject.Create("SharkRig", t, sharkStart);
        // The three arrays run in parallel and are indexed by finale model ID; the loop index is
        // also the variant passed to Shark.
        set.sharkMeshs = new SceneObject[ModelCount];
        set.sharkScales = new Transform[ModelCount];
        set.skinnedMeshRenderers = new SkinnedMeshRenderer[ModelCount];
        for (int i = 0; i < ModelCount; i++)
        {
            var model = SceneObject.Create("SharkModel" + i, rig.Transform, Vector3.Zero);
            // Scale has its own level between the model and the body, so resizing a shark does not
            // touch the pose written to the rig.
            var scale = SceneObject.Create("Scale", model.Transform, Vector3.Zero);
            var body = new SceneObject("Body", scale.Transform);
            var skin = body.AddComponent<SkinnedMeshRenderer>();
            // Each shark gets a material of its own, so recolouring one leaves the others as they
            // are.
            skin.Set(FinaleModels.Shark(i), new Material(new Color(0.55f, 0.62f, 0.7f), ShaderKind.Lit, "FinaleSharkBody"));
            set.sharkMeshs[i] = model;
            set.sharkScales[i] = scale.Transform;
            set.skinnedMeshRenderers[i] = skin;
        }

        set.EndCamPosTransforms = new Transform[views.Length];
        for (int i = 0; i < views.Length; i++)
        {
            // The view's +z points at its target, so a child at that distance along z lands on it.
            // For the beach's first view, from (9, 5, 0) to (0, 1, 12), the distance is about
            // 15.5.
            var view = set.EndCamPosTransforms[i] = FinaleModels.View("EndCamPos" + i, t, views[i].pos, views[i].look);
            // What the way-point looks at: a leg that keeps the camera's rotation is framed on it.
            SceneObject.Create(EndPointObstaclesSetBase.FocusName, view, new Vector3(0, 0, Vector3.Distance(views[i].pos, views[i].look)));
        }
        // This view stands on the near side of the marker row, at negative z, and looks back along
        // the approach instead of at the set's scene.
        set.nonLevelCompCamPos = FinaleModels.View("nonLevelCompCamPos", t, new Vector3(12, 15, -26), new Vector3(0, 0, -12));

        var label = SceneObject.Create("targTextObj", t, new Vector3(0, 6, -2));
        label.Transform.LocalEulerAngles = new Vector3(0, 0, 0);
        var text = label.AddComponent<TextMesh3D>();
        text.Text = "REACH THE END!";
        text.Color = new Color(1f, 0.9f, 0.2f);
        text.FontSize = 14;
        label.AddComponent<TextObserver>().key = "REACH THE END!";
        set.targTextObj = label;

        set.dimondFX = FinaleModels.Burst("dimondFX", t, diamondsAt, new Color(0.35f, 0.95f, 1f), 40, new MinMax(4, 9), new MinMax(0.25f, 0.5f), 0.8f, ParticleShape.Sphere, 1.6f);
        var ripple = FinaleModels.Burst("waterRippleFX", t, rippleAt, new Color(0.85f, 0.95f, 1f, 0.9f), 36, new MinMax(2, 4), new MinMax(0.4f, 0.8f), 0f, ParticleShape.Circle, 1.4f);
        // The ripple's circle is turned 90 degrees about x to lie level, and its zero gravity
        // keeps the ring at the height of the water.
        ripple.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        // The slightly negative gravity lets the puff drift upward while it fades.
        var poof = FinaleModels.Burst("poofFX", t, poofAt, new Color(1f, 1f, 1f, 0.85f), 24, new MinMax(1.5f, 3.5f), new MinMax(0.8f, 1.6f), -0.05f, ParticleShape.Sphere, 0.9f);
        // The ripple and poof fields are assigned through the concrete set types, so a further set
        // type needs its own case here, or its two effects are created without the set knowing
        // them.
        switch (set)
        {
            case EndPointSet1 s1: s1.waterRippleFX = ripple; s1.poofFX = poof; break;
            case EndPointSet2 s2: s2.waterRippleFX = ripple; s2.poofFX = poof; break;
            case EndPointSet3 s3: s3.waterRippleFX = ripple; s3.poofFX = poof; break;
        }
    }

    // ---- choreography: t is seconds since "EndPointAnimID" became 1 ------------------------

    private static float Seg(float t, float from, float to) => MathX.Clamp01((t - from) / (to - from));
    /// <summary>
    /// Eases a 0 to 1 progress so that motion starts and stops without a jerk; 0.25 becomes about
    /// 0.16, while 0, 0.5 and 1 stay put. Callers feed it from Seg, which holds at 0 before its
    /// span and at 1 after it, and needs from and to to differ.
    /// </summary>
    private static float Smooth(float x) => x * x * (3 - 2 * x);

    /// <summary>A leap from a to b with a peak of <paramref name="height"/>; the body pitches along the arc.</summary>
    private static void Leap(AnimatedPart shark, Vector3 a, Vector3 b, float height, float k)
    {
        // The term 4k(1 - k) is 0 at both ends and 1 at k = 0.5, so the arc adds exactly height at
        // mid-leap and nothing at a or b.
        var p = Vector3.Lerp(a, b, k) + new Vector3(0, 4 * height * k * (1 - k), 0);
        // The pitch is the arc's slope over the distance covered. In the beach leap, with height
        // 3.5 over about 13.1, it goes from -47 degrees at take-off through 0 at the peak to +47
        // at landing. The lower bound keeps the run above zero when a and b coincide.
        float pitch = -MathF.Atan2(4 * height * (1 - 2 * k), MathF.Max(0.01f, Vector3.Distance(a, b))) * 180 / MathF.PI;
        shark.Pose(p, new Vector3(pitch, 0, 0));
    }

    /// <summary>
    /// Moves a person by away in total, over four seconds from start, and leaves them there
    /// afterwards.
    /// </summary>
    private static void Flee(Animator a, string person, Vector3 away, float t, float start)
    {
        if (a.Part(person) is not { } p) return;
        float k = Seg(t, start, start + 4);
        // The hop is up to 0.25 high and is switched off at k = 0 and k = 1, so people who are
        // waiting or have arrived stand on the ground.
        float hop = MathF.Abs(MathF.Sin(t * 12)) * 0.25f * (k > 0 && k < 1 ? 1 : 0);
        p.Offset(away * Smooth(k) + new Vector3(0, hop, 0));
    }

    // Part names of the animated props, built once rather than concatenated every frame.
    internal static readonly string[] PersonNames = { "Person0", "Person1", "Person2", "Person3", "Person4" };
    /// <summary>
    /// These must match the names and counts the builders use: four umbrellas on the beach, three
    /// palms on the island.
    /// </summary>
    private static readonly string[] UmbrellaNames = { "Umbrella0", "Umbrella1", "Umbrella2", "Umbrella3" };
    private static readonly string[] PalmNames = { "Palm0", "Palm1", "Palm2" };

    private static void BeachScript(Animator a, float t)
    {
        if (a.Part("SharkRig") is { } shark)
        {
            // Poses are offsets from the part's rest place. The rig rests at (0, -1.5, 2), so the
            // leap's end at (0, 1.9, 13) is (0, 0.4, 15), on top of the sand. The slide begins
            // from the same point, so the position does not jump at 2.0 seconds.
            if (t < 2.0f) Leap(shark, Vector3.Zero, new Vector3(0, 1.9f, 13), 3.5f, Smooth(Seg(t, 0.4f, 2.0f)));
            else shark.Pose(new Vector3(0, 1.9f, 13) + new Vector3(0, 0, Smooth(Seg(t, 2.0f, 3.2f)) * 2.5f), new Vector3(0, MathF.Sin(t * 6) * 12 * Seg(t, 2f, 3f), 0));
        }
        // The starts are staggered round the landing at 2.0 seconds; most people begin to run
        // while the shark is still in the air.
        Flee(a, "Person0", new Vector3(-6, 0, 8), t, 1.2f);
        Flee(a, "Person1", new Vector3(7, 0, 7), t, 1.4f);
        Flee(a, "Person2", new Vector3(6, 0, 6), t, 1.7f);
        Flee(a, "Person3", new Vector3(-5, 0, 6), t, 2.0f);
        Flee(a, "Person4", new Vector3(2, 0, 9), t, 1.8f);
        for (int i = 0; i < 4; i++)
            if (a.Part(UmbrellaNames[i]) is { } u) u.Rotate(new Vector3(0, 0, MathF.Sin(t * 9 + i) * 25 * Seg(t, 1.8f, 2.2f) * (1 - Seg(t, 3f, 5f))));
    }

    private static void PierScript(Animator a, float t)
    {
        if (a.Part("SharkRig") is { } shark)
        {
            if (t < 2.6f) Leap(shark, Vector3.Zero, new Vector3(-2.5f, 0, 20), 6f, Smooth(Seg(t, 0.3f, 2.6f)));
            else shark.Pose(new Vector3(-2.5f, -0.4f + MathF.Sin(t * 3) * 0.2f, 20 + Seg(t, 2.6f, 6f) * 3), Vector3.Zero);
        }
        if (a.Part("Boat") is { } boat)
        {
            // By 1.6 seconds the eased leap has brought the shark to about z 14, just short of the
            // boat at z 15, so the boat starts to roll as the shark passes over it. If you retime
            // the leap, retime this too.
            float hit = Seg(t, 1.6f, 2.2f);
            // The swing of 30 degrees dies out between 3 and 7 seconds, and the constant term
            // leaves the boat listing by 10 degrees.
            float roll = MathF.Sin(t * 5) * 30 * hit * (1 - Seg(t, 3f, 7f)) + 10 * hit;
            boat.Pose(new Vector3(0, MathF.Sin(t * 2) * 0.15f, 0), new Vector3(MathF.Sin(t * 3) * 5, 0, roll));
        }
        for (int i = 0; i < 3; i++)
            if (a.Part(PersonNames[i]) is { } p)
            {
                // Each person is thrown over 0.8 seconds, 0.2 after the one before. The arc peaks
                // at 1 when k = 0.5 and returns to the starting height, leaving them 1.5 to the
                // side and tipped by 70 degrees.
                float k = Seg(t, 1.5f + i * 0.2f, 2.3f + i * 0.2f);
                p.Pose(new Vector3(1.5f * k, k * (1 - k) * 4, 0), new Vector3(0, 0, -70 * k));
            }
    }

    private static void IslandScript(Animator a, float t)
    {
        if (a.Part("SharkRig") is { } shark)
        {
            var centre = new Vector3(0, 0, 16);
            if (t < 4f)
            {
                // Half a lap round the island, then a breach over it.
                float ang = MathF.PI * Smooth(Seg(t, 0f, 4f));
                // The lap ends at ang = pi with z 16 + 12 - 2 = 26, which is where the leap below
                // starts, so the two join at 4 seconds.
                var p = centre + new Vector3(-MathF.Sin(ang) * 12, MathF.Sin(t * 4) * 0.2f, -MathF.Cos(ang) * 12 - 2);
                shark.Pose(p, new Vector3(0, -90 - ang * 180 / MathF.PI, 0));
            }
            else Leap(shark, centre + new Vector3(0, 0, 10), centre + new Vector3(0, 0, -4), 7f, Smooth(Seg(t, 4f, 6.5f)));
        }
        for (int i = 0; i < 3; i++)
            if (a.Part(PalmNames[i]) is { } palm) palm.Rotate(new Vector3(0, 0, MathF.Sin(t * 2 + i) * 6));
        // Both people start to run shortly after the breach begins at 4 seconds.
        Flee(a, "Person0", new Vector3(3, 0, 4), t, 4.5f);
        Flee(a, "Person1", new Vector3(-2, 0, 3), t, 4.8f);
    }
}

/// <summary>A finale scene's animation: idle swaying until "EndPointAnimID" is 1, then its script.</summary>
internal sealed class FinaleSceneDriver : AnimationDriver
{
    private readonly Action<Animator, float> script;
    /// <summary>
    /// A negative value means the script is not running.
    /// </summary>
    private float startedAt = -1;

    public FinaleSceneDriver(Action<Animator, float> script) { this.script = script; }

    public override void Declare(Animator a) => a.AddInteger("EndPointAnimID");

    public override void Evaluate(Animator a, float time, float deltaTime)
    {
        if (a.GetInteger("EndPointAnimID") != 1)
        {
            // Clearing the start time here makes the script begin again from 0 the next time the
            // integer becomes 1.
            startedAt = -1;
            for (int i = 0; i < 5; i++)
                if (a.Part(FinaleSets.PersonNames[i]) is { } p) p.Rotate(new Vector3(0, MathF.Sin(time * 1.3f + i) * 10, 0));
            return;
        }
        // The first evaluation at 1 fixes the start, so the script first sees t = 0. If that
        // happens at time 12.5, time 14 gives it 1.5.
        if (startedAt < 0) startedAt = time;
        script(a, time - startedAt);
    }
}
