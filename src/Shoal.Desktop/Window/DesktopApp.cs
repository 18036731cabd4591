using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Shoal.QA;
using Shoal.Platform;
using RlColor = Raylib_cs.Color;

namespace Shoal.Desktop;

/// <summary>
/// The desktop window: a 540 x 960 portrait view (letterboxed when the window is resized),
/// the frame loop paced by the game's target frame rate, the mouse as the finger, Escape as the
/// back key, F11 for fullscreen, focus changes as pause and focus hooks, and the QA extras
/// (screenshot, frame-time bench).
/// </summary>
internal sealed class DesktopApp : IDisposable
{
    public const int WindowWidth = 540, WindowHeight = 960;
    public const float Aspect = 9f / 16f;
    public const string Title = "Shoal Rush";
    private const int BenchWarmup = 90;

    private readonly DesktopOptions options;
    private readonly GameHost host;
    private readonly World world;
    private readonly FocusTracker focus = new();
    private readonly PointerTranslator pointer = new();
    private readonly KeyTranslator keys = new();
    private readonly List<KeyCode> pressedKeys = new();
    private bool shotAsked, showFrameTimes;
    private double frameMs;
    private readonly IPointerSink sink;
    private readonly Action backKey;
    private Func<string?>? shots;
    private Func<bool>? done;
    private Action<Func<int>>? gpuCounter;
    private FontSet fonts = null!;
    private Renderer renderer = null!;
    private UiPainter painter = null!;
    private RaylibAudio audio = null!;
    private int appliedFps = -1;
    private ViewRect view;
    // Where a frame's time goes, reported by the bench.
    private long stepTicks, drawTicks, uiTicks, swapTicks, stepAllocated, drawAllocated, uiAllocated;

    private readonly Task<FontSet.Prepared> fontTask;
    // Start-up timing: real time lost before the game's first frames shows up as a late game.
    private readonly Stopwatch launch;
    private readonly long windowMs;
    private readonly double askedMs;
    private const double SlowFrameMs = 100; // the game clock admits at most 0.1 s per frame
    private const int WatchedFrames = 900;
    // Start-up and slow-frame lines: asked for with SHOAL_TIMING=1, and always in the bench.
    // Read once: it is tested several times a frame.
    private readonly bool timing;

    private DesktopApp(DesktopOptions options, GameHost host, IPointerSink sink, Action backKey, Task<FontSet.Prepared> fontTask, Stopwatch launch, long windowMs)
    {
        this.options = options; this.host = host; world = host.World; this.sink = sink; this.backKey = backKey;
        this.fontTask = fontTask; this.launch = launch; this.windowMs = windowMs;
        askedMs = SinceLaunchMs() - launch.Elapsed.TotalMilliseconds;
        timing = options.BenchFrames > 0 || Environment.GetEnvironmentVariable("SHOAL_TIMING") == "1";
    }

    /// <summary>Why a window cannot open here, or null when a display is there.</summary>
    public static string? MissingDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return NoWindowLine("no display found (DISPLAY is not set)");
    }

    public static string NoWindowLine(string why)
        => $"Shoal Rush cannot open its window: {why}. Run it under a virtual display with `xvfb-run -a dotnet run --project src/Shoal.Desktop`, or without a window with `--headless`.";

    /// <summary>A window asked for and open, not yet running a world.</summary>
    public sealed class Opening
    {
        internal Opening(Stopwatch launch, Task<FontSet.Prepared> fontTask, long windowMs) { Launch = launch; FontTask = fontTask; WindowMs = windowMs; }
        internal Stopwatch Launch { get; }
        internal Task<FontSet.Prepared> FontTask { get; }
        internal long WindowMs { get; }
        internal bool Running { get; set; }

        /// <summary>Closes the window when no world ran in it (the launch stopped on a bad file first).</summary>
        public void CloseUnlessRun()
        {
            if (!Running) Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Opens the window before the world's first scene is built, so the window system's part of
    /// the start runs while the game's code warms up elsewhere. Null (the reason printed) when
    /// the window system refused.
    /// </summary>
    public static Opening? Open(DesktopOptions options)
    {
        var launch = Stopwatch.StartNew();
        // The font is found and rasterised on a worker while the window opens.
        var fontTask = FontSet.PrepareAsync(FontLocator.Find);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var (width, height) = options.Window ?? (WindowWidth, WindowHeight);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoWindowLine("the window system refused to open a window"));
            return null;
        }
        X11Errors.Install();
        Clipboard.Current = new WindowClipboard();
        return new Opening(launch, fontTask, launch.ElapsedMilliseconds);
    }

    /// <summary>Runs the world in the opened window until it closes. Returns the process exit code.</summary>
    /// <param name="shots">asked before each frame for a file to save that frame to (the tour), or null</param>
    /// <param name="done">ends the loop when it says so (a script's quit, the tour's end)</param>
    /// <param name="gpuCounter">handed a count of the renderer's GPU cache entries once it exists (the soak)</param>
    public static int Run(Opening window, DesktopOptions options, GameHost host, IPointerSink sink, Action backKey, Func<string?>? shots = null, Func<bool>? done = null,
        Action<Func<int>>? gpuCounter = null)
    {
        window.Running = true;
        using var app = new DesktopApp(options, host, sink, backKey, window.FontTask, window.Launch, window.WindowMs) { shots = shots, done = done, gpuCounter = gpuCounter };
        return app.Loop();
    }

    private int Loop()
    {
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetWindowMinSize(180, 320);
        long t0 = launch.ElapsedMilliseconds;
        fonts = FontSet.Load(fontTask.GetAwaiter().GetResult());
        long t1 = launch.ElapsedMilliseconds;
        renderer = new Renderer(fonts);
        painter = new UiPainter(fonts, renderer.Textures);
        gpuCounter?.Invoke(() => renderer.CacheEntries);
        long t2 = launch.ElapsedMilliseconds;
        audio = RaylibAudio.Open();
        audio.Attach(world);
        long t3 = launch.ElapsedMilliseconds;
        world.Headless = false;
        UpdateLayout();
        if (timing) Log.Info($"Start-up: window {windowMs} ms, first scene {t0 - windowMs} ms more, font {t1 - t0} ms more, renderer {t2 - t1} ms, audio {t3 - t2} ms; ready {t3} ms after the window was asked for.");

        if (options.BenchFrames > 0) return Bench(options.BenchFrames);

        float shotAt = options.At ?? 1f;
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frames = 0;
        while (!Raylib.WindowShouldClose() && !X11Errors.WindowLost)
        {
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;
            // A recorded run steps as a headless one does, so its script replays into the same frames.
            // So do the start-up and loading screens, at twice the frame rate: the same frames with
            // the same game times as a headless start, the bar filling in half the real time.
            bool starting = Starting(world);
            if (options.RecordFile != null || starting) dt = 1f / 60f;
            PaceByGame(starting ? StartPace : 1);
            bool shoot = options.ScreenshotPath != null && world.Clock.RealtimeSinceStartup + dt >= shotAt;
            Frame(dt, shoot ? options.ScreenshotPath : shots?.Invoke());
            frames++;
            if (shoot) return 0;
            if (options.Frames > 0 && frames >= options.Frames) break;
            if (done?.Invoke() == true) break;
        }
        return 0;
    }

    /// <summary>One frame: window events, the game's step, drawing; optionally a screenshot before the swap.</summary>
    private void Frame(float dt, string? screenshot)
    {
        HandleWindowKeys();
        string? playerShot = null;
        if (shotAsked && screenshot == null) { shotAsked = false; screenshot = playerShot = PlayerShotPath(DateTime.Now); }
        UpdateLayout();
        focus.Update(world, Raylib.IsWindowFocused());
        pointer.Update(sink, Raylib.GetMousePosition(),
            Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left), view);

        long t0 = Stopwatch.GetTimestamp();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        host.Step(dt);
        stepAllocated += GC.GetAllocatedBytesForCurrentThread() - a0;
        long t1 = Stopwatch.GetTimestamp();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        renderer.Draw(world, view, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        long a2 = GC.GetAllocatedBytesForCurrentThread();
        drawAllocated += a2 - a1;
        long t2 = Stopwatch.GetTimestamp();
        painter.Draw(world, view);
        uiAllocated += GC.GetAllocatedBytesForCurrentThread() - a2;
        if (showFrameTimes) DrawFrameTimes(dt);
        // Flush the UI batch first, or the picture misses whatever is still queued.
        Rlgl.DrawRenderBatchActive();
        if (screenshot != null) Screenshot(screenshot);
        long t3 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long t4 = Stopwatch.GetTimestamp();
        stepTicks += t1 - t0; drawTicks += t2 - t1; uiTicks += t3 - t2; swapTicks += t4 - t3;
        // The frame after the level came up runs its components' Start, which finishes the screens.
        if (!menuShown && (upFrames = MenuUp(world) ? upFrames + 1 : 0) == 2)
        {
            menuShown = true;
            if (timing) LogStart();
        }
        // The start's no-collection region ends with it, or after a while without a menu (a demo).
        if (menuShown || framesDrawn >= StartFrames) StartHeap.End();
        if (timing && framesDrawn == 0) firstFrameMs = SinceLaunchMs();
        if (timing && releasedMs == 0 && world.Scenes.ActiveScene?.BuildIndex == LoadingMenuUI.GameSceneIndex) releasedMs = SinceLaunchMs();
        if (++framesDrawn <= WatchedFrames && timing) WatchFrame(t0, t1, t2, t3, t4);
        // The loading screen is up: its frames leave the main thread idle, so the workers compile
        // the game's code now instead of the game scene's first frames doing it. Not in the frame
        // bench, whose CPU time per frame would count it.
        if (framesDrawn == 1 && options.BenchFrames == 0) CodeWarmup.Start(typeof(LevelManager).Assembly, typeof(Log).Assembly, typeof(DesktopApp).Assembly);
        if (playerShot != null)
        {
            // After the picture is taken, so the toast is not in it.
            world.MakeCurrent();
            GameToast.Show(File.Exists(playerShot) ? "Screenshot saved" : "Screenshot not saved");
        }
    }

    /// <summary>Where F12 saves: the data folder's screenshots/, one file per second at most.</summary>
    public static string PlayerShotPath(DateTime now)
        => DataPaths.Combine(Path.Combine("screenshots", $"shoal-{now:yyyyMMdd-HHmmss}.png"));

    /// <summary>F3: the last frame's time and a smoothed average, top left of the view.</summary>
    private void DrawFrameTimes(float dt)
    {
        double ms = dt * 1000.0;
        frameMs = frameMs <= 0 ? ms : frameMs + (ms - frameMs) * 0.1;
        string text = $"{frameMs:F1} ms  {(frameMs > 0 ? 1000.0 / frameMs : 0):F0} fps";
        int size = Math.Max(16, view.Height / 40);
        Raylib.DrawRectangle(view.X + 6, view.Y + 6, Raylib.MeasureText(text, size) + 12, size + 8, new RlColor(0, 0, 0, 160));
        Raylib.DrawText(text, view.X + 12, view.Y + 10, size, RlColor.White);
    }
    private int framesDrawn;
    private double firstFrameMs, releasedMs;
    private bool menuShown;
    private const int StartFrames = 600;
    private int upFrames;

    /// <summary>The game scene is active with its first level standing, so its screens show.</summary>
    internal static bool MenuUp(World world)
        => world.Scenes.ActiveScene?.BuildIndex == LoadingMenuUI.GameSceneIndex
           && LevelManager.Instance is { IsDestroyed: false } m && m.World == world
           && m.currenterLevelContainer is { IsDestroyed: false } level && level.SceneObject.ActiveInHierarchy
           && UIManager.Instance is { IsDestroyed: false } ui && ui.World == world;

    /// <summary>Milliseconds since the process started (the runtime's own start-up included).</summary>
    internal static double SinceLaunchMs()
    {
        using var p = Process.GetCurrentProcess();
        return (DateTime.Now - p.StartTime).TotalMilliseconds;
    }

    private void LogStart()
    {
        Log.Info($"Start: game scene ready and menu drawn {SinceLaunchMs():F0} ms after launch.");
        Log.Info($"Start split: window asked for {askedMs:F0} ms after launch, first frame {firstFrameMs:F0} ms, game scene built {releasedMs:F0} ms; "
            + $"{System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms on all threads; warm-up copies done: {StartWarmup.Finished}; {GC.CollectionCount(0)} collections of {GC.GetTotalAllocatedBytes() / 1048576} MB allocated.");
    }

    /// <summary>Names the early frames slow enough that the game clock drops real time.</summary>
    private void WatchFrame(long t0, long t1, long t2, long t3, long t4)
    {
        static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        if (framesDrawn == 1) Log.Info($"First frame drawn {launch.ElapsedMilliseconds} ms after the window was asked for.");
        double total = Ms(t4 - t0);
        if (total < SlowFrameMs || options.BenchFrames > 0) return;
        Log.Info($"Slow frame {framesDrawn}: {total:F0} ms (game step {Ms(t1 - t0):F0}, 3D {Ms(t2 - t1):F0}, UI {Ms(t3 - t2):F0}, swap {Ms(t4 - t3):F0}).");
    }

    private void HandleWindowKeys()
    {
        // The queue, not the per-frame state: a tap shorter than a frame is still a press.
        pressedKeys.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (ToKeyCode((KeyboardKey)k) is var code && code != KeyCode.None) pressedKeys.Add(code);
        float stick = 0;
        bool padA = false;
        if (Raylib.IsGamepadAvailable(0))
        {
            stick = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft)) stick = -1;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight)) stick = 1;
            padA = Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown);
        }
        keys.Update(InputRecorder.SinkOf(world), pressedKeys, IsDown, OnWindowKey, stick, padA);
    }

    private void OnWindowKey(WindowKey key)
    {
        switch (key)
        {
            case WindowKey.Back: backKey(); break;
            case WindowKey.Fullscreen: Raylib.ToggleBorderlessWindowed(); break;
            case WindowKey.Screenshot: shotAsked = true; break;
            case WindowKey.FrameTimes: showFrameTimes = !showFrameTimes; frameMs = 0; break;
        }
    }

    private static bool IsDown(KeyCode k) => ToRaylib(k) is var r && r != KeyboardKey.Null && Raylib.IsKeyDown(r)
        || k == KeyCode.Return && Raylib.IsKeyDown(KeyboardKey.KpEnter);

    private static readonly (KeyboardKey Raylib, KeyCode Game)[] KeyMap =
    {
        (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
        (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
        (KeyboardKey.A, KeyCode.A), (KeyboardKey.D, KeyCode.D),
        (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.Return),
        (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.F3, KeyCode.F3),
        (KeyboardKey.F11, KeyCode.F11), (KeyboardKey.F12, KeyCode.F12),
    };

    private static KeyCode ToKeyCode(KeyboardKey k)
    {
        foreach (var (r, g) in KeyMap) if (r == k) return g;
        return KeyCode.None;
    }

    private static KeyboardKey ToRaylib(KeyCode k)
    {
        foreach (var (r, g) in KeyMap) if (g == k) return r;
        return KeyboardKey.Null;
    }

    private void UpdateLayout()
    {
        view = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Aspect);
        world.ScreenWidth = view.Width;
        world.ScreenHeight = view.Height;
    }

    /// <summary>Before the game scene: the start-up and loading scenes.</summary>
    internal static bool Starting(World world) => world.Scenes.ActiveScene.BuildIndex is >= 0 and < LoadingMenuUI.GameSceneIndex;

    private const int StartPace = 2;

    private void PaceByGame(int speed)
    {
        int fps = Math.Max(0, world.Clock.TargetFrameRate) * speed;
        if (fps == appliedFps) return;
        appliedFps = fps;
        Raylib.SetTargetFPS(fps);
    }

    private static void Screenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen(); // the back buffer, before the swap
        var full = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (ok) Log.Info($"Screenshot saved to {full}");
        else Log.Error($"Could not save the screenshot to {full}");
    }

    // ---- bench -----------------------------------------------------------------------------

    private int Bench(int n)
    {
        Raylib.SetTargetFPS(0);
        var game = new double[n];
        var empty = new double[n];
        var sw = new Stopwatch();
        const float step = 1f / 60f; // the game advances as at 60 fps so that the scene is the same each run
        Func<bool> counts = () => true;
        string what = "the main menu (no one taps Play)";
        if (!options.BenchMenu)
        {
            // A run in play: the bot taps Play and steers; only frames while the pack swims count.
            Shoal.QA.AutoPlayer.Start(world, keepPlaying: true);
            counts = () => SharkMovement.Instance is { IsDestroyed: false } m && m.World == world && m.canSharkMove;
            what = $"a run in play ({(options.LevelFile != null ? System.IO.Path.GetFileName(options.LevelFile) : "the level list")}, the bot playing); loading, menus and the finish are left out";
            for (int i = 0; i < 60 * 60 && !counts(); i++) Frame(step, null);
            if (!counts()) { Console.Error.WriteLine("bench: no run got under way within 60 s of game time"); return 1; }
        }
        for (int i = 0; i < BenchWarmup; i++) { Frame(step, null); EmptyFrame(); }
        stepTicks = drawTicks = uiTicks = swapTicks = stepAllocated = drawAllocated = uiAllocated = 0;
        Array.Clear(renderer.KindTicks);
        var proc = Process.GetCurrentProcess();
        var cpu0 = proc.TotalProcessorTime;
        long allocated = 0;
        var emptyCpu = TimeSpan.Zero;
        int gc0 = GC.CollectionCount(0);
        long skippedDraws = 0, skippedTriangles = 0;
        var sent0 = renderer.Sent;
        int skipped = 0;
        for (int i = 0; i < n && skipped < 60 * n;)
        {
            if (!counts())
            {
                // Between runs (finish, result page, next level's load): stepped, not counted.
                long s0 = stepTicks, d0 = drawTicks, u0 = uiTicks, w0 = swapTicks, a0 = stepAllocated, da = drawAllocated, ua = uiAllocated;
                var k0 = (long[])renderer.KindTicks.Clone();
                var before = renderer.Sent;
                Frame(step, null);
                skippedDraws += renderer.Sent.draws - before.draws; skippedTriangles += renderer.Sent.triangles - before.triangles;
                (stepTicks, drawTicks, uiTicks, swapTicks, stepAllocated, drawAllocated, uiAllocated) = (s0, d0, u0, w0, a0, da, ua);
                k0.CopyTo(renderer.KindTicks, 0);
                skipped++;
                continue;
            }
            long m0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            Frame(step, null);
            game[i] = sw.Elapsed.TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - m0;
            // The empty window's frame right after, so both see the same load of a shared machine.
            proc.Refresh();
            var e0 = proc.TotalProcessorTime;
            sw.Restart();
            EmptyFrame();
            empty[i++] = sw.Elapsed.TotalMilliseconds;
            proc.Refresh();
            emptyCpu += proc.TotalProcessorTime - e0;
        }
        int gcs = GC.CollectionCount(0) - gc0;
        proc.Refresh();
        double cpuMs = (proc.TotalProcessorTime - cpu0 - emptyCpu).TotalMilliseconds / n;
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / n;
        var sent = renderer.Sent;
        double draws = (sent.draws - sent0.draws - skippedDraws) / (double)n, triangles = (sent.triangles - sent0.triangles - skippedTriangles) / (double)n;
        string split = $"  per frame: game step {Ms(stepTicks):F2} ms, 3D {Ms(drawTicks):F2} ms ({draws:F1} draws, {triangles:F0} triangles; the last frame {renderer.DrawnRenderers} renderers, {renderer.BatchedVertices} batched vertices), UI {Ms(uiTicks):F2} ms, swap {Ms(swapTicks):F2} ms"
            + "\n  3D by kind (submission on the main thread):" + string.Concat(Renderer.KindNames.Select((k, i) => $" {k} {Ms(renderer.KindTicks[i]):F2} ms"));
        var g = FrameStats.Of(game);
        var e = FrameStats.Of(empty);
        Console.WriteLine($"bench {n} frames of {what}, at {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, uncapped:");
        Console.WriteLine($"  game:         median {g.Median:F2} ms, p99 {g.P99:F2} ms");
        Console.WriteLine($"  empty window: median {e.Median:F2} ms, p99 {e.P99:F2} ms");
        Console.WriteLine(split);
        // CPU time of all threads (the rasterizer's too): the work per frame, less swayed by a busy machine than wall time.
        Console.WriteLine($"  cpu (all threads) {cpuMs:F2} ms per frame; allocated {allocated / (double)n:F0} bytes per frame on the main thread ({stepAllocated / (double)n:F0} in the game step, {drawAllocated / (double)n:F0} in 3D, {uiAllocated / (double)n:F0} in the UI; {allocated} bytes in all), {gcs} gen-0 collections");
        Console.WriteLine($"  ratio (game / empty): median {g.Median / Math.Max(1e-6, e.Median):F2}x (target <= 4x), p99 {g.P99 / Math.Max(1e-6, e.P99):F2}x; game p99 / median {g.P99 / Math.Max(1e-6, g.Median):F2}x (target < 2x)");
        return 0;
    }

    private static void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        audio?.Dispose();
        renderer?.Dispose();
        painter?.Dispose();
        fonts?.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>Median and 99th percentile of frame times.</summary>
public readonly record struct FrameStats(double Median, double P99)
{
    public static FrameStats Of(double[] ms)
    {
        if (ms.Length == 0) return new FrameStats(0, 0);
        var s = (double[])ms.Clone();
        Array.Sort(s);
        return new FrameStats(Percentile(s, 0.5), Percentile(s, 0.99));
    }

    // Nearest rank on a sorted array.
    private static double Percentile(double[] sorted, double p)
        => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}

/// <summary>The system clipboard through the window library (called on the window's thread).</summary>
internal sealed class WindowClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);
}
