using System.Globalization;
using Shoal.Platform;

namespace Shoal.Game.Services;

/// <summary>Where the promotion files live in the data folder, and the daily refresh of the promotion picture and clip.</summary>
public static class PromoFiles
{
    public const string Picture = "vantor_ad.jpg";
    /// <summary>The promotion clip: a strip of square frames side by side in one PNG (see README).</summary>
    public const string Clip = "vantor_gif_ad.png";
    public const string MoreGamesFolder = "MoreGames";

    public static string PicturePath => Path.Combine(GameFiles.DataDirectory, Picture);
    public static string ClipPath => Path.Combine(GameFiles.DataDirectory, Clip);

    /// <summary>The folder of one more-games set; the stored set's is that of its version.</summary>
    public static string SetFolder(int version) => Path.Combine(GameFiles.DataDirectory, MoreGamesFolder, "v" + version.ToString(CultureInfo.InvariantCulture));
    public static string SetPicture(int version, int i) => Path.Combine(SetFolder(version), "AD" + i.ToString(CultureInfo.InvariantCulture) + ".jpg");
    public static string SetIcon(int version, int i) => Path.Combine(SetFolder(version), "AD" + i.ToString(CultureInfo.InvariantCulture) + "_I.png");

    public static DateTime Today => (PluginManager.Instance?.CurrentDateTime ?? DateTime.Now).Date;

    /// <summary>A stored file is current: the same package, downloaded less than a whole day ago, and still there.</summary>
    public static bool IsCurrent(string pkgKey, string dateKey, string? package, string path)
    {
        if (!Prefs.HasKey(pkgKey) || Prefs.GetString(pkgKey) != package || !Prefs.HasKey(dateKey) || !File.Exists(path)) return false;
        // An unreadable date counts as old: the file is fetched again.
        if (!DateTime.TryParseExact(Prefs.GetString(dateKey), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var at)) return false;
        return (Today - at).TotalDays < 1;
    }

    public static void MarkDownloaded(string pkgKey, string dateKey, string? package)
    {
        Prefs.SetString(dateKey, Today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        Prefs.SetString(pkgKey, package ?? "");
        Prefs.Save();
    }

    public static bool IsInstalled(string? pkg) => pkg != null && VantorLibHandler_Vantor.Instance?.IsGameAlreadyInstalled(pkg) == true;

    public static bool Online => PluginManager.Instance?.isInternetAvailable == true;

    /// <summary>The last "."-separated part of a package identifier.</summary>
    public static string LastPart(string pkg) => pkg[(pkg.LastIndexOf('.') + 1)..];
}

/// <summary>The start-up promotion picture and the more-games set: downloads, daily refresh, staging.</summary>
public class VantorAdHandler_Vantor : Component
{
    public static VantorAdHandler_Vantor? Instance => World.CurrentOrNull?.Get<VantorAdHandler_Vantor>();
    public bool isIntialized;
    private bool downloadingSet;

    protected override void Awake() => World.Set(this);

    private static CommonData? Common => ServerDataHandler.Instance?.CommonData;

    public IEnumerator<Wait> Initialize()
    {
        var pkg = Common?.MenuAd.VantorAd.PackageName;
        if (PromoFiles.IsCurrent(GameConstants_Vantor.PreviousAdPkg, GameConstants_Vantor.MENUAD_DOWNLOADED, pkg, PromoFiles.PicturePath))
        {
            GameTrace.Emit("promo", "picture", "current");
            Done();
            yield break;
        }
        DownLoadAd();
    }

    public void DownLoadAd()
    {
        if (!PromoFiles.Online) { Done(); return; }
        var ad = Common?.MenuAd.VantorAd;
        var hub = PluginManager.Instance;
        var link = hub == null || hub.isPotraitGame ? ad?.Portrait_Link : ad?.Landscape_Link;
        StartCoroutine(PromoPictures.Fetch(World, link, PromoFiles.PicturePath, picture: true, error =>
        {
            if (error == null) PromoFiles.MarkDownloaded(GameConstants_Vantor.PreviousAdPkg, GameConstants_Vantor.MENUAD_DOWNLOADED, ad?.PackageName);
            else Log.Warning($"Promotion picture: {error}; the stored one (if any) stays");
            GameTrace.Emit("promo", "picture", error == null ? "downloaded" : "failed");
            // Start-up goes on either way.
            Done();
        }));
    }

    private void Done()
    {
        isIntialized = true;
        PluginManager.Instance?.OnVantorAdLoaded();
    }

    /// <summary>
    /// Downloads the configured more-games set into a staging folder of its version; only when
    /// every picture and icon has arrived and passed its check is the folder put in place and
    /// the stored list switched (one write of the services record); then older sets are deleted.
    /// </summary>
    public IEnumerator<Wait> DownloadMiniMoreGames()
    {
        var mini = Common?.MiniMoreGames;
        if (mini == null || downloadingSet || mini.miniGamesPkg.Count == 0) yield break;
        downloadingSet = true;
        var pkgs = new List<string>(mini.miniGamesPkg);
        int version = mini.version;
        var final = PromoFiles.SetFolder(version);
        var staging = final + ".staging";
        TryDelete(staging);
        var pass = new DownloadMiniGamesTask.Pass();
        bool portrait = PluginManager.Instance?.isPotraitGame != false;
        var tasks = new List<Routine>();
        for (int i = 0; i < pkgs.Count; i++)
        {
            var p = PromoFiles.LastPart(pkgs[i]);
            var task = new DownloadMiniGamesTask
            {
                link = mini.folderLocation + p + (portrait ? ".jpg" : "_L.jpg"),
                icon = mini.folderLocation + p + "_I.png",
                pkg = pkgs[i],
                fileIndex = i,
            };
            tasks.Add(StartCoroutine(task.Run(this, staging, pass)));
            yield return Wait.NextFrame;
        }
        while (tasks.Exists(t => !t.IsDone)) yield return Wait.NextFrame;
        downloadingSet = false;
        GameTrace.Emit("promo", "set", pass.count == pkgs.Count ? "complete" : "incomplete", "icons", pass.count, "of", pkgs.Count);
        if (pass.count != pkgs.Count) { TryDelete(staging); yield break; }

        var handler = GameDataHandler.Instance;
        if (handler?.GameData == null) { TryDelete(staging); yield break; }
        try
        {
            if (Directory.Exists(final)) Directory.Delete(final, true);
            Directory.Move(staging, final);
        }
        catch (IOException e) { Log.Warning($"More games: could not put the set in place ({e.Message}); the stored set stays"); TryDelete(staging); yield break; }
        int old = handler.GameData.miniMoregamesVersion;
        handler.GameData.miniMoregames = pkgs;
        handler.GameData.miniMoregamesVersion = version;
        handler.CheckInItSave();
        if (old != version) TryDelete(PromoFiles.SetFolder(old));
        // A menu already on screen shows the new set.
        SliderMenuAdHandler.Instance?.ShowMenuAdIcon();
    }

    private static void TryDelete(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
        catch (IOException e) { Log.Warning($"Could not delete {dir}: {e.Message}"); }
    }
}

/// <summary>One entry of a more-games download: its picture, then its icon.</summary>
public sealed class DownloadMiniGamesTask
{
    /// <summary>What one pass over the set has finished (counted on the main thread).</summary>
    public sealed class Pass { public int count; }

    public string link = "", icon = "", pkg = "";
    public int fileIndex;

    public IEnumerator<Wait> Run(Component host, string staging, Pass pass)
    {
        if (!PromoFiles.Online) yield break;
        string? error = "";
        var picture = Path.Combine(staging, "AD" + fileIndex.ToString(CultureInfo.InvariantCulture) + ".jpg");
        yield return Wait.For(host.StartCoroutine(PromoPictures.Fetch(host.World, link, picture, picture: true, e => error = e)));
        if (error != null) { Log.Warning($"More games {pkg}: {error}"); yield break; }
        var iconPath = Path.Combine(staging, "AD" + fileIndex.ToString(CultureInfo.InvariantCulture) + "_I.png");
        yield return Wait.For(host.StartCoroutine(PromoPictures.Fetch(host.World, icon, iconPath, picture: true, e => error = e)));
        if (error != null) { Log.Warning($"More games {pkg}: {error}"); yield break; }
        pass.count++;
    }
}

/// <summary>The promotion clip: refreshed daily, like the picture.</summary>
public class GifAdLoadingHandler : Component
{
    public static GifAdLoadingHandler? Instance => World.CurrentOrNull?.Get<GifAdLoadingHandler>();
    public bool isDownloaded;

    protected override void Awake() => World.Set(this);

    public IEnumerator<Wait> DownloadGifAd()
    {
        var gif = ServerDataHandler.Instance?.CommonData.GifAd;
        if (gif == null) yield break;
        if (PromoFiles.IsCurrent(GameConstants_Vantor.PreviousGifAdPkg, GameConstants_Vantor.GifAD_DOWNLOADED, gif.gamePackage, PromoFiles.ClipPath))
            PluginManager.Instance?.OnGifAdLoaded();
        else DownLoadAd();
        yield return Wait.NextFrame;
    }

    public void DownLoadAd()
    {
        var gif = ServerDataHandler.Instance?.CommonData.GifAd;
        if (!PromoFiles.Online || gif == null) { PluginManager.Instance?.OnGifAdLoaded(); return; }
        StartCoroutine(PromoPictures.Fetch(World, gif.gameGifLink, PromoFiles.ClipPath, picture: true, error =>
        {
            GameTrace.Emit("promo", "clip", error == null ? "downloaded" : "failed");
            if (error != null) { Log.Warning($"Promotion clip: {error}"); return; }
            PromoFiles.MarkDownloaded(GameConstants_Vantor.PreviousGifAdPkg, GameConstants_Vantor.GifAD_DOWNLOADED, gif.gamePackage);
            PluginManager.Instance?.OnGifAdLoaded();
        }));
    }
}
