namespace Shoal.Game.QA;

/// <summary>Something on the track ahead, seen from the pack: metres ahead, its lateral span (track frame, + right) and what touching it is worth.</summary>
public readonly record struct TrackThing(float Ahead, float Left, float Right, float Value, string What);

/// <summary>
/// The bot's choice of lateral offset: every candidate lane is scored by what the pack would
/// touch there, nearer things weighing more, with a small cost for moving at all so the pack
/// does not wander for nothing.
/// </summary>
public static class SteerPlanner
{
    public const float LaneStep = 0.25f;
    /// <summary>Metres ahead at which a thing weighs half as much as one at the pack.</summary>
    public const float HalfWeightAhead = 10f;
    public const float MoveCost = 0.4f;

    public static float ChooseLateral(IReadOnlyList<TrackThing> things, float current, float packHalfWidth, float maxOffset)
    {
        float best = current, bestScore = float.NegativeInfinity;
        int lanes = (int)MathF.Round(2 * maxOffset / LaneStep);
        for (int i = 0; i <= lanes; i++)
        {
            float c = -maxOffset + i * LaneStep;
            float score = Score(things, c, packHalfWidth) - MoveCost * MathF.Abs(c - current);
            // Ties go to the lane nearer the middle, then the left: deterministic and calm.
            if (score > bestScore + 1e-4f || (MathF.Abs(score - bestScore) <= 1e-4f && MathF.Abs(c) < MathF.Abs(best)))
            {
                best = c;
                bestScore = score;
            }
        }
        return best;
    }

    public static float Score(IReadOnlyList<TrackThing> things, float lane, float packHalfWidth)
    {
        float s = 0;
        for (int i = 0; i < things.Count; i++)
        {
            var t = things[i];
            if (t.Right < lane - packHalfWidth || t.Left > lane + packHalfWidth) continue;
            float w = HalfWeightAhead / (HalfWeightAhead + MathF.Max(0, t.Ahead));
            // A sure touch (the thing covers the pack's middle) counts fully, a graze less.
            bool centred = t.Left <= lane && lane <= t.Right;
            s += t.Value * w * (centred ? 1f : 0.6f);
        }
        return s;
    }

    /// <summary>What passing a gate is worth to a pack of <paramref name="packSize"/> sharks with <paramref name="booster"/> charge (0..1).</summary>
    public static float GateValue(GateType type, int packSize, float booster)
    {
        float v = GateTypes.ValueOf(type);
        switch (GateTypes.FamilyOf(type))
        {
            case GateFamily.AddShark: return packSize >= 5 ? 2f : 60f * MathF.Min(v, 5 - packSize);
            // Losing the last shark ends the run.
            case GateFamily.RemoveShark: return v >= packSize ? -1000f : -80f * v;
            case GateFamily.AddBooster: return booster >= 1f ? 1f : 1.2f * MathF.Min(v, 100f * (1f - booster));
            default: return -1.2f * MathF.Min(v, 100f * booster) - 1f;
        }
    }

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
}
