using System.Globalization;
using System.Numerics;
using Shoal.Platform;

namespace Shoal.QA;

/// <summary>How hard a level is, read from its file: what stands in the pack's way and how much choosing it asks for.</summary>
public sealed record LevelMeasure(string Level, LevelType Type, float Length, int Hazards, float HazardDensity, float NarrowestGap,
    float SlideSpeed, float PatrolSpeed, float Decisions, float BoosterOffered)
{
    public bool Bonus => Type == LevelType.isBonusLevel;

    public string Columns(IFormatProvider f) => string.Format(f, "{0,5:0.0} {1,6:0.0} {2,5:0.0} {3,5:0.0} {4,6:0.0} {5,6:0.0}", Score, HazardDensity, NarrowestGap, SlideSpeed, PatrolSpeed, Decisions);

    /// <summary>One number from 0 (nothing in the way) to 10, the sum of four capped parts.</summary>
    public float Score =>
        MathF.Min(4f, HazardDensity * 1.1f)
        + 3f * Math.Clamp((Difficulty.FullWidth - NarrowestGap) / (Difficulty.FullWidth - 1.5f), 0f, 1f)
        + 1.5f * Math.Clamp(MathF.Max(SlideSpeed, 0.6f * PatrolSpeed) / 7f, 0f, 1f)
        + 1.5f * Math.Clamp(Decisions / 2.5f, 0f, 1f);
}

/// <summary>
/// The difficulty measure and the curve the level list should follow: an easy start that brings
/// in one idea at a time, then a rise to the hard end with a rest after each bonus level (every fifth).
/// </summary>
public static class Difficulty
{
    /// <summary>Room the pack has across the track: its reach either side and a shark's own width.</summary>
    public const float FullWidth = 2 * SharkMovement.MaxOffset + 1f;
    /// <summary>Hazards nearer than this along the track stand in one row the pack must thread.</summary>
    public const float RowSpan = 4f;
    public const int BonusEvery = 5;
    public const int IntroLevels = 10;
    public const float IntroMax = 3f, BonusMax = 3f;
    /// <summary>Where the curve starts after the introduction and where it ends.</summary>
    public const float CurveStart = 2.5f, CurveEnd = 9f;
    /// <summary>How much easier the level after a bonus level is meant to be.</summary>
    public const float Dip = 1f;
    /// <summary>How far a level may stray from the curve before the check calls it off.</summary>
    public const float Tolerance = 1.75f;

    /// <summary>The half width of one member of a damaging kind (what its collider reaches across the track).</summary>
    public static float HalfWidth(string kind) => kind switch
    {
        "seaMine" => 1.0f,
        "horizontalBlade" => 1.5f,
        "roundBlade" => 3.1f,
        "verticalBlade" => 1.6f,
        _ => 0f,
    };

    public static bool IsHazard(string kind) => HalfWidth(kind) > 0;
    public static bool IsPatroller(string kind) => kind is "fatMan" or "fateFemale";

    public static LevelMeasure Measure(string name, LevelDefinition def)
    {
        var previous = World.CurrentOrNull;
        var scratch = new World();
        scratch.MakeCurrent();
        try
        {
            var spline = new SceneObject("Track").AddComponent<Spline>();
            spline.SetPoints(def.track);
            var finish = def.objects.FirstOrDefault(e => e.Kind == FinishKinds.Kind);
            float length = finish != null ? spline.ProjectDistance(finish.Position) : spline.Length;
            length = MathF.Max(length, 1f);

            var members = new List<(float S, float Lo, float Hi)>();
            int hazards = 0;
            float slide = 0, patrol = 0, offered = 0;
            var gates = new List<(float S, GateType Type)>();
            foreach (var e in def.objects)
            {
                float s = spline.ProjectDistance(e.Position);
                var sample = spline.EvaluateDistance(s);
                float lateral = Vector3.Dot(e.Position - sample.Position, sample.Right);
                if (IsHazard(e.Kind))
                {
                    var offsets = e.Has("offsets") ? e.Floats("offsets") : new[] { 0f };
                    hazards += offsets.Length;
                    float half = HalfWidth(e.Kind);
                    if (e.Bool("isMoveingGate", false))
                    {
                        var ends = e.Has("pointsValues") ? e.Floats("pointsValues") : new[] { 0f, 0f };
                        slide = MathF.Max(slide, MathF.Abs(ends[1] - ends[0]) / e.Float("time", 2f));
                        // A slider may stand anywhere on its way: the row is only as open as its narrowest moment, taken as the middle.
                        float shift = (ends[0] + ends[1]) / 2 - offsets[0];
                        foreach (var o in offsets) members.Add((s, lateral + o + shift - half, lateral + o + shift + half));
                    }
                    else foreach (var o in offsets) members.Add((s, lateral + o - half, lateral + o + half));
                }
                else if (IsPatroller(e.Kind) && e.Has("pointsValues"))
                {
                    var ends = e.Floats("pointsValues");
                    patrol = MathF.Max(patrol, MathF.Abs(ends[1] - ends[0]) / e.Float("time", 2f));
                }
                else if (e.Kind == "gate")
                {
                    var type = e.Enum<GateType>("gateType");
                    gates.Add((s, type));
                    if (GateTypes.Row(type).Family == GateFamily.AddBooster) offered += GateTypes.Row(type).Value;
                    if (e.Bool("isMoveingGate", false) && e.Has("pointsValues"))
                    {
                        var ends = e.Floats("pointsValues");
                        slide = MathF.Max(slide, MathF.Abs(ends[1] - ends[0]) / e.Float("time", 2f));
                    }
                }
            }
            return new LevelMeasure(name, def.levelType, length, hazards, 100f * hazards / length, NarrowestGap(members),
                slide, patrol, 100f * Choices(gates) / length, offered);
        }
        finally { previous?.MakeCurrent(); }
    }

    /// <summary>Of every row of hazards, the widest opening left across the track; the smallest of those.</summary>
    private static float NarrowestGap(List<(float S, float Lo, float Hi)> members)
    {
        members.Sort((a, b) => a.S.CompareTo(b.S));
        float narrowest = FullWidth, edge = FullWidth / 2;
        for (int i = 0; i < members.Count;)
        {
            int j = i;
            while (j < members.Count && members[j].S - members[i].S <= RowSpan) j++;
            var row = members.GetRange(i, j - i).OrderBy(m => m.Lo).ToList();
            float widest = 0, from = -edge;
            foreach (var m in row)
            {
                widest = MathF.Max(widest, Math.Clamp(m.Lo, -edge, edge) - from);
                from = MathF.Max(from, Math.Clamp(m.Hi, -edge, edge));
            }
            widest = MathF.Max(widest, edge - from);
            narrowest = MathF.Min(narrowest, widest);
            i = j;
        }
        return narrowest;
    }

    /// <summary>Rows of gates that ask for a choice: two or more gates side by side that do not all do the same.</summary>
    private static int Choices(List<(float S, GateType Type)> gates)
    {
        gates.Sort((a, b) => a.S.CompareTo(b.S));
        int count = 0;
        for (int i = 0; i < gates.Count;)
        {
            int j = i;
            while (j < gates.Count && gates[j].S - gates[i].S <= GateBase.RowDepth) j++;
            if (j - i >= 2 && gates.Skip(i).Take(j - i).Select(g => g.Type).Distinct().Count() >= 2) count++;
            i = j;
        }
        return count;
    }

    /// <summary>The level the curve wants at place <paramref name="number"/> (from 1) of a list of <paramref name="count"/>.</summary>
    public static float Target(int number, int count)
    {
        if (number <= IntroLevels) return 0.5f + 2f * (number - 1) / (IntroLevels - 1);
        float t = count <= IntroLevels + 1 ? 1f : (number - IntroLevels - 1f) / (count - IntroLevels - 1f);
        float target = CurveStart + (CurveEnd - CurveStart) * t;
        if (IsAfterBonus(number)) target -= Dip;
        return target;
    }

    public static bool IsBonusPlace(int number) => number % BonusEvery == 0;
    public static bool IsAfterBonus(int number) => number > BonusEvery && number % BonusEvery == 1;

    /// <summary>Each way the list strays from the curve, one line naming the level's file.</summary>
    public static List<string> CheckCurve(IReadOnlyList<LevelMeasure> levels)
    {
        var faults = new List<string>();
        for (int i = 0; i < levels.Count; i++)
        {
            var m = levels[i];
            int n = i + 1;
            string file = $"Levels/{m.Level}.json";
            string score = m.Score.ToString("0.0", CultureInfo.InvariantCulture);
            if (IsBonusPlace(n) != m.Bonus)
                faults.Add(IsBonusPlace(n) ? $"{file}: level {n} of the list should be a bonus level (every {BonusEvery}th is)" : $"{file}: a bonus level at place {n}; bonus levels stand at every {BonusEvery}th place");
            if (m.Bonus) { if (m.Score > BonusMax) faults.Add($"{file}: difficulty {score}, above {BonusMax:0.#} for a bonus level"); continue; }
            if (n <= IntroLevels) { if (m.Score > IntroMax) faults.Add($"{file}: difficulty {score}, above {IntroMax:0.#} for one of the first {IntroLevels} levels"); continue; }
            float target = Target(n, levels.Count);
            if (MathF.Abs(m.Score - target) > Tolerance)
                faults.Add($"{file}: difficulty {score} is off the curve at place {n} (wanted {target.ToString("0.0", CultureInfo.InvariantCulture)} ± {Tolerance:0.##})");
        }
        return faults;
    }

    /// <summary>The curve check of the level list a content check reads (its own faults are the check's to name).</summary>
    public static IEnumerable<string> CurveFaults(World world)
        => CheckCurve(MeasureList(world.Resources, LevelTemplates.ReadList(world.Resources, new List<string>())));

    /// <summary>The measure of each named level file of <paramref name="resources"/>, in order; a file that cannot be read is left out (the content check names it).</summary>
    public static List<LevelMeasure> MeasureList(ResourceStore resources, IEnumerable<string> names)
    {
        ShoalGame.RegisterKinds();
        var list = new List<LevelMeasure>();
        foreach (var name in names)
        {
            var file = $"Levels/{name}.json";
            var text = resources.LoadText(file);
            if (text == null) continue;
            try { list.Add(Measure(name, LevelLoader.Read(file, text))); }
            catch (LevelFormatException) { }
        }
        return list;
    }
}
