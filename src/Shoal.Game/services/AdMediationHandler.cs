using Shoal.Platform;

namespace Shoal.Game.Services;

/// <summary>The wrapper of the ad-mediation service (interstitials, rewarded videos, the banner).</summary>
public class AdMediationHandler : Component
{
    public static AdMediationHandler? Instance => World.CurrentOrNull?.Get<AdMediationHandler>();

    protected override void Awake() => World.Set(this);

    /// <summary>Shows or hides the banner at position 1 (top) or 2 (bottom).</summary>
    public virtual void ShowBanner(bool isShow, int position) { }
}
