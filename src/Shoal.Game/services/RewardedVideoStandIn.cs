using Shoal.Platform;

namespace Shoal.Game.Services;

/// <summary>
/// Desktop stand-in for a rewarded video: an in-game panel counts down three seconds and then
/// reports the video watched. The ad layer replaces it.
/// </summary>
public class RewardedVideoStandIn : Component
{
    public static RewardedVideoStandIn? Instance => World.CurrentOrNull?.Get<RewardedVideoStandIn>();
    public const float VideoSeconds = 3f;

    /// <summary>The full-screen video panel; shown while the "video" plays.</summary>
    public SceneObject? videoPanel;
    public Text? countdownText;

    public bool IsPlaying { get; private set; }

    private Routine? playing;
    // While the video plays the back key skips it, which earns nothing.
    private CallMethod? backEntry;

    protected override void Awake()
    {
        World.Set(this);
        videoPanel?.SetActive(false);
    }

    /// <summary>Plays the stand-in video; <paramref name="onWatched"/> runs once it has played to the end.</summary>
    public void ShowRewardedVideo(Action onWatched)
    {
        if (IsPlaying) return;
        playing = StartCoroutine(Play(onWatched));
    }

    /// <summary>Stops the video before its end: no reward.</summary>
    public void Skip()
    {
        StopCoroutine(playing);
        playing = null;
        videoPanel?.SetActive(false);
        IsPlaying = false;
        BackButtonHandler.PageClosed(backEntry);
    }

    private IEnumerator<Wait> Play(Action onWatched)
    {
        IsPlaying = true;
        videoPanel?.SetActive(true);
        backEntry ??= new CallMethod { MethodType = MethodType.NONPARAMETERIZED, fun = Skip };
        BackButtonHandler.PageOpened(backEntry);
        // Real time: a paused game still plays its ads.
        for (int s = (int)VideoSeconds; s > 0; s--)
        {
            if (countdownText != null) countdownText.text = "VIDEO  " + s;
            yield return Wait.RealSeconds(1f);
        }
        videoPanel?.SetActive(false);
        IsPlaying = false;
        playing = null;
        BackButtonHandler.PageClosed(backEntry);
        onWatched();
    }

    protected override void OnDisable()
    {
        IsPlaying = false;
        BackButtonHandler.PageClosed(backEntry);
    }
}
