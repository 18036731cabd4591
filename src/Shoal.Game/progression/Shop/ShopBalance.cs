using Shoal.Platform;

namespace Shoal.Game.Progression;

/// <summary>
/// The coins and diamonds inside the shop page, which covers the top bar and its counters:
/// the player sees what there is to spend, and the price paid leaves it at once.
/// </summary>
public sealed class ShopBalance : Component
{
    public Text? cashText;
    public Text? diamondText;

    private float shownCash = float.NaN, shownDiamond = float.NaN;

    private static SaveDataHandler? Store => SaveDataHandler.Instance;

    protected override void OnEnable() => Refresh();
    protected override void LateUpdate() => Refresh();

    /// <summary>Rewrites a counter only when its amount changed.</summary>
    public void Refresh()
    {
        var store = Store;
        if (store == null) return;
        if (cashText != null && store.Cash != shownCash) { shownCash = store.Cash; cashText.text = InGameUI.FormatAmount(shownCash); }
        if (diamondText != null && store.Diamond != shownDiamond) { shownDiamond = store.Diamond; diamondText.text = InGameUI.FormatAmount(shownDiamond); }
    }
}
