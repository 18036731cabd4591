using Shoal.Platform;

namespace Shoal.Game.Finale;

/// <summary>The row of multiplier markers past the finish line.</summary>
public class EndPoints : Component
{
    public PointsINFO[] pointsINFOs = Array.Empty<PointsINFO>();
    /// <summary>Entry k applies when k + 1 markers were crossed.</summary>
    public float[] rewardMultiplier = Array.Empty<float>();
    /// <summary>The count of crossed markers, filled by <see cref="GetEndpointMultiplier"/>.</summary>
    public int endPointID;

    /// <summary>The multiplier of the markers crossed; with none crossed, the first marker's.</summary>
    public float GetEndpointMultiplier()
    {
        if (rewardMultiplier.Length == 0)
        {
            Log.Warning("EndPoints: no multipliers; the rewards stay as they are");
            return 1f;
        }
        int id = GetEndPointID();
        // A dash that stopped short of the first marker still earns its multiplier, and a row
        // with more markers than multipliers keeps the last one: never an index out of range.
        if (id < 0 || id >= rewardMultiplier.Length)
            Log.Warning($"EndPoints: {endPointID} markers crossed of {pointsINFOs.Length}; using the nearest multiplier");
        return rewardMultiplier[Math.Clamp(id, 0, rewardMultiplier.Length - 1)];
    }

    /// <summary>The index of the last crossed marker (-1 when none); counts, does not search.</summary>
    private int GetEndPointID()
    {
        // Counted afresh so that asking twice gives the same answer.
        endPointID = 0;
        foreach (var p in pointsINFOs)
            if (p != null && p.isCrossed) endPointID++;
        return endPointID - 1;
    }
}

/// <summary>One marker of the row: flashes white and records the crossing when a shark passes.</summary>
public class PointsINFO : Component
{
    public MeshRenderer[] meshRenderers = Array.Empty<MeshRenderer>();
    public bool isCrossed;

    public const float FlashIn = 0.5f;
    public const float FlashOut = 1f;

    private Color? restColor;

    /// <summary>The marker's place in its row (for the trace).</summary>
    public int Index { get; set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Player")) return;
        bool first = !isCrossed;
        isCrossed = true;
        HapticTouchManager.MediumHapticTouch();
        if (first) GameTrace.Emit("marker", "index", Index);
        Flash();
    }

    private void Flash()
    {
        if (Settings.ReducedMotion) return;
        if (meshRenderers.Length < 2 || meshRenderers[0]?.material == null || meshRenderers[1]?.material == null) return;
        var a = meshRenderers[0].material!;
        var b = meshRenderers[1].material!;
        // A contact during a flash would remember a half-white colour; keep the colour of rest.
        restColor ??= a.color;
        var rest = restColor.Value;
        Tweens.Kill(a); Tweens.Kill(b);
        Tweens.To(() => a.color, v => a.color = v, Color.White, FlashIn).SetTarget(a).SetLink(gameObject);
        Tweens.To(() => b.color, v => b.color = v, Color.White, FlashIn).SetTarget(b).SetLink(gameObject).OnComplete(() =>
        {
            Tweens.To(() => a.color, v => a.color = v, rest, FlashOut).SetTarget(a).SetLink(gameObject);
            Tweens.To(() => b.color, v => b.color = v, rest, FlashOut).SetTarget(b).SetLink(gameObject);
        });
    }
}

/// <summary>A character of the finish scenery.</summary>
public class EndpointCharBase : Component
{
    public Animator? animator;
}

public class EndPointChar : EndpointCharBase
{
}
