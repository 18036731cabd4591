using Shoal.Platform;

namespace Shoal.Game;

/// <summary>
/// The services hub on the persistent "PluginManager" object of the start-up scene.
/// Start-up services come later; for now the first frame goes straight to <see cref="NextScene"/>.
/// </summary>
public class PluginManager : Component
{
    public static PluginManager? Instance;
    public string NextScene = "BaseScene";
    public bool isInternetAvailable;

    protected override void Awake()
    {
        Instance = this;
        World.Scenes.DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        // The handler has loaded the record at its own first frame, just before; once a launch is enough.
        if (GameDataHandler.Instance is { GameData: null } data) data.NoInternetLoadGameData();
        World.Scenes.LoadScene(NextScene);
    }
}
