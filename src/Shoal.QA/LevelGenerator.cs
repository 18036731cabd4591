using System.Globalization;
using System.Numerics;
using System.Text;
using Shoal.Platform;

namespace Shoal.QA;

/// <summary>
/// Drafts a level file of a given difficulty (1 easy .. 10 hard) from a seed, for a designer to
/// edit by hand: a winding track, then beats along it (gate rows that ask for a choice, rows of
/// hazards with one opening, sliders, walls, prey, coins), denser and narrower as the difficulty
/// rises. The same seed and difficulty give the same file. Only ever run by hand; the game never
/// makes levels while it runs.
/// </summary>
public static class LevelGenerator
{
    public const int MinDifficulty = 1, MaxDifficulty = 10;
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The ideas the first levels bring in one at a time, in the order a player meets them.</summary>
    public static readonly string[] Ideas = { "steering", "addGates", "removeGates", "booster", "mines", "blades", "walls", "prey", "sliders", "diver" };

    /// <param name="idea">One of <see cref="Ideas"/>: an introduction level that shows that one thing again and again, with rests between.</param>
    public static string Generate(int seed, int difficulty, bool bonus = false, string? idea = null)
    {
        if (idea != null && !Ideas.Contains(idea)) throw new ArgumentException($"idea must be one of {string.Join(", ", Ideas)}", nameof(idea));
        if (difficulty < MinDifficulty || difficulty > MaxDifficulty) throw new ArgumentOutOfRangeException(nameof(difficulty), $"difficulty must be {MinDifficulty} to {MaxDifficulty}");
        var rng = new Random(seed * 31 + difficulty);
        float d = difficulty;
        float toFinish = bonus ? 430 : 440 + 24 * d;
        var track = Track(rng, toFinish, 2.5f + 0.5f * d, bonus ? 0 : Climb(d));

        var previous = World.CurrentOrNull;
        new World().MakeCurrent();
        var objects = new List<string>();
        try
        {
            var spline = new SceneObject("Track").AddComponent<Spline>();
            spline.SetPoints(track);
            var level = new Placer(spline, objects);
            if (idea != null) IdeaBeats(rng, level, idea, toFinish);
            else if (bonus) BonusBeats(rng, level, d, toFinish);
            else Beats(rng, level, d, toFinish);
            float finish = spline.Length - 14;
            level.Put("endWall", finish - 9, 0, "");
            level.Put("finish", finish, 0, ",\"name\": \"Finish\",\"multipliers\": [1.2, 1.5, 2, 3, 5]");
        }
        finally { previous?.MakeCurrent(); }

        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append($"  \"levelType\": \"{(bonus ? "isBonusLevel" : "isNormalLevel")}\",\n");
        sb.Append($"  \"skyBoxType\": \"Type{1 + rng.Next(5)}\",\n");
        sb.Append($"  \"bendCurvatureSizeValue\": {F(bonus ? 1.0f : 1.5f)},\n");
        sb.Append("  \"endButtonEvent\": \"MergeShark\",\n");
        sb.Append("  \"track\": [" + string.Join(", ", track.Select(p => $"[{F(p.X)}, {F(p.Y)}, {F(p.Z)}]")) + "],\n");
        sb.Append("  \"playerSpown\": { \"position\": [0, 0, 0], \"rotation\": [0, 0, 0] },\n");
        sb.Append("  \"objects\": [\n    " + string.Join(",\n    ", objects) + "\n  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>Control points every 70-80 m swinging side to side; the last stretch runs straight along +z to the finish and the runway.</summary>
    /// <summary>How far the track may rise and fall over a 70-80 m stretch: gentle hills on the harder levels, kept within what the world's bend shows well.</summary>
    public static float Climb(float d) => d < 4 ? 0 : MathF.Min(2.5f, 0.3f * (d - 3));

    private static List<Vector3> Track(Random rng, float toFinish, float swing, float climb)
    {
        var points = new List<Vector3> { new(0, 0, 0), new(0, 0, 40) };
        float z = 40, side = rng.Next(2) == 0 ? -1 : 1;
        while (z + 80 < toFinish - 60)
        {
            z += 70 + rng.Next(11);
            float y = climb * (float)rng.NextDouble();
            points.Add(new Vector3(side * swing * (0.6f + 0.4f * (float)rng.NextDouble()), MathF.Round(y, 1), z));
            side = -side;
        }
        // The finish line stands where the track has run straight for a while.
        points.Add(new Vector3(0, 0, toFinish - 60));
        points.Add(new Vector3(0, 0, toFinish - 25));
        points.Add(new Vector3(0, 0, toFinish + 14));
        return points;
    }

    /// <summary>Puts objects at a distance along the track and an offset across it, turned with the track.</summary>
    private sealed class Placer(Spline spline, List<string> objects)
    {
        public void Put(string kind, float s, float lateral, string fields)
        {
            var sample = spline.EvaluateDistance(s);
            var p = sample.Position + sample.Right * lateral;
            float yaw = MathF.Atan2(sample.Forward.X, sample.Forward.Z) * 180f / MathF.PI;
            objects.Add($"{{\"kind\": \"{kind}\", \"position\": [{F(p.X)}, {F(p.Y)}, {F(p.Z)}], \"rotation\": [0, {F(yaw)}, 0]{fields}}}");
        }

        /// <summary>The level-local X of a point across the track, for fields given in level coordinates (patrol ends).</summary>
        public float X(float s, float lateral) { var sample = spline.EvaluateDistance(s); return (sample.Position + sample.Right * lateral).X; }
    }

    private static readonly GateType[][] EasyChoices =
    {
        new[] { GateType.add1Shark, GateType.add2Shark }, new[] { GateType.add2Shark, GateType.add20Booster },
        new[] { GateType.add1Shark, GateType.add25Booster }, new[] { GateType.add3Shark, GateType.add50Booster },
    };
    private static readonly GateType[][] HardChoices =
    {
        new[] { GateType.add2Shark, GateType.add25Booster }, new[] { GateType.remove1Shark, GateType.add50Booster },
        new[] { GateType.add1Shark, GateType.remove20Booster }, new[] { GateType.add3Shark, GateType.remove2Shark },
        new[] { GateType.remove2Shark, GateType.add50Booster }, new[] { GateType.add2Shark, GateType.remove25Booster },
        new[] { GateType.add20Booster, GateType.remove1Shark }, new[] { GateType.add1Shark, GateType.add25Booster },
    };

    private static void Beats(Random rng, Placer level, float d, float toFinish)
    {
        float spacing = 36 - 1.4f * d;
        // A first choice lets the pack grow before anything can hurt it.
        Choice(rng, level, 30, d, first: true);
        int since = 0;
        for (float s = 30 + spacing; s < toFinish - 55; s += spacing * (0.85f + 0.3f * (float)rng.NextDouble()))
        {
            double r = rng.NextDouble();
            // A rest (coins, fish, a wall to smash) after a run of hard beats; fewer as it gets harder.
            if (since >= 2 + (int)(d / 3) || r < 0.12) { Rest(rng, level, s); since = 0; continue; }
            since++;
            if (r < 0.42) Choice(rng, level, s, d, first: false);
            else if (r < 0.72 && d >= 3) HazardRow(rng, level, s, d);
            else if (r < 0.82 && d >= 4) Slider(rng, level, s, d);
            else if (r < 0.92) Prey(rng, level, s, d);
            else { Choice(rng, level, s, d, first: false); since--; }
        }
        // Booster on the run-in: the last gates before the line decide how far the dash goes.
        level.Put("gate", toFinish - 40, -3, ",\"gateType\": \"add25Booster\"");
        level.Put("gate", toFinish - 40, 3, $",\"gateType\": \"{(d >= 5 ? "remove1Shark" : "add10Booster")}\"");
    }

    private static void Choice(Random rng, Placer level, float s, float d, bool first)
    {
        var pair = (first || d <= 2 ? EasyChoices : HardChoices)[rng.Next(first || d <= 2 ? EasyChoices.Length : HardChoices.Length)];
        if (first) pair = new[] { GateType.add2Shark, GateType.add1Shark };
        bool swap = rng.Next(2) == 0;
        string sliding = "";
        if (!first && d >= 6 && rng.NextDouble() < 0.25)
            sliding = $",\"isMoveingGate\": true,\"pointsValues\": [-1.5, 1.5],\"time\": {F(2.4f - 0.1f * d)}";
        level.Put("gate", s, swap ? 3 : -3, $",\"gateType\": \"{pair[0]}\"{sliding}");
        level.Put("gate", s, swap ? -3 : 3, $",\"gateType\": \"{pair[1]}\"{sliding}");
    }

    /// <summary>A row across the track with one opening, narrower as the difficulty rises.</summary>
    private static void HazardRow(Random rng, Placer level, float s, float d)
    {
        string kind = d >= 5 && rng.NextDouble() < 0.4 ? "verticalBlade" : "seaMine";
        float half = Difficulty.HalfWidth(kind);
        float gap = MathF.Max(2.6f, 8.5f - 0.6f * d);
        float edge = Difficulty.FullWidth / 2;
        float centre = (float)(rng.NextDouble() * 2 - 1) * (edge - gap / 2 - 0.5f);
        var offsets = new List<float>();
        // Members shoulder to shoulder from each side of the opening out to the track's edge (fewer on the easy levels).
        int most = d >= 6 ? 8 : d >= 4 ? 2 : 1;
        for (int k = 0; k < most; k++) { float x = centre - gap / 2 - half - k * (2 * half + 0.3f); if (x + half < -edge) break; offsets.Add(x); }
        for (int k = 0; k < most; k++) { float x = centre + gap / 2 + half + k * (2 * half + 0.3f); if (x - half > edge) break; offsets.Add(x); }
        if (offsets.Count == 0) return;
        offsets.Sort();
        float first = offsets[0];
        string list = string.Join(", ", offsets.Select(o => F(o - first)));
        level.Put(kind, s, first, $",\"offsets\": [{list}],\"Speed\": {F(3 - 0.15f * d)}");
        // The opening is worth taking: coins through it.
        for (int k = 0; k < 3; k++) level.Put("coin", s - 3 + 3 * k, centre, "");
    }

    private static void Slider(Random rng, Placer level, float s, float d)
    {
        string kind = d >= 6 && rng.NextDouble() < 0.5 ? "verticalBlade" : "seaMine";
        float reach = MathF.Min(5f, 2.5f + 0.3f * d);
        float time = MathF.Max(1.1f, 2.8f - 0.17f * d);
        level.Put(kind, s, 0, $",\"isMoveingGate\": true,\"pointsValues\": [{F(-reach)}, {F(reach)}],\"time\": {F(time)},\"Speed\": 2");
        if (d >= 8) level.Put("seaMine", s + 3, rng.Next(2) == 0 ? -4.5f : 4.5f, ",\"Speed\": 2");
    }

    private static void Prey(Random rng, Placer level, float s, float d)
    {
        double r = rng.NextDouble();
        float side = rng.Next(2) == 0 ? -1 : 1;
        if (d >= 5 && r < 0.3)
        {
            level.Put("suboDiver", s, side * 2.5f, $",\"pointsValues\": [{F(level.X(s, side * 11))}, 0],\"time\": 1.5,\"startMovementPoint\": -14");
            return;
        }
        if (r < 0.7)
        {
            float time = MathF.Max(1.2f, 3f - 0.18f * d);
            string who = rng.Next(2) == 0 ? "fatMan" : "fateFemale";
            string anim = new[] { "Swiming1", "Tube", "jet", "boat" }[rng.Next(4)];
            level.Put(who, s, 0, $",\"animType\": \"{anim}\",\"pointsValues\": [{F(level.X(s, -4))}, {F(level.X(s, 4))}],\"time\": {F(time)}");
        }
        else
        {
            level.Put("female2", s, side * 3, ",\"animType\": \"Tube\"");
            level.Put("duck", s + 4, -side * 3, "");
        }
        if (d >= 7) level.Put("seaMine", s + 6, side * -1.5f, ",\"Speed\": 2");
    }

    private static void Rest(Random rng, Placer level, float s)
    {
        float lateral = (float)(rng.NextDouble() * 6 - 3);
        if (rng.Next(3) == 0) { level.Put("woodenWall", s, lateral, ",\"planks\": 6"); s += 4; }
        for (int k = 0; k < 5; k++) level.Put("coin", s + 3 * k, lateral, "");
        if (rng.Next(2) == 0) level.Put("fish", s + 16, -lateral, "");
    }

    private static void IdeaBeats(Random rng, Placer level, string idea, float toFinish)
    {
        if (idea != "steering") Choice(rng, level, 30, 1, first: true);
        bool beat = true;
        for (float s = 60; s < toFinish - 60; s += 30, beat = !beat)
        {
            float side = rng.Next(2) == 0 ? -1 : 1;
            if (!beat)
            {
                // Past the first hazards, a rest now and then brings back a mine met before.
                if (Array.IndexOf(Ideas, idea) > Array.IndexOf(Ideas, "walls") && rng.Next(2) == 0) level.Put("seaMine", s + 8, side * 3.5f, ",\"Speed\": 3");
                Rest(rng, level, s);
                continue;
            }
            switch (idea)
            {
                case "steering":
                    for (int k = 0; k < 8; k++) level.Put("coin", s + 3 * k, side * (4 - k), "");
                    break;
                case "addGates":
                    level.Put("gate", s, -3, $",\"gateType\": \"{(side > 0 ? "add1Shark" : "add2Shark")}\"");
                    level.Put("gate", s, 3, $",\"gateType\": \"{(side > 0 ? "add2Shark" : "add1Shark")}\"");
                    break;
                case "removeGates":
                    level.Put("gate", s, side * 3, ",\"gateType\": \"add1Shark\"");
                    level.Put("gate", s, -side * 3, ",\"gateType\": \"remove1Shark\"");
                    break;
                case "booster":
                    level.Put("gate", s, side * 3, ",\"gateType\": \"add25Booster\"");
                    level.Put("gate", s, -side * 3, ",\"gateType\": \"add1Shark\"");
                    break;
                case "mines":
                    level.Put("seaMine", s, side * 2.5f, ",\"Speed\": 3");
                    break;
                case "blades":
                    level.Put(rng.Next(2) == 0 ? "verticalBlade" : "horizontalBlade", s, side * 3, ",\"Speed\": 3");
                    break;
                case "walls":
                    level.Put("woodenWall", s, 0, ",\"planks\": 10");
                    for (int k = 0; k < 4; k++) level.Put("coin", s + 4 + 3 * k, side * 2, "");
                    break;
                case "prey":
                    if (rng.Next(2) == 0) level.Put("fatMan", s, 0, $",\"animType\": \"Tube\",\"pointsValues\": [{F(level.X(s, -3))}, {F(level.X(s, 3))}],\"time\": 3");
                    else { level.Put("female2", s, side * 2.5f, ",\"animType\": \"Tube\""); level.Put("duck", s + 5, -side * 2.5f, ""); }
                    break;
                case "sliders":
                    level.Put("seaMine", s, 0, $",\"isMoveingGate\": true,\"pointsValues\": [{F(side)}, {F(side * 4.5f)}],\"time\": 3,\"Speed\": 3");
                    break;
                case "diver":
                    level.Put("suboDiver", s, side * 2.5f, $",\"pointsValues\": [{F(level.X(s, side * 11))}, 0],\"time\": 1.8,\"startMovementPoint\": -14");
                    break;
            }
        }
        int at = Array.IndexOf(Ideas, idea);
        if (at >= Array.IndexOf(Ideas, "booster"))
        {
            level.Put("gate", toFinish - 40, -3, ",\"gateType\": \"add25Booster\"");
            level.Put("gate", toFinish - 40, 3, ",\"gateType\": \"add10Booster\"");
        }
    }

    /// <summary>A bonus level: lines of coins and diamonds, booster gates, one hazard to keep it honest.</summary>
    private static void BonusBeats(Random rng, Placer level, float d, float toFinish)
    {
        Choice(rng, level, 30, d, first: true);
        bool hazard = false;
        for (float s = 55; s < toFinish - 50; s += 26)
        {
            float lateral = (float)(rng.NextDouble() * 8 - 4);
            if (!hazard && s > toFinish / 2) { level.Put("verticalBlade", s, lateral > 0 ? -3 : 3, ",\"Speed\": 2"); hazard = true; }
            for (int k = 0; k < 6; k++) level.Put("coin", s + 3 * k, lateral + 0.3f * k * (lateral > 0 ? -1 : 1), "");
            for (int k = 0; k < 2; k++) level.Put("diamond", s + 20 + 3 * k, -lateral / 2, ",\"isBonusLevel\": true");
        }
        level.Put("gate", toFinish - 40, -3, ",\"gateType\": \"add50Booster\"");
        level.Put("gate", toFinish - 40, 3, ",\"gateType\": \"add25Booster\"");
    }

    /// <summary>The command: drafts, checks the draft as a shipped level is checked, writes it and prints its measure. 0 when the file is good, 2 when it is not (nothing written).</summary>
    public static int Draft(int seed, int difficulty, bool bonus, string outFile, TextWriter output, TextWriter errors, string? idea = null)
    {
        var text = Generate(seed, difficulty, bonus, idea);
        var faults = Check(outFile, text, out var measure);
        foreach (var f in faults) errors.WriteLine($"ShoalRush: {f}");
        if (faults.Count > 0) return 2;
        try { File.WriteAllText(outFile, text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { errors.WriteLine($"ShoalRush: {outFile}: cannot be written: {e.Message}"); return 2; }
        output.WriteLine(string.Create(Inv, $"{outFile}: difficulty {measure!.Score:0.0} (asked {difficulty}), {measure.Hazards} hazards, narrowest gap {measure.NarrowestGap:0.0} m, {measure.BoosterOffered:0} % booster on offer"));
        return 0;
    }

    /// <summary>The content check's faults of a drafted file, and its measure when it reads.</summary>
    public static List<string> Check(string file, string text, out LevelMeasure? measure)
    {
        measure = null;
        var previous = World.CurrentOrNull;
        new World().MakeCurrent();
        try
        {
            ShoalGame.RegisterKinds();
            var faults = new List<string>();
            ContentCheck.CheckLevelText(file, text, faults);
            if (faults.Count == 0) measure = Difficulty.Measure(Path.GetFileNameWithoutExtension(file), LevelLoader.Read(file, text));
            return faults;
        }
        finally { previous?.MakeCurrent(); }
    }

    private static string F(float v) => MathF.Round(v, 2).ToString("0.##", Inv);
}
