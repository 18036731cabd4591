/*
 * Checks where a level's finish lies on the built track and whether the runway behind it can be
 * played. CheckBuiltLevel calls CheckFinish, which measures the entry against the spline and then
 * passes the object built for it to CheckRunway. Both append to the caller's fault list and carry
 * on, returning early only when a later test would have nothing to work on. EffectUses is
 * separate: it supplies CheckEffects with the effect numbers to look up.
 */
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Content;

public static partial class ContentCheck
{
    /// <summary>
    /// The finish: one per level, on the last stretch of track running straight along +z a little
    /// before its end, after 400 to 780 units of track.
    /// </summary>
    private static void CheckFinish(LevelDefinition def, SceneObject root, List<(LevelObjectEntry? Entry, SceneObject Obj)> entries, List<string> faults)
    {
        if (!LevelObjectKinds.TryGet("finish", out _)) return;
        var finishes = def.objects.Where(e => e.Kind == "finish").ToList();
        // Levels that came through LevelLoader.Read have passed CheckCanEnd already; this also
        // covers definitions handed straight to CheckBuiltLevel.
        if (finishes.Count != 1) { faults.Add($"{def.File}: {finishes.Count} finishes; a level needs exactly one"); return; }
        var entry = finishes[0];
        var where = Where(def, entry);
        var spline = root.GetComponentInChildren<Spline>(true);
        if (spline == null) { faults.Add($"{def.File}: no track was built"); return; }

        float at = spline.ProjectDistance(entry.Position);
        var sample = spline.EvaluateDistance(at);
        if (Vector3.Distance(sample.Position, entry.Position) > 1f) faults.Add($"{where}: lies {Vector3.Distance(sample.Position, entry.Position):0.#} units off the track");
        // At 13 units a second, 400 units take about 31 s and 780 take 60 s.
        if (at < MinTrackBeforeFinish || at > MaxTrackBeforeFinish)
            faults.Add($"{where}: {at:0} units of track before the finish ({at / StartSpeed:0} s at the starting speed); keep it within {MinTrackBeforeFinish:0} to {MaxTrackBeforeFinish:0}");
        float rest = spline.Length - at;
        if (rest < 1f) faults.Add($"{where}: sits at the very end of the track; leave a little track beyond it");
        // Samples the direction once per unit and stops at the first bend, so a long curve gives
        // one fault. A dot product of 0.999 allows about 2.6 degrees. With the finish at 500, a
        // bend found at 495 is reported as -5.
        for (float d = Math.Max(0, at - 10); d <= spline.Length; d += 1f)
            if (Vector3.Dot(spline.EvaluateDistance(d).Forward, Vector3.UnitZ) < 0.999f)
            {
                faults.Add($"{where}: the track is not straight along +z from 10 units before the finish to its end (it turns {d - at:+0;-0} units from the finish)");
                break;
            }
        var rot = entry.Rotation;
        if (Math.Abs(rot.Y) > 0.5f || Math.Abs(rot.X) > 0.5f || Math.Abs(rot.Z) > 0.5f) faults.Add($"{where}: must face +z (rotation [0, 0, 0])");
        // Obj is null when EntryObjects could not pair the entry with a built child; the runway is
        // then not checked.
        var obj = entries.FirstOrDefault(p => p.Entry == entry).Obj;
        if (obj != null) CheckRunway(where, obj, entry.Floats("multipliers").Length, faults);
    }
}

public static partial class ContentCheck
{
    /// <summary>
    /// The runway of a built finish: the pack glides to "EndParthPoint0", then dashes toward the
    /// last marker of "EndPoints" at least <see cref="ShortestDash"/> of the way, which must
    /// reach the first marker's trigger; and every count of crossed markers has a multiplier.
    /// </summary>
    public static void CheckRunway(string where, SceneObject finish, int multipliers, List<string> faults)
    {
        var t = finish.Transform;
        var path = t.Find("EndParthPoint0");
        var row = t.Find("EndPoints");
        var markers = new List<BoxCollider>();
        // Only direct children with a BoxCollider count, and child order decides which marker is
        // first and which is last.
        if (row != null)
            for (int i = 0; i < row.ChildCount; i++)
                if (row.GetChild(i).SceneObject.GetComponent<BoxCollider>() is { } box) markers.Add(box);
        if (path == null) { faults.Add($"{where}: has no end path point (EndParthPoint0)"); return; }
        if (markers.Count == 0) { faults.Add($"{where}: has no markers"); return; }
        if (multipliers < markers.Count) faults.Add($"{where}: {multipliers} multipliers for {markers.Count} markers; every marker needs one");

        var forward = t.Forward;
        var first = markers[0];
        float dash = ShortestDash * Vector3.Distance(path.Position, markers[^1].transform.Position);
        // Distance along the finish's forward axis from the path point to the near face of the
        // first marker: its centre less half its scaled depth. With the last marker 100 away the
        // dash is 5; a centre 5.5 ahead and 2 deep gives 4.5 and passes, while a centre 7 ahead
        // gives 6 and is a fault.
        float reach = Vector3.Dot(first.transform.TransformPoint(first.Center) - path.Position, forward) - first.Size.Z * 0.5f * first.transform.LossyScale.Z;
        if (reach > dash)
            faults.Add($"{where}: the first marker begins {reach:0.##} past the end path point, beyond the shortest dash ({dash:0.##}); bring it closer or lengthen the runway");
    }

    // Every named effect index the game plays.
    private static IEnumerable<(string Where, int Id)> EffectUses()
        => typeof(Fx).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(int))
            .Select(f => ($"Fx.{f.Name}", (int)f.GetRawConstantValue()!));
}
