using Shoal.Platform;

namespace Shoal.Game.Progression;

/// <summary>One card of the shark shop: picture, background, price strip and the tap that shows its shark.</summary>
public class SharkCardsINFO : Component
{
    public int ID;
    public Image? sharkCardBGIMG;
    public Image? sharkDPIMG;
    public SceneObject? downPanel;
    public Image? amountIconIMG;
    public Text? sharkCostText;
    public Button? button;
    public bool isLevelReward;
    public bool isThisSelection;

    private bool bound;

    protected override void Start() => Bind();

    /// <summary>Binds the card tap once (at the first frame, or earlier when the shop needs it).</summary>
    public void Bind()
    {
        if (bound || button == null) return;
        bound = true;
        button.onClick.AddListener(OnCardTap);
    }

    public void OnCardTap()
    {
        var shop = SharkShopManager.Instance;
        if (isThisSelection || shop == null) return;
        ButtonFeedback.Click();
        isThisSelection = true;
        var bgs = shop._sharkShopData?.sharkCardBGIMG;
        if (sharkCardBGIMG != null && bgs is { Length: > 1 }) sharkCardBGIMG.sprite = bgs[1];
        var store = SaveDataHandler.Instance;
        shop.OnChangeSharkSelection(store?.CurrentSharkSelectedID ?? 0, ID);
    }
}
