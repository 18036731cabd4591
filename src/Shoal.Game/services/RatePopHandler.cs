using Shoal.Platform;

namespace Shoal.Game.Services;

/// <summary>Offers the rate prompt at configured level numbers.</summary>
public class RatePopHandler : Component
{
    public static RatePopHandler? Instance => World.CurrentOrNull?.Get<RatePopHandler>();
    public SceneObject? RatePopObj;
    protected override void Awake() => World.Set(this);
    public void ShowRatePopUp(int levelNumber) { }
}
