namespace Shoal.Platform;

/// <summary>The clock of one world. Advanced once per frame by the host.</summary>
public sealed class Clock
{
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    // Seconds since start in double: a float stops resolving a 1/60 s frame after some days of play.
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public double RealtimeSinceStartup { get; private set; }
    public int FrameCount { get; private set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>The frame rate the game asks for; the desktop host paces itself by it.</summary>
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>While true no time passes at all, scaled or real (the window is away).</summary>
    public bool Frozen { get; set; }

    /// <summary>Stands the clock at <paramref name="seconds"/> since start (a check of a game that has run for days).</summary>
    internal void JumpTo(double seconds) => Time = UnscaledTime = RealtimeSinceStartup = seconds;

    /// <summary>Advances by one frame of <paramref name="realSeconds"/> wall (or fixed) time.</summary>
    public void Advance(float realSeconds)
    {
        if (realSeconds < 0 || Frozen) realSeconds = 0;
        // A long stall (debugger, window drag) must not teleport the game.
        UnscaledDeltaTime = Math.Min(realSeconds, 0.1f);
        DeltaTime = UnscaledDeltaTime * Math.Max(0f, TimeScale);
        Time += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        RealtimeSinceStartup += realSeconds;
        FrameCount++;
    }
}

/// <summary>Static view of the current world's clock, as game code reads it.</summary>
public static class Time
{
    private static Clock C => World.Current.Clock;
    public static float deltaTime => C.DeltaTime;
    public static float unscaledDeltaTime => C.UnscaledDeltaTime;
    public static float time => (float)C.Time;
    public static float unscaledTime => (float)C.UnscaledTime;
    public static float realtimeSinceStartup => (float)C.RealtimeSinceStartup;
    public static int frameCount => C.FrameCount;
    public static float timeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static int targetFrameRate { get => C.TargetFrameRate; set => C.TargetFrameRate = value; }
}

/// <summary>Screen size in pixels, set by the host (the window, or a fixed size headless).</summary>
public static class Screen
{
    public static int width => World.Current.ScreenWidth;
    public static int height => World.Current.ScreenHeight;
}
