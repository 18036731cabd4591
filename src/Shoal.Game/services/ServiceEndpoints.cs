using System.Net;
using Shoal.Platform;

namespace Shoal.Game.Services;

/// <summary>
/// The deployment settings of the services: every address the game may ask (configuration,
/// date and time, connectivity probe, store pages, install counter), the share page, the hosts
/// a downloaded link may point at, and which other apps count as installed. The shipped file
/// "Services/Services.json" leaves every address empty, so the game runs offline and opens no
/// socket until a deployment (or --services-url) fills them in.
/// </summary>
public sealed class ServiceEndpoints
{
    public const string FileName = "Services/Services.json";

    public string configUrl = "";
    public string dateTimeUrl = "";
    public string probeUrl = "";
    /// <summary>Store page of a package: this address followed by the escaped identifier.</summary>
    public string storeDetailsUrl = "";
    /// <summary>Store search for a publisher: this address followed by the escaped name.</summary>
    public string storeSearchUrl = "";
    public string installCounterUrl = "";
    public string sharePageUrl = "";
    /// <summary>The folder of the cross-promotion's pictures, icons and clip (ends with "/").</summary>
    public string promoFolderUrl = "";
    public List<string> allowedLinkHosts = new();
    public List<string> installedApps = new();

    /// <summary>The social sign-in service's stand-in (sign-in, Graph-style profile requests).</summary>
    public string socialUrl = "";
    // Ids and keys of the outside services: empty unless a deployment sets them; never logged.
    public string facebookAppId = "";
    public string attributionDevKey = "";
    public string playGamesClientId = "";

    /// <summary>The public store pages used when no store address is set.</summary>
    public const string PublicStoreDetails = "https://play.google.com/store/apps/details?id=";
    public const string PublicStoreSearch = "https://play.google.com/store/search?c=apps&q=";

    public static ServiceEndpoints Offline => new();

    /// <summary>The endpoints of <paramref name="world"/>: set by the host, else the shipped file.</summary>
    public static ServiceEndpoints For(World world)
    {
        var set = world.Get<ServiceEndpoints>();
        if (set != null) return set;
        set = Load(world.Resources);
        world.Set(set);
        return set;
    }

    /// <summary>Reads the deployment file; a missing or broken one gives the offline set and one warning.</summary>
    public static ServiceEndpoints Load(ResourceStore resources)
    {
        var text = resources.LoadText(FileName);
        if (text == null) return Offline;
        if (!Json.TryRead<ServiceEndpoints>(text, FileName, out var e, out var error))
        {
            Log.Warning($"{error} The services stay offline.");
            return Offline;
        }
        var problems = new List<string>();
        e.configUrl = Checked(e.configUrl, "configUrl", problems);
        e.dateTimeUrl = Checked(e.dateTimeUrl, "dateTimeUrl", problems);
        e.probeUrl = Checked(e.probeUrl, "probeUrl", problems);
        e.storeDetailsUrl = Checked(e.storeDetailsUrl, "storeDetailsUrl", problems);
        e.storeSearchUrl = Checked(e.storeSearchUrl, "storeSearchUrl", problems);
        e.installCounterUrl = Checked(e.installCounterUrl, "installCounterUrl", problems);
        e.sharePageUrl = Checked(e.sharePageUrl, "sharePageUrl", problems);
        e.promoFolderUrl = Checked(e.promoFolderUrl, "promoFolderUrl", problems);
        e.allowedLinkHosts = (e.allowedLinkHosts ?? new()).Where(h => !string.IsNullOrWhiteSpace(h)).Select(h => h.Trim().ToLowerInvariant()).ToList();
        e.installedApps = (e.installedApps ?? new()).Where(ServerDataCheck.IsPackageId).ToList();
        e.socialUrl = Checked(e.socialUrl, "socialUrl", problems);
        e.facebookAppId ??= "";
        e.attributionDevKey ??= "";
        e.playGamesClientId ??= "";
        if (problems.Count > 0) Log.Warning($"{FileName}: {string.Join("; ", problems)}");
        return e;
    }

    private static string Checked(string? url, string key, List<string> problems)
    {
        if (string.IsNullOrWhiteSpace(url)) return "";
        if (IsServiceAddress(url)) return url.Trim();
        problems.Add($"'{key}' {url} is not https (or http on this computer); left empty");
        return "";
    }

    /// <summary>
    /// All addresses at one server: BASE/config, /time, /probe, /store/details?id=, /store/search?q=,
    /// /install, /share and the promotion folder /promo/. Throws <see cref="FormatException"/> for an address that is not https,
    /// or http on a loopback address.
    /// The social sign-in stand-in is at /graph.
    /// </summary>
    public static ServiceEndpoints AtServer(string baseUrl)
    {
        if (!IsServiceAddress(baseUrl) || !Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri) || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
            throw new FormatException($"--services-url wants an https address (or http on 127.0.0.1, ::1 or localhost) without a query, not '{baseUrl}'");
        var b = baseUrl.TrimEnd('/');
        return new ServiceEndpoints
        {
            configUrl = b + "/config",
            dateTimeUrl = b + "/time",
            probeUrl = b + "/probe",
            storeDetailsUrl = b + "/store/details?id=",
            storeSearchUrl = b + "/store/search?q=",
            installCounterUrl = b + "/install",
            sharePageUrl = b + "/share",
            promoFolderUrl = b + "/promo/",
            allowedLinkHosts = new() { uri.Host.ToLowerInvariant() },
            socialUrl = b + "/graph",
        };
    }

    /// <summary>True for https, or http to this computer only (a test server).</summary>
    public static bool IsServiceAddress(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host)) return false;
        if (!string.IsNullOrEmpty(uri.UserInfo)) return false;
        return IsSafeScheme(uri);
    }

    /// <summary>https anywhere; plain http only to this computer.</summary>
    private static bool IsSafeScheme(Uri uri)
        => uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri));

    public static bool IsLoopback(Uri uri)
        => uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    public bool IsOffline => configUrl == "" && dateTimeUrl == "" && probeUrl == "";

    /// <summary>The store page of a package identifier (the configured store, else the public one).</summary>
    public string StoreDetails(string packageId)
        => (storeDetailsUrl == "" ? PublicStoreDetails : storeDetailsUrl) + Uri.EscapeDataString(packageId);

    public string StoreSearch(string publisher)
        => (storeSearchUrl == "" ? PublicStoreSearch : storeSearchUrl) + Uri.EscapeDataString(publisher);

    /// <summary>A downloaded link the game may use: https on an allowed host (http too when that host is this computer).</summary>
    public bool IsAllowedLink(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048 || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (!allowedLinkHosts.Contains(uri.Host.ToLowerInvariant())) return false;
        return IsSafeScheme(uri);
    }
}
