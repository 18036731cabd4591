using System.Globalization;
using Shoal.Platform;

namespace Shoal.Game.Services;

/// <summary>
/// Reminders while the game is in the background: one a day for as many days as there are
/// texts, scheduled when the player leaves and cancelled when the player comes back.
/// </summary>
public class LocalNotificationHandler_Vantor : Component
{
    public static LocalNotificationHandler_Vantor? Instance => World.CurrentOrNull?.Get<LocalNotificationHandler_Vantor>();

    public string[] notificationTexts = Array.Empty<string>();
    private string notificationString = "";
    private int notificationId;

    // Its own numbers: a reminder text must not shift the game's random sequence.
    private readonly RandomSource random = new(1000);

    protected override void Awake() => World.Set(this);

    private static bool PluginReady
        => VantorLibHandler_Vantor.Instance is { nativeFunctionalities: not null, IsDestroyed: false };

    protected override void OnApplicationPause(bool paused)
    {
        if (!PluginReady) return;
        if (paused) ScheduleNotifications();
        else CancelNotifications();
    }

    public void ScheduleNotifications()
    {
        var bridge = VantorLibHandler_Vantor.Instance;
        if (bridge == null) return;
        for (int i = 1; i <= notificationTexts.Length; i++)
        {
            notificationId = 1000 + i;
            notificationString = Prefs.GetString(GameConstants_Vantor.NOTIFICATION_IDS, "") + notificationId.ToString(CultureInfo.InvariantCulture) + "#";
            Prefs.SetString(GameConstants_Vantor.NOTIFICATION_IDS, notificationString);
            var text = notificationTexts[random.Range(0, notificationTexts.Length)];
            bridge.SetLocalNotification(notificationId, DaysToMilliSeconds(i), text);
        }
    }

    public void CancelNotifications()
    {
        var bridge = VantorLibHandler_Vantor.Instance;
        if (bridge == null) return;
        notificationString = Prefs.GetString(GameConstants_Vantor.NOTIFICATION_IDS, "");
        foreach (var piece in notificationString.Split('#'))
        {
            if (!int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out notificationId)) continue;
            if (notificationId >= 1) bridge.CancelNotification(notificationId);
        }
        Prefs.SetString(GameConstants_Vantor.NOTIFICATION_IDS, "");
    }

    // Unit helpers offered with the design's names; the reminders use DaysToMilliSeconds, nothing calls most of the rest.
    public static long SecondsToMilliSeconds(long s) => s * 1000;
    public static long MinutesToSeconds(long m) => m * 60;
    public static long HoursToMinutes(long h) => h * 60;
    public static long DaysToHours(long d) => d * 24;
    public static long HoursToMilliSeconds(long h) => h * 3_600_000;
    public static long DaysToMilliSeconds(long d) => d * 86_400_000;
}

/// <summary>The game's hooks that the services call back into.</summary>
public class BridgeManager_Vantor : Component
{
    public static BridgeManager_Vantor? Instance => World.CurrentOrNull?.Get<BridgeManager_Vantor>();

    protected override void Awake() => World.Set(this);

    /// <summary>
    /// A rewarded video played to its end (on the main thread): game time runs again, the next
    /// video is asked for, and the placement's reward is paid.
    /// </summary>
    public void MainThreadOnRewardedFinished(RewardType_Vantor placement)
    {
        if (World.Clock.TimeScale == 0) World.Clock.TimeScale = 1;
        PluginManager.Instance?.RequestRewardedVideoAd();
        if (placement == RewardType_Vantor.DoubleReward) UIManager.Instance?.levelCompletePage?.OnVideoBotClick();
    }

    public void MainThreadOnRewardedFinished() => MainThreadOnRewardedFinished(PluginManager.Instance?.RewardPlacement ?? RewardType_Vantor.Revive);

    /// <summary>A video closed early pays nothing; the next one is asked for.</summary>
    public void OnRewardVideoMiddleClosed() => PluginManager.Instance?.RequestRewardedVideoAd();
    public void OnNoRewardedVideoAdsFound() { }
    public void OnFacebookShare() { }
    public void LoadProfilePicture(Texture2D? picture) { }
    public void LoadProfileName(string userName) { }

    /// <summary>Sets the in-game toast label (empty for no text).</summary>
    // Offered with the design's names; nothing calls it.
    public void ToastContent(string? msg)
    {
        var panel = PluginManager.Instance?.toastPopUp;
        var label = panel?.GetComponentInChildren<Text>(true);
        if (label != null) label.text = msg ?? "";
    }

    /// <summary>Opens the game's own exit page (the one with the promoted game), pausing nothing itself.</summary>
    public void ShowExitPage()
    {
        var exit = ExitGamePage.Instance;
        SliderMenuAdHandler.Instance?.ShowMoreGamesSideOff();
        if (exit != null && !exit.IsDestroyed && !exit.SceneObject.ActiveSelf) exit.SceneObject.SetActive(true);
    }
}
