using Shoal.Platform;

namespace Shoal.Game.UI;

/// <summary>
/// The game's own back actions. The back key (Escape on the desktop) runs the last one
/// registered; with none, it closes the topmost open page of the services page stack (an
/// overlay keeps the action that closes it there while it is open; on the exit page that is
/// Stay); with no page open, on the bare main menu or run, it offers to exit: the services decide
/// how (the exit dialog, a web page or the exit page), else the exit page.
/// </summary>
public class BackButtonHandler : Component
{
    public static BackButtonHandler? Instance => World.CurrentOrNull?.Get<BackButtonHandler>();
    public List<Action> functions = new();

    /// <summary>When false the key is left to another handler (the native bridge), which calls <see cref="TryRunLast"/>.</summary>
    public bool listenForBackKey = true;

    protected override void Awake()
    {
        World.Set(this);
        functions = new List<Action>();
    }

    protected override void Update()
    {
        if (!listenForBackKey || !Input.GetKeyDown(KeyCode.Escape)) return;
        OnBack();
    }

    public void OnBack()
    {
        // With the services present they decide how the game offers to exit (dialog, web view, exit page).
        var bridge = VantorLibHandler_Vantor.Instance;
        bool services = bridge != null && !bridge.IsDestroyed;
        if (functions.Count > 0 && services) { bridge!.OnBackButton(); return; }
        if (TryRunLast()) return;
        if (PageStack is { pages.Count: > 0 } stack)
        {
            Run(stack.pages[^1]);
            return;
        }
        if (!OnBareMenuOrRun()) return;
        if (services) { bridge!.OnBackButton(); return; }
        var exit = ExitGamePage.Instance;
        if (exit != null && !exit.IsDestroyed) exit.Show();
    }

    /// <summary>Runs the last back action registered; false when there is none.</summary>
    public bool TryRunLast()
    {
        if (functions.Count == 0) return false;
        functions[^1]();
        return true;
    }

    // The result screens have their own buttons; the exit page is for the menu and the run.
    private static bool OnBareMenuOrRun()
    {
        var ui = UIManager.Instance;
        if (ui == null || ui.IsDestroyed) return true;
        return ui.levelCompletePanel?.ActiveSelf != true && ui.levelFaildPanel?.ActiveSelf != true;
    }

    // ---- the services page stack ----------------------------------------------------------

    /// <summary>The services page stack of this world, reached through the native bridge; null when there is none.</summary>
    public static StackManager? PageStack
    {
        get
        {
            var bridge = VantorLibHandler_Vantor.Instance;
            if (bridge == null || bridge.IsDestroyed || bridge.World != World.CurrentOrNull) return null;
            return bridge.StackManager is { IsDestroyed: false } stack ? stack : null;
        }
    }

    /// <summary>A page stack entry that calls <paramref name="close"/>: made once per page and kept.</summary>
    public static CallMethod Entry(Action close) => new() { MethodType = MethodType.NONPARAMETERIZED, fun = close };

    /// <summary>A page opened: its closing action goes on top of the stack (once).</summary>
    public static void PageOpened(CallMethod? entry)
    {
        var stack = PageStack;
        if (stack == null || entry == null) return;
        stack.pages.Remove(entry);
        stack.Push(entry);
    }

    /// <summary>A page closed, by whatever means: its entry leaves the stack.</summary>
    public static void PageClosed(CallMethod? entry)
    {
        if (entry != null) PageStack?.pages.Remove(entry);
    }

    private static void Run(CallMethod entry)
    {
        switch (entry.MethodType)
        {
            case MethodType.PARAMETERIZED: entry.function?.Invoke(entry.parameter); break;
            default: entry.fun?.Invoke(); break;
        }
    }
}
