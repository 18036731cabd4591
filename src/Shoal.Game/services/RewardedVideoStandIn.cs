using Shoal.Platform;

namespace Shoal.Game.Services;

/// <summary>
/// The desktop's rewarded video: an in-game panel counts down three seconds and then reports the
/// video watched. Its Close button ends it early, which reports it not watched (no reward).
/// </summary>
public class RewardedVideoStandIn : Component
{
    public static RewardedVideoStandIn? Instance => World.CurrentOrNull?.Get<RewardedVideoStandIn>();
    public const float VideoSeconds = 3f;

    /// <summary>The full-screen video panel; shown while the "video" plays.</summary>
    public SceneObject? videoPanel;
    public Text? countdownText;

    public bool IsPlaying { get; private set; }
    private Action<bool>? onEnd;
    private Routine? playing;
    // While the video plays the back key closes it, which earns nothing.
    private CallMethod? backEntry;

    protected override void Awake()
    {
        World.Set(this);
        videoPanel?.SetActive(false);
    }

    /// <summary>Plays the video; <paramref name="onEnd"/>(true) once it has played to the end, (false) when closed early.</summary>
    public void ShowRewardedVideo(Action<bool> onEnd)
    {
        if (IsPlaying) return;
        this.onEnd = onEnd;
        playing = StartCoroutine(Play());
    }

    /// <summary>The Close button: ends the video now, unwatched.</summary>
    public void CloseBot()
    {
        if (!IsPlaying) return;
        if (playing != null) StopCoroutine(playing);
        End(false);
    }

    private IEnumerator<Wait> Play()
    {
        IsPlaying = true;
        videoPanel?.SetActive(true);
        backEntry ??= new CallMethod { MethodType = MethodType.NONPARAMETERIZED, fun = CloseBot };
        BackButtonHandler.PageOpened(backEntry);
        // Real time: a paused game still plays its ads.
        for (int s = (int)VideoSeconds; s > 0; s--)
        {
            if (countdownText != null) countdownText.text = "VIDEO  " + s;
            yield return Wait.RealSeconds(1f);
        }
        End(true);
    }

    private void End(bool watched)
    {
        videoPanel?.SetActive(false);
        IsPlaying = false;
        playing = null;
        BackButtonHandler.PageClosed(backEntry);
        var end = onEnd;
        onEnd = null;
        end?.Invoke(watched);
    }

    protected override void OnDisable()
    {
        // A panel taken away mid-video (the scene ends) is an early close.
        if (IsPlaying) End(false);
    }
}

/// <summary>
/// The interstitial of --ads house: a card promoting this game's own features, labelled as a
/// house promotion, that the player may close after three seconds.
/// </summary>
public class HouseAdCard : Component
{
    public static HouseAdCard? Instance => World.CurrentOrNull?.Get<HouseAdCard>();
    public const float CloseAfter = 3f;

    public SceneObject? card;
    public SceneObject? closeBot;
    public Text? countdownText;
    private Action? onClosed;

    public bool IsShown => card?.ActiveSelf == true;

    protected override void Awake()
    {
        World.Set(this);
        card?.SetActive(false);
    }

    public void Show(Action onClosed)
    {
        if (IsShown) return;
        this.onClosed = onClosed;
        card?.SetActive(true);
        closeBot?.SetActive(false);
        StartCoroutine(Countdown());
    }

    private IEnumerator<Wait> Countdown()
    {
        for (int s = (int)CloseAfter; s > 0; s--)
        {
            if (countdownText != null) countdownText.text = "Close in " + s;
            yield return Wait.RealSeconds(1f);
        }
        if (countdownText != null) countdownText.text = "";
        closeBot?.SetActive(true);
    }

    public void CloseBot()
    {
        if (!IsShown || closeBot?.ActiveSelf != true) return;
        card?.SetActive(false);
        var c = onClosed;
        onClosed = null;
        c?.Invoke();
    }
}
