using Shoal.Platform;

namespace Shoal.Game.Services;

/// <summary>
/// Tells the maker's install counter once per installation that the game was installed. Only
/// when the counter's address is set; a failed try waits before the next (a minute, growing
/// four times each try, at most a day), a few tries per launch; only a 2xx answer counts.
/// </summary>
public class TrackInstallsHandler : Component
{
    public static TrackInstallsHandler? Instance => World.CurrentOrNull?.Get<TrackInstallsHandler>();
    /// <summary>The install was counted in this run.</summary>
    public bool isInitialized;
    /// <summary>Base address of the install counter (a deployment setting; empty: never asked).</summary>
    public string TrackServer = "";

    public const string Increased = "Increased";
    public float firstRetryDelay = 60f;
    public float maxRetryDelay = 24 * 60 * 60f;
    public int triesPerLaunch = 6;

    /// <summary>Real time of each request of this run (tests read the gaps).</summary>
    public readonly List<double> RequestTimes = new();
    private bool running;

    public static readonly HttpOptions Request = new() { Timeout = TimeSpan.FromSeconds(10), MaxBytes = 4096 };

    protected override void Awake()
    {
        World.Set(this);
        if (TrackServer == "") TrackServer = ServiceEndpoints.For(World).installCounterUrl;
    }

    /// <summary>The wait after failed try number <paramref name="failures"/> (1 for the first).</summary>
    public float RetryDelay(int failures)
        => (float)Math.Min(maxRetryDelay, firstRetryDelay * Math.Pow(4, Math.Max(0, failures - 1)));

    public void Initialize()
    {
        if (running) return;
        running = true;
        StartCoroutine(Ping());
    }

    private IEnumerator<Wait> Ping()
    {
        if (Prefs.HasKey(GameConstants_Vantor.INSTALLCOUNT_INCREASE) || TrackServer == "" || PluginManager.Instance?.isInternetAvailable != true)
        {
            yield return Wait.NextFrame;
            yield break;
        }
        var url = TrackServer + "/gamedownload/installcount.php?gamesid=" + Uri.EscapeDataString(AppInfo.PackageIdentifier);
        for (int attempt = 1; attempt <= triesPerLaunch; attempt++)
        {
            RequestTimes.Add(World.Clock.RealtimeSinceStartup);
            var request = Http.Get(url, Request);
            yield return Wait.For(request);
            if (request.Result!.Success)
            {
                Log.Info("Download count increased Successfully");
                Prefs.SetString(GameConstants_Vantor.INSTALLCOUNT_INCREASE, Increased);
                Prefs.Save();
                isInitialized = true;
                GameTrace.Emit("install", "try", attempt, "result", "counted");
                yield break;
            }
            Log.Info("Download count couldn't be increased");
            GameTrace.Emit("install", "try", attempt, "result", "failed");
            if (attempt < triesPerLaunch) yield return Wait.RealSeconds(RetryDelay(attempt));
        }
        Log.Info($"Install count: {triesPerLaunch} tries failed; the next launch tries again");
    }
}
