using Shoal.Platform;

namespace Shoal.Game;

/// <summary>The reward page inside the level-complete screen.</summary>
public class LevelCompletePage : Component
{
    /// <summary>Opens the page at the start of the completion sequence.</summary>
    public virtual void OnStartCalls() { }
    /// <summary>Grants the video bonus once a rewarded video has been watched to the end.</summary>
    public virtual void OnVideoBotClick() { }
    public virtual void resetNothanks() { }
    public virtual void OnResetLevelCompleteTween() { }
}
