using Shoal.Platform;

namespace Shoal.Game;

/// <summary>The screen flow of the game scene (panels, result screens, input blocker).</summary>
public class UIManager : Component
{
    public static UIManager? Instance;
    /// <summary>Full-screen overlay; while shown it swallows every touch.</summary>
    public SceneObject? inputLocker;
    public SceneObject? topPanel;
    public SceneObject? tutorialPanel;
    public SceneObject? swipeTextIMG;
    public InGameUI? inGameUI;

    protected override void Awake() => Instance = this;

    /// <summary>Shows the level-complete screen; run as a routine by the level manager.</summary>
    public virtual IEnumerator<Wait> OnLevelCompleteSequenceIn() { yield break; }

    /// <summary>Shows the level-failed screen; run as a routine by the level manager.</summary>
    public virtual IEnumerator<Wait> OnLevelFaildSequenceIn() { yield break; }
}
