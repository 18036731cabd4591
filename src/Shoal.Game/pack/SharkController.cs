using Shoal.Platform;

namespace Shoal.Game;

/// <summary>The school of sharks of one level.</summary>
public class SharkController : Component
{
    public static SharkController? Instance;
    protected override void Awake() => Instance = this;
}
