using Shoal.Platform;

namespace Shoal.Game;

/// <summary>Offers the rate prompt at configured level numbers.</summary>
public class RatePopHandler : Component
{
    public static RatePopHandler? Instance;
    public SceneObject? RatePopObj;
    protected override void Awake() => Instance = this;
    public void ShowRatePopUp(int levelNumber) { }
}
