using System.Globalization;
using Shoal.Platform;

namespace Shoal.Game.Services;

/// <summary>
/// The services hub on the persistent "PluginManager" object of the start-up scene: start-up
/// (probe, date and time, configuration, update check, next scene), the toast front doors, and
/// the rate, share, store and exit prompts.
/// </summary>
public partial class PluginManager : Component
{
    public string BaseDataURL = "";
    public static PluginManager? Instance => World.CurrentOrNull?.Get<PluginManager>();
    public bool isPotraitGame = true;
    public string NextScene = ShoalGame.LoadingScene;
    public SceneObject? toastPopUp;
    public Texture2D? gameExitTexture;
    public bool isInternetAvailable;
    private DateTime currentDateTime;
    // Real time at which currentDateTime was obtained.
    private double dateTimeAt;

    public const string UpdateMessage = "Please Update The Game To Latest Version!!!";

    private bool nextSceneLoaded;
    private bool serverDataLoaded;
    private Routine? loadRoutine;

    protected override void Awake()
    {
        World.Set(this);
        World.Scenes.DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        BaseDataURL = ServiceEndpoints.For(World).configUrl;
        GameTrace.Emit("startup", "step", "probe");
        var probe = InternetHandler.Instance ?? gameObject.AddComponent<InternetHandler>();
        probe.CheckInternetConnection(OnConnectivity);
    }

    private void OnConnectivity(bool connected)
    {
        isInternetAvailable = connected;
        GameTrace.Emit("startup", "probe", connected ? "online" : "offline");
        StartCoroutine(HitServer());
        // The handler has loaded the record at its own first frame, just before; once a launch is enough.
        if (GameDataHandler.Instance is { GameData: null } record) record.NoInternetLoadGameData();
        // The cloud copy of the services record, once the device's is loaded.
        GooglePlayGamesHandler.Instance?.SignIn(SignInType.CLOUD_DATA);
        if (connected) RequestingServerData();
        else
        {
            // The record the scene was built with stays, unadjusted.
            var data = ServerDataHandler.Instance;
            GameTrace.Emit("config", "source", data?.Source ?? "none", "interstitials", data?.BaseData.InterstitialAds.Count ?? 0, "exitPageAdType", data?.BaseData.exitPageAdType ?? 0);
            OnServerDataLoaded();
        }
    }

    // Whatever goes wrong in the configuration step, start-up goes on to the next scene.
    protected override void Update()
    {
        TickAds();
        if (loadRoutine != null && loadRoutine.IsDone && !serverDataLoaded)
        {
            Log.Warning("Configuration step ended without a result; the game goes on with the record it has");
            OnServerDataLoaded();
        }
    }

    public void RequestingServerData()
    {
        var data = ServerDataHandler.Instance;
        if (data == null) { OnServerDataLoaded(); return; }
        loadRoutine = data.StartCoroutine(data.LoadServerData());
    }

    public void OnServerDataLoaded()
    {
        if (serverDataLoaded) return;
        serverDataLoaded = true;
        // The exit pages promote the configured game.
        var exit = ServerDataHandler.Instance?.BaseData.ExitGame;
        if (exit?.gamePackage is { Length: > 0 } promoted)
        {
            ExitGamePage.gamePackage = promoted;
            NativeOverlay.Instance?.SetPromotedGame(gameExitTexture, promoted);
        }
        CheckGameUpdatedVersion();
    }

    public void StartupInitializeTasks() => CheckGameUpdatedVersion();

    public void CheckGameUpdatedVersion()
    {
        var data = ServerDataHandler.Instance;
        var remote = data?.BaseData.version?.armv7;
        if (isInternetAvailable && data != null && VantorLibHandler_Vantor.Instance != null && IsNewerVersion(remote, AppInfo.Version))
        {
            GameTrace.Emit("update", "dialog", "shown", "remote", remote ?? "");
            ShowUpdateVersionDailog();
            return;
        }
        GameTrace.Emit("update", "dialog", "none", "remote", remote ?? "");
        StartPromotions();
    }

    /// <summary>
    /// True only when <paramref name="remote"/> is a later version than <paramref name="local"/>
    /// ("1.0" and "1.0.0" are the same version; a newer local build is not asked to update).
    /// </summary>
    public static bool IsNewerVersion(string? remote, string? local)
    {
        if (string.IsNullOrWhiteSpace(remote)) return false;
        if (!TryVersion(remote, out var r)) { Log.Warning($"Update check: '{remote}' is not a version number"); return false; }
        if (!TryVersion(local, out var l)) return false;
        return r.CompareTo(l) > 0;
    }

    private static bool TryVersion(string? s, out System.Version v)
    {
        v = new System.Version(0, 0);
        if (s == null) return false;
        var parts = s.Trim().Split('.');
        if (parts.Length is < 1 or > 4) return false;
        var n = new int[4];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out n[i])) return false;
        v = new System.Version(n[0], n[1], n[2], n[3]);
        return true;
    }

    public void ShowUpdateVersionDailog()
        => VantorLibHandler_Vantor.Instance?.ShowAlertDialog(UpdateMessage, "Update", "Cancel", NativeDialogType.UPDATEPOPUP);

    public void OnUpdateVersionCancel() => LoadNextScene();
    // Answers of services the desktop has not got; nothing calls these three.
    public void ContinueToGame() => LoadNextScene();
    public void OnVantorAdLoaded()
    {
        if (MenuAdHandler_Vantor.Instance is { } menu) menu.Begin();
        else LoadNextScene();
    }
    public void OnAdmobInitialized() => LoadNextScene();

    /// <summary>Loads <see cref="NextScene"/>, once: later calls (an ad service reporting late) keep the scene the player is in.</summary>
    public void LoadNextScene()
    {
        if (nextSceneLoaded) return;
        nextSceneLoaded = true;
        // The probe decides, not the machine's own view, so a run is the same on every computer.
        if (isInternetAvailable) OnDataLoaded();
        GameTrace.Emit("startup", "next", NextScene);
        World.Scenes.LoadScene(NextScene);
    }

    /// <summary>Starts the Facebook wrapper and the install count (each does nothing without its address).</summary>
    public void OnDataLoaded()
    {
        FacebookHandler_Vantor.Instance?.Initialize();
        TrackInstallsHandler.Instance?.Initialize();
    }

    public bool IsNextSceneLoaded => nextSceneLoaded;

    // ---- date and time -------------------------------------------------------------------

    public static readonly HttpOptions DateTimeRequest = new() { Timeout = TimeSpan.FromSeconds(10), MaxBytes = 1024 };

    public IEnumerator<Wait> HitServer()
    {
        var url = ServiceEndpoints.For(World).dateTimeUrl;
        if (isInternetAvailable && url != "")
        {
            var request = Http.Get(url, DateTimeRequest);
            yield return Wait.For(request);
            if (request.Result!.Success && TryParseServerTime(request.Result.Text, out var t))
            {
                SetDateTime(t, "server");
                yield break;
            }
            Log.Warning($"Date and time: {(request.Result.Success ? $"'{Short(request.Result.Text)}' is not day-month-year#hour:minute:second" : request.Result.Error)}; the local clock is used");
        }
        SetDateTime(DateTime.Now, "local");
    }

    private void SetDateTime(DateTime t, string source)
    {
        currentDateTime = t;
        dateTimeAt = World.Clock.RealtimeSinceStartup;
        GameTrace.Emit("startup", "time", source);
    }

    private static string Short(string s) => s.Length > 40 ? s[..40] + "..." : s;

    /// <summary>Reads "05-03-2021#17:09:02" exactly (day-month-year#hour:minute:second), whatever the device's culture.</summary>
    public static bool TryParseServerTime(string? text, out DateTime value)
        => DateTime.TryParseExact(text?.Trim(), new[] { "d-M-yyyy#H:m:s", "dd-MM-yyyy#HH:mm:ss" }, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);

    /// <summary>The date and time obtained at start-up, moved on by the real time since it was obtained.</summary>
    public DateTime CurrentDateTime => currentDateTime.AddSeconds(World.Clock.RealtimeSinceStartup - dateTimeAt);

    // ---- toasts ----------------------------------------------------------------------------

    public void ShowToast(string msg) => VantorLibHandler_Vantor.Instance?.ShowToast(msg);
    public void ShowLoading() => VantorLibHandler_Vantor.Instance?.ShowLoading();
    public void DismissLoading() => VantorLibHandler_Vantor.Instance?.DismissLoading();

    public IEnumerator<Wait> ShowDelayToast(float Delaytime, string msg)
    {
        yield return Wait.Seconds(Delaytime);
        if (Instance != null) ShowToast(msg);
    }

    /// <summary>The text of a language key in the chosen language; the key itself when the file lacks it.</summary>
    public static string Localized(string key)
        => LanguageHandler.GetCurrentLanguageText(key) is { Length: > 0 } t ? t : key;

    public static void ShowLocalizedToast(string key) => Instance?.ShowToast(Localized(key));

    // ---- prompts and store -------------------------------------------------------------------

    private static bool IsRatedRecord => GameDataHandler.Instance?.GameData is { isRated: true };

    public void ShowRatePopUp()
    {
        if (ServerDataHandler.Instance == null) return;
        VantorLibHandler_Vantor.Instance?.ShowAlertDialog("Please Rate this game", "Rate US", "Cancel", NativeDialogType.RATEPOPUP);
    }

    public void ShowRatePopUp(int levelNumber)
    {
        var rate = ServerDataHandler.Instance?.BaseData.RatePopUp;
        if (rate == null || !rate.isEnabled || !rate.levelNumbers.Contains(levelNumber)) return;
        if (GameDataHandler.Instance?.GameData is not { isRated: false }) return;
        ShowRatePopUp();
    }

    public void ShowSharePopUp()
    {
        var share = ServerDataHandler.Instance?.BaseData.SharePopUp;
        if (share == null) return;
        VantorLibHandler_Vantor.Instance?.ShowAlertDialog(share.message ?? "", "Share", "Cancel", NativeDialogType.SHAREPOPUP);
    }

    public void ShowSharePopUp(int levelNumber)
    {
        if (ServerDataHandler.Instance?.BaseData.SharePopUp.levelNumbers.Contains(levelNumber) == true) ShowSharePopUp();
    }

    /// <summary>Opens this game's store page; false when nothing could be opened.</summary>
    public bool RateUS() => OpenStorePage(AppInfo.PackageIdentifier);

    public bool OpenStorePage(string packageId)
    {
        if (!ServerDataCheck.IsPackageId(packageId)) { Log.Warning($"Store: '{packageId}' is not a package identifier"); return false; }
        GameTrace.Emit("store", "details", packageId);
        return Browser.OpenConfiguredURL(ServiceEndpoints.For(World).StoreDetails(packageId));
    }

    public void MoreGames()
    {
        var m = ServerDataHandler.Instance?.CommonData.MoreGames;
        if (string.IsNullOrWhiteSpace(m)) return;
        if (m.Contains('.')) { OpenStorePage(m); return; }
        GameTrace.Emit("store", "search", m);
        Browser.OpenConfiguredURL(ServiceEndpoints.For(World).StoreSearch(m));
    }

    public void NativeShare(NativeShare kind)
    {
        var bridge = VantorLibHandler_Vantor.Instance;
        // Without the Facebook app the player would sign in to Facebook instead; with no sign-in
        // on this build the share goes on and answers that the app is missing.
        bridge?.NativeSharing(kind);
    }

    public void ExitPage()
    {
        BridgeManager_Vantor.Instance?.ShowExitPage();
    }

    /// <summary>Downloads the exit page's picture of the promoted game (a checked https link, a decodable picture).</summary>
    public IEnumerator<Wait> loadExitGameTexture()
    {
        var link = ServerDataHandler.Instance?.BaseData.ExitGame.gameLink;
        if (string.IsNullOrEmpty(link) || !ServiceEndpoints.For(World).IsAllowedLink(link)) yield break;
        var request = Http.Get(link, new HttpOptions { Timeout = TimeSpan.FromSeconds(10), MaxBytes = 4 * 1024 * 1024 });
        yield return Wait.For(request);
        if (!request.Result!.Success) yield break;
        var picture = Texture2D.FromImage(request.Result.Body, "ExitGame");
        if (picture == null || picture.Width > 4096 || picture.Height > 4096) { Log.Warning($"Exit page picture from {link} is not a usable picture"); yield break; }
        gameExitTexture = picture;
        ExitGamePage.gameExitTexture = picture;
        NativeOverlay.Instance?.SetPromotedGame(picture, ServerDataHandler.Instance?.BaseData.ExitGame.gamePackage ?? "");
    }

    public bool IsRated => Prefs.HasKey(GameConstants_Vantor.RATED);


    // ---- developer template ------------------------------------------------------------------

    /// <summary>Writes one record of each kind, in the server file's shape, to the log.</summary>
    public void CreateDefaultServerJSON()
    {
        var games = new List<string> { "com.shoalrush.reef", "com.shoalrush.tides", "com.shoalrush.deep" };
        const string host = "https://assets.shoalrush.example/";
        var common = new CommonData
        {
            MenuAd = new MenuAd { excludeMenuAds = new(games), VantorAd = new Vantor { Landscape_Link = host + "promo.png", Portrait_Link = host + "promo.png", PackageName = games[1] } },
            ExitPage = new ExitPage { Landscape_Link = host + "exit.html", Portrait_Link = host + "exit.html" },
            MoreGames = games[0],
            MiniMoreGames = new MiniMoreGames { isEnabled = false, version = 0, folderLocation = host + "icons/", miniGamesPkg = new(games) },
            GifAd = null,
        };
        var baseData = new BaseData
        {
            MenuAds = new() { ADS.ADMOB, ADS.VANTOR },
            VideoAds = new() { ADS.VUNGLE, ADS.UNITY, ADS.ADMOB },
            RewardVideoAds = new() { ADS.VUNGLE, ADS.UNITY, ADS.ADMOB },
            InterstitialAds = new() { ADS.VUNGLE, ADS.UNITY, ADS.ADMOB },
            RatePopUp = new RatePopUp { isEnabled = false, levelNumbers = new() { 3, 7, 10 }, message = "Love Pebblewick - Running Game &#10;  Please Rate us!", Coins = 100, isNotNowButton = false },
            SharePopUp = new SharePopUp { levelNumbers = new() { 5, 8, 9 }, message = "Love Pebblewick - Running Game &#10;  Please Share!", Coins = 100 },
            Share = new Share { FacebookShare = "https://shoalrush.example/share/facebook", WhatsAppShare = "https://shoalrush.example/share/whatsapp", TwitterShare = "https://shoalrush.example/share/twitter" },
            AdsDelay = new AdsDelay { AdToAdDelay = 30, LevelCompletedDelay = 1, LevelFailedDelay = 1 },
        };
        Log.Info(Json.Write(common));
        Log.Info(Json.Write(baseData));
    }
}
