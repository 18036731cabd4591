using Shoal.Platform;

namespace Shoal.Game;

/// <summary>The heads-up display: cash and diamond counters, booster bar.</summary>
public class InGameUI : Component
{
    public SceneObject? cashDisplayImag;
    public SceneObject? diamondDisplayImag;

    public void UpdateCash() { }
    public void UpdateDiamond() { }
}
