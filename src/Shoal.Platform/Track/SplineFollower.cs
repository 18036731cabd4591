using System.Numerics;

namespace Shoal.Platform;

public enum FollowerWrap
{
    /// <summary>Stop at either end.</summary>
    Clamp,
    /// <summary>Go round again (meant for closed splines).</summary>
    Loop,
}

/// <summary>
/// Carries its object along a <see cref="Spline"/> at <see cref="FollowSpeed"/> world units per
/// second of game time, facing along the track. Steps in its own Update, so a speed written in
/// one frame's tweens is used from the next frame on. Stops at the end and raises
/// <see cref="EndReached"/> once per arrival.
/// </summary>
public sealed class SplineFollower : Component
{
    private Spline? track;
    private float distance;
    private bool atEnd, atStart;

    /// <summary>The track. Binding places the object at the current distance at once.</summary>
    public Spline? Spline
    {
        get => track;
        set
        {
            track = value;
            atEnd = atStart = false;
            if (awokenOnce && value != null) Apply();
        }
    }
    public Spline? spline { get => Spline; set => Spline = value; }

    /// <summary>World units per second along the arc; may change every frame; negative runs back; 0 stops.</summary>
    public float FollowSpeed { get; set; }
    public float followSpeed { get => FollowSpeed; set => FollowSpeed = value; }

    /// <summary>While false the follower neither moves nor places its object.</summary>
    public bool Follow { get; set; } = true;
    public bool ApplyPosition { get; set; } = true;
    public bool ApplyRotation { get; set; } = true;
    public FollowerWrap Wrap { get; set; }

    /// <summary>Offset in the track's frame: x to the right, y up.</summary>
    public Vector2 MotionOffset { get; set; }
    /// <summary>Extra rotation after facing along the track, Euler degrees.</summary>
    public Vector3 RotationOffset { get; set; }

    /// <summary>Arc length travelled from the start.</summary>
    public float Distance => distance;
    /// <summary>Fraction of the track travelled.</summary>
    public float Percent => track == null || track.IsDestroyed ? 0 : track.DistanceToPercent(distance);
    /// <summary>The track point the object was last placed at.</summary>
    public SplineSample Result { get; private set; }
    public bool IsAtEnd => atEnd;

    public event Action<SplineFollower>? EndReached;
    public event Action<SplineFollower>? BeginningReached;

    private bool awokenOnce;

    protected internal override void Awake() => awokenOnce = true;

    protected internal override void Start()
    {
        if (HasTrack) Apply();
    }

    /// <summary>Places the object at <paramref name="percent"/> of the track now.</summary>
    public void SetPercent(float percent)
    {
        if (!HasTrack) { distance = 0; return; }
        SetDistance(track!.PercentToDistance(percent));
    }

    /// <summary>Places the object <paramref name="value"/> units along the track now.</summary>
    public void SetDistance(float value)
    {
        distance = HasTrack ? Math.Clamp(value, 0, track!.Length) : Math.Max(0, value);
        atEnd = atStart = false;
        if (HasTrack) Apply();
    }

    private bool HasTrack => track != null && !track.IsDestroyed;

    protected internal override void Update()
    {
        if (!Follow || !HasTrack) return;
        float len = track!.Length;
        float next = distance + FollowSpeed * Time.deltaTime;
        bool raiseEnd = false, raiseStart = false;
        if (Wrap == FollowerWrap.Loop && len > 0)
        {
            next %= len;
            if (next < 0) next += len;
        }
        else
        {
            if (next >= len) { next = len; raiseEnd = !atEnd && FollowSpeed > 0; atEnd = true; }
            else if (next < len) atEnd = false;
            if (next <= 0) { next = 0; raiseStart = !atStart && FollowSpeed < 0; atStart = true; }
            else atStart = false;
        }
        distance = next;
        Apply();
        if (raiseEnd) EndReached?.Invoke(this);
        if (raiseStart) BeginningReached?.Invoke(this);
    }

    private void Apply()
    {
        if (!Follow) return;
        var s = track!.EvaluateDistance(distance);
        Result = s;
        if (ApplyPosition)
        {
            var pos = s.Position;
            if (MotionOffset != Vector2.Zero) pos += s.Right * MotionOffset.X + s.Up * MotionOffset.Y;
            Transform.Position = pos;
        }
        if (ApplyRotation)
            Transform.Rotation = RotationOffset == Vector3.Zero ? s.Rotation : s.Rotation * MathX.Euler(RotationOffset);
    }
}
