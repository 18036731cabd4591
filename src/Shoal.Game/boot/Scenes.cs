using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Boot;

/// <summary>Builder code of the three scenes of the build list.</summary>
internal static class Scenes
{
    /// <summary>
    /// Tops the world's tween pools up to their spares. The level's pieces take pooled tweens when
    /// they start (spins, slides), so the run's start tops them up again for the run's own.
    /// </summary>
    internal static void StockTweens(World world)
        => world.GetSystem<TweenSystem>().Prewarm(transformTweens: 48, valueTweens: 8, delayedCalls: 16);

    /// <summary>Scene 0: the progress store and the persistent services object "PluginManager".</summary>
    public static void BuildStartup(World world)
    {
        NewStore();
        var hub = new SceneObject("PluginManager");
        var endpoints = ServiceEndpoints.For(world);
        hub.AddComponent<MainThread>();
        ServicesScreens.BuildOverlay(hub.Transform);
        var data = hub.AddComponent<ServerDataHandler>();
        data.UsePackaged(endpoints);
        data.CommonData = ServicesContent.CommonRecord(endpoints);
        hub.AddComponent<InternetHandler>();
        hub.AddComponent<LocalNotificationHandler_Vantor>().notificationTexts = ServicesContent.ReminderTexts;
        hub.AddComponent<BridgeManager_Vantor>();
        hub.AddComponent<VantorLibHandler_Vantor>();
        hub.AddComponent<StackManager>();
        hub.AddComponent<EventsHandler_Vantor>();
        hub.AddComponent<FacebookHandler_Vantor>();
        hub.AddComponent<AttributionHandler>();
        hub.AddComponent<LoginHandler>();
        hub.AddComponent<GooglePlayGamesHandler>();
        hub.AddComponent<TrackInstallsHandler>();
        var gameData = hub.AddComponent<GameDataHandler>();
        gameData._sharkShopData = DefaultShop();
        hub.AddComponent<AnalyticsHandler_Vantor>();
        hub.AddComponent<DesignEventsHandler_Vantor>();
        hub.AddComponent<AdMediationHandler>();
        hub.AddComponent<VantorAdHandler_Vantor>();
        hub.AddComponent<GifAdLoadingHandler>();
        PromoScreens.BuildStartup(hub);
        hub.AddComponent<PluginManager>();
        LanguageHandler.CreatePersistent();
    }

    /// <summary>Scene 1: loads the game scene in the background.</summary>
    public static void BuildLoading(World world) => LoadingScreen.Build();

    /// <summary>Scene 2: the game: managers, level spawn point, cameras, the UI root.</summary>
    public static void BuildGame(World world)
    {
        NewStore();

        var managers = new SceneObject("GameManager");
        var spawn = new SceneObject("LevelSpawnPoint");
        var level = managers.AddComponent<LevelManager>();
        level.levelSpawnPoint = spawn.Transform;
        level._levelContainerData.levelContainerss.AddRange(ShoalGame.LevelNames(world));
        level._sharkData.allSharksGroupPF.AddRange(PackTemplates.All(world.Resources));
        level._ParticleSystemData = EffectTemplates.CreateTable(world.Resources);
        level._ParticleSystemData.Prewarm(copies: 1);
        StockTweens(world);
        Haptics.Prepare();
        level.coinPF = GateKinds.DroppedCoin(world.Resources);
        var lighting = managers.AddComponent<LightingSettingsManagher>();
        lighting.skyBoxDatas = WorldLooks.SkyTable();
        managers.AddComponent<ThemeManager>().themeData = WorldThemes.ThemeTable();
        managers.AddComponent<GameConfigManager>();

        SoundBank.BuildAudioManager(world);

        var cameras = new SceneObject("CameraManager");
        var camManager = cameras.AddComponent<CameraManager>();
        var mainCam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        mainCam.Transform.Position = camManager.startCameraPos;
        mainCam.Transform.Rotation = camManager.startCameraRot;
        camManager.inGameCamera = mainCam.AddComponent<Camera>();
        camManager.inGameCamera.FarClipPlane = 400;
        mainCam.AddComponent<CameraBrain>().DefaultBlendTime = 0;
        // The interface is painted as an overlay; this camera only stands for it and draws nothing.
        camManager.uiCamera = new SceneObject("UI Camera").AddComponent<Camera>();
        camManager.uiCamera.Enabled = false;

        var sun = new SceneObject("Directional Light");
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<Light>();

        // ---- UI ----
        var ui = GameScreens.Build(world, DefaultShop());
        var canvas = ui.SceneObject;
        PromoScreens.BuildGame(canvas.Transform, ui.mainMenuPanel);
        ProgressionContent.Install(world, level, ui);
        GameScreens.BuildViews(world, ui);
    }

    /// <summary>Scene 3: the sign-in page, opened from the settings.</summary>
    public static void BuildLogin(World world) => SignInScreen.Build(world);

    private static void NewStore() => new SceneObject("SaveDataHandler").AddComponent<SaveDataHandler>();

    private static SharkShopData DefaultShop() => SharkShopData.Load(World.Current.Resources);
}

/// <summary>Loads a scene in the background as soon as its own scene starts.</summary>
public sealed class SceneLoader : Component
{
    public int sceneIndex = 2;
    public AsyncOperation? Operation { get; private set; }

    protected override void Start() => Operation = World.Scenes.LoadSceneAsync(sceneIndex);
}
