/*
 * Switches the shop scenes' background particle effects on and off as a group, and hides the
 * sharkForUISpownPoint object when the component starts.
 */
using Shoal.Platform;

namespace Shoal.Game.Pack;

/// <summary>Display points and background effects of the shop scenes.</summary>
public class UICameraManager : Component
{
    public static UICameraManager? Instance => World.CurrentOrNull?.Get<UICameraManager>();
    public SceneObject? specialSharkForUISpownPoint;
    public SceneObject? sharkForUISpownPoint;
    public ParticleSystem[] particleSystems = Array.Empty<ParticleSystem>();

    protected override void Awake() => World.Set(this);

    protected override void Start() => sharkForUISpownPoint?.SetActive(false);

    public void StartFXs()
    {
        foreach (var fx in particleSystems)
        {
            // An empty or destroyed entry is passed over, so the effects after it in the array
            // still start.
            if (fx == null || fx.IsDestroyed) continue;
            fx.gameObject.SetActive(true);
            fx.Play();
        }
    }

    public void StopFXs()
    {
        foreach (var fx in particleSystems)
        {
            if (fx == null || fx.IsDestroyed) continue;
            fx.gameObject.SetActive(false);
            fx.Stop();
        }
    }
}
