using Shoal.Platform;

namespace Shoal.Game.UI;

/// <summary>
/// The sign-in page's buttons: guest, Facebook and Twitter behind the two agreement boxes, the
/// two agreement pages, the language page. A sign-in answer moves on to the next scene.
/// </summary>
public class LoginSceneCalls : Component
{
    public SceneObject? Loading;
    public Toggle? privacyPolicyCheckbox;
    public Toggle? userAgreementCheckbox;
    public SceneObject? LanguageSelection;

    /// <summary>The two agreement pages (deployment settings).</summary>
    public string privacyPolicyURL = "";
    public string userAgreementURL = "";

    private LoginHandler? listening;

    protected override void Start()
    {
        Loading?.SetActive(false);
        LanguageSelection?.SetActive(false);
        listening = LoginHandler.Instance;
        if (listening != null) listening.Answered += OnAnswer;
        // The back key leaves the page, as its Back button does.
        GetComponent<BackButtonHandler>()?.functions.Add(BackBot);
    }

    protected override void OnDestroy()
    {
        if (listening != null) listening.Answered -= OnAnswer;
    }

    private void OnAnswer(LoginType type, bool success)
    {
        if (IsDestroyed) return;
        if (success) OnAuthenticated();
        else OnAuthentionFailed();
    }

    public void Guest() => LoginIf(LoginType.GUEST);
    public void Facebook() => LoginIf(LoginType.FACEBOOK);
    public void Twitter() => LoginIf(LoginType.TWITTER);

    private void LoginIf(LoginType type)
    {
        AudioManager.Instance?.PlaySound("Button_Click");
        if (CheckAgreements()) PluginManager.Instance?.Login(type);
    }

    public bool CheckAgreements()
    {
        if (privacyPolicyCheckbox is { isOn: false }) { PluginManager.ShowLocalizedToast("Please Agree Privacy Policy"); return false; }
        if (userAgreementCheckbox is { isOn: false }) { PluginManager.ShowLocalizedToast("Please Agree User Agreement"); return false; }
        return true;
    }

    // As shipped no address is set: the game's own privacy text says what it keeps (nothing leaves the machine).
    public void PrivacyPolicy() => OpenOrTell(privacyPolicyURL);
    public void UserAgreements() => OpenOrTell(userAgreementURL);

    private static void OpenOrTell(string url)
    {
        if (url.Length > 0) Browser.OpenURL(url);
        else PluginManager.ShowLocalizedToast("Privacy text");
    }

    public void OnAuthenticated()
    {
        Loading?.SetActive(true);
        NextScene();
    }

    public void OnAuthentionFailed()
    {
        PluginManager.ShowLocalizedToast("Authentication Failed");
        NextScene();
    }

    /// <summary>Leaves the page without signing in.</summary>
    public void BackBot() => NextScene();

    private void NextScene()
    {
        var next = PluginManager.Instance?.NextScene ?? ShoalGame.LoadingScene;
        GameTrace.Emit("signin_page", "next", next);
        World.Scenes.LoadScene(next);
    }

    public void OnLanguageSelectionClick()
    {
        if (LanguageSelection == null) return;
        LanguageSelection.SetActive(true);
        if (LanguageSelection.transform.Find("LanguageCard") is { } card) Fading.OnBubleFX(card.SceneObject, 0.25f, new System.Numerics.Vector3(0.8f), System.Numerics.Vector3.One);
    }
}

/// <summary>The player's sign-in as the settings card shows it: picture, name, and a sign-in or sign-out button.</summary>
public class ProfileView : Component
{
    public Image? picture;
    public Text? nameText;
    public SceneObject? signInBot;
    public SceneObject? signOutBot;
    public Sprite? guestPicture;
    private LoginHandler? listening;

    protected override void Start()
    {
        listening = LoginHandler.Instance;
        if (listening != null) listening.ProfileChanged += Refresh;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (listening != null) listening.ProfileChanged -= Refresh;
    }

    public void Refresh()
    {
        var login = LoginHandler.Instance;
        bool signedIn = login?.isAuthenticated() == true;
        if (nameText != null) nameText.text = signedIn ? login!.getUserName() : PluginManager.Localized("Not signed in");
        if (picture != null) picture.sprite = login?.ProfilePicture ?? guestPicture;
        signInBot?.SetActive(!signedIn);
        signOutBot?.SetActive(signedIn);
    }

    /// <summary>Opens the sign-in page (the game goes on from the next scene afterwards).</summary>
    public void SignInBot()
    {
        AudioManager.Instance?.PlaySound("Button_Click");
        Time.timeScale = 1;
        World.Scenes.LoadScene(ShoalGame.LoginScene);
    }

    public void SignOutBot()
    {
        AudioManager.Instance?.PlaySound("Button_Click");
        var login = LoginHandler.Instance;
        login?.SignOut((LoginType)login.getAuthenticatedType());
        Refresh();
    }
}
