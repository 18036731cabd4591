namespace Shoal.Platform;

/// <summary>Base of box and sphere trigger colliders.</summary>
public abstract class Collider : Component
{
}
