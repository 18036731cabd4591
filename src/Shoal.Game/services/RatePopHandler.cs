using Shoal.Platform;

namespace Shoal.Game.Services;

/// <summary>Offers the star rate panel after the configured level numbers.</summary>
public class RatePopHandler : Component
{
    public static RatePopHandler? Instance => World.CurrentOrNull?.Get<RatePopHandler>();
    public SceneObject? RatePopObj;

    protected override void Awake()
    {
        World.Set(this);
        RatePopObj?.SetActive(false);
    }

    /// <summary><paramref name="levelNumber"/> is the one-based number of the level about to be played.</summary>
    public void ShowRatePopUp(int levelNumber)
    {
        var rate = ServerDataHandler.Instance?.BaseData.RatePopUp;
        if (rate == null || !rate.isEnabled || !rate.levelNumbers.Contains(levelNumber)) return;
        if (GameDataHandler.Instance?.GameData is not { isRated: false }) return;
        if (RatePopObj == null) return;
        GameTrace.Emit("rate_panel", "level", levelNumber);
        RatePopObj.SetActive(true);
    }
}

/// <summary>The star panel: one to three stars thank the player, four or five offer the store.</summary>
public class RatePopUp_Vantor : Component
{
    public int selectedStars;
    public List<Transform> Stars = new();
    public static RatePopUp_Vantor? Instance => World.CurrentOrNull?.Get<RatePopUp_Vantor>();
    public SceneObject? RateButton;
    public SceneObject? ThankYouButton;
    public SceneObject? LaterButton;

    protected override void Awake() => World.Set(this);

    protected override void OnEnable()
    {
        LaterButton?.SetActive(ServerDataHandler.Instance?.BaseData.RatePopUp.isNotNowButton == true);
        ShowFilled(0);
        selectedStars = 0;
        // No choice yet: neither the store nor the thanks until a star is picked.
        RateButton?.SetActive(false);
        ThankYouButton?.SetActive(false);
    }

    /// <summary>A star was picked (index from 0).</summary>
    public void SelectStar(int index)
    {
        selectedStars = index + 1;
        if (selectedStars < 4) EnableThankYou();
        else EnableRate();
        ShowFilled(selectedStars);
    }

    private void ShowFilled(int count)
    {
        for (int i = 0; i < Stars.Count; i++)
            if (Stars[i].ChildCount > 0) Stars[i].GetChild(0).SceneObject.SetActive(i < count);
    }

    public void EnableThankYou() { RateButton?.SetActive(false); ThankYouButton?.SetActive(true); }
    public void EnableRate() { ThankYouButton?.SetActive(false); RateButton?.SetActive(true); }

    public void RateButtonClicked(SceneObject panel)
    {
        panel.SetActive(false);
        GameDataHandler.Instance?.SetRated();
        PluginManager.Instance?.SetReachedPage("New_RatePop_Rate_Button_Clicked");
        PluginManager.Instance?.RateUS();
    }

    public void ThankYouButtonClicked(SceneObject panel)
    {
        panel.SetActive(false);
        GameDataHandler.Instance?.SetRated();
        PluginManager.ShowLocalizedToast(NativeTexts.ThankYou);
        PluginManager.Instance?.SetReachedPage("New_RatePop_Thankyou_Button_Clicked");
    }

    public void CloseButton(SceneObject panel)
    {
        panel.SetActive(false);
        PluginManager.Instance?.SetReachedPage("New_RatePop_later_Button_Clicked");
    }
}

/// <summary>One star's button; its object is named by its index ("0" for the first).</summary>
public class OnClickRate : Component
{
    private Button? button;

    protected override void Start()
    {
        button = GetComponent<Button>();
        if (button == null || !int.TryParse(SceneObject.Name, out int index)) return;
        button.onClick.AddListener(() => GetComponentInParent<RatePopUp_Vantor>()?.SelectStar(index));
    }
}
