using System.Globalization;
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.UI;

/// <summary>
/// The loading scene: pops the logo in and loads the game scene in the background, easing the
/// bar towards the load's progress. Held back, a load reports at most 0.9, so the label stops
/// at 90 % while the bar's target of 1.01 lets it reach 1 and release the scene.
/// </summary>
public class LoadingMenuUI : Component
{
    public const int GameSceneIndex = 2;

    public SceneObject? logo;
    public LoadingPageUI? _loadingPageUI;
    public float loadingSpeedOffSet = 1f;
    public Text? loadingText;

    /// <summary>The background load, once started.</summary>
    public AsyncOperation? Operation { get; private set; }

    protected override void Awake()
    {
        Input.multiTouchEnabled = false;
        if (logo != null)
        {
            logo.transform.LocalScale = new Vector3(0.1f);
            logo.transform.ScaleTo(Vector3.One, 0.5f).SetEase(Ease.OutBack);
        }
    }

    protected override void Start() => StartCoroutine(Loading());

    private IEnumerator<Wait> Loading()
    {
        var op = World.Scenes.LoadSceneAsync(GameSceneIndex);
        op.allowSceneActivation = false;
        Operation = op;
        while (!op.isDone)
        {
            float bar = _loadingPageUI?.sliderValue ?? 0f;
            float next = MathX.Clamp01(MathX.LerpUnclamped(bar, op.progress + 0.11f, Time.deltaTime * loadingSpeedOffSet));
            _loadingPageUI?.LoadingProgress(next);
            if (loadingText != null)
                loadingText.text = "Loading..." + ((int)(op.progress * 100)).ToString(CultureInfo.InvariantCulture) + "%";
            if ((_loadingPageUI?.sliderValue ?? 1f) >= 1f) op.allowSceneActivation = true;
            yield return Wait.NextFrame;
        }
    }
}
