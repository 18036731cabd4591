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
    public void RequestInterstitial() => NextFrame(ref interstitialRequest, interstitial: true);

    private void LoadInterstitial()
    {
        var hub = PluginManager.Instance;
        if (hub == null) return;
        if (!hub.AdsOnline) { hub.OnAdsOffline(AdKind.Interstitial); return; }
        if (Service.IsInterstitialReady()) { hub.OnInterstitialReady(); return; }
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

    public void RequestRewardedVideo() => NextFrame(ref rewardedRequest, interstitial: false);

    private void LoadRewardedVideo()
    {
        var hub = PluginManager.Instance;
        if (hub == null) return;
        if (!hub.AdsOnline) { hub.OnAdsOffline(AdKind.Rewarded); return; }
        if (Service.IsRewardedVideoAvailable()) { hub.OnRewardedAvailable(); return; }
        GameTrace.Emit("ad", "op", "load", "kind", "rewarded", "slot", hub.RewardedVideoAdIndex);
        Service.LoadRewardedVideo(hub.RewardedVideoAdIndex);
    }

    // A request's one-frame pause: its steps are made once and run again at every retry (a fresh
    // copy only while the last one still waits), so a chain that keeps failing makes no garbage.
    private NextFrameThen? interstitialRequest, rewardedRequest;

    private void NextFrame(ref NextFrameThen? steps, bool interstitial)
    {
        if (steps == null || steps.Busy) steps = new NextFrameThen(interstitial ? LoadInterstitial : LoadRewardedVideo);
        steps.Reset();
        World.Routines.Run(this, steps);
    }

    private sealed class NextFrameThen(Action then) : IEnumerator<Wait>
    {
        private int state;
        public bool Busy => state == 1;
        public Wait Current => Wait.NextFrame;
        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (state == 0) { state = 1; return true; }
            if (state == 1) { state = 2; then(); }
            return false;
        }

        public void Reset() => state = 0;
        public void Dispose() { }
    }

    public bool IsRewardedVideoAvailable() => Service.IsRewardedVideoAvailable();

    /// <summary>Shows the video for <paramref name="placement"/>; its answers are matched by its number.</summary>
    public void ShowRewardedVideo(RewardType_Vantor placement)
    {
        var show = new RewardedShow { id = ++nextShow, placement = placement };
        shows.Add(show);
        if (shows.Count > 8) shows.RemoveAt(0);
        isRewardAvailable = false;
        GameTrace.Emit("ad", "op", "show", "kind", "rewarded", "show", show.id, "placement", placement);
        Service.ShowRewardedVideo(show.id);
    }

    public void ShowRewardedVideo() => ShowRewardedVideo(PluginManager.Instance?.RewardPlacement ?? RewardType_Vantor.Revive);

    /// <summary>A rewarded video has been shown and not yet answered.</summary>
    public bool IsShowingRewarded => shows.Exists(s => !s.closed);

    public void OnAdCloseMainThread() => PluginManager.Instance?.LoadNextScene();

    // ---- the service's answers (any thread) -------------------------------------------------------

    void IAdServiceEvents.InterstitialReady() => MainThread.Post(static () => PluginManager.Instance?.OnInterstitialReady());
    void IAdServiceEvents.InterstitialLoadFailed(string error) => MainThread.Post(FailedCall(interstitialFailedCalls, error));
    void IAdServiceEvents.InterstitialClosed(int show) => MainThread.Call(() => OnInterstitialClosed(show));
    void IAdServiceEvents.RewardedAvailable() => MainThread.Post(static () => PluginManager.Instance?.OnRewardedAvailable());
    void IAdServiceEvents.RewardedLoadFailed(string error) => MainThread.Post(FailedCall(rewardedFailedCalls, error));
    void IAdServiceEvents.RewardedGranted(int show) => MainThread.Call(() => OnRewardedEvent(show, granted: true));
    void IAdServiceEvents.RewardedClosed(int show) => MainThread.Call(() => OnRewardedEvent(show, granted: false));

    // A failed load's call, one per error text, posted again at every retry that fails alike.
    private readonly Dictionary<string, Action> interstitialFailedCalls = new(), rewardedFailedCalls = new();

    private Action FailedCall(Dictionary<string, Action> calls, string error)
    {
        lock (calls) // answers may come on any thread
        {
            if (calls.TryGetValue(error, out var call)) return call;
            if (calls.Count >= 32) calls.Clear(); // texts that change each time do not pile up
            return calls[error] = MakeFailedCall(calls == interstitialFailedCalls, error);
        }
    }

    // Apart, so that only a new call makes the closure.
    private static Action MakeFailedCall(bool interstitial, string error) => interstitial
        ? () => PluginManager.Instance?.OnInterstitialLoadFailed(error)
        : () => PluginManager.Instance?.OnRewardedLoadFailed(error);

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
            GameTrace.Emit("ad", "op", "paid", "kind", "rewarded", "show", id, "placement", show.placement);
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
