using Shoal.Platform;

namespace Shoal.Game.Services;

/// <summary>
/// The entry from other threads (download completions, ad answers) into the game. The queue
/// belongs to the world, exists before this component and is never replaced, so calls posted
/// before the first frame are kept; it is drained every frame on unscaled time.
/// </summary>
public class MainThread : Component
{
    public delegate void Function(object? parameter);
    public delegate void Func();

    /// <summary>One parameterised call.</summary>
    public sealed class CallInfo
    {
        public readonly Function func;
        public readonly object? parameter;
        public CallInfo(Function func, object? parameter) { this.func = func; this.parameter = parameter; }
        public void Execute() => func(parameter);
    }

    public static MainThread? Instance => World.CurrentOrNull?.Get<MainThread>();

    protected override void Awake() => World.Set(this);

    /// <summary>Queues <paramref name="func"/>(<paramref name="parameter"/>) for the main thread; callable from any thread.</summary>
    public static void Call(Function func, object? parameter)
    {
        var call = new CallInfo(func, parameter);
        var queue = MainThreadQueue.ForCaller();
        if (queue == null) { Log.Warning("MainThread: no game world to run a call on; dropped"); return; }
        queue.Post(static c => ((CallInfo)c!).Execute(), call);
    }

    /// <summary>Queues <paramref name="func"/> for the main thread; callable from any thread.</summary>
    public static void Call(Func func)
    {
        var queue = MainThreadQueue.ForCaller();
        if (queue == null) { Log.Warning("MainThread: no game world to run a call on; dropped"); return; }
        queue.Post(new Action(func));
    }

    /// <summary>
    /// Queues <paramref name="call"/> as <see cref="Call(Func)"/> does, without wrapping it: a
    /// caller that keeps its delegate posts it again and again with no garbage.
    /// </summary>
    public static void Post(Action call)
    {
        var queue = MainThreadQueue.ForCaller();
        if (queue == null) { Log.Warning("MainThread: no game world to run a call on; dropped"); return; }
        queue.Post(call);
    }
}
