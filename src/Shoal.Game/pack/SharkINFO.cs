using Shoal.Platform;

namespace Shoal.Game;

/// <summary>One shark of the pack. Sharks carry the tag "Player".</summary>
public class SharkINFO : Component
{
    public Animator? sharkAnimator;
    public Transform? mouth;
    public Collider? boxCollider;
    public int sharkID;
    public int endPointCutSceanID;
    public SkinnedMeshRenderer? skinnedMeshRenderer;
}
