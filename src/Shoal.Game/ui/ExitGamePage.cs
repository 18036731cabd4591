using System.Numerics;
using System.Text.RegularExpressions;
using Shoal.Platform;

namespace Shoal.Game;

/// <summary>The exit page: quit, stay, or visit the promoted game's store page.</summary>
public partial class ExitGamePage : Component
{
    public static ExitGamePage? Instance;
    public Image? exitTexture;
#pragma warning disable CS0169, IDE0051 // kept for the services page stack
    private CallMethod? callMethod;
#pragma warning restore CS0169, IDE0051

    /// <summary>The exit picture the services layer downloaded; null shows the page's own look.</summary>
    public static Texture2D? gameExitTexture;
    /// <summary>The promoted package identifier from the remote configuration.</summary>
    public static string gamePackage = "";

    protected override void Awake()
    {
        Instance = this;
        // Built awake so that the back key can find it; shown only when asked for.
        SceneObject.SetActive(false);
    }

    protected override void Start()
    {
        if (exitTexture != null && gameExitTexture != null)
            exitTexture.sprite = new Sprite(gameExitTexture, pivot: Vector2.Zero);
    }

    public void onExitPage() => AppInfo.Quit();

    public void cancleQuit()
    {
        VantorLibHandler_Vantor.Instance?.StackManager?.Pop();
        SceneObject.SetActive(false);
        SliderMenuAdHandler.Instance?.ShowMenuAdIcon();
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
