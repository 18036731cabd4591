using System.Globalization;
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Finale;

/// <summary>
/// The "finish" kind of the level format: the finish line at the entry's position, the end path
/// point the pack glides to, the marker row with its multipliers, the blast points and the spawn
/// point of the finale set, all laid out along the entry's local +z.
/// </summary>
public static class FinishKinds
{
    public const string Kind = "finish";
    public const float DefaultGlide = 10f;
    public const float DefaultSpacing = 7f;
    public const float DefaultWidth = 12f;
    public const float DefaultSetDistance = 12f;
    /// <summary>From the end path point to the first marker: inside the shortest dash.</summary>
    public const float FirstMarkerGap = 1.5f;
    public const float MarkerDepth = 2f;
    // Each multiplier is a marker on the runway, each blast point an effect at the finish.
    public const int MaxMultipliers = 32, MaxBlastPoints = 64;

    public static readonly string[] Fields = { "multipliers", "markers", "glide", "spacing", "width", "setDistance", "blastPoints" };

    public static void Register()
        => LevelObjectKinds.Register(Kind, Fields, Build, Validate);

    private static void Validate(LevelObjectEntry e)
    {
        var m = e.Floats("multipliers");
        if (m.Length == 0) throw e.Fail("\"multipliers\" needs at least one number");
        if (m.Length > MaxMultipliers) throw e.Fail($"\"multipliers\" has {m.Length} numbers; at most {MaxMultipliers}");
        for (int i = 0; i < m.Length; i++) if (m[i] <= 0) throw e.Fail($"\"multipliers\"[{i}] must be above 0");
        int markers = e.Int("markers", m.Length);
        if (markers < 1 || markers > m.Length) throw e.Fail($"\"markers\" must be from 1 to the number of multipliers ({m.Length})");
        if (e.Float("glide", DefaultGlide) <= 0) throw e.Fail("\"glide\" must be above 0");
        if (e.Float("spacing", DefaultSpacing) < MarkerDepth) throw e.Fail($"\"spacing\" must be at least {MarkerDepth}");
        if (e.Float("width", DefaultWidth) <= 0) throw e.Fail("\"width\" must be above 0");
        if (e.Float("setDistance", DefaultSetDistance) < 0) throw e.Fail("\"setDistance\" must not be negative");
        BlastPoints(e);
    }

    private static Vector3[] BlastPoints(LevelObjectEntry e)
    {
        if (!e.Has("blastPoints")) return new[] { new Vector3(-DefaultWidth / 2, 1, 1), new Vector3(DefaultWidth / 2, 1, 1) };
        return e.Vector3s("blastPoints", MaxBlastPoints);
    }

    private static void StillBody(SceneObject o)
    {
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
    }

    private static void Build(LevelObjectEntry e, SceneObject obj)
    {
        var multipliers = e.Floats("multipliers");
        int markers = e.Int("markers", multipliers.Length);
        float glide = e.Float("glide", DefaultGlide);
        float spacing = e.Float("spacing", DefaultSpacing);
        float width = e.Float("width", DefaultWidth);
        float setDistance = e.Float("setDistance", DefaultSetDistance);
        var t = obj.Transform;

        // The finish line's trigger. Each trigger of the finish carries its own kinematic body, so
        // it reports contacts whatever the pack carries, and only to its own object.
        var finish = obj.AddComponent<EndTriggerManager>();
        var line = obj.AddComponent<BoxCollider>();
        line.Size = new Vector3(width, 8, 1.5f);
        line.Center = new Vector3(0, 2, 0);
        StillBody(obj);
        FinishModels.BuildLine(t, width);

        var path = SceneObject.Create("EndParthPoint0", t, new Vector3(0, 0, glide));
        finish.sharkEndParthPoints = new[] { path.Transform };

        var row = new SceneObject("EndPoints", t);
        var endPoints = row.AddComponent<EndPoints>();
        endPoints.rewardMultiplier = multipliers;
        endPoints.pointsINFOs = new PointsINFO[markers];
        float lastZ = glide;
        for (int k = 0; k < markers; k++)
        {
            lastZ = glide + FirstMarkerGap + MarkerDepth / 2 + k * spacing;
            var marker = SceneObject.Create("EndPoint" + k, row.Transform, new Vector3(0, 0, lastZ));
            var info = marker.AddComponent<PointsINFO>();
            info.Index = k;
            var box = marker.AddComponent<BoxCollider>();
            box.Size = new Vector3(width, 8, MarkerDepth);
            box.Center = new Vector3(0, 2, 0);
            StillBody(marker);
            info.meshRenderers = FinishModels.BuildMarker(marker.Transform, width, spacing, k, "x" + multipliers[k].ToString("0.##", CultureInfo.InvariantCulture));
            endPoints.pointsINFOs[k] = info;
        }
        FinishModels.BuildRunway(t, width, glide, lastZ + setDistance);
        finish.EndPoints = endPoints;
        finish.lastEndPoint = endPoints.pointsINFOs[markers - 1].transform;

        var blasts = BlastPoints(e);
        finish.blastPointsFXs = new Transform[blasts.Length];
        for (int i = 0; i < blasts.Length; i++) finish.blastPointsFXs[i] = SceneObject.Create("BlastPoint" + i, t, blasts[i]).Transform;

        finish.endPointObstaclesSpawnPoint = SceneObject.Create("EndPointObstaclesSpawnPoint", t, new Vector3(0, 0, lastZ + setDistance)).Transform;
        finish.endPointObstaclesPF = FinaleSets.Templates(World.Current.Resources);
    }
}
