using Shoal.Platform;

namespace Shoal.Game.Track;

/// <summary>A fish: the pack eats it at once and grows (its eating bonus); no sound, nothing credited.</summary>
public class FishPickUp : PickUpsBase
{
    public override void TriggerEnterCall()
    {
        base.TriggerEnterCall();
        PlayPickUpFx();
        SharkController.Instance?.OnSharkEatingBonu();
        GameTrace.Emit("pickup", "kind", "fish", "value", 1);
        SceneObject.Destroy(gameObject);
    }
}
