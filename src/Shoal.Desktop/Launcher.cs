using System.Numerics;
using Shoal.Game;
using Shoal.Game.Content;
using Shoal.Game.QA;
using Shoal.Platform;

namespace Shoal.Desktop;

/// <summary>Builds the world the options ask for and runs it in a window or headless.</summary>
public static class Launcher
{
    public static int Run(DesktopOptions options)
    {
        if (options.Autoplay && options.Levels == "all") return AllLevels.Run(options);
        bool qa = options.SoakMinutes > 0 || options.MonkeySeconds > 0;
        if ((options.TourDir != null || qa) && options.DataDir == null)
        {
            // The tour, soak and monkey start from a fresh save each time and leave the player's alone.
            var fresh = Path.Combine(Path.GetTempPath(), (qa ? "shoal-qa-" : "shoal-tour-") + Environment.ProcessId);
            UseDataDir(fresh);
            try { return Play(options); }
            finally { try { Directory.Delete(fresh, true); } catch (IOException) { } }
        }
        if (options.DataDir != null) UseDataDir(options.DataDir);
        return Play(options);
    }

    private static int Play(DesktopOptions options)
    {

        var world = new World(options.Seed) { ScreenWidth = 540, ScreenHeight = 960, Headless = options.Headless };
        world.MakeCurrent();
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
            if (options.Headless)
            {
                int rc = RunHeadless(options, world, () => Finished() || bot?.Stopped == true);
                if (bot != null) { AllLevels.Print(bot.Results); bot.Stop(); }
                return Verdict(rc);
            }

            var missing = DesktopApp.MissingDisplay();
            if (missing != null) { Console.Error.WriteLine(missing); return 2; }
            var input = world.GetSystem<InputSystem>();
            int code = DesktopApp.Run(options, world, new GameInput(input, options.LogPointer), input.PushBackKey,
                tour == null ? null : tour.TakeShot, Finished, gpuEntries => { if (soak != null) soak.GpuEntries = gpuEntries; });
            return code != 0 ? code : Verdict(0);
        }
        finally { trace?.Dispose(); }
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
        private readonly InputSystem input;
        private readonly bool log;
        public GameInput(InputSystem input, bool log) { this.input = input; this.log = log; }
        public void PointerDown(Vector2 p) { if (log) Log.Info($"pointer down {p.X:F0},{p.Y:F0}"); input.PushPointerDown(p); }
        public void PointerMove(Vector2 p) => input.PushPointerMove(p);
        public void PointerUp(Vector2 p) { if (log) Log.Info($"pointer up {p.X:F0},{p.Y:F0}"); input.PushPointerUp(p); }
    }

    /// <summary>The same game without a window: a fixed 1/60 s clock, or the wall clock when asked.</summary>
    public static int RunHeadless(DesktopOptions options, World world, Func<bool>? done = null)
    {
        world.Headless = true;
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
            world.MakeCurrent();
            world.Step(dt);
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
        try
        {
            List<LevelResult> results;
            if (options.TraceFile == null) results = LevelSweep.Run(options.Seed);
            else
            {
                // The trace covers the whole sweep.
                using var w = new StreamWriter(Path.GetFullPath(options.TraceFile), false, new System.Text.UTF8Encoding(false)) { NewLine = "\n" };
                results = LevelSweep.Run(options.Seed, w);
            }
            Print(results);
            return results.Count > 0 && results.All(r => r.Completed) ? 0 : 1;
        }
        finally
        {
            Prefs.Save();
            if (temp) { try { Directory.Delete(dir, true); } catch (IOException) { } }
        }
    }

    public static void Print(IReadOnlyList<LevelResult> results) => Console.Write(LevelSweep.Table(results));
}
