using Shoal.Platform;

namespace Shoal.Game.Services;

public enum LoginType { GUEST = 0, FACEBOOK = 1, TWITTER = 2, GOOGLE = 3 }

/// <summary>
/// Signs the player in as a guest or with Facebook and remembers on the device how (only once a
/// sign-in succeeded) and under what name.
/// </summary>
public class LoginHandler : Component
{
    public const string AuthenticationTypeKey = "login_page_authetication_type";
    public const string PlayerNameKey = "player_name";
    public const string GuestName = "Guest";

    public static LoginHandler? Instance => World.CurrentOrNull?.Get<LoginHandler>();
    public LoginType loginType;

    /// <summary>The profile picture of this run (none for a guest); kept in memory only.</summary>
    public Sprite? ProfilePicture { get; private set; }

    /// <summary>Every sign-in answer (type, success); the sign-in page listens.</summary>
    public event Action<LoginType, bool>? Answered;
    /// <summary>The name or the picture changed.</summary>
    public event Action? ProfileChanged;

    protected override void Awake() => World.Set(this);

    protected override void Start()
        => FacebookHandler_Vantor.Instance?.SetUpActions(OnAuthenticate, LoadProfilePicture, LoadProfileName);

    public void Login(LoginType loginType, Action? loginCallBack = null)
    {
        this.loginType = loginType;
        switch (loginType)
        {
            case LoginType.FACEBOOK:
                if (PluginManager.Instance?.isInternetAvailable == true) FacebookHandler_Vantor.Instance?.Login(loginCallBack);
                else PluginManager.ShowLocalizedToast("Network Not Available");
                break;
            case LoginType.GUEST:
                GameTrace.Emit("signin", "type", "GUEST", "success", true);
                OnAuthenticate(LoginType.GUEST, true);
                LoadProfileName(GuestName);
                LoadProfilePicture(null);
                break;
        }
    }

    public void OnAuthenticate(LoginType loginType, bool isSuccess)
    {
        // A refused sign-in must not count as signed in.
        if (isSuccess)
        {
            Prefs.SetInt(AuthenticationTypeKey, (int)loginType);
            Prefs.Save();
        }
        BridgeManager_Vantor.Instance?.OnSignInEvent(loginType, isSuccess);
        Answered?.Invoke(loginType, isSuccess);
    }

    public void LoadProfileName(string userName)
    {
        Prefs.SetString(PlayerNameKey, userName);
        Prefs.Save();
        BridgeManager_Vantor.Instance?.LoadProfileName(userName);
        ProfileChanged?.Invoke();
    }

    public void LoadProfilePicture(Sprite? picture)
    {
        ProfilePicture = picture;
        BridgeManager_Vantor.Instance?.LoadProfilePicture(picture?.Texture);
        ProfileChanged?.Invoke();
    }

    public int getAuthenticatedType() => Prefs.GetInt(AuthenticationTypeKey, 0);
    public bool isAuthenticated() => Prefs.HasKey(AuthenticationTypeKey);
    public string getUserName() => Prefs.GetString(PlayerNameKey, "");

    public void SignOut(LoginType loginType, Action? loginCallBack = null)
    {
        if (loginType == LoginType.FACEBOOK) FacebookHandler_Vantor.Instance?.SignOut(loginCallBack);
        Prefs.DeleteKey(AuthenticationTypeKey);
        Prefs.DeleteKey(PlayerNameKey);
        Prefs.Save();
        ProfilePicture = null;
        GameTrace.Emit("signout", "type", loginType);
        ProfileChanged?.Invoke();
    }
}

/// <summary>The bridge's sign-in hook: nothing on this game's native side listens to it.</summary>
public static class BridgeSignIn
{
    public static void OnSignInEvent(this BridgeManager_Vantor bridge, LoginType loginType, bool isSignIn) { }
}
