/*
 * Forwards sign-in, Play Games and analytics calls from the hub to the handler that does the work,
 * and passes Google sign-in results on to the bridge. Handlers are looked up at each call and none
 * is kept, so a missing one makes the call do nothing or return a default.
 */
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Services;

// The hub's sign-in, Play Games and analytics front doors.
public partial class PluginManager
{
    public void Login(LoginType loginType) => LoginHandler.Instance?.Login(loginType);
    /// <summary>
    /// A missing handler counts as not signed in.
    /// </summary>
    public bool isAuthenticated() => LoginHandler.Instance?.isAuthenticated() ?? false;
    public string getUserName() => LoginHandler.Instance?.getUserName() ?? "";

    public void GoogleSignIn()
    {
        // Acts as a toggle: a signed-in player is logged out, anyone else starts a sign-in with no
        // follow-up page.
        var games = GooglePlayGamesHandler.Instance;
        if (games == null) return;
        if (games.isSignIn) games.Logout();
        else games.SignIn(SignInType.NONE);
    }

    public void GoogleSignInOnStart() => GooglePlayGamesHandler.Instance?.SignIn(SignInType.NONE);
    public void ShowLeaderboard() => GooglePlayGamesHandler.Instance?.SignIn(SignInType.LEADERBOARD);
    public void ShowAcheivments() => GooglePlayGamesHandler.Instance?.SignIn(SignInType.ACHEIVMENTS);
    public void UnlockAchievment(string id) => GooglePlayGamesHandler.Instance?.ReportProgress(id, 100);
    public void PushScoreToLeaderboard(string id, long score) => GooglePlayGamesHandler.Instance?.ReportScore(id, score);

    public void OnSignIn(bool isSignIn) => BridgeManager_Vantor.Instance?.OnSignInEvent(LoginType.GOOGLE, isSignIn);
    /// <summary>
    /// Forwards exactly as OnSignIn does, so the bridge can tell the two apart only by the flag.
    /// </summary>
    public void OnSignOut(bool isSignIn) => BridgeManager_Vantor.Instance?.OnSignInEvent(LoginType.GOOGLE, isSignIn);

    /// <summary>A sprite of the whole picture, pivot at its lower-left corner.</summary>
    public static Sprite ConvertToSprite(Texture2D picture)
        => Sprite.Create(picture, PixelRect.Of(picture), new Vector2(0, 1));

    /// <summary>
    /// The level-result ad methods call this right after scheduling an interstitial, so the page is
    /// reported even if that ad is later refused.
    /// </summary>
    public void SetReachedPage(AnalyticsHandler_Vantor.Page page) => AnalyticsHandler_Vantor.Instance?.SetReachedPage(page);
    public void SetReachedPage(AnalyticsHandler_Vantor.Page page, int levelNo) => AnalyticsHandler_Vantor.Instance?.SetReachedPage(page, levelNo);
    public void SetReachedPage(string page) => AnalyticsHandler_Vantor.Instance?.SetReachedPage(page);
    public void SetReachedPage(string page, int levelNo) => AnalyticsHandler_Vantor.Instance?.SetReachedPage(page, levelNo);
}
