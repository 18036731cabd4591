using System.Numerics;
using System.Runtime.InteropServices;
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.QA;

/// <summary>One level as the bot finished it.</summary>
public sealed record LevelResult(string Level, string Outcome, int Sharks, float Coins, float? Multiplier, float Seconds)
{
    /// <summary>Sharks the bot lost to hazards on this try.</summary>
    public int Lost { get; init; }
    /// <summary>Booster charge (0..1) when the pack reached the line, or -1 when it did not.</summary>
    public float BoosterAtLine { get; init; } = -1;
    /// <summary>The level file's difficulty measure, when the sweep knows the file.</summary>
    public LevelMeasure? Measure { get; init; }
    /// <summary>Which try at the level this was (the sweep retries a failed level).</summary>
    public int Attempts { get; init; } = 1;
    /// <summary>Interstitials shown while this level was current (between its runs), and frames of a run with one on screen.</summary>
    public int Interstitials { get; init; }
    public int AdFramesInRun { get; init; }
    public const string Complete = "complete", Failed = "failed", Stuck = "stuck";
    public bool Completed => Outcome == Complete;
}

/// <summary>
/// A bot that plays through the same pointer events a player makes: taps Play, steers along
/// the track toward what helps the pack and away from what hurts it, swipes at the finish and
/// taps Next (or Retry). It reads the game's state to decide, and touches it only by input.
/// </summary>
public sealed class AutoPlayer : WorldSystem
{
    public const float LookAhead = 40f;
    public const float SteerGain = 0.25f;
    /// <summary>The finger's rest height on the steering surface, as a fraction from the bottom.</summary>
    public const float FingerY = 0.3f;
    // Slack on how far a prey's place along the track can move for each metre it swims.
    private const float PreyMargin = 10f;

    private readonly List<TrackThing> things = new();
    private readonly List<Scanned> scanned = new();
    private readonly List<Vector2> offsets = new();
    private readonly List<Vector2> spare = new();
    private float trail;
    private static readonly Comparison<TrackThing> NearestFirst = (a, b) => a.Ahead.CompareTo(b.Ahead);
    private readonly List<LevelResult> results = new();
    private readonly Action<LogLevel, string> sink;
    private int thread;
    private bool attached;

    private LevelContainer? level;
    private double levelStart;
    private bool fingerDown;
    private float fingerX;
    private int swipeFrame = -1;
    private Vector2 swipeFrom;
    private int tapCooldown;
    private Vector2? tapUp;
    private int sharksAtFinish = -1;
    private float boosterAtFinish = -1;
    private SharkController? killsOf;
    private int killsBefore, lostSoFar;
    private bool pendingResult;
    private bool pendingCompleted;
    private bool ended;

    public AutoPlayer()
    {
        // Made with the bot, not at its first look along the track mid-run.
        placeOrder = (a, b) => { int c = scanned[a].S.CompareTo(scanned[b].S); return c != 0 ? c : a.CompareTo(b); };
        sink = (lvl, msg) =>
        {
            if (Environment.CurrentManagedThreadId != thread) return;
            if (msg == "OnLevel Complet") { pendingResult = true; pendingCompleted = true; }
            else if (msg == "OnLevel Faild") { pendingResult = true; pendingCompleted = false; }
        };
    }

    public override int Order => -1900;

    /// <summary>Tap Next or Retry after a result and play on; when false the bot stops after the first result.</summary>
    public bool KeepPlaying { get; set; } = true;
    public bool Stopped { get; private set; }
    public IReadOnlyList<LevelResult> Results => results;
    /// <summary>Wait at the finish instead of swiping (the tour photographs the prompt first).</summary>
    public bool HoldSwipe { get; set; }
    /// <summary>Steer for what hurts and away from what helps (to reach the failed screen on purpose).</summary>
    public bool Sabotage { get; set; }
    /// <summary>Frame count of the last finish swipe, or -1.</summary>
    public int SwipedAtFrame { get; private set; } = -1;
    /// <summary>The lateral offset the bot is steering for (for tests and the tour).</summary>
    public float TargetLateral { get; private set; }

    public static AutoPlayer Start(World world, bool keepPlaying = true)
    {
        var bot = world.GetSystem<AutoPlayer>();
        bot.KeepPlaying = keepPlaying;
        bot.Stopped = false;
        bot.thread = Environment.CurrentManagedThreadId;
        if (!bot.attached) { Log.AddSink(bot.sink); bot.attached = true; }
        return bot;
    }

    /// <summary>Stops listening to the log; the bot does nothing more.</summary>
    public void Stop()
    {
        Stopped = true;
        if (attached) { Log.RemoveSink(sink); attached = false; }
    }

    /// <summary>Stopwatch ticks spent deciding, so the bench can tell the bot's time from the game's.</summary>
    public long ElapsedTicks { get; private set; }

    protected override void Step(FramePhase phase)
    {
        if (phase != FramePhase.Input || Stopped) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Decide();
        ElapsedTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    private void Decide()
    {
        var input = World.GetSystem<InputSystem>();
        if (tapCooldown > 0) tapCooldown--;
        // A tap releases the frame after it pressed, as a finger does.
        if (tapUp is { } up) { input.PushPointerUp(up); tapUp = null; return; }
        if (swipeFrame >= 0) { SwipeStep(input); return; }

        var manager = LevelManager.Instance;
        if (manager == null || manager.IsDestroyed || manager.World != World) return;
        var current = manager.currenterLevelContainer;
        if (current != level)
        {
            level = current;
            levelStart = World.Clock.Time;
            sharksAtFinish = -1;
            boosterAtFinish = -1;
            killsOf = null;
            lostSoFar = 0;
            ended = false;
            Rescan();
        }

        if (pendingResult)
        {
            pendingResult = false;
            ended = true;
            Release(input);
            results.Add(Result(manager, pendingCompleted));
            if (!KeepPlaying) { Stop(); return; }
        }

        // No button the bot presses shows while the pack swims before the level's end: no need to look for one.
        bool swimming = !ended && SharkMovement.Instance is { } m && !m.IsDestroyed && m.World == World && m.canSharkMove;
        if (tapCooldown == 0 && !swimming)
        {
            // The rate panel without a Later button: three stars, then Submit (no store page opens).
            if (KeepPlaying && RatePopUp_Vantor.Instance is { IsDestroyed: false } rate && rate.World == World && rate.SceneObject.ActiveInHierarchy
                && rate.selectedStars == 0 && rate.Stars.Count >= 3 && rate.LaterButton?.ActiveInHierarchy != true
                && rate.Stars[2].SceneObject.GetComponent<RectTransform>() is { } star)
            {
                TapAt(input, star.ScreenCenter);
                return;
            }
            buttons.FindEach(World, shown);
            for (int i = 0; i < TapOrder.Length; i++)
                if (shown[i] is { } button && Clickable(TapOrder[i]))
                {
                    TapAt(input, button.ScreenCenter);
                    return;
                }
        }

        var swipe = SwipeInputReader.Instance;
        if (swipe != null && !swipe.IsDestroyed && swipe.World == World && swipe.isTriggered && !HoldSwipe)
        {
            SwipedAtFrame = World.Clock.FrameCount;
            Release(input);
            sharksAtFinish = PackSize();
            if (SharkController.Instance is { IsDestroyed: false } atLine) boosterAtFinish = atLine.currentBoosterValue;
            swipeFrom = new Vector2(0.5f * World.ScreenWidth, 0.3f * World.ScreenHeight);
            input.PushPointerDown(swipeFrom);
            swipeFrame = 0;
            return;
        }
        Steer(input);
    }

    private void TapAt(InputSystem input, Vector2 at)
    {
        Release(input);
        input.PushPointerDown(at);
        tapUp = at;
        tapCooldown = 20;
    }

    /// <summary>Buttons the bot presses when they show, first match wins: a prompt or card over the page (the rate panel, a dialog, a house promotion) is put off first, as a player in a hurry would.</summary>
    private static readonly string[] TapOrder = { "LaterBot", "ThankYouBot", "NoBot", "HouseAdCloseBot", "NextBot", "RetryBot", "TutorialBot", "PlayBot" };
    private readonly NameWatch buttons = new(TapOrder);
    private readonly RectTransform?[] shown = new RectTransform?[TapOrder.Length];

    private bool Clickable(string name) => name switch
    {
        "NextBot" or "RetryBot" => KeepPlaying,
        // Cards over a result page: the pack may still be flagged as moving behind them.
        "HouseAdCloseBot" => true,
        // The tour keeps the rate panel up for its picture; the sweep puts it off.
        "LaterBot" or "ThankYouBot" or "NoBot" => KeepPlaying,
        _ => !(SharkMovement.Instance is { } m && !m.IsDestroyed && m.World == World && m.canSharkMove),
    };

    private void SwipeStep(InputSystem input)
    {
        swipeFrame++;
        var p = swipeFrom + new Vector2(0, swipeFrame * 0.04f * World.ScreenHeight);
        if (swipeFrame <= 6) input.PushPointerMove(p);
        else
        {
            input.PushPointerUp(p);
            swipeFrame = -1;
            tapCooldown = 10;
        }
    }

    private void Steer(InputSystem input)
    {
        var motion = SharkMovement.Instance;
        var reader = InputReader.Instance;
        var pack = SharkController.Instance;
        if (motion == null || reader == null || pack == null || motion.IsDestroyed || reader.IsDestroyed || pack.IsDestroyed
            || motion.World != World || !motion.canSharkMove || !reader.inputUnlocked || motion.splinefollower?.Spline is not { } spline)
        {
            Release(input);
            return;
        }
        int size = PackSize();
        if (!ReferenceEquals(killsOf, pack)) { killsOf = pack; killsBefore = pack.SharksKilled; }
        lostSoFar = pack.SharksKilled - killsBefore;
        float lateral = -motion.direction.X;
        // Plan from where the pack is, steer by where it is told to go.
        float actual = motion.sharkTransform is { } carrier ? carrier.LocalPosition.X : lateral;
        float speed = MathF.Max(5f, motion.splinefollower.FollowSpeed);
        Formation(motion.splinefollower.Transform, actual);
        Look(spline, motion.splinefollower.Distance, size, pack.currentBoosterValue, speed);
        things.Sort(NearestFirst);
        TargetLateral = SteerPlanner.ChooseLateral(CollectionsMarshal.AsSpan(things), actual, CollectionsMarshal.AsSpan(offsets), SharkMovement.MaxOffset, speed, CollectionsMarshal.AsSpan(spare));
        float w = World.ScreenWidth;
        if (!fingerDown)
        {
            fingerX = 0.5f * w;
            input.PushPointerDown(new Vector2(fingerX, FingerY * World.ScreenHeight));
            fingerDown = true;
            return;
        }
        // The pack moves by the finger's lead over its trailing anchor each frame.
        float lead = Math.Clamp(SteerGain * (TargetLateral - lateral), -0.2f, 0.2f);
        fingerX = Math.Clamp(reader.mousePressPos.X + lead * w, 1f, w - 1f);
        input.PushPointerMove(new Vector2(fingerX, FingerY * World.ScreenHeight));
    }

    private void Release(InputSystem input)
    {
        if (!fingerDown) return;
        input.PushPointerUp(new Vector2(fingerX, FingerY * World.ScreenHeight));
        fingerDown = false;
    }

    /// <summary>Each swimming shark's lateral offset from the carrier the finger moves.</summary>
    private void Formation(Transform follower, float carrier)
    {
        offsets.Clear();
        spare.Clear();
        trail = 0;
        if (SharkController.Instance is not { } pack) return;
        var toFollower = follower.WorldToLocal;
        for (int i = 0; i < pack.sharks.Count; i++)
        {
            var s = pack.sharks[i];
            bool swimming = s != null && !s.IsDestroyed && s.gameObject.ActiveInHierarchy;
            var slot = swimming ? s!.transform : i < pack.transforms.Length ? pack.transforms[i] : null;
            if (slot == null) continue;
            // In the follower's frame X is across the track and Z along it.
            var local = Vector3.Transform(slot.Position, toFollower);
            var o = new Vector2(local.X - carrier, MathF.Max(0, -local.Z));
            (swimming ? offsets : spare).Add(o);
            if (swimming) trail = MathF.Max(trail, o.Y);
        }
    }

    private int PackSize()
    {
        var pack = SharkController.Instance;
        return pack == null || pack.IsDestroyed ? 0 : TraceProbe.PackSize(pack);
    }

    /// <summary>Collects the level's track objects once per level build.</summary>
    private void Rescan()
    {
        scanned.Clear();
        movers.Clear();
        reindex = true;
        if (level == null || level.IsDestroyed) return;
        foreach (var c in level.GetComponentsInChildren<Component>(true))
        {
            if (Family(c) == null) continue;
            var col = c.GetComponent<Collider>() ?? c.GetComponentInChildren<Collider>(true);
            var (moving, ends, leg) = c switch
            {
                GateBase g => (g.isMoveingGate, g.pointsValues, g.time),
                TakeDamageObstaclBase d => (d.isMoveingGate, d.pointsValues, d.time),
                _ => (false, Vector2.Zero, 0f),
            };
            if (moving && leg > 0) movers.Add(scanned.Count);
            scanned.Add(new Scanned(c, col, moving && leg > 0, ends, leg) { LastX = c.transform.LocalPosition.X, Dir = ends.X >= c.transform.LocalPosition.X ? 1 : -1 });
        }
        // The lists a frame's look fills are sized now, with the level, so that steering the run
        // grows none of them (the run's garbage is measured with the bot in it).
        byPlace.EnsureCapacity(scanned.Count);
        open.EnsureCapacity(scanned.Count);
        near.EnsureCapacity(scanned.Count);
        things.EnsureCapacity(scanned.Count);
        offsets.EnsureCapacity(SharkController.MaxSharks);
        spare.EnsureCapacity(SharkController.MaxSharks);
    }

    // Things that keep their place along the track, by that place, so a frame looks only at the
    // stretch ahead of the pack; prey and things not placed yet are looked at every frame.
    private readonly List<int> byPlace = new();
    private readonly List<int> open = new();
    private readonly List<int> movers = new();
    private readonly List<int> near = new();
    private bool reindex = true;
    private readonly Comparison<int> placeOrder;

    private void Reindex()
    {
        reindex = false;
        byPlace.Clear();
        open.Clear();
        for (int i = 0; i < scanned.Count; i++)
            (scanned[i].Fixed && !float.IsNaN(scanned[i].S) ? byPlace : open).Add(i);
        byPlace.Sort(placeOrder);
    }

    private void Look(Spline spline, float at, int size, float booster, float speed)
    {
        things.Clear();
        if (reindex) Reindex();
        // Which way a slider goes is followed every frame, wherever it is.
        foreach (int i in movers)
        {
            var m = scanned[i];
            if (m.C.IsDestroyed || !m.C.SceneObject.ActiveInHierarchy) continue;
            float mx = m.C.transform.LocalPosition.X;
            if (MathF.Abs(mx - m.LastX) > 1e-5f) m.Dir = mx > m.LastX ? 1 : -1;
            m.LastX = mx;
        }
        // A little wider than the window; the exact test is below. Met in scan order, as a full scan meets them.
        near.Clear();
        near.AddRange(open);
        float lo = at - 1.5f - trail - 1f, hi = at + LookAhead + 1f;
        int first = 0, last = byPlace.Count;
        while (first < last) { int mid = (first + last) >> 1; if (scanned[byPlace[mid]].S < lo) first = mid + 1; else last = mid; }
        for (int k = first; k < byPlace.Count && scanned[byPlace[k]].S <= hi; k++) near.Add(byPlace[k]);
        near.Sort();
        int version = spline.Version;
        foreach (int index in near)
        {
            var e = scanned[index];
            var (c, col) = (e.C, e.Col);
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) continue;
            float x = c.transform.LocalPosition.X;
            if (col != null && (col.IsDestroyed || !col.Enabled)) continue; // used up
            // Only prey swims along the track; everything else keeps its place along it, found once.
            if (e.Fixed && !float.IsNaN(e.S) && (e.S - at < -1.5f - trail || e.S - at > LookAhead)) continue;
            var pos = c.transform.Position;
            // Prey far from the window cannot have swum into it since it was last placed on the
            // track by more than it moved (plus a margin for bends): no need to place it again.
            if (!e.Fixed && !float.IsNaN(e.S))
            {
                float moved = Vector3.Distance(pos, e.At) + PreyMargin;
                if (e.S - moved - at > LookAhead || e.S + moved - at < -1.5f - trail) continue;
            }
            if (e.Fixed && float.IsNaN(e.S)) reindex = true; // placed now: into the index next frame
            float s = e.Fixed && !float.IsNaN(e.S) ? e.S : spline.ProjectDistance(pos);
            e.S = s;
            e.At = pos;
            float ahead = s - at;
            if (ahead < -1.5f - trail || ahead > LookAhead) continue;
            // Things that keep their place meet the same point of the track every frame.
            if (e.SampleS != s || e.SampleVersion != version) { e.Sample = spline.EvaluateDistance(s); e.SampleS = s; e.SampleVersion = version; }
            var sample = e.Sample;
            var right = sample.Right;
            float mid = Vector3.Dot(pos - sample.Position, right);
            float half = 0.6f;
            if (col != null)
            {
                var b = col.Bounds;
                half = MathF.Max(0.3f, MathF.Abs(right.X) * b.Extents.X + MathF.Abs(right.Y) * b.Extents.Y + MathF.Abs(right.Z) * b.Extents.Z);
                mid = Vector3.Dot(b.Center - sample.Position, right);
            }
            if (e.Moving)
            {
                // Where it will be when the pack gets there, a little wider for the time the pack takes to pass.
                float v = MathF.Abs(e.Ends.Y - e.Ends.X) / e.Leg;
                float then = SteerPlanner.PingPong(x, e.Dir, MathF.Min(e.Ends.X, e.Ends.Y), MathF.Max(e.Ends.X, e.Ends.Y), v, MathF.Max(0, ahead) / speed);
                mid += then - x;
                half += v * 0.12f;
            }
            float value = c is GateBase g ? SteerPlanner.GateValue(g.gateType, size, booster) : SteerPlanner.KindValue(e.Family, size);
            if (Sabotage) value = -value;
            int grow = c is GateBase gate ? GateTypes.Row(gate.gateType).Grow : 0;
            if (value != 0) things.Add(new TrackThing(ahead, mid - half, mid + half, value, e.Family, Sabotage ? 0 : grow));
        }
    }

    /// <summary>A track object as first seen, and for a sliding one, which way it was last going.</summary>
    private sealed class Scanned(Component c, Collider? col, bool moving, Vector2 ends, float leg)
    {
        public readonly Component C = c;
        public readonly Collider? Col = col;
        public readonly bool Moving = moving;
        public readonly Vector2 Ends = ends;
        public readonly float Leg = leg;
        public readonly string Family = AutoPlayer.Family(c)!;
        public bool Fixed => Family != nameof(EatingObstaclesBase);
        /// <summary>Distance along the track, once known, and where the object stood then.</summary>
        public float S = float.NaN;
        public Vector3 At;
        /// <summary>The track's point at <see cref="SampleS"/>, as the track stood at <see cref="SampleVersion"/>.</summary>
        public SplineSample Sample;
        public float SampleS = float.NaN;
        public int SampleVersion;
        public float LastX;
        public float Dir;
    }

    /// <summary>The family a track component belongs to, by its class and base classes; null for anything else.</summary>
    private static string? Family(Component c)
    {
        if (c is GateBase) return nameof(GateBase);
        for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
            if (SteerPlanner.KindValue(t.Name, 2) != 0) return t.Name;
        return null;
    }

    /// <summary>Game seconds since the current level was built (since start before the first).</summary>
    public double LevelSeconds => World.Clock.Time - levelStart;

    /// <summary>The result so far of a level that neither finished nor failed in time.</summary>
    public LevelResult StuckResult()
    {
        var m = LevelManager.Instance;
        return m == null || m.IsDestroyed ? new LevelResult("?", LevelResult.Stuck, 0, 0, null, (float)(World.Clock.Time - levelStart)) : Result(m, false) with { Outcome = LevelResult.Stuck };
    }

    private LevelResult Result(LevelManager manager, bool completed)
    {
        var name = manager.LevelLoaded?.Name ?? "?";
        if (name.StartsWith("Level_", StringComparison.Ordinal)) name = name[6..];
        float coins = level != null && !level.IsDestroyed ? level.tempCoins : 0f;
        float? mult = null;
        if (EndTriggerManager.Instance is { } end && !end.IsDestroyed && end.World == World && coins > 0 && end.tempGetEndpointMultiplierCoins > 0)
            mult = end.tempGetEndpointMultiplierCoins / coins;
        int sharks = sharksAtFinish >= 0 ? sharksAtFinish : PackSize();
        int lost = killsOf is { IsDestroyed: false } k ? k.SharksKilled - killsBefore : lostSoFar;
        return new LevelResult(name, completed ? LevelResult.Complete : LevelResult.Failed, sharks, coins, mult, (float)(World.Clock.Time - levelStart))
        { Lost = lost, BoosterAtLine = boosterAtFinish };
    }
}
