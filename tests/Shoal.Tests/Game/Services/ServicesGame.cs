using Shoal.Game;
using Shoal.Platform;
using Shoal.ServiceStub;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.Game.Services;

/// <summary>
/// The real game booted headless, its services pointed at a <see cref="StubServer"/> (or at
/// nothing), with a trace and the browser's openings captured.
/// </summary>
internal sealed class ServicesGame : IDisposable
{
    public readonly TestGame Game;
    public readonly StubServer Server;
    public readonly StringWriter Trace = new();
    public readonly List<string> Opened = new();
    private readonly Action<string>? previousOpener;

    public const string GoodRecord = """
        { "InterstitialAds": [3, 1, 2], "RewardVideoAds": [3], "version": { "armv7": "1.0" }, "exitPageAdType": 1,
          "RatePopUp": { "isEnabled": true, "levelNumbers": [3, 7, 10], "isNotNowButton": true },
          "SharePopUp": { "levelNumbers": [5, 8, 9], "message": "Love Shoal Rush? Please share it!" } }
        """;

    /// <param name="online">Point the services at the stub (else the shipped, empty settings).</param>
    /// <param name="dataDir">The device's data folder, kept at the end (else a fresh one, deleted).</param>
    public ServicesGame(bool online, Action<StubServer>? routes = null, string? dataDir = null)
    {
        Server = StubServer.Start();
        Server.Route("/probe", Reply.Text("ok"));
        Server.Route("/time", Reply.Text("05-03-2021#17:09:02"));
        Server.Route("/config", Reply.Json(GoodRecord));
        routes?.Invoke(Server);
        Game = new TestGame(dataDir: dataDir) { KeepData = dataDir != null, ExpectWarnings = true }; // the services tests feed broken and refused answers on purpose
        Game.Host.World.RethrowExceptions = false;
        if (online) Game.Host.World.Set(ServiceEndpoints.AtServer(Server.BaseUrl));
        previousOpener = Browser.Opener;
        Browser.Opener = url => { lock (Opened) Opened.Add(url); };
        AppInfo.ResetQuit();
        GameTrace.Attach(Trace);
    }

    public GameHost Host => Game.Host;
    public PluginManager Hub => PluginManager.Instance!;
    public ServerDataHandler Data => ServerDataHandler.Instance!;
    public DesktopNativePlugin Plugin => (DesktopNativePlugin)VantorLibHandler_Vantor.Instance!.nativeFunctionalities!;
    public NativeOverlay Overlay => NativeOverlay.Instance!;

    /// <summary>Boots the start-up scene and runs until start-up has decided (next scene, or a dialog).</summary>
    public ServicesGame Start(Action? beforeFirstFrame = null)
    {
        Host.Boot(ShoalGame.RegisterScenes);
        beforeFirstFrame?.Invoke();
        Assert.True(Host.RunUntil(() => PluginManager.Instance is { IsNextSceneLoaded: true } || NativeOverlay.Instance is { DialogShown: true }, 30f), "start-up did not end");
        return this;
    }

    /// <summary>Runs until the game scene has built its level.</summary>
    public void RunToLevel()
        => Assert.True(Host.RunUntil(() => LevelManager.Instance is { } m && !m.IsDestroyed && m.World == Host.World && m.currenterLevelContainer != null, 10f), "the game scene did not build a level");

    public string TraceText => Trace.ToString();

    public void Dispose()
    {
        GameTrace.Detach();
        Browser.Opener = previousOpener;
        AppInfo.ResetQuit();
        Game.Dispose();
        Server.Dispose();
    }
}
