using Shoal.Platform;

namespace Shoal.Game.Services;

/// <summary>
/// What the ad-mediation service tells the game. Calls may come from any thread; the
/// handler hands each one to the main-thread queue before it touches anything.
/// </summary>
public interface IAdServiceEvents
{
    void InterstitialReady();
    void InterstitialLoadFailed(string error);
    void InterstitialClosed(int show);
    void RewardedAvailable();
    void RewardedLoadFailed(string error);
    /// <summary>The video of <paramref name="show"/> earned its reward.</summary>
    void RewardedGranted(int show);
    void RewardedClosed(int show);
}

/// <summary>
/// The ad-mediation service: interstitials (load, ready, show), rewarded videos (availability,
/// load, show) and a banner (load, display, hide). Every show carries a number so that its
/// answers can be told from another show's.
/// </summary>
public interface IAdService
{
    string Name { get; }
    /// <summary>False for a service that runs inside the game and answers offline too.</summary>
    bool NeedsNetwork { get; }
    void Initialize(string appId, IAdServiceEvents events);
    /// <summary>Once a frame on the main thread (timers of a service that has them).</summary>
    void Update(World world);
    bool IsInterstitialReady();
    void LoadInterstitial(int slot);
    void ShowInterstitial(int show);
    bool IsRewardedVideoAvailable();
    void LoadRewardedVideo(int slot);
    void ShowRewardedVideo(int show);
    void LoadBanner(int position);
    void DisplayBanner();
    void HideBanner();
    void SetPaused(bool paused);
}

/// <summary>
/// The desktop game's service. There is no ad network: no interstitial ever loads and the
/// banner shows nothing. The rewarded video is the game's own video panel, always there; it
/// grants its reward when it has played to the end and pays nothing when closed early.
/// </summary>
public sealed class DesktopAdService : IAdService
{
    public const string NoNetwork = "the desktop game has no ad network";
    private IAdServiceEvents? events;

    public string Name => "desktop";
    public bool NeedsNetwork => false;
    public void Initialize(string appId, IAdServiceEvents events) => this.events = events;
    public void Update(World world) { }
    public bool IsInterstitialReady() => false;
    public void LoadInterstitial(int slot) => events?.InterstitialLoadFailed(NoNetwork);
    public void ShowInterstitial(int show) { }
    public bool IsRewardedVideoAvailable() => RewardedVideoStandIn.Instance != null;
    public void LoadRewardedVideo(int slot)
    {
        if (RewardedVideoStandIn.Instance != null) events?.RewardedAvailable();
        else events?.RewardedLoadFailed("no video panel in this scene");
    }

    public void ShowRewardedVideo(int show)
    {
        var panel = RewardedVideoStandIn.Instance;
        if (panel == null) { events?.RewardedClosed(show); return; }
        panel.ShowRewardedVideo(watched =>
        {
            if (watched) events?.RewardedGranted(show);
            events?.RewardedClosed(show);
        });
    }

    public void LoadBanner(int position) { }
    public void DisplayBanner() { }
    public void HideBanner() { }
    public void SetPaused(bool paused) { }
}

/// <summary>How a scripted service answers: per slot, fill or fail, and how long a load takes.</summary>
public sealed class AdScript
{
    /// <summary>Slots whose loads fail (all others fill).</summary>
    public HashSet<int> failingInterstitialSlots = new();
    public HashSet<int> failingRewardedSlots = new();
    public bool failAll;
    /// <summary>Seconds of unscaled game time from a load request to its answer.</summary>
    public float loadSeconds = 0.5f;
    /// <summary>The rewarded video's "closed" reaches the game before its "granted".</summary>
    public bool closedBeforeGranted;
    /// <summary>This many first interstitial loads fill whatever the slot.</summary>
    public int fillFirstInterstitials;
    public bool needsNetwork;

    /// <summary>What --ads house plays: every load fills after half a second.</summary>
    public static AdScript House => new();
    public static AdScript AlwaysFailing => new() { failAll = true };
}

/// <summary>
/// A service driven by an <see cref="AdScript"/>, for tests and for --ads house. Answers
/// come on a worker thread after the scripted load time, as a real service's do; on a fixed
/// clock the frame after the answer waits for it, so they land at the same frame every run.
/// Its interstitial is the game's house promotion card; its rewarded video is the video panel.
/// </summary>
public sealed class ScriptedAdService : IAdService
{
    private readonly AdScript script;
    private IAdServiceEvents? events;
    private readonly List<(double at, Action answer)> timers = new();
    private World? world;
    private bool interstitialReady, rewardedReady;

    /// <summary>The slots asked for, in order (read on the main thread).</summary>
    public List<int> InterstitialSlots { get; } = new();
    public List<int> RewardedSlots { get; } = new();
    public int InterstitialLoads => InterstitialSlots.Count;
    public int RewardedLoads => RewardedSlots.Count;

    public ScriptedAdService(AdScript script) { this.script = script; }

    public string Name => "house";
    public bool NeedsNetwork => script.needsNetwork;
    public void Initialize(string appId, IAdServiceEvents events) => this.events = events;

    public void Update(World world)
    {
        this.world = world;
        double now = world.Clock.RealtimeSinceStartup;
        for (int i = 0; i < timers.Count; i++)
        {
            if (timers[i].at > now) continue;
            var answer = timers[i].answer;
            timers.RemoveAt(i--);
            Answer(answer);
        }
    }

    // On a worker thread, as the real service answers.
    private void Answer(Action answer)
    {
        var task = Task.Run(answer);
        (world ?? World.CurrentOrNull)?.FindSystem<MainThreadQueue>()?.Track(task);
    }

    private void After(float seconds, Action answer)
    {
        double now = (world ?? World.CurrentOrNull)?.Clock.RealtimeSinceStartup ?? 0;
        timers.Add((now + seconds, answer));
    }

    public bool IsInterstitialReady() => interstitialReady;

    public void LoadInterstitial(int slot)
    {
        InterstitialSlots.Add(slot);
        bool fill = InterstitialSlots.Count <= script.fillFirstInterstitials || (!script.failAll && !script.failingInterstitialSlots.Contains(slot));
        After(script.loadSeconds, () =>
        {
            if (fill) { interstitialReady = true; events?.InterstitialReady(); }
            else events?.InterstitialLoadFailed($"no fill at slot {slot}");
        });
    }

    public void ShowInterstitial(int show)
    {
        if (!interstitialReady) return;
        interstitialReady = false;
        var card = HouseAdCard.Instance;
        if (card == null) { Answer(() => events?.InterstitialClosed(show)); return; }
        card.Show(() => Answer(() => events?.InterstitialClosed(show)));
    }

    public bool IsRewardedVideoAvailable() => rewardedReady;

    public void LoadRewardedVideo(int slot)
    {
        RewardedSlots.Add(slot);
        bool fill = !script.failAll && !script.failingRewardedSlots.Contains(slot);
        After(script.loadSeconds, () =>
        {
            if (fill) { rewardedReady = true; events?.RewardedAvailable(); }
            else events?.RewardedLoadFailed($"no fill at slot {slot}");
        });
    }

    public void ShowRewardedVideo(int show)
    {
        rewardedReady = false;
        var panel = RewardedVideoStandIn.Instance;
        if (panel == null) { Answer(() => events?.RewardedClosed(show)); return; }
        panel.ShowRewardedVideo(watched => Answer(() =>
        {
            if (!watched) { events?.RewardedClosed(show); return; }
            if (script.closedBeforeGranted) { events?.RewardedClosed(show); events?.RewardedGranted(show); }
            else { events?.RewardedGranted(show); events?.RewardedClosed(show); }
        }));
    }

    public void LoadBanner(int position) { }
    public void DisplayBanner() { }
    public void HideBanner() { }
    public void SetPaused(bool paused) { }
}
