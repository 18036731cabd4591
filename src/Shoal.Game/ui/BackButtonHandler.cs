using Shoal.Platform;

namespace Shoal.Game.UI;

/// <summary>
/// The game's own back actions. The back key (Escape on the desktop) runs the last one
/// registered; with none, it offers the exit page.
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
        if (TryRunLast()) return;
        var exit = ExitGamePage.Instance;
        if (exit != null && !exit.IsDestroyed && !exit.SceneObject.ActiveSelf) exit.SceneObject.SetActive(true);
    }

    /// <summary>Runs the last back action registered; false when there is none.</summary>
    public bool TryRunLast()
    {
        if (functions.Count == 0) return false;
        functions[^1]();
        return true;
    }
}
