/*
 * Runs the shark shop page from opening to closing. OnStartCalls builds the static layout once,
 * then refills the cards, the preview and the buy button on each opening; OnResetSharkMenuData
 * removes the cards and the preview again. A card tap comes in through OnChangeSharkSelection,
 * which swaps the preview and the button, while a tap on the buy button goes to OnBuyBot. Two IDs
 * in the save store tie these together: CurrentSharkSelectedID is the shark being looked at,
 * SharkSelectedID the one chosen to play. Browsing moves only the first; buying or pressing play
 * copies it to the second.
 */
using System.Globalization;
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Progression;

/// <summary>
/// The shark shop page: one card per shark, a 3D preview of the shark being looked at, and one
/// buy button that buys it for coins or diamonds, or (once owned) plays with it.
/// </summary>
public class SharkShopManager : Component
{
    /// <summary>
    /// Looked up in the current world at each call, so it is null when there is no current world.
    /// Awake registers the component there.
    /// </summary>
    public static SharkShopManager? Instance => World.CurrentOrNull?.Get<SharkShopManager>();
    public SharkShopData? _sharkShopData;
    public Template? SharkCardsINFOPF;
    public Transform? spownPointForCards;
    public Button? buyButton;
    public Image? buyButtonBGIMG;
    public Image? img;
    public Text? buyButtonText;
    /// <summary>
    /// Filled by OnStartCalls and emptied on teardown. A card that could not be made is skipped, so
    /// find cards by ID through CardOf, not by list position.
    /// </summary>
    public List<SharkCardsINFO> sharkCardsINFOs = new();
    public SceneObject? currentSharkPF;

    /// <summary>
    /// ShopStage divides by this value when it scales the display point, so within its clamp a
    /// change here is evened out on screen.
    /// </summary>
    public const float PreviewScale = 0.6f;
    public const string PlayLabel = "PLAY";

    private bool built, buyBound;

    private static SaveDataHandler? Store => SaveDataHandler.Instance;
    private static List<SharksShopSaveingINFO>? Owned => Store?.SaveData.sharksShopINFOs;

    protected override void Awake()
    {
        World.Set(this);
    }

    protected override void Start() => OnBuyButton();

    public void EnsureBuilt()
    {
        // The layout survives closing and reopening, so it is built a single time. Data assigned
        // beforehand is kept; otherwise it is loaded here, before the view is built.
        if (built) return;
        built = true;
        _sharkShopData ??= SharkShopData.Load(World.Resources);
        SharkShopView.Build(this);
    }

    /// <summary>Shark count: the catalogue's entries that have a pack to swim with.</summary>
    public int SharkCount
    {
        get
        {
            // The smaller of the two counts wins: 9 catalogue entries with 6 packs give 6 cards. A
            // missing or empty pack list sets no limit, and missing shop data gives 0.
            int n = _sharkShopData?.Count ?? 0;
            var packs = LevelManager.Instance?._sharkData.allSharksGroupPF;
            return packs is { Count: > 0 } ? Math.Min(n, packs.Count) : n;
        }
    }

    /// <summary>
    /// An ID outside the saved list counts as not owned, so a shark the save has no entry for shows
    /// its price.
    /// </summary>
    private static bool IsOwned(int id) => Owned is { } o && id >= 0 && id < o.Count && o[id].isUnLocked;

    /// <summary>Builds the cards, the preview and the buy button for the selected shark.</summary>
    public virtual void OnStartCalls()
    {
        // The order matters: EnsureBuilt creates the buy button that OnBuyButton binds. If Start
        // ran while there was no button, this second call does the binding.
        EnsureBuilt();
        OnBuyButton();
        ClearSharkCardsList();
        DestroyPreview(0);
        var cam = UICameraManager.Instance;
        cam?.StartFXs();
        cam?.sharkForUISpownPoint?.SetActive(true);

        var data = _sharkShopData!;
        var store = Store;
        int selected = store?.SharkSelectedID ?? 0;
        int n = SharkCount;
        for (int i = 0; i < n; i++)
        {
            var card = MakeCard(i, n);
            if (card == null) continue;
            Fading.OnBubleFX(card.gameObject, 0.5f, Vector3.Zero, Vector3.One);
            sharkCardsINFOs.Add(card);
            card.sharkDPIMG!.sprite = data.sharksShopINFO[i].sharkDPIMG;
            card.ID = i;
            card.isLevelReward = Owned is { } o && i < o.Count && o[i].isLevelReward;
            if (i == selected)
            {
                // Each opening brings the view back to the chosen shark, dropping whatever was
                // last browsed. If the chosen ID has no card, the stored value stays as it was,
                // which is why it is read back after the loop.
                if (store != null) store.CurrentSharkSelectedID = selected;
                card.sharkCardBGIMG!.sprite = data.sharkCardBGIMG[1];
                card.isThisSelection = true;
            }
            else card.sharkCardBGIMG!.sprite = data.sharkCardBGIMG[0];

            var how = data.sharksShopSaveingINFO[i];
            card.sharkCostText!.SceneObject.SetActive(true);
            // The flags are tested in order, so coins win over diamonds and diamonds over level
            // reward. A level reward has no price to show: its text is hidden, though still filled
            // in below.
            if (how.isCoins) card.amountIconIMG!.sprite = data.coinsType[0];
            else if (how.isDiamond) card.amountIconIMG!.sprite = data.coinsType[1];
            else if (how.isLevelReward)
            {
                card.amountIconIMG!.sprite = data.coinsType[3];
                card.sharkCostText.SceneObject.SetActive(false);
            }
            card.amountIconIMG!.SetNativeSize();
            card.sharkCostText.text = data.sharksShopINFO[i].sharkCost.ToString(CultureInfo.InvariantCulture);
            if (IsOwned(i)) card.downPanel!.SetActive(false);
        }
        int shown = store?.CurrentSharkSelectedID ?? 0;
        SetSharkPF(shown);
        if (buyButton != null) Fading.OnBubleFX(buyButton.gameObject, 0.4f, Vector3.Zero, Vector3.One);
        SetBuyButtonData(shown);
    }

    private SharkCardsINFO? MakeCard(int i, int n)
    {
        // A template set on the component takes precedence over the registered one. Without a
        // template or a grid to hold the card, the result is null and the caller skips that shark.
        var template = SharkCardsINFOPF ?? World.Resources.Load(SharkShopView.CardTemplatePath);
        if (template == null || spownPointForCards == null) return null;
        var obj = template.Instantiate(spownPointForCards);
        // PlaceCard uses the total to centre the last row and to scale the whole grid, so each
        // card must be given the same n. With 7 sharks there are three rows, and the seventh card
        // sits alone in the middle.
        SharkShopView.PlaceCard(obj, i, n);
        var card = obj.GetComponent<SharkCardsINFO>();
        card?.Bind();
        return card;
    }

    /// <summary>Tears the page down when the shop closes.</summary>
    public virtual void OnResetSharkMenuData()
    {
        ButtonFeedback.Click();
        DestroyPreview(0);
        ClearSharkCardsList();
        var cam = UICameraManager.Instance;
        cam?.sharkForUISpownPoint?.SetActive(false);
        cam?.StopFXs();
    }

    /// <summary>Shows the 3D preview of shark <paramref name="ID"/> at the UI camera's display point.</summary>
    public void SetSharkPF(int ID)
    {
        // Overwrites currentSharkPF without destroying what it held, so callers retire the old
        // preview first. An ID without a model leaves the stage empty.
        var models = LevelManager.Instance?._sharkData.allSharksUIPF;
        var point = UICameraManager.Instance?.sharkForUISpownPoint;
        if (models == null || ID < 0 || ID >= models.Count || point == null) return;
        currentSharkPF = models[ID].Instantiate(point.transform);
        Fading.OnBubleFX(currentSharkPF, 0.6f, Vector3.Zero, new Vector3(PreviewScale));
        LevelManager.Instance?._ParticleSystemData?.PlayFXs(currentSharkPF.transform.Position, Vector3.Zero, Fx.ShopPreview, Vector3.One);
    }

    /// <summary>Sets the buy button for shark <paramref name="ID"/>: "PLAY" when owned, else its price.</summary>
    public void SetBuyButtonData(int ID)
    {
        var data = _sharkShopData;
        if (data == null || ID < 0 || ID >= data.Count) return;
        // Icon and label are switched on first because the previous shark may have hidden one of
        // them: an owned shark hides the icon, a level reward hides the label.
        img?.SceneObject.SetActive(true);
        buyButtonText?.SceneObject.SetActive(true);
        if (buyButton != null) buyButton.interactable = true;
        if (buyButtonBGIMG != null) buyButtonBGIMG.sprite = data.buttonIconType[0];
        if (IsOwned(ID))
        {
            if (buyButtonText != null) buyButtonText.text = PlayLabel;
            img?.SceneObject.SetActive(false);
            return;
        }
        if (buyButtonText != null) buyButtonText.text = data.sharksShopINFO[ID].sharkCost.ToString(CultureInfo.InvariantCulture);
        var how = data.sharksShopSaveingINFO[ID];
        if (img == null) return;
        if (how.isCoins) img.sprite = data.coinsType[0];
        else if (how.isDiamond) img.sprite = data.coinsType[1];
        else if (how.isLevelReward)
        {
            img.sprite = data.coinsType[3];
            buyButtonText?.SceneObject.SetActive(false);
        }
    }

    /// <summary>Moves the shown shark from card <paramref name="ID"/> to card <paramref name="NewID"/>.</summary>
    public void OnChangeSharkSelection(int ID, int NewID)
    {
        // The tapped card has already highlighted itself in OnCardTap, so only the old card is
        // reset here. Clearing its isThisSelection lets it be tapped again.
        var data = _sharkShopData;
        var old = CardOf(ID);
        if (old != null)
        {
            if (old.sharkCardBGIMG != null && data != null) old.sharkCardBGIMG.sprite = data.sharkCardBGIMG[0];
            old.isThisSelection = false;
        }
        if (currentSharkPF != null && !currentSharkPF.IsDestroyPending)
        {
            var leaving = currentSharkPF;
            // Starts the shrink from full preview size even if the entry effect is still running.
            // The shrink takes 0.6 s and the object goes at 0.65 s, just after it ends. The field
            // is cleared at once to make room for the next preview.
            leaving.transform.LocalScale = new Vector3(PreviewScale);
            leaving.transform.ScaleTo(Vector3.Zero, 0.6f).SetEase(Ease.OutBack).SetLink(leaving);
            SceneObject.Destroy(leaving, 0.65f);
            currentSharkPF = null;
        }
        if (Store is { } store) store.CurrentSharkSelectedID = NewID;
        SetSharkPF(NewID);
        SetBuyButtonData(NewID);
        if (buyButton != null) Fading.OnBubleFX(buyButton.gameObject, 0.4f, Vector3.Zero, Vector3.One);
    }

    /// <summary>Marks the shown shark owned and selected.</summary>
    public void SharkUnlockSet()
    {
        var store = Store;
        if (store == null) return;
        int id = store.CurrentSharkSelectedID;
        store.UpdateSaveForSharkUnlock(id);
        CardOf(id)?.downPanel?.SetActive(false);
        store.SharkSelectedID = id;
    }

    /// <summary>Binds the buy button to its handler, once.</summary>
    public void OnBuyButton()
    {
        // Called from Start and on each opening; the flag stops a second listener, which would run
        // OnBuyBot twice for one tap.
        if (buyBound || buyButton == null) return;
        buyBound = true;
        buyButton.onClick.AddListener(OnBuyBot);
    }

    /// <summary>The buy button: play with an owned shark, or buy the shown one if the balance allows.</summary>
    public void OnBuyBot()
    {
        var store = Store;
        var data = _sharkShopData;
        if (store == null || data == null) return;
        ButtonFeedback.Click();
        int id = store.CurrentSharkSelectedID;
        if (id < 0 || id >= data.Count) return;
        // An owned shark costs nothing: it becomes the chosen one and the shop closes.
        if (IsOwned(id))
        {
            AudioManager.Instance?.PlaySound("Shark_Unlock");
            SetBuyButtonData(id);
            CardOf(id)?.downPanel?.SetActive(false);
            store.SharkSelectedID = id;
            UIManager.Instance?.OnCloseSharkShopPanel();
            return;
        }
        var how = data.sharksShopSaveingINFO[id];
        int cost = data.sharksShopINFO[id].sharkCost;
        // A balance equal to the price is enough: 500 coins buy a 500-coin shark and leave 0. A
        // short balance or a level reward falls through to the return, with nothing spent or
        // unlocked.
        if (how.isCoins && store.Cash >= cost)
        {
            AudioManager.Instance?.PlaySound("Shark_Unlock");
            store.Cash -= cost;
            UIManager.Instance?.inGameUI?.UpdateCash();
        }
        else if (how.isDiamond && store.Diamond >= cost)
        {
            AudioManager.Instance?.PlaySound("Shark_Unlock");
            store.Diamond -= cost;
            UIManager.Instance?.inGameUI?.UpdateDiamond();
        }
        else return;
        store.UpdateSaveForSharkUnlock(id);
        SharkUnlockSet();
        // Ownership is read afresh here, so this must follow the unlock for the label to turn to
        // PLAY. The shop stays open, and the next tap plays.
        SetBuyButtonData(id);
        GameTrace.Emit("shark_bought", "ID", id);
    }

    private SharkCardsINFO? CardOf(int id)
    {
        // Skips destroyed cards and gives null when no live card has the ID, so callers must allow
        // for null.
        foreach (var c in sharkCardsINFOs) if (c != null && !c.IsDestroyed && c.ID == id) return c;
        return null;
    }

    public void ClearSharkCardsList()
    {
        foreach (var c in sharkCardsINFOs) if (c != null && !c.IsDestroyed) SceneObject.Destroy(c.gameObject);
        sharkCardsINFOs.Clear();
    }

    private void DestroyPreview(float delay)
    {
        if (currentSharkPF != null && !currentSharkPF.IsDestroyPending) SceneObject.Destroy(currentSharkPF, delay);
        currentSharkPF = null;
        // Previews still shrinking from a change of card go with the page.
        var point = UICameraManager.Instance?.sharkForUISpownPoint;
        if (point == null) return;
        // Works on a copy of the child list because objects are destroyed during the loop. Only
        // children with a SharkUIController go, so the stage's Backdrop child is left in place.
        foreach (var child in point.transform.Children.ToArray())
            if (child.SceneObject.GetComponent<SharkUIController>() != null) SceneObject.Destroy(child.SceneObject);
    }
}
