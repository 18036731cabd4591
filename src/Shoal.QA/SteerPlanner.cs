using System.Numerics;
using Shoal.Game;

namespace Shoal.QA;

/// <summary>Something on the track ahead, seen from the pack: metres ahead, its lateral span (track frame, + right) where the pack will meet it, and what touching it is worth.</summary>
/// <remarks><paramref name="Grow"/> is how many sharks passing it adds to the pack: the wider formation counts for what comes after it.</remarks>
public readonly record struct TrackThing(float Ahead, float Left, float Right, float Value, string What, int Grow = 0);

/// <summary>
/// The bot's choice of lateral offset. Every candidate lane is scored by what the pack would
/// touch on its way there: the pack slides toward the lane at the speed the steering allows,
/// so a hazard met before the pack has arrived is checked where the pack will be by then.
/// Each shark of the formation counts with its own offset; nearer things weigh more, and
/// moving at all costs a little so the pack does not wander for nothing.
/// </summary>
public static class SteerPlanner
{
    public const float LaneStep = 0.25f;
    /// <summary>Metres ahead at which a thing weighs half as much as one at the pack.</summary>
    public const float HalfWeightAhead = 12f;
    public const float MoveCost = 0.4f;
    /// <summary>Half the width of one shark's body.</summary>
    public const float SharkHalfWidth = 0.4f;
    /// <summary>Clear water kept between a shark and a hazard.</summary>
    public const float HazardMargin = 0.35f;
    /// <summary>Seconds before the pack starts to slide, and its sideways speed in m/s once it does.</summary>
    public const float ReactTime = 0.12f, LateralSpeed = 12f;

    private static readonly Vector2[] Single = { Vector2.Zero };

    /// <param name="things">Sorted nearest first.</param>
    /// <param name="sharkOffsets">Each shark's lateral offset from the carrier (X) and how far it swims behind it (Y).</param>
    /// <param name="spareSlots">The same for the formation's empty slots, in the order new sharks fill them.</param>
    public static float ChooseLateral(IReadOnlyList<TrackThing> things, float current, IReadOnlyList<Vector2>? sharkOffsets, float maxOffset,
        float forwardSpeed = 13f, IReadOnlyList<Vector2>? spareSlots = null)
        => ChooseLateral(AsSpan(things), current, sharkOffsets == null ? default : AsSpan(sharkOffsets), maxOffset, forwardSpeed,
            spareSlots == null ? default : AsSpan(spareSlots));

    private static ReadOnlySpan<T> AsSpan<T>(IReadOnlyList<T> list) => list switch
    {
        T[] a => a,
        List<T> l => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(l),
        _ => list.ToArray(),
    };

    // The planner runs every frame of a run for every lane: its scratch is kept, not made anew.
    [ThreadStatic] private static float[]? weights;

    /// <summary>The same choice over spans (the bot's own lists, without a copy).</summary>
    public static float ChooseLateral(ReadOnlySpan<TrackThing> things, float current, ReadOnlySpan<Vector2> sharkOffsets, float maxOffset,
        float forwardSpeed, ReadOnlySpan<Vector2> spareSlots)
    {
        var offsets = sharkOffsets.Length > 0 ? sharkOffsets : Single;
        // What a thing weighs and how far sideways the formation reaches depend on no lane.
        if (weights == null || weights.Length < things.Length) weights = new float[Math.Max(64, things.Length * 2)];
        var w = weights.AsSpan(0, things.Length);
        for (int i = 0; i < things.Length; i++) w[i] = HalfWeightAhead / (HalfWeightAhead + MathF.Max(0, things[i].Ahead));
        var reachOf = Reach(offsets, spareSlots);
        float best = current, bestScore = float.NegativeInfinity;
        int lanes = (int)MathF.Round(2 * maxOffset / LaneStep);
        for (int i = 0; i <= lanes; i++)
        {
            float c = -maxOffset + i * LaneStep;
            float score = Score(things, w, c, current, offsets, forwardSpeed, spareSlots, reachOf) - MoveCost * MathF.Abs(c - current);
            // Ties go to the lane nearer the middle, then the left: deterministic and calm.
            if (score > bestScore + 1e-4f || (MathF.Abs(score - bestScore) <= 1e-4f && MathF.Abs(c) < MathF.Abs(best)))
            {
                best = c;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>Where the pack's carrier is when it meets a thing <paramref name="ahead"/> metres on, steering from <paramref name="current"/> for <paramref name="lane"/>.</summary>
    public static float PathAt(float current, float lane, float ahead, float forwardSpeed)
    {
        if (ahead <= 0) return current;
        float delta = lane - current;
        float reach = MathF.Max(1f, forwardSpeed) * (ReactTime + MathF.Abs(delta) / LateralSpeed);
        return current + delta * MathF.Min(1f, ahead / reach);
    }

    private static float Path(float current, float delta, float reach, float ahead)
        => ahead <= 0 ? current : current + delta * MathF.Min(1f, ahead / reach);

    /// <summary>The least and most lateral offset of the sharks (MinX, MaxX) and of sharks and empty slots together.</summary>
    private readonly record struct Bounds(float MinX, float MaxX, float AllMinX, float AllMaxX);

    private static Bounds Reach(ReadOnlySpan<Vector2> offsets, ReadOnlySpan<Vector2> spare)
    {
        float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
        // A shark at no number touches nothing, so it widens nothing.
        foreach (var o in offsets) { lo = MathF.Min(lo, float.IsNaN(o.X) ? lo : o.X); hi = MathF.Max(hi, float.IsNaN(o.X) ? hi : o.X); }
        float alo = lo, ahi = hi;
        foreach (var o in spare) { alo = MathF.Min(alo, float.IsNaN(o.X) ? alo : o.X); ahi = MathF.Max(ahi, float.IsNaN(o.X) ? ahi : o.X); }
        return new Bounds(lo, hi, alo, ahi);
    }

    // Slack on where a shark can be: the path's sums round by far less than this.
    private const float PathSlack = 1e-3f;

    private static float Score(ReadOnlySpan<TrackThing> things, ReadOnlySpan<float> weight, float lane, float current, ReadOnlySpan<Vector2> offsets,
        float forwardSpeed, ReadOnlySpan<Vector2> spareSlots, Bounds reachOf)
    {
        float s = 0;
        int grown = 0;
        // PathAt's reach depends on the lane only: worked out once per lane, the same sums.
        float delta = lane - current;
        float reach = MathF.Max(1f, forwardSpeed) * (ReactTime + MathF.Abs(delta) / LateralSpeed);
        // Every shark's path runs between where the pack is and the lane: a thing beyond the
        // formation's reach either side is touched by none of them, whatever the sums give.
        float near = MathF.Min(current, lane) - PathSlack, far = MathF.Max(current, lane) + PathSlack;
        const float reachOut = SharkHalfWidth + HazardMargin;
        for (int i = 0; i < things.Length; i++)
        {
            ref readonly var t = ref things[i];
            float w = weight[i];
            if (t.Value < 0)
            {
                if (far + reachOf.AllMaxX + reachOut <= t.Left || near + reachOf.AllMinX - reachOut >= t.Right) continue;
                int n = offsets.Length + Math.Min(grown, spareSlots.Length);
                for (int k = 0; k < n; k++)
                {
                    var o = k < offsets.Length ? offsets[k] : spareSlots[k - offsets.Length];
                    float x = Path(current, delta, reach, t.Ahead + o.Y) + o.X;
                    if (x + reachOut > t.Left && x - reachOut < t.Right) { s += t.Value * w; break; }
                }
            }
            else
            {
                if (far + reachOf.MaxX + SharkHalfWidth <= t.Left || near + reachOf.MinX - SharkHalfWidth >= t.Right) continue;
                // The deeper a shark is inside, the surer the touch: a gate is aimed at its middle.
                float depth = float.NegativeInfinity;
                for (int k = 0; k < offsets.Length; k++)
                {
                    var o = offsets[k];
                    float x = Path(current, delta, reach, t.Ahead + o.Y) + o.X;
                    depth = MathF.Max(depth, MathF.Min(x + SharkHalfWidth - t.Left, t.Right - (x - SharkHalfWidth)));
                }
                float full = MathF.Min(1.2f, (t.Right - t.Left) / 2 + SharkHalfWidth);
                if (depth > 0)
                {
                    s += t.Value * w * MathF.Min(1f, depth / full);
                    grown += t.Grow;
                }
            }
        }
        return s;
    }

    /// <summary>What passing a gate is worth to a pack of <paramref name="packSize"/> sharks with <paramref name="booster"/> charge (0..1).</summary>
    public static float GateValue(GateType type, int packSize, float booster) => GateTypes.Row(type).BotValue(packSize, booster);

    /// <summary>What touching a hazard, prey or pick-up is worth, by the family its class belongs to.</summary>
    public static float KindValue(string family, int packSize) => family switch
    {
        "TakeDamageObstaclBase" => packSize <= 1 ? -1000f : -120f,
        "EatingObstaclesBase" => 12f,
        "DiamondPickUp" => 8f,
        "FishPickUp" => 5f,
        "CoinsPickUp" => 3f,
        "PickUpsBase" => 3f,
        _ => 0f,
    };

    /// <summary>
    /// Where a thing sliding to and fro between <paramref name="lo"/> and <paramref name="hi"/>
    /// at <paramref name="speed"/> m/s, now at <paramref name="x"/> heading <paramref name="dir"/> (±1), is after <paramref name="seconds"/>.
    /// </summary>
    public static float PingPong(float x, float dir, float lo, float hi, float speed, float seconds)
    {
        if (hi - lo < 1e-4f || speed <= 0) return x;
        x = Math.Clamp(x, lo, hi);
        float left = seconds;
        for (int i = 0; i < 64 && left > 0; i++)
        {
            float target = dir > 0 ? hi : lo;
            float dist = MathF.Abs(target - x);
            if (dist >= speed * left) return x + MathF.Sign(dir) * speed * left;
            x = target;
            left -= dist / speed;
            dir = -dir;
        }
        return x;
    }
}
