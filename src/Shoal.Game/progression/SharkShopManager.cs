using Shoal.Platform;

namespace Shoal.Game;

/// <summary>Runs the shark shop page.</summary>
public class SharkShopManager : Component
{
    public static SharkShopManager? Instance;
    public SharkShopData? _sharkShopData;

    protected override void Awake() => Instance = this;

    /// <summary>Fills the page when the shop opens.</summary>
    public virtual void OnStartCalls() { }
    /// <summary>Puts the page back when the shop closes.</summary>
    public virtual void OnResetSharkMenuData() { }
}
