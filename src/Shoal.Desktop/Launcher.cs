using System.Numerics;
using Shoal.Game;
using Shoal.Game.Content;
using Shoal.Platform;

namespace Shoal.Desktop;

/// <summary>Builds the world the options ask for and runs it in a window or headless.</summary>
public static class Launcher
{
    public static int Run(DesktopOptions options)
    {
        var world = new World(options.Seed) { ScreenWidth = 540, ScreenHeight = 960 };
        if (options.Demo) DemoScene.Register(world);
        else ShoalGame.RegisterScenes(world);
        world.Scenes.LoadImmediately(0);
        if (options.Headless) return RunHeadless(options, world);

        var missing = DesktopApp.MissingDisplay();
        if (missing != null) { Console.Error.WriteLine(missing); return 2; }
        var input = world.GetSystem<InputSystem>();
        return DesktopApp.Run(options, world, new GameInput(input, options.LogPointer), input.PushBackKey);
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
    private static int RunHeadless(DesktopOptions options, World world)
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
        }
        world.SendApplicationQuit();
        Log.Info($"Headless run ended after {frames} frames, {world.Clock.RealtimeSinceStartup:F2} s of game time.");
        return 0;
    }
}
