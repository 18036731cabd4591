namespace Shoal.Platform;

/// <summary>
/// Runs a world: the one host of the tests, the headless program, the benchmarks and the window.
/// Stepped on its fixed clock (<see cref="Step()"/>) or by the wall clock's frame time
/// (<see cref="Step(float)"/>); drawing and audio output belong to whoever holds it.
/// </summary>
public sealed partial class GameHost : IDisposable
{
    public GameHost(int seed = 0, float fixedStep = 1f / 60f, int screenWidth = 1080, int screenHeight = 1920)
    {
        World = new World(seed) { ScreenWidth = screenWidth, ScreenHeight = screenHeight, Headless = true };
        FixedStep = fixedStep;
        // A fixed clock answers background requests at a fixed frame.
        World.GetSystem<MainThreadQueue>().Lockstep = true;
    }

    public World World { get; }
    public float FixedStep { get; set; }

    /// <summary>Registers the build list with <paramref name="registerScenes"/> and loads the first scene.</summary>
    public GameHost Boot(Action<World> registerScenes, int sceneIndex = 0)
    {
        World.MakeCurrent();
        registerScenes(World);
        World.Scenes.LoadImmediately(sceneIndex);
        return this;
    }

    /// <summary>
    /// Gives this host's world a data directory and a settings store of its own (over
    /// "prefs.json" in it), so worlds in one process never share saves or settings.
    /// </summary>
    public GameHost UseDataDirectory(string directory)
    {
        var folder = new DataFolder(directory);
        World.Set(folder);
        World.Set(new KeyValueStore(System.IO.Path.Combine(folder.Path, Prefs.FileName)));
        return this;
    }

    public void Step() => Step(FixedStep);

    /// <summary>One frame of <paramref name="seconds"/> real time (the window and the wall-clock run).</summary>
    public void Step(float seconds)
    {
        World.MakeCurrent();
        World.Step(seconds);
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of real (unscaled) time pass.</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FixedStep - 1e-4);
        RunFrames(frames);
    }

    /// <summary>Steps until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 60f)
    {
        int frames = (int)Math.Ceiling(maxSeconds / FixedStep);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public SceneObject? Find(string nameOrPath)
    {
        World.MakeCurrent();
        return World.Find(nameOrPath) ?? World.FindIncludingInactive(nameOrPath);
    }

    public SceneObject Get(string nameOrPath)
        => Find(nameOrPath) ?? throw new InvalidOperationException($"No object named '{nameOrPath}'.");

    public void Dispose()
    {
        World.MakeCurrent();
        World.SendApplicationQuit();
        // A world's own settings are kept as the process's are kept at exit.
        World.Get<KeyValueStore>()?.Save();
    }
}
