using Shoal.Platform;

namespace Shoal.Game.Services;

/// <summary>
/// The services hub on the persistent "PluginManager" object of the start-up scene.
/// The first frame goes straight to <see cref="NextScene"/>.
/// </summary>
public class PluginManager : Component
{
    public static PluginManager? Instance => World.CurrentOrNull?.Get<PluginManager>();
    public string NextScene = "BaseScene";
    public bool isInternetAvailable;

    protected override void Awake()
    {
        World.Set(this);
        World.Scenes.DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        GameDataHandler.Instance?.NoInternetLoadGameData();
        World.Scenes.LoadScene(NextScene);
    }
}
