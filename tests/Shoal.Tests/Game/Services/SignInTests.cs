/*
 * Covers who the player is and what is kept for them: the sign-in page, the scores and
 * achievements kept locally, and the rating shared through a cloud folder. The sign-in tests walk
 * the real scenes from the menu's settings card to the page and compare the stored type, name and
 * toast with the requests the stub received. The cloud tests first check the merge rule alone,
 * then run two devices in turn over one folder.
 */
using Shoal.Game;
using Shoal.Platform;
using Shoal.ServiceStub;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.Game.Services;

[Collection("Game")]
public class SignInTests
{
    /// <summary>
    /// Each value stands for one way through the page; the test derives from it the routes, the
    /// ticked boxes and the button.
    /// </summary>
    public enum Flow { Guest, FacebookSuccess, FacebookRefused, FacebookOffline, FacebookNoService, Twitter, PrivacyUnticked, AgreementUnticked }

    private static void SocialRoutes(StubServer s, bool refuse = false)
    {
        // A refusal is a 401 with a JSON body, so the login has to go by the status or the missing
        // token and not by whether the text can be read.
        s.Route("/graph/login", refuse ? Reply.Json("""{"error": "denied"}""", 401) : Reply.Json("""{"access_token": "t0k3n", "user_id": "42"}"""));
        s.Route("/graph/me", Reply.Json("""{"name": "Reef Rider", "id": "42"}"""));
        // The picture takes two requests: this answer only gives the address, and the image is
        // fetched from there. The lambda builds that address when asked, from the stub's own base.
        s.Route("/graph/me/picture", _ => Reply.Json("{\"data\": {\"url\": \"" + s.Url("/pictures/42.png") + "\", \"width\": 128}}"));
        s.Route("/pictures/42.png", Reply.Bytes(new Texture2D(128, 128, Color.White).EncodeToPNG(), "image/png"));
    }

    /// <summary>The settings card's sign-in button, on the real game scene: the page opens.</summary>
    private static void OpenSignInPage(ServicesGame g)
    {
        // The settings button is reached from the main menu, which the tutorial level does not
        // show.
        ToMenu(g);
        Assert.True(g.Host.RunUntil(() => g.Host.Find("SettingsBot")?.ActiveInHierarchy == true, 5f));
        Assert.True(g.Host.Tap("SettingsBot"));
        Assert.True(g.Host.RunUntil(() => g.Host.Find("SignInBot")?.ActiveInHierarchy == true, 3f), "the settings card shows no sign-in button");
        g.Host.RunSeconds(0.6f); // the card's entrance
        Assert.True(g.Host.Tap("SignInBot"));
        // Both the scene and its button are awaited, because the scene can be active before the
        // page can take a tap.
        Assert.True(g.Host.RunUntil(() => g.Host.World.Scenes.ActiveScene?.Name == ShoalGame.LoginScene && g.Host.Find("GuestBot")?.ActiveInHierarchy == true, 3f), "the sign-in page did not open");
        g.Host.RunSeconds(0.2f);
    }

    /// <summary>The main menu of the first normal level (the tutorial shows none).</summary>
    internal static void ToMenu(ServicesGame g)
    {
        g.RunToLevel();
        var store = SaveDataHandler.Instance!;
        // A fresh save starts at level 0, the tutorial. Moving the ID to 1 is not enough, since
        // the level is already built, so it is rebuilt through the retry button's handler and then
        // started.
        if (store.LevelID == 0)
        {
            store.LevelID = 1;
            UIManager.Instance!.OnRetryBot();
            UIManager.Instance.OnLevelStartCalls();
        }
        // Outlasts the input locker of a level start, during which taps would be lost.
        g.Host.RunSeconds(1.2f);
    }

    private static void Tick(ServicesGame g, string box)
    {
        Assert.True(g.Host.Tap(box), box + " took no tap");
        // One frame lets the box change before the next tap.
        g.Host.Step();
    }

    // What each way through the sign-in page leaves on the device: the stored type and name,
    // the toast, whether the game goes on, and what the social service was asked.
    [Theory]
    [InlineData(Flow.Guest, 0, "Guest", null, true)]
    [InlineData(Flow.FacebookSuccess, 1, "Reef Rider", null, true)]
    [InlineData(Flow.FacebookRefused, null, null, "Authentication Failed", true)]
    [InlineData(Flow.FacebookOffline, null, null, "Network Not Available", false)]
    [InlineData(Flow.FacebookNoService, null, null, "Authentication Failed", true)]
    [InlineData(Flow.Twitter, null, null, null, false)]
    [InlineData(Flow.PrivacyUnticked, null, null, "Please Agree Privacy Policy", false)]
    [InlineData(Flow.AgreementUnticked, null, null, "Please Agree User Agreement", false)]
    public void Each_sign_in_flow_stores_the_type_only_on_success(Flow flow, int? storedType, string? name, string? toastKey, bool goesOn)
    {
        // Only this flow runs without endpoints. The flow without a service stays online and loses
        // just its social address, which is why the two expect different toasts.
        bool online = flow != Flow.FacebookOffline;
        // The callback runs after the scene is booted and before its first frame, so the address
        // is already blank when the game first looks at it.
        using var g = new ServicesGame(online, s => SocialRoutes(s, refuse: flow == Flow.FacebookRefused)).Start(() =>
        {
            if (flow == Flow.FacebookNoService) ServiceEndpoints.For(World.Current).socialUrl = "";
        });
        OpenSignInPage(g);
        // Each unticked flow leaves out just one box, so the toast has to name that one.
        if (flow != Flow.PrivacyUnticked) Tick(g, "PrivacyPolicyCheckbox");
        if (flow != Flow.AgreementUnticked) Tick(g, "UserAgreementCheckbox");
        // The two unticked flows fall through to the Facebook button, so no request may leave
        // while a box is open.
        string button = flow switch { Flow.Guest => "GuestBot", Flow.Twitter => "TwitterBot", _ => "FacebookBot" };
        Assert.True(g.Host.Tap(button), button + " took no tap");
        g.Host.RunSeconds(1.5f);

        var login = LoginHandler.Instance!;
        Assert.Equal(storedType != null, login.isAuthenticated());
        // 0 is both the guest's type and the answer when nobody is signed in, so isAuthenticated
        // above is what tells them apart.
        Assert.Equal(storedType ?? 0, login.getAuthenticatedType());
        Assert.Equal(name ?? "", login.getUserName());
        if (toastKey != null) Assert.Contains("showMessage " + PluginManager.Localized(toastKey), g.Plugin.Calls);
        else Assert.DoesNotContain(g.Plugin.Calls, c => c.StartsWith("showMessage"));
        // The result is kept and not asserted, because staying on the page is right for some
        // flows; those use up the full 5 seconds.
        bool left = g.Host.RunUntil(() => g.Host.World.Scenes.ActiveScene?.Name == ShoalGame.GameScene, 5f);
        Assert.Equal(goesOn, left);

        // One request for the profile and one for the picture's address make 2 on success; the
        // image itself is not counted.
        int asked = g.Server.CountOf("/graph/me") + g.Server.CountOf("/graph/me/picture");
        switch (flow)
        {
            case Flow.FacebookSuccess:
                // Only the public profile is asked for; the name and the picture are loaded.
                Assert.Equal(new[] { "/graph/login?scope=public_profile" }, g.Server.Received.Where(r => r.StartsWith("/graph/login")));
                Assert.Equal(2, asked);
                Assert.Equal(128, login.ProfilePicture?.Texture.Width);
                Assert.Equal("Reef Rider", FacebookHandler_Vantor.Instance!.userName);
                // The access token must reach neither the trace nor the preferences file.
                Assert.DoesNotContain("t0k3n", g.TraceText);
                Assert.DoesNotContain("t0k3n", File.ReadAllText(Prefs.Store.FilePath));
                break;
            case Flow.FacebookRefused:
                // Without a token there is nothing to ask the profile with.
                Assert.Equal(0, asked);
                break;
            case Flow.FacebookOffline:
            case Flow.FacebookNoService:
                // These flows must fail before the login request is sent.
                Assert.Equal(0, g.Server.CountOf("/graph/login"));
                break;
        }
    }

    [Fact]
    public void The_back_key_leaves_the_sign_in_page_without_signing_in()
    {
        using var g = new ServicesGame(online: false).Start();
        OpenSignInPage(g);
        // Puts the key into the input system, so it takes the same way through the page as a real
        // one.
        g.Host.World.GetSystem<InputSystem>().PushBackKey();
        Assert.True(g.Host.RunUntil(() => g.Host.World.Scenes.ActiveScene?.Name == ShoalGame.GameScene, 5f), "the back key left the page open");
        Assert.False(LoginHandler.Instance!.isAuthenticated());
    }

    [Fact]
    public void A_signed_in_player_shows_on_the_settings_card_and_signing_out_forgets_the_name()
    {
        using var g = new ServicesGame(online: false).Start();
        OpenSignInPage(g);
        Tick(g, "PrivacyPolicyCheckbox");
        Tick(g, "UserAgreementCheckbox");
        Assert.True(g.Host.Tap("GuestBot"));
        ToMenu(g);
        Assert.True(g.Host.Tap("SettingsBot"));
        Assert.True(g.Host.RunUntil(() => g.Host.Find("SignOutBot")?.ActiveInHierarchy == true, 3f));
        g.Host.RunSeconds(0.6f);
        Assert.Equal("Guest", g.Host.Find("Profile")!.GetComponent<ProfileView>()!.nameText!.text);
        Assert.False(g.Host.Find("SignInBot")!.ActiveInHierarchy);

        Assert.True(g.Host.Tap("SignOutBot"));
        g.Host.Step();
        var login = LoginHandler.Instance!;
        Assert.False(login.isAuthenticated());
        Assert.Equal("", login.getUserName());
        // The key itself must be gone, since an empty name left behind would look the same through
        // getUserName.
        Assert.False(Prefs.HasKey(LoginHandler.PlayerNameKey));
        // The card swaps its buttons at once, without being closed and opened again.
        Assert.True(g.Host.Find("SignInBot")!.ActiveInHierarchy);
    }
}

[Collection("Game")]
public class PlayGamesTests
{
    [Fact]
    public void Scores_and_achievements_are_kept_on_this_computer_and_shown_as_its_own()
    {
        using var g = new ServicesGame(online: false).Start();
        g.RunToLevel();
        g.Hub.PushScoreToLeaderboard("best_run", 120);
        // The lower score comes second, so a store that simply keeps the latest would end at 80
        // and not 120.
        g.Hub.PushScoreToLeaderboard("best_run", 80);
        g.Hub.UnlockAchievment("first_finish");
        // An ID with path characters must be dropped; the single entry checked below proves it
        // left no second leaderboard.
        g.Hub.PushScoreToLeaderboard("../../etc", 5);
        // Read from the file and not from memory, so the scores must already be written while the
        // game is running.
        var kept = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(g.Game.DataDir, DesktopPlayGames.ScoresFile)))!;
        Assert.Equal(120, (long)kept["leaderboards"]!["best_run"]!);
        Assert.Equal(100, (long)kept["achievements"]!["first_finish"]!);
        Assert.Single(kept["leaderboards"]!.AsObject());
        g.Hub.ShowLeaderboard();
        g.Host.Step();
        Assert.Equal("Leaderboards (this computer): best_run: 120", g.Overlay.ToastText);
        g.Hub.GoogleSignIn(); // signed in at start-up: this signs out
        Assert.False(GooglePlayGamesHandler.Instance!.isSignIn);
    }
}

[Collection("Game")]
public class CloudCopyTests
{
    /// <summary>
    /// Cloud copies as text. They carry the icon fields too, but empty, since the icon list belongs
    /// to the device.
    /// </summary>
    private const string Rated = """{"isRated":true,"miniMoregames":null,"miniMoregamesVersion":0}""";
    private const string Unrated = """{"isRated":false,"miniMoregames":null,"miniMoregamesVersion":0}""";

    /// <summary>
    /// IconsOnly is unrated but not default: it differs from Default only in fields that never
    /// leave the device, so it must not cause a cloud write.
    /// </summary>
    public enum Local { Absent, Default, Rated, IconsOnly }

    private static GameData? Make(Local l) => l switch
    {
        Local.Absent => null,
        Local.Default => new GameData(),
        Local.Rated => new GameData { isRated = true },
        _ => new GameData { miniMoregames = new() { "com.shoalrush.reef" }, miniMoregamesVersion = 3 },
    };

    // Cloud (empty, a default copy, garbage, rated) against the device's record (none, default,
    // rated, only device-owned icons): rated is either's; a default counts as empty; each side is
    // written only when it changes.
    [Theory]
    [InlineData("", Local.Absent, false, true, false)]
    [InlineData("", Local.Default, false, false, false)]
    [InlineData("", Local.Rated, true, false, true)]
    [InlineData("", Local.IconsOnly, false, false, false)]
    [InlineData(Unrated, Local.Rated, true, false, true)]
    [InlineData("<html>captive</html>", Local.Rated, true, false, true)]
    [InlineData(Rated, Local.Absent, true, true, false)]
    [InlineData(Rated, Local.Default, true, true, false)]
    [InlineData(Rated, Local.Rated, true, false, false)]
    [InlineData(Rated, Local.IconsOnly, true, true, false)]
    public void The_merge_keeps_a_rating_from_either_side_and_writes_only_what_changed(string cloud, Local local, bool rated, bool writeLocal, bool writeCloud)
    {
        // Two cases traced: an empty cloud with a rated device gives rated, no local write and a
        // cloud write; a rated cloud with an icons-only device gives rated, a local write for the
        // new rating and no cloud write. Garbage in the cloud behaves like an empty one.
        var before = Make(local);
        var r = CloudMerge.Merge(cloud, before);
        Assert.Equal(rated, r.Record.isRated);
        Assert.Equal(writeLocal, r.WriteLocal);
        Assert.Equal(writeCloud, r.WriteCloud);
        // The icon list stays the device's and never reaches the cloud.
        Assert.Equal(before?.miniMoregames, r.Record.miniMoregames);
        // The cloud's bytes are read as text to show that no package name is in them, then parsed
        // to show the rating survives the trip.
        var sent = System.Text.Encoding.ASCII.GetString(CloudMerge.CloudBytes(r.Record));
        Assert.DoesNotContain("com.shoalrush", sent);
        Assert.Equal(rated, GameDataJson.FromJson(sent)!.isRated);
    }

    private static ServicesGame Device(string data, string cloud)
    {
        var g = new ServicesGame(online: false, dataDir: data);
        // Set before Start, because the sign-in during start-up already looks for the cloud copy.
        // The data folder is passed in, so it outlives the game and can be read afterwards.
        g.Host.World.Set(new CloudFolder { Directory = cloud });
        return g.Start();
    }

    [Fact]
    public void Two_data_folders_sharing_one_cloud_folder_see_one_rating()
    {
        var a = TestGame.NewTempDir("deviceA");
        var b = TestGame.NewTempDir("deviceB");
        var cloud = TestGame.NewTempDir("cloud");
        try
        {
            // The first device is disposed at the end of this block, before the second starts,
            // because both would use the same static instances.
            using (var g = Device(a, cloud))
            {
                g.RunToLevel();
                // A fresh device leaves an empty cloud empty.
                Assert.False(File.Exists(Path.Combine(cloud, GooglePlayGamesHandler.SavedGameName)));
                // Gives the first device an icon list, so the null on the second proves that the
                // list did not travel.
                GameDataHandler.Instance!.GameData!.miniMoregames = new() { "com.shoalrush.tides" };
                GameDataHandler.Instance.SetRated();
                // No frame runs in between, so SetRated must write the cloud copy before it
                // returns.
                Assert.True(File.Exists(Path.Combine(cloud, GooglePlayGamesHandler.SavedGameName)));
            }
            // Kept to compare with the file after the second device has run, which must only read
            // it.
            var cloudCopy = File.ReadAllBytes(Path.Combine(cloud, GooglePlayGamesHandler.SavedGameName));
            using (var g = Device(b, cloud))
            {
                g.RunToLevel();
                Assert.True(GameDataHandler.Instance!.GameData!.isRated);
                Assert.Null(GameDataHandler.Instance.GameData.miniMoregames);
                // Rated on disk, so the prompts stay away after a restart too; the cloud was not rewritten.
                Assert.True(RecordCodec.DecodeGameData(File.ReadAllBytes(Path.Combine(b, "GameData.dat"))).isRated);
                Assert.Equal(cloudCopy, File.ReadAllBytes(Path.Combine(cloud, GooglePlayGamesHandler.SavedGameName)));
                Assert.Contains("\"case\":\"cloud real, local default\"", g.TraceText);
            }
        }
        finally
        {
            // Each folder has its own try, so one still in use does not keep the others from being
            // deleted or hide a failed assertion.
            foreach (var d in new[] { a, b, cloud }) try { Directory.Delete(d, true); } catch (IOException) { }
        }
    }
}
