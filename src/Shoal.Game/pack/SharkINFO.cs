using Shoal.Platform;

namespace Shoal.Game.Pack;

/// <summary>One shark of the pack. Sharks carry the tag "Player".</summary>
public class SharkINFO : Component
{
    public Animator? sharkAnimator;
    public Transform? mouth;
    public Collider? boxCollider;
    public int sharkID;
    public int endPointCutSceanID;
    public SkinnedMeshRenderer? skinnedMeshRenderer;

    /// <summary>The delayed hide after leaving through a gate, cancelled if the shark is added back first.</summary>
    internal TweenHandle? pendingRemoval;

    /// <summary>The pack this shark swims in, and its swim over to a vacated slot: the slot and which swim it is.</summary>
    internal SharkController? pack;
    internal int swimSlot, swimTicket;

    public void Trigger(string name) => sharkAnimator?.SetTrigger(name);

    public void SetCollider(bool on)
    {
        if (boxCollider != null && !boxCollider.IsDestroyed) boxCollider.Enabled = on;
    }
}
