using Shoal.Platform;

namespace Shoal.Game;

/// <summary>
/// The school of sharks of one level: five formation slots, the booster charge, and the
/// operations every track object calls (add, remove, kill, bite, grow, merge).
/// </summary>
public class SharkController : Component
{
    public static SharkController? Instance;
    public VirtualCamera? virtualCamera;
    public Transform? camLookAtPlayer;
    public Template? sharkINFOPF;
    public Transform[] transforms = Array.Empty<Transform>();
    /// <summary>One entry per slot; null from a shark's death until its slot is refilled.</summary>
    public List<SharkINFO?> sharks = new();
    public int sharkNum;
    public float currentBoosterValue;

    protected override void Awake() => Instance = this;

    public virtual void SharkSetUp() { }
    public virtual void SetVirtualCamera(Transform transformFollow, Transform transformLookAt) { }
    public virtual void AddSharks() { }
    public virtual void RemoveSharks() { }
    public virtual void OnSharkRIP(SharkINFO sharkINFO) { }
    public virtual void SetDestroyShark(SharkINFO sharkINFO, int gg) { }
    public virtual int GetNearestSharkID() => 0;
    public virtual void RearrangeShark(int nearestsharkID, int destroySharkPosID) { }
    public virtual void AddBooster(float value) { }
    public virtual void RemoveBooster(float value) { }
    public virtual void OnSharkEatAttack(Transform otherFoodTransform, SharkINFO currentSharkINFO) { }
    public virtual void OnSharkEatingBonu() { }
    public virtual void SetAnimForAll(string animName) { }
    public virtual void MergeShark() { }
    /// <summary>The dash down the multiplier runway after the merge.</summary>
    public virtual void CalculateEndPointDistanceAndBar(float time) { }
}
