using System.Numerics;
using System.Text.RegularExpressions;
using Shoal.Platform;

namespace Shoal.Game.UI;

/// <summary>The exit page: quit, stay, or visit the promoted game's store page.</summary>
public partial class ExitGamePage : Component
{
    public static ExitGamePage? Instance => World.CurrentOrNull?.Get<ExitGamePage>();
    public Image? exitTexture;
    /// <summary>The page's entry on the services page stack while it is shown: back means Stay.</summary>
    private CallMethod? callMethod;
    // The time scale in force when the page opened, given back on Stay.
    private float resumeTimeScale = 1f;

    /// <summary>The exit picture the services layer downloaded; null shows the page's own look.</summary>
    public static Texture2D? gameExitTexture
    {
        get => World.CurrentOrNull?.Get<Promotion>()?.texture;
        set => World.Current.Ensure<Promotion>().texture = value;
    }

    /// <summary>The promoted package identifier from the remote configuration.</summary>
    public static string gamePackage
    {
        get => World.CurrentOrNull?.Get<Promotion>()?.package ?? "";
        set => World.Current.Ensure<Promotion>().package = value;
    }

    // What the remote configuration promotes on the exit page, per world.
    private sealed class Promotion { public Texture2D? texture; public string package = ""; }

    protected override void Awake()
    {
        World.Set(this);
        // Built awake so that the back key can find it; shown only when asked for.
        SceneObject.SetActive(false);
    }

    protected override void Start()
    {
        if (exitTexture != null && gameExitTexture != null)
            exitTexture.sprite = new Sprite(gameExitTexture, pivot: Vector2.Zero);
    }

    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>Shows the page and pauses the game behind it.</summary>
    public void Show()
    {
        if (IsShown) return;
        resumeTimeScale = Time.timeScale;
        Time.timeScale = 0;
        // Above everything, the input locker too: the player asked for it.
        transform.SetAsLastSibling();
        SceneObject.SetActive(true);
        callMethod ??= BackButtonHandler.Entry(cancleQuit);
        BackButtonHandler.PageOpened(callMethod);
    }

    public void onExitPage()
    {
        SaveBeforeQuit();
        AppInfo.Quit();
    }

    public void cancleQuit()
    {
        BackButtonHandler.PageClosed(callMethod);
        if (!IsShown) return;
        SceneObject.SetActive(false);
        SliderMenuAdHandler.Instance?.ShowMenuAdIcon();
        Time.timeScale = resumeTimeScale;
    }

    /// <summary>Writes what is not written as it changes (the services record, the settings store).</summary>
    public static void SaveBeforeQuit()
    {
        if (GameDataHandler.Instance is { IsDestroyed: false } services) services.CheckInItSave();
        Prefs.Save();
    }

    public void openExitgameURL()
    {
        // The identifier comes from a downloaded record: only a well-formed package name makes an address.
        if (!PackageId().IsMatch(gamePackage ?? "")) { Log.Warning($"Exit page: '{gamePackage}' is not a package identifier"); return; }
        Browser.OpenURL("market://details?id=" + gamePackage);
    }

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex PackageId();
}
