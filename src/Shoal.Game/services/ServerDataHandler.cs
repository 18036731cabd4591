using Shoal.Platform;

namespace Shoal.Game.Services;

/// <summary>
/// Holds the configuration records and loads the base record at start-up: from the
/// configuration address, else the packaged copy, else the record the scene was built with.
/// </summary>
public class ServerDataHandler : Component
{
    public const string AssetFolder = "Services";
    public static readonly HttpOptions RecordRequest = new() { Timeout = TimeSpan.FromSeconds(10), MaxBytes = 256 * 1024 };

    public CommonData CommonData = new();
    public BaseData BaseData = new();
    public bool isInitilized;
    public const string PackagedRecordName = "BaseData";
    public string BaseDataFileName = PackagedRecordName;

    public static ServerDataHandler? Instance => World.CurrentOrNull?.Get<ServerDataHandler>();

    /// <summary>Where the record in use came from: "scene", "server", "asset".</summary>
    public string Source { get; private set; } = "scene";

    /// <summary>Builds the scene's record from the packaged copy (what an offline launch uses).</summary>
    public void UsePackaged(ServiceEndpoints endpoints)
    {
        BaseData = ReadPackaged(World.Resources, BaseDataFileName, endpoints);
        Source = "asset";
    }

    protected override void Awake() => World.Set(this);

    /// <summary>The packaged copy as a file address inside the content folder.</summary>
    public string AssetUrl => new Uri(Path.Combine(World.Resources.ContentRoot, AssetFolder, BaseDataFileName + ".txt")).AbsoluteUri;

    /// <summary>
    /// Reads and checks a record. False (with the reason) for text that is not a record; true with
    /// the fixes made for a record that had faults, which are then one warning line.
    /// </summary>
    public static bool TryParse(string text, string source, ServiceEndpoints endpoints, out BaseData data, out string error)
    {
        // Anything that is not one JSON object (an HTML page, a bare value) is not a record.
        var trimmed = text.AsSpan().TrimStart();
        if (trimmed.Length == 0 || trimmed[0] != '{')
        {
            data = new BaseData();
            error = $"{source}: not a configuration record (it does not start with '{{')";
            return false;
        }
        if (!Json.TryRead<BaseData>(text, source, out data, out error)) { data = new BaseData(); return false; }
        var fixes = ServerDataCheck.Fix(data, endpoints);
        if (fixes.Count > 0) Log.Warning($"Configuration {source}: {string.Join("; ", fixes)}");
        return true;
    }

    private static bool TryUse(HttpResult reply, string source, ServiceEndpoints endpoints, out BaseData data, out string error)
    {
        if (!reply.Success) { data = new BaseData(); error = reply.Error; return false; }
        return TryParse(reply.Text, source, endpoints, out data, out error);
    }

    /// <summary>The base-record step of start-up (a routine).</summary>
    public IEnumerator<Wait> LoadServerData()
    {
        var hub = PluginManager.Instance;
        var endpoints = ServiceEndpoints.For(World);
        bool online = hub != null && hub.isInternetAvailable;
        if (online && endpoints.configUrl != "")
        {
            var request = Http.Get(endpoints.configUrl, RecordRequest);
            yield return Wait.For(request);
            var reply = request.Result!;
            if (TryUse(reply, endpoints.configUrl, endpoints, out var fromServer, out var error))
            {
                BaseData = fromServer;
                Source = "server";
            }
            else
            {
                // A failed request or an answer that is not a record (an error page, a portal).
                Log.Warning($"Configuration not used: {error}; the packaged copy is used");
                var asset = Http.Get(AssetUrl, RecordRequest);
                yield return Wait.For(asset);
                if (TryUse(asset.Result!, AssetUrl, endpoints, out var fromAsset, out var assetError))
                {
                    BaseData = fromAsset;
                    BaseData.InterstitialAds = new List<ADS>();
                    Source = "asset";
                }
                else Log.Warning($"Packaged configuration not used: {assetError}; the stored one stays");
            }
        }
        else
        {
            var asset = Http.Get(AssetUrl, RecordRequest);
            yield return Wait.For(asset);
            if (TryUse(asset.Result!, AssetUrl, endpoints, out var fromAsset, out var assetError))
            {
                BaseData = fromAsset;
                Source = "asset";
            }
            else Log.Warning($"Packaged configuration not used: {assetError}");
        }
        yield return Wait.NextFrame;
        Adjust(BaseData, endpoints);
        GameTrace.Emit("config", "source", Source, "interstitials", BaseData.InterstitialAds.Count, "exitPageAdType", BaseData.exitPageAdType);
        isInitilized = true;
        PluginManager.Instance?.OnServerDataLoaded();
    }

    /// <summary>What the game changes in every loaded record, whatever its source.</summary>
    public static void Adjust(BaseData d, ServiceEndpoints endpoints)
    {
        d.InterstitialAdsShowingType = ADSHOWINGTYPE.BACKUP_ROTATIONAL;
        d.RewardedAdsShowingType = ADSHOWINGTYPE.BACKUP_ROTATIONAL;
        d.BackupRotationalInterstitialAdsCount = 2;
        d.BackupRotationalRewardedAdsCount = 2;
        for (int i = 0; i < 4; i++) d.InterstitialAds.Add(ADS.IRONSOURCE);
        for (int i = 0; i < 4; i++) d.RewardVideoAds.Add(ADS.IRONSOURCE);
        if (endpoints.sharePageUrl != "") d.Share.FacebookShare = endpoints.sharePageUrl;
    }

    /// <summary>The packaged copy read at once (the record the start-up scene is built with).</summary>
    public static BaseData ReadPackaged(ResourceStore resources, string fileName, ServiceEndpoints endpoints)
    {
        var path = AssetFolder + "/" + fileName + ".txt";
        var text = resources.LoadText(path);
        if (text == null) { Log.Warning($"Packaged configuration {path} is missing; built-in defaults are used"); return new BaseData(); }
        return TryParse(text, path, endpoints, out var d, out var error) ? d : Warn(error);
    }

    private static BaseData Warn(string error)
    {
        Log.Warning(error + "; built-in defaults are used");
        return new BaseData();
    }
}

/// <summary>Decides once per launch whether the network is there.</summary>
public class InternetHandler : Component
{
    public float timeOut = 10f;
    public float timer;
    public bool failed;

    public static InternetHandler? Instance => World.CurrentOrNull?.Get<InternetHandler>();

    protected override void Awake() => World.Set(this);

    /// <summary>Probes the network and calls <paramref name="callback"/> exactly once.</summary>
    public void CheckInternetConnection(Action<bool> callback)
    {
        bool called = false;
        void Once(bool connected)
        {
            if (called) return;
            called = true;
            callback(connected);
        }
        StartCoroutine(Probe(Once));
    }

    private IEnumerator<Wait> Probe(Action<bool> callback)
    {
        var url = ServiceEndpoints.For(World).probeUrl;
        // No probe address: offline, and no socket is opened.
        if (url == "") { callback(false); yield break; }
        var request = Http.Get(url, new HttpOptions { Timeout = TimeSpan.FromSeconds(Math.Max(0.1f, timeOut)), MaxBytes = 64 * 1024 });
        while (!request.IsDone)
        {
            if (timer > timeOut) { failed = true; break; }
            timer += Time.unscaledDeltaTime;
            yield return Wait.NextFrame;
        }
        // A reply after the time-out counts as offline.
        callback(!failed && request.Result is { Success: true });
    }
}
