using Shoal.Platform;

namespace Shoal.Game.Services;

/// <summary>Wraps the native plug-in and receives its answers.</summary>
public class VantorLibHandler_Vantor : Component
{
    public static VantorLibHandler_Vantor? Instance => World.CurrentOrNull?.Get<VantorLibHandler_Vantor>();
    public StackManager? StackManager;
    protected override void Awake() => World.Set(this);
}
