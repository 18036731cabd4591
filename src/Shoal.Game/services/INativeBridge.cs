namespace Shoal.Game.Services;

/// <summary>
/// The device plug-in's call table, by its method names. Its answers are messages with one text
/// argument sent to the object named by "Initilize": "AlertCallback" ("yes" or "no"),
/// "WebViewCallback" (an exit-page action) and "OnShareAppNotFound" (a package identifier).
/// </summary>
public interface INativeBridge
{
    void Initilize(string receiver);
    void createNotificationChannel(string name, string description, string channelId);
    bool isAppInstalled(string packageName);
    void showMessage(string text);
    void showLoading(string title, string message);
    void dismissLoading();
    void nativeShare(string packageName, string link);
    void nativeIntentShare(string link);
    void showWebView(string url, string receiver);
    void showWebView();
    void hideWebView();
    void showAlertDialog(string title, string message, string yes, string no, bool cancelable);
    void hideIcon(int hideDelay, int unhideDelay);
    void unHideIcon();
    void SetNotification(int id, long delayMs, string title, string text, string largeIcon, string smallIcon, string packageName, string channelId);
    void CancelNotification(int id);
}
