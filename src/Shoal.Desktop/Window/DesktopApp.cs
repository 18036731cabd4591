using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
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
    private readonly World world;
    private readonly FocusTracker focus = new();
    private readonly PointerTranslator pointer = new();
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
    private long stepTicks, drawTicks, uiTicks, swapTicks, stepAllocated;

    private readonly Task<FontSet.Prepared> fontTask;
    // Start-up timing: real time lost before the game's first frames shows up as a late game.
    private readonly Stopwatch launch;
    private readonly long windowMs;
    private const double SlowFrameMs = 100; // the game clock admits at most 0.1 s per frame
    private const int WatchedFrames = 900;
    // Start-up and slow-frame lines: asked for with SHOAL_TIMING=1, and always in the bench.
    private bool timing => options.BenchFrames > 0 || Environment.GetEnvironmentVariable("SHOAL_TIMING") == "1";

    private DesktopApp(DesktopOptions options, World world, IPointerSink sink, Action backKey, Task<FontSet.Prepared> fontTask, Stopwatch launch, long windowMs)
    {
        this.options = options; this.world = world; this.sink = sink; this.backKey = backKey;
        this.fontTask = fontTask; this.launch = launch; this.windowMs = windowMs;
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

    /// <summary>Opens the window and runs until it closes. Returns the process exit code.</summary>
    /// <param name="shots">asked before each frame for a file to save that frame to (the tour), or null</param>
    /// <param name="done">ends the loop when it says so (a script's quit, the tour's end)</param>
    /// <param name="gpuCounter">handed a count of the renderer's GPU cache entries once it exists (the soak)</param>
    public static int Run(DesktopOptions options, World world, IPointerSink sink, Action backKey, Func<string?>? shots = null, Func<bool>? done = null,
        Action<Func<int>>? gpuCounter = null)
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
            return 2;
        }
        using var app = new DesktopApp(options, world, sink, backKey, fontTask, launch, launch.ElapsedMilliseconds) { shots = shots, done = done, gpuCounter = gpuCounter };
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
        if (timing) Log.Info($"Start-up: window {windowMs} ms, font {t1 - t0} ms more, renderer {t2 - t1} ms, audio {t3 - t2} ms; ready {t3} ms after the window was asked for.");

        if (options.BenchFrames > 0) return Bench(options.BenchFrames);

        float shotAt = options.At ?? 1f;
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frames = 0;
        while (!Raylib.WindowShouldClose())
        {
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;
            PaceByGame();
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
        UpdateLayout();
        focus.Update(world, Raylib.IsWindowFocused());
        pointer.Update(sink, Raylib.GetMousePosition(),
            Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left), view);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) backKey();

        long t0 = Stopwatch.GetTimestamp();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        world.MakeCurrent();
        world.Step(dt);
        stepAllocated += GC.GetAllocatedBytesForCurrentThread() - a0;
        long t1 = Stopwatch.GetTimestamp();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        renderer.Draw(world, view, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        long t2 = Stopwatch.GetTimestamp();
        painter.Draw(world, view);
        // Flush the UI batch first, or the picture misses whatever is still queued.
        Rlgl.DrawRenderBatchActive();
        if (screenshot != null) Screenshot(screenshot);
        long t3 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long t4 = Stopwatch.GetTimestamp();
        stepTicks += t1 - t0; drawTicks += t2 - t1; uiTicks += t3 - t2; swapTicks += t4 - t3;
        if (++framesDrawn <= WatchedFrames && timing) WatchFrame(t0, t1, t2, t3, t4);
    }
    private int framesDrawn;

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
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
    }

    private void UpdateLayout()
    {
        view = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Aspect);
        world.ScreenWidth = view.Width;
        world.ScreenHeight = view.Height;
    }

    private void PaceByGame()
    {
        int fps = Math.Max(0, world.Clock.TargetFrameRate);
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
        for (int i = 0; i < BenchWarmup; i++) Frame(step, null);
        stepTicks = drawTicks = uiTicks = swapTicks = stepAllocated = 0;
        var proc = Process.GetCurrentProcess();
        var cpu0 = proc.TotalProcessorTime;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        for (int i = 0; i < n; i++)
        {
            sw.Restart();
            Frame(step, null);
            game[i] = sw.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        int gcs = GC.CollectionCount(0) - gc0;
        proc.Refresh();
        double cpuMs = (proc.TotalProcessorTime - cpu0).TotalMilliseconds / n;
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / n;
        string split = $"  per frame: game step {Ms(stepTicks):F2} ms, 3D {Ms(drawTicks):F2} ms ({renderer.DrawCalls} draws, {renderer.DrawnRenderers} renderers, {renderer.BatchedVertices} batched vertices), UI {Ms(uiTicks):F2} ms, swap {Ms(swapTicks):F2} ms";
        for (int i = 0; i < BenchWarmup; i++) EmptyFrame();
        for (int i = 0; i < n; i++)
        {
            sw.Restart();
            EmptyFrame();
            empty[i] = sw.Elapsed.TotalMilliseconds;
        }
        var g = FrameStats.Of(game);
        var e = FrameStats.Of(empty);
        Console.WriteLine($"bench {n} frames at {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, uncapped:");
        Console.WriteLine($"  game:         median {g.Median:F2} ms, p99 {g.P99:F2} ms");
        Console.WriteLine($"  empty window: median {e.Median:F2} ms, p99 {e.P99:F2} ms");
        Console.WriteLine(split);
        // CPU time of all threads (the rasterizer's too): the work per frame, less swayed by a busy machine than wall time.
        Console.WriteLine($"  cpu (all threads) {cpuMs:F2} ms per frame; allocated {allocated / (double)n:F0} bytes per frame on the main thread ({stepAllocated / (double)n:F0} in the game step), {gcs} gen-0 collections");
        Console.WriteLine($"  ratio (game / empty): median {g.Median / Math.Max(1e-6, e.Median):F2}x, p99 {g.P99 / Math.Max(1e-6, e.P99):F2}x");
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
