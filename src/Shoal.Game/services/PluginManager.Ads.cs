using Shoal.Platform;

namespace Shoal.Game.Services;

/// <summary>Rewarded-video placements; only <see cref="DoubleReward"/> pays anything in this game.</summary>
public enum RewardType_Vantor
{
    Revive = 0, DoubleReward = 1, MissionSkip = 2, FreeSpin = 3, FreeDiamondsScore = 4, DoubleRewardMysteryBox = 5,
    DoubleRewardScratchCard = 6, FreeChestStore = 7, NotEnoughFreeReward = 8, FreeRewardDiamonds = 9,
    FreeRewardScoreBooster = 10, FreeRewardCoins = 11, DoubleRewardWelcomeBack = 12,
}

public enum AdKind { Interstitial, Rewarded }

/// <summary>
/// A request chain's bound: one pass through the slot list, then a pause (30 s doubling to
/// 10 min, jittered) before the walk goes on where it stopped; no request while offline.
/// </summary>
public sealed class AdRetry
{
    public const float FirstDelay = 30f, MaxDelay = 600f;
    public int attempts;
    public float delay = FirstDelay;
    private double retryAt;
    private Action? resume;

    public bool Waiting => resume != null;
    public void Succeeded() { attempts = 0; delay = FirstDelay; }

    public void BackOff(World world, Action then)
    {
        float wait = delay * world.Random.Range(0.8f, 1.2f);
        retryAt = world.Clock.RealtimeSinceStartup + wait;
        delay = Math.Min(delay * 2, MaxDelay);
        attempts = 0;
        resume = then;
    }

    public void Tick(double now, bool online)
    {
        if (resume == null || now < retryAt) return;
        if (!online) { retryAt = now + delay; return; }
        var r = resume;
        resume = null;
        r();
    }
}

public partial class PluginManager
{
    public ADS LoadedAd = ADS.NONE;
    public ADS LoadedRewardedAd = ADS.NONE;
    // Kept on the persistent hub rather than in statics, so that they live exactly as long as
    // the application run and two game worlds in one process never share them.
    public int RotationInterstitialAdsPreference = -1;
    public int RotationRewardedAdsPreference = -1;
    public int RequestInterstitialIndex;
    public int BackupRotationalInterstitialAdsCountInGame;
    public int BackupRotationalRewardedAdsCountInGame;
    public int RewardedVideoAdIndex;
    private int RewardedVideoAdsCount;
    public RewardType_Vantor RewardPlacement = RewardType_Vantor.Revive;
    public int LevelFailCount;

    public readonly AdRetry interstitialRetry = new();
    public readonly AdRetry rewardedRetry = new();

    /// <summary>Real time at which the last interstitial closed (for the configured gap between two).</summary>
    private double lastInterstitialAt = double.NegativeInfinity;
    public int InterstitialsShown { get; private set; }
    private bool adsStarted;

    private static BaseData? AdConfig => ServerDataHandler.Instance?.BaseData;

    /// <summary>Ads may load: online, or a service that runs inside the game.</summary>
    public bool AdsOnline => isInternetAvailable || AdMediationHandler.Instance?.Service.NeedsNetwork == false;

    private bool OnFirstScene => World.Scenes.ActiveScene?.BuildIndex == 0;

    // A desktop chain fails the same way at every retry (30 s to 10 min, for as long as the game
    // runs): its log lines, messages and resume calls are made once and used again.
    private readonly SlotLines interstitialLines = new("Interstitial"), rewardedLines = new("Rewarded");
    private Action? resumeInterstitial, resumeRewarded;
    private Action ResumeInterstitial => resumeInterstitial ??= () => RequestInterstitial(RequestInterstitialIndex);
    private Action ResumeRewarded => resumeRewarded ??= () => RequestRewardedVideoAd(RewardedVideoAdIndex);

    private static readonly string?[] noProvider = new string?[Enum.GetValues<ADS>().Length];

    private static string NoProvider(ADS provider)
    {
        int i = (int)provider;
        if ((uint)i >= (uint)noProvider.Length) return $"no provider for {provider}";
        return noProvider[i] ??= $"no provider for {provider}";
    }

    /// <summary>The "Kind slot N: error" lines, one string per slot and error.</summary>
    private sealed class SlotLines(string kind)
    {
        private readonly Dictionary<(int slot, string error), string> lines = new();

        public string For(int slot, string error)
        {
            if (lines.TryGetValue((slot, error), out var line)) return line;
            if (lines.Count >= 64) lines.Clear(); // a service whose texts change each time must not grow it
            return lines[(slot, error)] = $"{kind} slot {slot}: {error}";
        }
    }

    private void TickAds()
    {
        double now = World.Clock.RealtimeSinceStartup;
        interstitialRetry.Tick(now, AdsOnline);
        rewardedRetry.Tick(now, AdsOnline);
    }

    /// <summary>The game scene asks for its first interstitial and video once per application run.</summary>
    public void StartAds()
    {
        if (adsStarted) return;
        adsStarted = true;
        RequestInterstitial();
        RequestRewardedVideoAd();
    }

    // ---- interstitial request --------------------------------------------------------------------

    public void RequestInterstitial()
    {
        var c = AdConfig;
        if (c == null || interstitialRetry.Waiting) return;
        interstitialRetry.attempts = 0;
        if (c.InterstitialAdsShowingType == ADSHOWINGTYPE.NORMAL) RequestInterstitial(0);
        else RequestRotationInterstitialAd();
    }

    public void RequestRotationInterstitialAd()
    {
        var c = AdConfig;
        if (c == null) return;
        RequestInterstitial(Rotate(ref RotationInterstitialAdsPreference, ref BackupRotationalInterstitialAdsCountInGame,
            c.InterstitialAdsShowingType, c.BackupRotationalInterstitialAdsCount, c.InterstitialAds.Count));
    }

    public void RequestInterstitial(int index)
    {
        if (LoadedAd is not (ADS.NONE or ADS.NEWREQUEST)) return;
        LoadedAd = ADS.LOADING;
        var list = AdConfig?.InterstitialAds;
        if (list == null || index < 0 || index >= list.Count) { LoadedAd = ADS.NONE; return; }
        RequestInterstitialIndex = index;
        interstitialRetry.attempts++;
        GameTrace.Emit("ad", "op", "request", "kind", "interstitial", "slot", index, "provider", list[index]);
        var handler = AdMediationHandler.Instance;
        if (list[index] == ADS.IRONSOURCE && handler != null) { handler.RequestInterstitial(); return; }
        // No provider of this kind in the game (or not a provider at all): a failed slot.
        OnInterstitialLoadFailed(NoProvider(list[index]));
    }

    internal void OnInterstitialReady()
    {
        LoadedAd = ADS.IRONSOURCE;
        interstitialRetry.Succeeded();
        GameTrace.Emit("ad", "op", "ready", "kind", "interstitial", "slot", RequestInterstitialIndex);
        if (OnFirstScene) OnAdmobInitialized();
    }

    internal void OnInterstitialLoadFailed(string error)
    {
        Log.Info(interstitialLines.For(RequestInterstitialIndex, error));
        GameTrace.Emit("ad", "op", "failed", "kind", "interstitial", "slot", RequestInterstitialIndex);
        if (OnFirstScene)
        {
            LoadedAd = ADS.NONE;
            OnAdmobInitialized();
            return;
        }
        var c = AdConfig;
        if (c == null || c.InterstitialAds.Count == 0) { LoadedAd = ADS.NONE; return; }
        LoadedAd = ADS.NEWREQUEST;
        RequestInterstitialIndex = Walk(RequestInterstitialIndex, ref BackupRotationalInterstitialAdsCountInGame,
            c.InterstitialAdsShowingType, c.BackupRotationalInterstitialAdsCount, c.InterstitialAds.Count);
        RotationInterstitialAdsPreference = RequestInterstitialIndex;
        if (interstitialRetry.attempts >= c.InterstitialAds.Count)
        {
            interstitialRetry.BackOff(World, ResumeInterstitial);
            GameTrace.Emit("ad", "op", "backoff", "kind", "interstitial", "next", RequestInterstitialIndex);
            return;
        }
        RequestInterstitial(RequestInterstitialIndex);
    }

    internal void OnAdsOffline(AdKind kind)
    {
        // Offline the chain waits, and goes on where it stopped once the network is back.
        if (kind == AdKind.Interstitial)
        {
            LoadedAd = ADS.NEWREQUEST;
            interstitialRetry.BackOff(World, ResumeInterstitial);
        }
        else
        {
            LoadedRewardedAd = ADS.NEWREQUEST;
            rewardedRetry.BackOff(World, ResumeRewarded);
        }
    }

    internal void OnInterstitialClosed()
    {
        lastInterstitialAt = World.Clock.RealtimeSinceStartup;
        if (OnFirstScene) MainThread.Call(() => AdMediationHandler.Instance?.OnAdCloseMainThread());
        else RequestInterstitial();
    }

    /// <summary>
    /// The slot a new rotation request starts from: the one after the last preferred slot, within
    /// the leading slots in backup rotation (which also starts its count of tried slots again).
    /// </summary>
    private static int Rotate(ref int preference, ref int count, ADSHOWINGTYPE type, int leading, int length)
    {
        preference++;
        if (type == ADSHOWINGTYPE.BACKUP_ROTATIONAL)
        {
            count = 1;
            if (preference >= leading) preference = 0;
        }
        if (preference >= length) preference = 0;
        return preference;
    }

    /// <summary>
    /// The next slot after a failed one. In backup rotation the preferred slot comes first, then
    /// the other leading slots in turn, then the rest in list order, then the list from 0 again.
    /// </summary>
    public static int Walk(int index, ref int count, ADSHOWINGTYPE type, int leading, int length)
    {
        index++;
        if (type == ADSHOWINGTYPE.BACKUP_ROTATIONAL)
        {
            if (index == leading && count < leading) index = 0;
            else if (count == leading) index = leading;
            count = count == length ? 1 : count + 1;
        }
        if (index >= length) index = 0;
        return index;
    }

    // ---- interstitial show ---------------------------------------------------------------------

    /// <summary>A run is under way (from Play to the level's result): no interstitial then.</summary>
    public static bool RunInProgress
    {
        get
        {
            var ui = UIManager.Instance;
            bool shown = ui != null && !ui.IsDestroyed;
            // The pack may still be moving behind the result page (the finale): that is not a run.
            if (shown && (ui!.levelCompletePanel?.ActiveSelf == true || ui.levelFaildPanel?.ActiveSelf == true)) return false;
            if (SharkMovement.Instance is { IsDestroyed: false, canSharkMove: true }) return true;
            return shown && ui!.inGamePanel?.ActiveSelf == true;
        }
    }

    /// <summary>The saved level number from which interstitials may show (levels completed before).</summary>
    public const int FirstLevelWithAds = 2;

    /// <summary>Why an interstitial may not show now, or null when it may.</summary>
    public string? InterstitialRefusal()
    {
        if (RunInProgress) return "run";
        if (World.Scenes.ActiveScene?.BuildIndex != 2) return "scene";
        // Never on top of a question the game has just asked.
        if (RatePopHandler.Instance?.RatePopObj is { ActiveSelf: true }) return "prompt";
        var store = SaveDataHandler.Instance!;
        // A new player's first two levels (the lesson and the one after it) come without ads.
        if (store == null || store.LevelID < FirstLevelWithAds) return "new player";
        float gap = AdConfig?.AdsDelay.AdToAdDelay ?? 0;
        if (World.Clock.RealtimeSinceStartup - lastInterstitialAt < gap) return "gap";
        return null;
    }

    public void ShowInterstialAd()
    {
        if (!AdsOnline || SaveDataHandler.Instance! == null) return;
        var handler = AdMediationHandler.Instance;
        if (handler == null) return;
        if (InterstitialRefusal() is { } why)
        {
            GameTrace.Emit("ad", "op", "refused", "kind", "interstitial", "why", why);
            return;
        }
        bool shown = LoadedAd == ADS.IRONSOURCE && handler.IsInterstitialLoaded();
        if (shown)
        {
            InterstitialsShown++;
            handler.ShowInterstitial();
        }
        if (LoadedAd != ADS.LOADING) LoadedAd = ADS.NONE;
        // One found not ready would leave the slot empty for the rest of the run: ask for the next.
        if (!shown && LoadedAd == ADS.NONE) RequestInterstitial();
    }

    public void ShowLevelCompletedInterstitialAd()
    {
        StartCoroutine(DelayedInterstitial(AdConfig?.AdsDelay.LevelCompletedDelay ?? 1f));
        SetReachedPage(AnalyticsHandler_Vantor.Page.LC_page);
    }

    public void ShowPauseToHomeInterstitalAd()
    {
        StartCoroutine(DelayedInterstitial(AdConfig?.AdsDelay.LevelCompletedDelay ?? 1f));
        SetReachedPage(AnalyticsHandler_Vantor.Page.Pause_To_Home);
    }

    public void ShowLevelFailedInterstitialAd()
    {
        var c = AdConfig;
        if (c == null || !c.isalterAds || LevelFailCount % 2 == 0)
        {
            if (c is { isalterAds: true }) Log.Info("Level Failed Ad Called");
            StartCoroutine(DelayedInterstitial(c?.AdsDelay.LevelFailedDelay ?? 1f));
            SetReachedPage(AnalyticsHandler_Vantor.Page.LF_page);
        }
        LevelFailCount++;
    }

    private IEnumerator<Wait> DelayedInterstitial(float delay)
    {
        if (!AdsOnline) yield break;
        yield return Wait.Seconds(Math.Max(0, delay));
        ShowInterstialAd();
    }


    // ---- rewarded video --------------------------------------------------------------------------

    public void RequestRewardedVideoAd()
    {
        var c = AdConfig;
        if (c == null || rewardedRetry.Waiting) return;
        rewardedRetry.attempts = 0;
        if (c.RewardedAdsShowingType == ADSHOWINGTYPE.NORMAL) RequestRewardedVideoAd(0);
        else RequestRotationRewardedAd();
    }

    public void RequestRotationRewardedAd()
    {
        var c = AdConfig;
        if (c == null) return;
        RequestRewardedVideoAd(Rotate(ref RotationRewardedAdsPreference, ref BackupRotationalRewardedAdsCountInGame,
            c.RewardedAdsShowingType, c.BackupRotationalRewardedAdsCount, c.RewardVideoAds.Count));
    }

    public void RequestRewardedVideoAd(int index)
    {
        if (LoadedRewardedAd is not (ADS.NONE or ADS.NEWREQUEST)) return;
        // Offline the chain waits for the network instead of ending for the whole run.
        if (!AdsOnline) { if (!rewardedRetry.Waiting) OnAdsOffline(AdKind.Rewarded); return; }
        LoadedRewardedAd = ADS.LOADING;
        var list = AdConfig?.RewardVideoAds;
        if (list == null || index < 0 || index >= list.Count) { LoadedRewardedAd = ADS.NONE; return; }
        RewardedVideoAdIndex = index;
        rewardedRetry.attempts++;
        GameTrace.Emit("ad", "op", "request", "kind", "rewarded", "slot", index, "provider", list[index]);
        var handler = AdMediationHandler.Instance;
        if (list[index] == ADS.IRONSOURCE && handler != null) { handler.RequestRewardedVideo(); return; }
        OnRewardedLoadFailed(NoProvider(list[index]));
    }

    internal void OnRewardedAvailable()
    {
        if (LoadedRewardedAd != ADS.LOADING) return;
        LoadedRewardedAd = ADS.IRONSOURCE;
        rewardedRetry.Succeeded();
        GameTrace.Emit("ad", "op", "ready", "kind", "rewarded", "slot", RewardedVideoAdIndex);
    }

    internal void OnRewardedLoadFailed(string error)
    {
        Log.Info(rewardedLines.For(RewardedVideoAdIndex, error));
        GameTrace.Emit("ad", "op", "failed", "kind", "rewarded", "slot", RewardedVideoAdIndex);
        var c = AdConfig;
        if (c == null || c.RewardVideoAds.Count == 0) { LoadedRewardedAd = ADS.NONE; return; }
        LoadedRewardedAd = ADS.NEWREQUEST;
        RewardedVideoAdIndex = Walk(RewardedVideoAdIndex, ref BackupRotationalRewardedAdsCountInGame,
            c.RewardedAdsShowingType, c.BackupRotationalRewardedAdsCount, c.RewardVideoAds.Count);
        RotationRewardedAdsPreference = RewardedVideoAdIndex;
        if (rewardedRetry.attempts >= c.RewardVideoAds.Count)
        {
            rewardedRetry.BackOff(World, ResumeRewarded);
            GameTrace.Emit("ad", "op", "backoff", "kind", "rewarded", "next", RewardedVideoAdIndex);
            return;
        }
        RequestRewardedVideoAd(RewardedVideoAdIndex);
    }

    public void ShowRewardedVideoAd(RewardType_Vantor placement)
    {
        if (!AdsOnline) { ShowLocalizedToast("Network Not Available"); return; }
        if (LoadedRewardedAd is ADS.NONE or ADS.LOADING or ADS.NEWREQUEST)
        {
            GameTrace.Emit("ad", "op", "notReady", "kind", "rewarded", "state", LoadedRewardedAd);
            ShowLocalizedToast("Please Wait Ad Loading");
            BridgeManager_Vantor.Instance?.OnNoRewardedVideoAdsFound();
            return;
        }
        RewardPlacement = placement;
        var list = AdConfig?.RewardVideoAds;
        RewardedVideoAdsCount = list?.Count ?? 0;
        if (list == null || RewardedVideoAdIndex >= RewardedVideoAdsCount) return;
        if (list[RewardedVideoAdIndex] == ADS.IRONSOURCE) AdMediationHandler.Instance?.ShowRewardedVideo(placement);
        if (LoadedRewardedAd != ADS.LOADING) LoadedRewardedAd = ADS.NONE;
    }

    /// <summary>The video of <paramref name="placement"/> earned its reward: paid on the main thread.</summary>
    public void OnRewardedVideoFinished(RewardType_Vantor placement)
        => MainThread.Call(p => BridgeManager_Vantor.Instance?.MainThreadOnRewardedFinished((RewardType_Vantor)p!), placement);

    public void OnRewardedVideoFinished() => OnRewardedVideoFinished(RewardPlacement);

    public void OnRewardVideoMiddleClosed() => BridgeManager_Vantor.Instance?.OnRewardVideoMiddleClosed();

    public void OnNoAdsFound() => DismissLoading();
}

public partial class PluginManager
{
    /// <summary>After the update check: refresh the clip in the background, the picture before the start-up promotion.</summary>
    private void StartPromotions()
    {
        if (GifAdLoadingHandler.Instance is { } clip) clip.StartCoroutine(clip.DownloadGifAd());
        if (VantorAdHandler_Vantor.Instance is { } picture) picture.StartCoroutine(picture.Initialize());
        else OnVantorAdLoaded();
    }

    public void OnGifAdLoaded()
    {
        if (GifAdLoadingHandler.Instance is { } g) g.isDownloaded = true;
    }
}
