using Shoal.Platform;

namespace Shoal.Game.Services;

/// <summary>
/// The device plug-in on the desktop. Toasts, the spinner, dialogs and the exit page are drawn in
/// the game (<see cref="NativeOverlay"/>); a general share puts the link on the clipboard; shares
/// to a named app answer that the app is not installed unless the deployment settings list it;
/// reminders are recorded, since a desktop has no notification tray to put them in. Every call
/// is kept in <see cref="Calls"/> as "method arg1 arg2 ...", for the trace and the tests.
/// Answers arrive like the device's: as messages on the main thread, at the next frame.
/// </summary>
public sealed class DesktopNativePlugin : INativeBridge
{
    private readonly World world;
    private readonly ServiceEndpoints endpoints;
    private readonly List<string> calls = new();
    private string receiver = "";
    private string? webViewUrl;

    public DesktopNativePlugin(World world, ServiceEndpoints endpoints)
    {
        this.world = world;
        this.endpoints = endpoints;
    }

    public IReadOnlyList<string> Calls => calls;

    /// <summary>Reminders waiting, by id: (delay in milliseconds, text).</summary>
    public readonly SortedDictionary<int, (long delayMs, string text)> Reminders = new();

    private NativeOverlay? Overlay => world.Get<NativeOverlay>();

    private void Record(string method, params object[] args)
    {
        var line = args.Length == 0 ? method : method + " " + string.Join(" ", args);
        calls.Add(line);
        GameTrace.Emit("native", "call", method);
    }

    /// <summary>Sends an answer to the receiver object, as the device's message would arrive.</summary>
    public void Answer(string method, string arg)
    {
        var target = receiver;
        world.FindSystem<MainThreadQueue>()?.Post(() => NativeMessages.Send(world, target, method, arg));
    }

    public void Initilize(string receiverName)
    {
        receiver = receiverName;
        Record("Initilize", receiverName);
        var overlay = Overlay;
        if (overlay != null) overlay.answer = Answer;
    }

    public void createNotificationChannel(string name, string description, string channelId) => Record("createNotificationChannel", name, description, channelId);

    public bool isAppInstalled(string packageName)
    {
        Record("isAppInstalled", packageName);
        return endpoints.installedApps.Contains(packageName);
    }

    public void showMessage(string text)
    {
        Record("showMessage", text);
        Overlay?.ShowToast(text);
    }

    public void showLoading(string title, string message) { Record("showLoading", title, message); Overlay?.ShowSpinner(true); }
    public void dismissLoading() { Record("dismissLoading"); Overlay?.ShowSpinner(false); }

    public void nativeShare(string packageName, string link)
    {
        Record("nativeShare", packageName, link);
        // Those apps are not on this computer unless the settings say so.
        if (!endpoints.installedApps.Contains(packageName)) Answer("OnShareAppNotFound", packageName);
        else Clipboard.SetText(link);
    }

    public void nativeIntentShare(string link)
    {
        Record("nativeIntentShare", link);
        try { Clipboard.SetText(link); }
        catch (Exception e) { Log.Warning($"Share: the clipboard did not take the link: {e.Message}"); }
        Overlay?.ShowToast(LanguageHandler.GetCurrentLanguageText(NativeTexts.LinkCopied) is { Length: > 0 } t ? t : "Link copied");
    }

    public void showWebView(string url, string receiverName)
    {
        // The page is not fetched: the game's own exit page stands in for it.
        Record("showWebView", url, receiverName);
        webViewUrl = url;
    }

    public void showWebView() { Record("showWebView"); Overlay?.ShowExitPage(true); }
    public void hideWebView() { Record("hideWebView"); Overlay?.ShowExitPage(false); }

    public void showAlertDialog(string title, string message, string yes, string no, bool cancelable)
    {
        Record("showAlertDialog", title, message, yes, no, cancelable);
        Overlay?.ShowDialog(title, message, yes, no);
    }

    public void hideIcon(int hideDelay, int unhideDelay) => Record("hideIcon", hideDelay, unhideDelay);
    public void unHideIcon() => Record("unHideIcon");

    public void SetNotification(int id, long delayMs, string title, string text, string largeIcon, string smallIcon, string packageName, string channelId)
    {
        Record("SetNotification", id, delayMs);
        Reminders[id] = (delayMs, text);
        GameTrace.Emit("reminder", "set", id, "days", delayMs / 86_400_000);
    }

    public void CancelNotification(int id)
    {
        Record("CancelNotification", id);
        Reminders.Remove(id);
        GameTrace.Emit("reminder", "cancel", id);
    }

    /// <summary>The address the exit web view was loaded with (not fetched on the desktop).</summary>
    // Offered with the design's names; nothing calls it.
    public string? WebViewUrl => webViewUrl;
}

/// <summary>Message delivery by object name, the way the plug-in addresses the game.</summary>
public static class NativeMessages
{
    public static void Send(World world, string objectName, string method, string arg)
    {
        var handler = world.Find(objectName)?.GetComponent<VantorLibHandler_Vantor>();
        if (handler == null || handler.IsDestroyed) { Log.Warning($"Native answer {method}({arg}): no object '{objectName}'"); return; }
        switch (method)
        {
            case "AlertCallback": handler.AlertCallback(arg); break;
            case "WebViewCallback": handler.WebViewCallback(arg); break;
            case "OnShareAppNotFound": handler.OnShareAppNotFound(arg); break;
            default: Log.Warning($"Native answer {method}: no such message"); break;
        }
    }
}

/// <summary>Language keys of the texts the services show.</summary>
public static class NativeTexts
{
    public const string LinkCopied = "Link copied";
    public const string ThankYou = "Thank You for Your Feedback";
    public const string NoInternet = "Internet Not Available";
    public const string ExitQuestion = "Do you want to exit?";
}
