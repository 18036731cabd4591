/*
 * Signs in to the play-games client and then carries out the one action the caller named: show a
 * panel or open the saved game. Opening the saved game remembers its name, which lets later
 * changes to the device's record be synced again while the player stays signed in. Sync reads the
 * cloud copy, lets CloudMerge decide which side is out of date, and writes only those sides. Score
 * and achievement reports go straight to the client and are dropped when it cannot be reached.
 */
using Shoal.Platform;

namespace Shoal.Game.Services;

/// <summary>
/// What to do once signed in. NONE opens nothing and also keeps an offline attempt silent.
/// </summary>
public enum SignInType { LEADERBOARD = 0, ACHEIVMENTS = 1, CLOUD_DATA = 2, NONE = 3 }

/// <summary>
/// Play Games: sign-in, the leaderboards and achievements screens, score and achievement
/// reports, and the saved game "GameName" that mirrors the services record across devices.
/// </summary>
public class GooglePlayGamesHandler : Component
{
    public const string SavedGameName = "GameName";

    public static GooglePlayGamesHandler? Instance => World.CurrentOrNull?.Get<GooglePlayGamesHandler>();
    /// <summary>The saved-game step has finished.</summary>
    public bool isInitialized;
    public SignInType signInType = SignInType.NONE;
    public bool isSignIn;
    /// <summary>
    /// Null until a CLOUD_DATA sign-in or a direct OpenSavedGames call; until then
    /// OnLocalRecordChanged does nothing.
    /// </summary>
    private string? openedSavedGame;
    public IPlayGamesClient? client;

    protected override void Awake()
    {
        World.Set(this);
        client ??= World.Get<IPlayGamesClient>() ?? new DesktopPlayGames(CloudFolder.For(World));
    }

    /// <summary>
    /// A client that works offline counts as reachable even without internet, so its sign-in and
    /// reports still go through.
    /// </summary>
    private bool Online => PluginManager.Instance?.isInternetAvailable == true || client?.WorksOffline == true;

    public void Initialize(SignInType signInType) => SignIn(signInType);

    public void SignIn(SignInType signInType)
    {
        if (client == null) return;
        // Leaves before any state changes, so isSignIn keeps its previous value and PluginManager
        // hears nothing.
        if (!Online)
        {
            if (signInType != SignInType.NONE) PluginManager.ShowLocalizedToast("Internet Not Available");
            return;
        }
        this.signInType = signInType;
        bool success = client.Authenticate();
        // Set before the switch and before PluginManager is told, so code called from there
        // already sees the new state.
        isSignIn = success;
        PluginManager.Instance?.OnSignIn(success);
        Log.Info($"Play Games sign-in: {(success ? "signed in" : "failed")}");
        GameTrace.Emit("playgames", "signin", success, "for", signInType);
        if (!success) return;
        switch (signInType)
        {
            case SignInType.LEADERBOARD: ShowPanel(true); break;
            case SignInType.ACHEIVMENTS: ShowPanel(false); break;
            case SignInType.CLOUD_DATA: OpenSavedGames(SavedGameName); break;
            default: PluginManager.Instance?.OnSignIn(true); break;
        }
    }

    // The desktop shows this computer's list as a toast.
    private void ShowPanel(bool leaderboards)
        => PluginManager.Instance?.ShowToast((leaderboards ? "Leaderboards" : "Achievements") + " (this computer): " + client!.Describe(leaderboards));

    /// <summary>Opens the saved game, merges it with the device's record and writes back what changed.</summary>
    public void OpenSavedGames(string filename)
    {
        openedSavedGame = filename;
        Sync(filename);
        // Set even when Sync could not read the cloud copy: it marks the step as done, not as
        // successful.
        isInitialized = true;
    }

    /// <summary>The device's record changed (the player rated): the cloud copy follows, once it is open.</summary>
    public void OnLocalRecordChanged()
    {
        if (isSignIn && openedSavedGame != null) Sync(openedSavedGame);
    }

    /// <summary>
    /// Brings the two copies into agreement. If the game data handler is missing or the read gives
    /// null, it stops before any write and both copies stay as they are.
    /// </summary>
    private void Sync(string filename)
    {
        var handler = GameDataHandler.Instance;
        var bytes = client?.ReadSavedGame(filename);
        if (handler == null || bytes == null) { GameTrace.Emit("cloud", "result", "unreadable"); return; }
        var text = CloudMerge.CloudText(bytes);
        if (text == null) Log.Warning($"Play Games: saved game {filename} is not a record of this game; the device's record replaces it");
        bool localExists = File.Exists(GameConstants_Vantor.LocalGameDataPath);
        // Without a saved file on the device, null is passed, so the record in memory is not
        // mistaken for one the player has stored.
        var r = CloudMerge.Merge(text, localExists ? handler.GameData : null);
        if (r.WriteLocal)
        {
            // The merged record must be in place before CheckInItSave is called on the handler.
            handler.GameData = r.Record;
            handler.CheckInItSave();
        }
        // The write is attempted only when the merge asks for it. The trace says "kept" both when
        // no write was needed and when the write failed.
        bool wrote = r.WriteCloud && client!.WriteSavedGame(filename, CloudMerge.CloudBytes(r.Record));
        GameTrace.Emit("cloud", "case", r.Case, "local", r.WriteLocal ? "written" : "kept", "cloud", wrote ? "written" : "kept");
    }

    public void ReportScore(string leaderboardID, long score)
    {
        if (Online) client?.ReportScore(leaderboardID, score);
    }

    public void ReportProgress(string achievmentID, double progress)
    {
        if (Online) client?.ReportProgress(achievmentID, progress);
    }

    public void IncrementAchievement(string achievmentID, int steps)
    {
        if (Online) client?.IncrementAchievement(achievmentID, steps);
    }

    /// <summary>
    /// openedSavedGame is kept, but with isSignIn false a changed record no longer reaches the
    /// cloud until the next successful sign-in.
    /// </summary>
    public void Logout()
    {
        client?.SignOut();
        isSignIn = false;
        PluginManager.Instance?.OnSignOut(false);
    }
}
