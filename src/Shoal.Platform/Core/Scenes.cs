/*
 * Swaps a world's content one scene at a time, with builder delegates supplying each scene's
 * objects. LoadScene only records a request and LoadSceneAsync queues an operation; the world's
 * end of frame calls EndOfFrame, which advances the queue and passes due loads to Activate.
 * Activate destroys the old roots, runs the builder and raises the events, while LoadImmediately
 * goes there directly. A root's scene field decides whether it outlives a load.
 */
namespace Shoal.Platform;

/// <summary>A scene of the build list; its objects are the roots created while it was active.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex) { Name = name; BuildIndex = buildIndex; }
    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    public string name => Name;
    public int buildIndex => BuildIndex;
    public override string ToString() => $"{Name} ({BuildIndex})";
}

/// <summary>A background scene load: progress stops at 0.9 while activation is held.</summary>
public sealed class AsyncOperation : IWaitable
{
    internal AsyncOperation(int index) { Index = index; }
    internal int Index;
    internal int FramesLoaded;
    public float progress { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public bool isDone { get; internal set; }
    public bool IsDone => isDone;
    public event Action<AsyncOperation>? completed;
    /// <summary>
    /// State is set before the event is raised, so a handler already reads progress 1 and isDone
    /// true.
    /// </summary>
    internal void Complete() { progress = 1f; isDone = true; completed?.Invoke(this); }
}

/// <summary>
/// The build list (scenes made by builder code), loading by index or name, background loads
/// with held activation, the active scene, and objects that survive loads.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly List<(string name, Action<Scene> build)> buildList = new();
    private readonly Scene persistent;
    private readonly List<AsyncOperation> loading = new();
    private int? pendingLoad;
    private Scene? buildingScene;

    /// <summary>How many frames a background load takes to reach 0.9 (a stand-in for streaming assets).</summary>
    public int BackgroundLoadFrames { get; set; } = 12;

    internal SceneManager(World world)
    {
        this.world = world;
        // Index -1 marks a scene outside the build list. Activate raises sceneUnloaded only from
        // index 0 up, so leaving "Untitled" raises nothing.
        persistent = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
        ActiveScene = new Scene("Untitled", -1) { IsLoaded = true };
    }

    public Scene ActiveScene { get; private set; }
    public int SceneCountInBuildSettings => buildList.Count;
    public event Action<Scene>? sceneLoaded;
    public event Action<Scene>? sceneUnloaded;

    internal Scene SceneForNewObjects => buildingScene ?? ActiveScene;

    /// <summary>
    /// Call order fixes the indexes, starting at 0. Of two entries with one name, IndexOf finds the
    /// earlier; the later is reachable by index only.
    /// </summary>
    public void AddToBuild(string name, Action<Scene> build) => buildList.Add((name, build));

    public int IndexOf(string name)
    {
        for (int i = 0; i < buildList.Count; i++) if (buildList[i].name == name) return i;
        return -1;
    }

    public string NameOf(int index) => index >= 0 && index < buildList.Count ? buildList[index].name : "";

    /// <summary>Loads at the end of this frame, replacing every object not marked to survive.</summary>
    public void LoadScene(int index)
    {
        if (!Valid(index)) return;
        // A second valid request in the same frame overwrites the first, so only the last one is
        // loaded.
        pendingLoad = index;
    }

    public void LoadScene(string name) => LoadScene(Require(name));

    public AsyncOperation LoadSceneAsync(int index)
    {
        var op = new AsyncOperation(index);
        // An invalid index gives back an operation that is already done, so code waiting on it
        // goes on while the active scene stays.
        if (!Valid(index)) { op.Complete(); return op; }
        loading.Add(op);
        return op;
    }

    public AsyncOperation LoadSceneAsync(string name) => LoadSceneAsync(Require(name));

    /// <summary>Loads a scene now; for hosts at boot.</summary>
    public void LoadImmediately(int index)
    {
        if (!Valid(index)) return;
        Activate(index);
    }

    public void DontDestroyOnLoad(SceneObject obj)
    {
        // Activate tests roots only, so the mark goes on the root and the whole tree around obj
        // survives.
        var root = obj.Transform.Root.SceneObject;
        root.scene = persistent;
    }

    private int Require(string name)
    {
        int i = IndexOf(name);
        if (i < 0) Log.Warning($"Scene '{name}' is not in the build list.");
        return i;
    }

    private bool Valid(int index)
    {
        if (index >= 0 && index < buildList.Count) return true;
        Log.Warning($"Scene index {index} is not in the build list.");
        return false;
    }

    internal void EndOfFrame()
    {
        for (int i = 0; i < loading.Count; i++)
        {
            var op = loading[i];
            op.FramesLoaded++;
            // With 12 frames, 6 counted frames give about 0.45. Max keeps a setting of 0 or less
            // from dividing by zero: 0.9 is then reached on the first frame.
            op.progress = Math.Min(0.9f, 0.9f * op.FramesLoaded / Math.Max(1, BackgroundLoadFrames));
            if (op.progress >= 0.9f && op.allowSceneActivation)
            {
                // Removed before activation, because builders and handlers may queue further
                // loads; i-- keeps the operation that slides into this slot from being skipped.
                loading.RemoveAt(i--);
                Activate(op.Index);
                op.Complete();
            }
        }
        if (pendingLoad is int index)
        {
            // Cleared first, so a LoadScene made by the builder or a handler stays pending for the
            // next frame's end.
            pendingLoad = null;
            Activate(index);
        }
    }

    private void Activate(int index)
    {
        var old = ActiveScene;
        // Walks a copy, since code run by destruction may add objects to the world's list.
        foreach (var o in world.Objects.ToArray())
            if (!o.IsDestroyed && o.Transform.Parent == null && o.scene != persistent)
                o.DestroyNow();
        old.IsLoaded = false;
        if (old.BuildIndex >= 0) sceneUnloaded?.Invoke(old);

        var scene = new Scene(buildList[index].name, index);
        ActiveScene = scene;
        buildingScene = scene;
        try
        {
            // Awake and OnEnable wait until the outermost building scope closes, so components
            // wake with the builder's work complete. IsLoaded and sceneLoaded follow after this
            // block.
            using (world.Building()) buildList[index].build(scene);
        }
        finally { buildingScene = null; }
        scene.IsLoaded = true;
        sceneLoaded?.Invoke(scene);
    }
}
