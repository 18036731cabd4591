using System.Numerics;
using Shoal.Game;
using Shoal.Platform;
using Shoal.QA;

namespace Shoal.Desktop;

/// <summary>Builds the world the options ask for and runs it in a window or headless.</summary>
public static class Launcher
{
    /// <summary>The log of the last launch, in the data folder.</summary>
    public const string LogFileName = "ShoalRush.log";

    public static int Run(DesktopOptions options)
    {
        if (options.Autoplay && options.Levels == "all") return AllLevels.Run(options);
        bool qa = options.SoakMinutes > 0 || options.MonkeySeconds > 0;
        if ((options.TourDir != null || qa || (options.BenchFrames > 0 && !options.BenchMenu)) && options.DataDir == null)
        {
            // The tour, soak and monkey start from a fresh save each time and leave the player's alone;
            // the bench's bot plays a run, which must not touch the player's own save either.
            var fresh = Path.Combine(Path.GetTempPath(), (qa ? "shoal-qa-" : options.TourDir != null ? "shoal-tour-" : "shoal-benchrun-") + Environment.ProcessId);
            UseDataDir(fresh);
            try { return Play(options); }
            finally
            {
                Log.CloseFile();
                try { Directory.Delete(fresh, true); } catch (IOException) { }
            }
        }
        if (options.DataDir != null) UseDataDir(options.DataDir);
        try { return Play(options); }
        finally { Log.CloseFile(); }
    }

    private static int Play(DesktopOptions options)
    {
        OpenLogFile();
        if (options.Headless) return Play(options, null);
        var missing = DesktopApp.MissingDisplay();
        if (missing != null) { Console.Error.WriteLine(missing); return 2; }
        if (!options.Demo)
        {
            // Throwaway copies of the game run ahead on threads of their own, so the window's world
            // finds its code warm; the shared pictures and sounds are made on workers meanwhile, and
            // no collection stops all of them while the start allocates.
            StartHeap.Begin();
            StartWarmup.Begin();
            _ = Task.Run(Shoal.Game.Boot.SharedWarmup.Pictures);
        }
        // The window opens before the world is built: the window system's part of the start
        // overlaps the warm-up.
        var window = DesktopApp.Open(options);
        try { return window == null ? 2 : Play(options, window); }
        finally
        {
            window?.CloseUnlessRun();
            StartWarmup.Stop();
        }
    }

    private static int Play(DesktopOptions options, DesktopApp.Opening? window)
    {
        var host = new GameHost(options.Seed, screenWidth: 540, screenHeight: 960);
        var world = host.World;
        world.Headless = options.Headless;
        if (options.CloudDir != null) world.Set(new CloudFolder { Directory = options.CloudDir });
        world.MakeCurrent();
        if (options.ServicesUrl != null) world.Set(ServiceEndpoints.AtServer(options.ServicesUrl));
        UseAds(world, options);
        if (options.Demo) DemoScene.Register(world);
        else ShoalGame.RegisterScenes(world);

        InputScript? script = null;
        try
        {
            if (options.LevelFile != null) ExtraLevel.Load(world, options.LevelFile);
            if (options.InputFile != null) script = InputScript.Load(options.InputFile);
        }
        catch (LevelFormatException e) { Console.Error.WriteLine($"ShoalRush: {e.Message}"); return 2; }
        catch (InputScriptException e) { Console.Error.WriteLine($"ShoalRush: {e.Message}"); return 2; }

        // The exit page's Exit asks to quit: both loops end on it, having saved.
        bool quitAsked = false;
        Action onQuit = () => quitAsked = true;
        AppInfo.ResetQuit();
        AppInfo.QuitRequested += onQuit;
        TraceSession? trace = null;
        try
        {
            if (options.TraceFile != null)
                trace = TraceSession.ToFile(world, options.TraceFile, new RunInfo(options.Seed, options.LevelFile, options.InputFile, options.Autoplay));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ShoalRush: cannot write the trace {options.TraceFile}: {e.Message}");
            return 2;
        }
        InputRecorder? recorder = null;
        try
        {
            if (options.RecordFile != null) recorder = InputRecorder.Start(world, options.RecordFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            trace?.Dispose();
            Console.Error.WriteLine($"ShoalRush: cannot write the input record {options.RecordFile}: {e.Message}");
            return 2;
        }
        try
        {
            var player = script != null ? InputScriptPlayer.Start(world, script) : null;
            // Headless, one level and its result; in a window the bot plays on.
            var bot = options.Autoplay ? AutoPlayer.Start(world, keepPlaying: !options.Headless) : null;
            var tour = options.TourDir != null ? Tour.Start(world, options.TourDir) : null;
            world.Scenes.LoadImmediately(0);
            var soak = options.SoakMinutes > 0 ? Soak.Start(world, TimeSpan.FromMinutes(options.SoakMinutes)) : null;
            var monkey = options.MonkeySeconds > 0 ? Monkey.Start(world, options.MonkeySeconds, options.Seed) : null;
            bool Finished() => player?.QuitRequested == true || tour?.Done == true || soak?.Done == true || monkey?.Done == true;
            // The soak's and the monkey's verdicts are the exit code; otherwise the run's own.
            int Verdict(int rc)
            {
                if (monkey == null) return soak?.ExitCode ?? rc;
                monkey.Abort();
                Console.Write(monkey.Report());
                return monkey.ExitCode;
            }
            if (window == null)
            {
                // A level that neither ends nor fails would keep a headless bot going for ever: the sweep's stuck rule ends it.
                bool stuck = false;
                int rc = RunHeadless(options, host, () => quitAsked || Finished() || bot?.Stopped == true
                    || (stuck = bot != null && bot.LevelSeconds > LevelSweep.LevelTimeLimit));
                if (bot != null)
                {
                    bool noResult = stuck && bot.Results.Count == 0;
                    AllLevels.Print(noResult ? new[] { bot.StuckResult() } : bot.Results.ToList());
                    bot.Stop();
                    if (noResult)
                    {
                        Console.Error.WriteLine($"ShoalRush: the level neither ended nor failed in {LevelSweep.LevelTimeLimit:0} game seconds; stopped");
                        return 1;
                    }
                }
                return Verdict(rc);
            }

            var input = InputRecorder.SinkOf(world);
            X11Errors.BeforeExit = () => { trace?.Dispose(); ExitGamePage.SaveBeforeQuit(); };
            int code = DesktopApp.Run(window, options, host, new GameInput(input, options.LogPointer), input.PushBackKey,
                tour == null ? null : tour.TakeShot, () => quitAsked || Finished(), gpuEntries => { if (soak != null) soak.GpuEntries = gpuEntries; });
            // However the window ended (Exit, a close request, a destroyed window), nothing is lost.
            world.MakeCurrent();
            world.SendApplicationQuit();
            ExitGamePage.SaveBeforeQuit();
            return code != 0 ? code : Verdict(0);
        }
        finally
        {
            AppInfo.QuitRequested -= onQuit;
            recorder?.Dispose();
            trace?.Dispose();
        }
    }

    /// <summary>Every log line of this launch to the log file in the data folder.</summary>
    public static void OpenLogFile()
    {
        string path;
        try { path = DataPaths.Combine(LogFileName); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"No data folder for the log file: {e.Message}"); return; }
        Log.ToFile(path);
    }

    /// <summary>The ad service of --ads (none: the desktop game's own).</summary>
    public static void UseAds(World world, DesktopOptions options)
    {
        if (options.Ads == "house") world.Set<IAdService>(new ScriptedAdService(AdScript.House));
    }

    /// <summary>The save, the services record and the settings all under <paramref name="dir"/>.</summary>
    public static void UseDataDir(string dir)
    {
        DataPaths.SetOverride(dir);
        Prefs.Use(new KeyValueStore(DataPaths.Combine(Prefs.FileName)));
    }

    /// <summary>The mouse as the finger (pointer 0), into the game's input system, which also feeds the UI.</summary>
    private sealed class GameInput : IPointerSink
    {
        private readonly IInputSink input;
        private readonly bool log;
        public GameInput(IInputSink input, bool log) { this.input = input; this.log = log; }
        public void PointerDown(Vector2 p) { if (log) Log.Info($"pointer down {p.X:F0},{p.Y:F0}"); input.PushPointerDown(p); }
        public void PointerMove(Vector2 p) => input.PushPointerMove(p);
        public void PointerUp(Vector2 p) { if (log) Log.Info($"pointer up {p.X:F0},{p.Y:F0}"); input.PushPointerUp(p); }
    }

    /// <summary>The same game without a window: a fixed 1/60 s clock, or the wall clock when asked.</summary>
    public static int RunHeadless(DesktopOptions options, GameHost host, Func<bool>? done = null)
    {
        var world = host.World;
        world.Headless = true;
        // On the fixed clock, background requests answer at a fixed frame (byte-identical traces).
        world.GetSystem<MainThreadQueue>().Lockstep = !options.WallClock;
        var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
        var sw = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        int frames = 0;
        while (!stop.IsCancellationRequested)
        {
            float dt = 1f / 60f;
            if (options.WallClock)
            {
                int fps = Math.Max(1, world.Clock.TargetFrameRate);
                double due = last + 1.0 / fps;
                double now = sw.Elapsed.TotalSeconds;
                if (due > now) Thread.Sleep(TimeSpan.FromSeconds(due - now));
                now = sw.Elapsed.TotalSeconds;
                dt = (float)(now - last);
                last = now;
            }
            host.Step(dt);
            frames++;
            if (options.At is float at && world.Clock.RealtimeSinceStartup >= at) break;
            if (options.Frames > 0 && frames >= options.Frames) break;
            if (done?.Invoke() == true) break;
        }
        world.SendApplicationQuit();
        Log.Info($"Headless run ended after {frames} frames, {world.Clock.RealtimeSinceStartup:F2} s of game time.");
        return 0;
    }
}

/// <summary>`--autoplay --levels all`: every level from a fresh save, then a table.</summary>
internal static class AllLevels
{
    public static int Run(DesktopOptions options)
    {
        string dir;
        bool temp = options.DataDir == null;
        if (temp) dir = Path.Combine(Path.GetTempPath(), "shoal-autoplay-" + Environment.ProcessId);
        else
        {
            dir = options.DataDir!;
            if (Directory.Exists(dir) && Directory.EnumerateFileSystemEntries(dir).Any())
            {
                Console.Error.WriteLine($"ShoalRush: --levels all starts from a fresh save, but {dir} is not empty; give an empty or new folder");
                return 2;
            }
        }
        Launcher.UseDataDir(dir);
        Launcher.OpenLogFile();
        try
        {
            List<LevelResult> results;
            // Wall-clock figures go to the log only, after the trace has closed (traces carry none).
            var split = Environment.GetEnvironmentVariable("SHOAL_TIMING") == "1" ? new SweepSplit() : null;
            if (options.TraceFile == null) results = LevelSweep.Run(options.Seed, content: w => Launcher.UseAds(w, options), split: split);
            else
            {
                // The trace covers the whole sweep.
                using var w = new StreamWriter(Path.GetFullPath(options.TraceFile), false, new System.Text.UTF8Encoding(false)) { NewLine = "\n" };
                results = LevelSweep.Run(options.Seed, w, content: world => Launcher.UseAds(world, options), split: split);
            }
            if (split != null) Log.Info(split.ToString());
            Print(results);
            return results.Count > 0 && results.All(r => r.Completed) ? 0 : 1;
        }
        finally
        {
            Prefs.Save();
            Log.CloseFile();
            if (temp) { try { Directory.Delete(dir, true); } catch (IOException) { } }
        }
    }

    public static void Print(IReadOnlyList<LevelResult> results) => Console.Write(LevelSweep.Table(results));
}
