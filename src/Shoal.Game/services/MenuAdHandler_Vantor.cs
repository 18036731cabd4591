using Shoal.Platform;

namespace Shoal.Game.Services;

/// <summary>
/// The start-up promotion: after the configuration step, the stored promotion picture of the
/// maker's other game fills the screen until the player closes it; then the game goes on.
/// Every path that shows nothing goes straight on to the game.
/// </summary>
public class MenuAdHandler_Vantor : Component
{
    public static MenuAdHandler_Vantor? Instance => World.CurrentOrNull?.Get<MenuAdHandler_Vantor>();
    public int PresentAdIndex;
    public int TotalAdsCount;
    public SceneObject? MenuAd;
    private Texture2D? menuAdTexture;
    public Image? menuAd;
    /// <summary>A menu ad has been started in this application run (on the persistent hub, so once per run).</summary>
    public bool isAdLoaded;

    protected override void Awake()
    {
        World.Set(this);
        MenuAd?.SetActive(false);
    }

    /// <summary>Start-up has its configuration: show the promotion or go on.</summary>
    public void Begin()
    {
        if (PluginManager.Instance?.isInternetAvailable != true) { LoadGameScene(); return; }
        LoadMenuAd();
    }

    public void LoadMenuAd()
    {
        var common = ServerDataHandler.Instance?.CommonData;
        var menuAds = ServerDataHandler.Instance?.BaseData.MenuAds;
        if (common != null && menuAds is { Count: > 0 } && !isAdLoaded
            && (menuAds[0] == ADS.VANTOR && !common.MenuAd.excludeMenuAds.Contains(AppInfo.PackageIdentifier) || menuAds[0] == ADS.ADMOB))
        {
            TotalAdsCount = menuAds.Count;
            LoadAd(PresentAdIndex);
            return;
        }
        GameDataHandler.Instance?.NoInternetLoadGameData();
        LoadGameScene();
    }

    public void LoadAd(int AdIndex)
    {
        var menuAds = ServerDataHandler.Instance?.BaseData.MenuAds;
        if (menuAds == null || PresentAdIndex >= TotalAdsCount || PresentAdIndex >= menuAds.Count) { LoadGameScene(); return; }
        switch (menuAds[PresentAdIndex])
        {
            case ADS.VANTOR:
                isAdLoaded = true;
                StartCoroutine(LoadVantorAd());
                break;
            // No interstitial at start-up on the desktop (and never on a first launch): the game goes on.
            default:
                GameTrace.Emit("promo", "menuAd", menuAds[PresentAdIndex].ToString());
                LoadGameScene();
                break;
        }
    }

    public IEnumerator<Wait> LoadVantorAd()
    {
        var pkg = ServerDataHandler.Instance?.CommonData.MenuAd.VantorAd.PackageName;
        if (!File.Exists(PromoFiles.PicturePath) || PromoFiles.IsInstalled(pkg))
        {
            GameTrace.Emit("promo", "menuAd", "skipped");
            MainThread.Call(GooglePlayGamesMainThread);
            yield break;
        }
        Texture2D? picture = null;
        bool done = false;
        StartCoroutine(PromoPictures.Load(World, PromoFiles.PicturePath, "MenuAd", t => { picture = t; done = true; }));
        while (!done) yield return Wait.NextFrame;
        if (picture == null) { MainThread.Call(GooglePlayGamesMainThread); yield break; }
        menuAdTexture = picture;
        if (menuAd != null) menuAd.sprite = PromoPictures.Whole(picture);
        MenuAd?.SetActive(true);
        GameTrace.Emit("promo", "menuAd", "shown", "size", picture.Width + "x" + picture.Height);
        yield return Wait.NextFrame;
    }

    public void LoadGameScene()
    {
        var hub = PluginManager.Instance;
        var mini = ServerDataHandler.Instance?.CommonData.MiniMoreGames;
        var stored = GameDataHandler.Instance?.GameData;
        if (hub != null && hub.isInternetAvailable && mini != null && stored != null && mini.version != stored.miniMoregamesVersion
            && VantorAdHandler_Vantor.Instance is { } v)
            v.StartCoroutine(v.DownloadMiniMoreGames());
        hub?.LoadNextScene();
    }

    public void GooglePlayGamesMainThread()
    {
        GameDataHandler.Instance?.NoInternetLoadGameData();
        LoadGameScene();
    }

    public void Close()
    {
        GameDataHandler.Instance?.NoInternetLoadGameData();
        LoadGameScene();
        DisableMenuAd();
    }

    public void DisableMenuAd() => MenuAd?.SetActive(false);

    public bool IsShown => MenuAd?.ActiveSelf == true;

    public void OnAdClick()
    {
        var pkg = ServerDataHandler.Instance?.CommonData.MenuAd.VantorAd.PackageName;
        if (!string.IsNullOrEmpty(pkg)) PluginManager.Instance?.OpenStorePage(pkg);
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Back from the store page: the promotion has done its work.
        if (!paused && IsShown) Close();
    }

    public void ShowInterstitial() => PluginManager.Instance?.ShowLevelCompletedInterstitialAd();
    public void ShowRewardedVideo() => PluginManager.Instance?.ShowRewardedVideoAd(RewardType_Vantor.Revive);
    public void RequestInterstitial() => PluginManager.Instance?.RequestInterstitial();
}
