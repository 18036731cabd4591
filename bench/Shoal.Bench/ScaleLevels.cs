/*
 * Makes the level files that Scenarios.Scale builds and plays to see how cost grows with the
 * number of objects. Write first measures Level30's objects against its own track as distance
 * along, offset across and track heading, then lays them out again on the straight track once per
 * copy. Nothing in the source level is changed, and the paths come back in the order of Sizes.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Shoal.Platform;

namespace Shoal.Bench;

/// <summary>
/// Big levels for the scale curve: Level30's track objects repeated k times, evenly spaced along
/// a straight 5 km track, each kept at its place across and along its own stretch of track, with
/// one end wall and finish at the far end.
/// </summary>
public static class ScaleLevels
{
    public const float TrackLength = 5000f;
    public static readonly int[] Sizes = { 1, 2, 4, 8, 16 };

    public static string Level30Path()
    {
        var p = Path.Combine(AppContext.BaseDirectory, "content", "Levels", "Level30.json");
        if (File.Exists(p)) return p;
        throw new FileNotFoundException("Level30.json is not beside the bench", p);
    }

    /// <summary>Writes Level30x1.json .. Level30x16.json into <paramref name="dir"/> and returns their paths.</summary>
    public static List<string> Write(string dir)
    {
        Directory.CreateDirectory(dir);
        var src = JsonNode.Parse(File.ReadAllText(Level30Path()))!.AsObject();
        var pts = src["track"]!.AsArray().Select(p => new Vector3((float)p![0]!, (float)p[1]!, (float)p[2]!)).ToList();
        float trackEnd = pts[^1].Z;

        // Where each object stands along and across Level30's own track.
        var world = new World();
        // The scene object below is given no world, so this one has to be current first.
        world.MakeCurrent();
        var spline = new SceneObject("track").AddComponent<Spline>();
        spline.SetPoints(pts);
        var content = new List<(JsonObject Obj, float S, float Across, float Turn)>();
        var tail = new List<JsonObject>();
        foreach (var node in src["objects"]!.AsArray())
        {
            var o = node!.AsObject();
            var kind = (string)o["kind"]!;
            var p = o["position"]!.AsArray();
            var pos = new Vector3((float)p[0]!, (float)p[1]!, (float)p[2]!);
            if (kind is "finish" or "endWall") { tail.Add(o); continue; }
            float s = spline.ProjectDistance(pos);
            var at = spline.EvaluateDistance(s);
            float across = Vector3.Dot(pos - at.Position, at.Right);
            // The track's heading in degrees from +Z: a forward of (0,0,1) gives 0, (1,0,0) gives
            // 90.
            float turn = MathF.Atan2(at.Forward.X, at.Forward.Z) * 180f / MathF.PI;
            content.Add((o, s, across, turn));
        }
        float span = content.Max(c => c.S) + 20f;

        var files = new List<string>();
        foreach (int k in Sizes)
        {
            // A JsonNode can have only one parent, so the source is copied through text instead of
            // being shared between levels.
            var level = JsonNode.Parse(src.ToJsonString())!.AsObject();
            var track = new JsonArray();
            for (float z = 0; z < TrackLength; z += 100f) track.Add(new JsonArray(0, 0, z));
            track.Add(new JsonArray(0, 0, TrackLength));
            level["track"] = track;
            var objects = new JsonArray();
            // Puts the last copy's furthest object 100 m before the end. With a span of 920, two
            // copies start 4000 m apart and sixteen about 267 m apart, so the copies then overlap.
            // A single copy has no gap and would divide by zero.
            float gap = k == 1 ? 0 : (TrackLength - 80f - span) / (k - 1);
            for (int i = 0; i < k; i++)
                foreach (var (o, s, across, turn) in content)
                {
                    var copy = JsonNode.Parse(o.ToJsonString())!.AsObject();
                    copy["position"] = new JsonArray(MathF.Round(across, 3), 0, MathF.Round(i * gap + s, 3));
                    // The new track heads along +Z, so the old heading is taken off: a yaw of 120
                    // where the track headed 90 becomes 30.
                    if (copy["rotation"] is JsonArray r) copy["rotation"] = new JsonArray((float)r[0]!, MathF.Round((float)r[1]! - turn, 2), (float)r[2]!);
                    objects.Add(copy);
                }
            foreach (var o in tail)
            {
                var copy = JsonNode.Parse(o.ToJsonString())!.AsObject();
                var p = copy["position"]!.AsArray();
                // Keeps the distance to the track's end: a finish at 890 on a track ending at 900
                // moves to 4990.
                copy["position"] = new JsonArray(0, 0, TrackLength - (trackEnd - (float)p[2]!));
                objects.Add(copy);
            }
            level["objects"] = objects;
            var file = Path.Combine(dir, $"Level30x{k}.json");
            File.WriteAllText(file, level.ToJsonString());
            files.Add(file);
        }
        return files;
    }
}
