using Shoal.Platform;

namespace Shoal.Game.Services;

public enum NativeShare { FACEBOOK = 0, TWITTER = 1, WHATSAPP = 2, INSTAGRAM = 3, COMMON = 4 }

public enum NativeDialogType { EXITPAGE = 0, PROMOPAGE = 1, SHAREPOPUP = 2, RATEPOPUP = 3, UPDATEPOPUP = 4, WATCHVIDEO = 5, NONE = 6 }

/// <summary>
/// Wraps every call to the device plug-in and receives its answers (this component sits on the
/// object "PluginManager", the name the answers are addressed to).
/// </summary>
public class VantorLibHandler_Vantor : Component
{
    public const string Receiver = "PluginManager";
    public const string ChannelName = "channel name", ChannelDescription = "channel_description", ChannelId = "channel_id";
    public const string LargeIcon = "icon_large", SmallIcon = "icon_small";

    public static VantorLibHandler_Vantor? Instance => World.CurrentOrNull?.Get<VantorLibHandler_Vantor>();

    public INativeBridge? nativeFunctionalities;
    private bool isWebViewShown;
    public StackManager? StackManager;
    public NativeDialogType nativeDialogType = NativeDialogType.NONE;

    /// <summary>Makes the plug-in at the first frame; the desktop stand-in unless a test sets another.</summary>
    public Func<World, INativeBridge>? createPlugin;

    /// <summary>The time scale in force when the exit dialog stopped the game.</summary>
    private float scaleBeforeExitDialog = 1f;

    public bool IsWebViewShown => isWebViewShown;

    protected override void Awake() => World.Set(this);

    protected override void Start()
    {
        nativeFunctionalities = createPlugin?.Invoke(World) ?? new DesktopNativePlugin(World, ServiceEndpoints.For(World));
        nativeFunctionalities.Initilize(Receiver);
        nativeFunctionalities.createNotificationChannel(ChannelName, ChannelDescription, ChannelId);
        LocalNotificationHandler_Vantor.Instance?.CancelNotifications();
    }

    // The game scene's back handler listens for the key itself and asks here when it has no action.
    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        var own = BackButtonHandler.Instance;
        if (own != null && !own.IsDestroyed && own.listenForBackKey) return;
        OnBackButton();
    }

    private static bool Online => PluginManager.Instance is { isInternetAvailable: true };

    public bool IsGameAlreadyInstalled(string packageName) => nativeFunctionalities?.isAppInstalled(packageName) ?? false;
    public void ShowToast(string msg) => nativeFunctionalities?.showMessage(msg);
    public void ShowLoading() => nativeFunctionalities?.showLoading("Loading", "Wait");
    public void DismissLoading() => nativeFunctionalities?.dismissLoading();

    /// <summary>Shares the game's links to the app of <paramref name="kind"/>, or anywhere for COMMON.</summary>
    public void NativeSharing(NativeShare kind)
    {
        var hub = PluginManager.Instance;
        if (hub == null || !hub.isInternetAvailable)
        {
            PluginManager.ShowLocalizedToast(NativeTexts.NoInternet);
            return;
        }
        var share = ServerDataHandler.Instance?.BaseData.Share ?? new Share();
        GameTrace.Emit("share", "kind", kind);
        switch (kind)
        {
            case NativeShare.FACEBOOK: nativeFunctionalities?.nativeShare("com.facebook.katana", share.FacebookShare ?? ""); break;
            case NativeShare.TWITTER: nativeFunctionalities?.nativeShare("com.twitter.android", share.TwitterShare ?? ""); break;
            case NativeShare.WHATSAPP: nativeFunctionalities?.nativeShare("com.whatsapp", share.WhatsAppShare ?? ""); break;
            case NativeShare.INSTAGRAM: nativeFunctionalities?.nativeShare("com.instagram.android", share.FacebookShare ?? ""); break;
            case NativeShare.COMMON:
                nativeFunctionalities?.nativeIntentShare(ServiceEndpoints.PublicStoreDetails + Uri.EscapeDataString(AppInfo.PackageIdentifier));
                break;
        }
    }

    /// <summary>The text the player sees when the app a share was meant for is missing; null for none.</summary>
    public static string? NotInstalledText(string pkg) => pkg switch
    {
        "com.facebook.katana" => "Facebook App Not Installed",
        "com.whatsapp" => "WhatsApp  Not Installed",
        "com.twitter.android" => "Twitter App Not Installed",
        "com.instagram.android" => "Instagram App Not Installed",
        _ => null,
    };

    public void OnShareAppNotFound(string pkg)
    {
        GameTrace.Emit("share", "notInstalled", pkg);
        if (NotInstalledText(pkg) is { } text) ShowToast(text);
    }

    public void LoadWebView()
    {
        var page = ServerDataHandler.Instance?.CommonData.ExitPage;
        var url = (PluginManager.Instance?.isPotraitGame ?? true) ? page?.Portrait_Link : page?.Landscape_Link;
        nativeFunctionalities?.showWebView(url ?? "", Receiver);
    }

    public void ShowWebView()
    {
        // Not over the loading screen. (The game scene is where the back key is pressed, so the
        // page must be allowed there, or the setting could never show it.)
        if (World.Scenes.ActiveScene?.Name == ShoalGame.LoadingScene || !Online) return;
        isWebViewShown = true;
        nativeFunctionalities?.showWebView();
    }

    public void HideWebView()
    {
        if (!Online) return;
        isWebViewShown = false;
        nativeFunctionalities?.hideWebView();
    }

    /// <summary>The device back key when no screen of the game claimed it.</summary>
    public void OnBackButton()
    {
        var own = BackButtonHandler.Instance;
        bool hasOwn = own != null && !own.IsDestroyed && own.functions.Count > 0;
        var outcome = BackKeyDecision.Decide(hasOwn, Online, ServerDataHandler.Instance?.BaseData, isWebViewShown);
        GameTrace.Emit("back", "outcome", outcome);
        switch (outcome)
        {
            case BackKeyOutcome.OwnAction: own!.TryRunLast(); break;
            case BackKeyOutcome.ExitPage: PluginManager.Instance?.ExitPage(); break;
            case BackKeyOutcome.HideWebView: HideWebView(); break;
            case BackKeyOutcome.ShowWebView: ShowWebView(); break;
            case BackKeyOutcome.ExitDialog: ShowExitDialog(); break;
        }
    }

    private void ShowExitDialog()
    {
        // Asking twice must not record the stopped time as the time to go back to.
        if (nativeDialogType != NativeDialogType.EXITPAGE || Time.timeScale > 0) scaleBeforeExitDialog = Time.timeScale;
        Time.timeScale = 0;
        ShowAlertDialog(PluginManager.Localized(NativeTexts.ExitQuestion), PluginManager.Localized("Yes"), PluginManager.Localized("No"), NativeDialogType.EXITPAGE);
    }

    public void ShowAlertDialog(string msg, string YesNameButton, string NoNameButton, NativeDialogType dialogType)
    {
        nativeDialogType = dialogType;
        GameTrace.Emit("dialog", "kind", dialogType);
        nativeFunctionalities?.showAlertDialog(AppInfo.ProductName, msg, YesNameButton, NoNameButton, false);
    }

    public void AlertCallback(string eventName)
    {
        GameTrace.Emit("dialog", "kind", nativeDialogType, "answer", eventName);
        var hub = PluginManager.Instance;
        bool yes = eventName == "yes";
        switch (nativeDialogType)
        {
            case NativeDialogType.EXITPAGE:
                if (yes) { ExitGamePage.SaveBeforeQuit(); AppInfo.Quit(); }
                else Time.timeScale = scaleBeforeExitDialog;
                break;
            case NativeDialogType.SHAREPOPUP:
                if (yes) hub?.NativeShare(NativeShare.COMMON);
                break;
            case NativeDialogType.RATEPOPUP:
                if (yes) { hub?.RateUS(); GameDataHandler.Instance?.SetRated(); }
                break;
            case NativeDialogType.UPDATEPOPUP:
                if (yes)
                {
                    // The player comes back to the game from the store; without a store page there
                    // is nothing to come back from, so the game goes on at once.
                    if (hub == null || !hub.RateUS()) { nativeDialogType = NativeDialogType.NONE; hub?.OnUpdateVersionCancel(); }
                }
                else
                {
                    nativeDialogType = NativeDialogType.NONE;
                    hub?.OnUpdateVersionCancel();
                }
                break;
        }
    }

    /// <summary>The exit page's answers (it stands in for the exit web view).</summary>
    public void WebViewCallback(string action)
    {
        GameTrace.Emit("webview", "action", action);
        var hub = PluginManager.Instance;
        switch (action)
        {
            case "close":
                ExitGamePage.SaveBeforeQuit();
                AppInfo.Quit();
                break;
            case "no":
                HideWebView();
                break;
            case "rateit":
                hub?.RateUS();
                break;
            default:
                // Only a well-formed package identifier opens anything.
                if (ServerDataCheck.IsPackageId(action)) hub?.OpenStorePage(action);
                else Log.Warning($"Exit page: '{action}' is not a package identifier; nothing opened");
                break;
        }
    }

    public void HideIcon(int HideDelayTime, int UnHideDelaytime) => nativeFunctionalities?.hideIcon(HideDelayTime, UnHideDelaytime);
    // Offered with the design's names; nothing calls it.
    public void UnHideIcon() => nativeFunctionalities?.unHideIcon();

    public void SetLocalNotification(int id, long timeInMilliSeconds, string message)
        => nativeFunctionalities?.SetNotification(id, timeInMilliSeconds, AppInfo.ProductName, message, LargeIcon, SmallIcon, AppInfo.PackageIdentifier, ChannelId);

    public void CancelNotification(int id) => nativeFunctionalities?.CancelNotification(id);

    public static string GetArchitecture()
    {
        var arch = System.Runtime.InteropServices.RuntimeInformation.OSArchitecture.ToString().ToUpperInvariant();
        return arch.Length > 3 ? arch[..3] : arch;
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused || nativeDialogType != NativeDialogType.UPDATEPOPUP) return;
        nativeDialogType = NativeDialogType.NONE;
        PluginManager.Instance?.OnUpdateVersionCancel();
    }

    protected override void OnApplicationQuit() => GameDataHandler.Instance?.CheckInItSave();
}
