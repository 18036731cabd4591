using Shoal.Platform;

namespace Shoal.Game.Services;

/// <summary>
/// The one wrapper of the ad-mediation service. It lives on the persistent services object.
/// Every answer of the service enters the game through the main-thread queue; each shown
/// rewarded video is numbered, and pays once when both its "granted" and its "closed" have
/// come, in whichever order.
/// </summary>
public class AdMediationHandler : Component, IAdServiceEvents
{
    /// <summary>The service's application key: a deployment setting, empty on the desktop.</summary>
    public string App_ID = "";
    public static AdMediationHandler? Instance => World.CurrentOrNull?.Get<AdMediationHandler>();
    public bool isInitialized;
    private bool isRequested;
    private bool isRewardAvailable;

    /// <summary>Shows whose answers have not all come (at most a few; older ones are dropped).</summary>
    private readonly List<RewardedShow> shows = new();
    private int nextShow;
    private int interstitialShow;

    private sealed class RewardedShow
    {
        public int id;
        public RewardType_Vantor placement;
        public bool granted, closed;
    }

    public IAdService Service { get; private set; } = new DesktopAdService();

    protected override void Awake() => World.Set(this);

    protected override void Start()
    {
        Service = World.Get<IAdService>() ?? new DesktopAdService();
        Initialize();
    }

    public void Initialize()
    {
        Service.Initialize(App_ID, this);
        isInitialized = true;
        GameTrace.Emit("ad", "op", "init", "service", Service.Name);
    }

    protected override void Update() => Service.Update(World);

    protected override void OnApplicationPause(bool paused) => Service.SetPaused(paused);

    // ---- banner ------------------------------------------------------------------------------

    public virtual void ShowBanner(bool isShow, int position)
    {
        if (isShow)
        {
            if (isRequested) Service.DisplayBanner();
            else { Service.LoadBanner(position); isRequested = true; }
        }
        else if (isRequested) Service.HideBanner();
    }

    // ---- interstitial --------------------------------------------------------------------------

    /// <summary>The provider's request: one frame later, a ready ad is taken, else one is loaded.</summary>
    public void RequestInterstitial() => StartCoroutine(RequestInterstitialRoutine());

    private IEnumerator<Wait> RequestInterstitialRoutine()
    {
        yield return Wait.NextFrame;
        var hub = PluginManager.Instance;
        if (hub == null) yield break;
        if (!hub.AdsOnline) { hub.OnAdsOffline(AdKind.Interstitial); yield break; }
        if (Service.IsInterstitialReady()) { hub.OnInterstitialReady(); yield break; }
        GameTrace.Emit("ad", "op", "load", "kind", "interstitial", "slot", hub.RequestInterstitialIndex);
        Service.LoadInterstitial(hub.RequestInterstitialIndex);
    }

    public bool IsInterstitialLoaded() => Service.IsInterstitialReady();

    public void ShowInterstitial()
    {
        interstitialShow = ++nextShow;
        GameTrace.Emit("ad", "op", "show", "kind", "interstitial", "show", interstitialShow);
        Service.ShowInterstitial(interstitialShow);
    }

    // ---- rewarded video ------------------------------------------------------------------------

    public void RequestRewardedVideo() => StartCoroutine(RequestRewardedRoutine());

    private IEnumerator<Wait> RequestRewardedRoutine()
    {
        yield return Wait.NextFrame;
        var hub = PluginManager.Instance;
        if (hub == null) yield break;
        if (!hub.AdsOnline) { hub.OnAdsOffline(AdKind.Rewarded); yield break; }
        if (Service.IsRewardedVideoAvailable()) { hub.OnRewardedAvailable(); yield break; }
        GameTrace.Emit("ad", "op", "load", "kind", "rewarded", "slot", hub.RewardedVideoAdIndex);
        Service.LoadRewardedVideo(hub.RewardedVideoAdIndex);
    }

    public bool IsRewardedVideoAvailable() => Service.IsRewardedVideoAvailable();

    /// <summary>Shows the video for <paramref name="placement"/>; its answers are matched by its number.</summary>
    public void ShowRewardedVideo(RewardType_Vantor placement)
    {
        var show = new RewardedShow { id = ++nextShow, placement = placement };
        shows.Add(show);
        if (shows.Count > 8) shows.RemoveAt(0);
        isRewardAvailable = false;
        GameTrace.Emit("ad", "op", "show", "kind", "rewarded", "show", show.id, "placement", placement.ToString());
        Service.ShowRewardedVideo(show.id);
    }

    public void ShowRewardedVideo() => ShowRewardedVideo(PluginManager.Instance?.RewardPlacement ?? RewardType_Vantor.Revive);

    /// <summary>A rewarded video has been shown and not yet answered.</summary>
    public bool IsShowingRewarded => shows.Exists(s => !s.closed);

    public void OnAdCloseMainThread() => PluginManager.Instance?.LoadNextScene();

    // ---- the service's answers (any thread) -------------------------------------------------------

    void IAdServiceEvents.InterstitialReady() => MainThread.Call(() => PluginManager.Instance?.OnInterstitialReady());
    void IAdServiceEvents.InterstitialLoadFailed(string error) => MainThread.Call(() => PluginManager.Instance?.OnInterstitialLoadFailed(error));
    void IAdServiceEvents.InterstitialClosed(int show) => MainThread.Call(() => OnInterstitialClosed(show));
    void IAdServiceEvents.RewardedAvailable() => MainThread.Call(() => PluginManager.Instance?.OnRewardedAvailable());
    void IAdServiceEvents.RewardedLoadFailed(string error) => MainThread.Call(() => PluginManager.Instance?.OnRewardedLoadFailed(error));
    void IAdServiceEvents.RewardedGranted(int show) => MainThread.Call(() => OnRewardedEvent(show, granted: true));
    void IAdServiceEvents.RewardedClosed(int show) => MainThread.Call(() => OnRewardedEvent(show, granted: false));

    private void OnInterstitialClosed(int show)
    {
        GameTrace.Emit("ad", "op", "closed", "kind", "interstitial", "show", show);
        PluginManager.Instance?.OnInterstitialClosed();
    }

    private void OnRewardedEvent(int id, bool granted)
    {
        var show = shows.Find(s => s.id == id);
        GameTrace.Emit("ad", "op", granted ? "granted" : "closed", "kind", "rewarded", "show", id);
        if (show == null) { Log.Warning($"Rewarded video {id}: an answer for no open show; ignored"); return; }
        bool firstClose = !granted && !show.closed;
        if (granted) show.granted = true; else show.closed = true;
        isRewardAvailable = show.granted;
        if (show.granted && show.closed)
        {
            shows.Remove(show);
            isRewardAvailable = false;
            GameTrace.Emit("ad", "op", "paid", "kind", "rewarded", "show", id, "placement", show.placement.ToString());
            PluginManager.Instance?.OnRewardedVideoFinished(show.placement);
        }
        else if (firstClose)
        {
            // Closed with no reward so far: the next video is asked for now; a late "granted"
            // of this same show still pays it.
            PluginManager.Instance?.OnRewardVideoMiddleClosed();
        }
    }
}
