/*
 * Repairs the two configuration records field by field so that their readers need no checks of
 * their own. Each Fix overload walks its record from top to bottom and passes every checked field
 * through a small helper, which returns the value to store and adds a line to the shared problem
 * list when that value had to change. A section is made non-null before its fields are touched, so
 * the order of the statements matters. Bad values are replaced, clamped, cut or dropped rather
 * than thrown on, and an empty result means that nothing needed repair.
 */
using System.Text.RegularExpressions;

namespace Shoal.Game.Services;

/// <summary>
/// Makes a configuration record that came from outside safe to use: nulls back to defaults,
/// enums defined, delays finite and within bounds, lists capped, links https on an allowed host,
/// package identifiers well formed. Each fix is named in the list of problems, so one warning
/// says what the server sent wrong.
/// </summary>
public static partial class ServerDataCheck
{
    /// <summary>
    /// Applied after the invalid entries are filtered out, so those do not use up places.
    /// </summary>
    public const int MaxListEntries = 32;
    public const int MaxTextLength = 512;
    public const float MaxDelaySeconds = 600f;
    public const int MaxBackupCount = 16;

    /// <summary>
    /// Asks for at least two parts joined by dots, each starting with a letter: "com.sample_1.game"
    /// matches, while "game" (no dot) and "com.1game" (a part starting with a digit) do not.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex PackagePattern();

    /// <summary>
    /// Null gives false, so this can filter lists that hold null entries. The length is tested
    /// before the pattern runs.
    /// </summary>
    public static bool IsPackageId(string? s) => s != null && s.Length <= 200 && PackagePattern().IsMatch(s);

    /// <summary>Fixes <paramref name="d"/> in place; returns what was wrong ("key: what; ...").</summary>
    public static List<string> Fix(BaseData d, ServiceEndpoints endpoints)
    {
        // The helpers all append to this one list, so problems come out in the order of the fields
        // below.
        var p = new List<string>();
        d.InterstitialAdsShowingType = Defined(d.InterstitialAdsShowingType, "InterstitialAdsShowingType", ADSHOWINGTYPE.ROTATIONAL, p);
        d.RewardedAdsShowingType = Defined(d.RewardedAdsShowingType, "RewardedAdsShowingType", ADSHOWINGTYPE.ROTATIONAL, p);
        d.BackupRotationalInterstitialAdsCount = Clamp(d.BackupRotationalInterstitialAdsCount, 0, MaxBackupCount, "BackupRotationalInterstitialAdsCount", p);
        d.BackupRotationalRewardedAdsCount = Clamp(d.BackupRotationalRewardedAdsCount, 0, MaxBackupCount, "BackupRotationalRewardedAdsCount", p);
        d.MenuAds = Providers(d.MenuAds, "MenuAds", p);
        d.VideoAds = Providers(d.VideoAds, "VideoAds", p);
        d.RewardVideoAds = Providers(d.RewardVideoAds, "RewardVideoAds", p);
        d.InterstitialAds = Providers(d.InterstitialAds, "InterstitialAds", p);

        // Must come before the three links: a null section would throw on the first field access.
        // The other sections follow the same pattern.
        d.Share = NotNull(d.Share, "Share", p);
        d.Share.FacebookShare = Link(d.Share.FacebookShare, "Share.FacebookShare", endpoints, p);
        d.Share.WhatsAppShare = Link(d.Share.WhatsAppShare, "Share.WhatsAppShare", endpoints, p);
        d.Share.TwitterShare = Link(d.Share.TwitterShare, "Share.TwitterShare", endpoints, p);

        d.RatePopUp = NotNull(d.RatePopUp, "RatePopUp", p);
        d.RatePopUp.levelNumbers = Levels(d.RatePopUp.levelNumbers, "RatePopUp.levelNumbers", p);
        d.RatePopUp.message = Text(d.RatePopUp.message, "RatePopUp.message", p);
        d.RatePopUp.Coins = Clamp(d.RatePopUp.Coins, 0, 1_000_000, "RatePopUp.Coins", p);

        d.SharePopUp = NotNull(d.SharePopUp, "SharePopUp", p);
        d.SharePopUp.levelNumbers = Levels(d.SharePopUp.levelNumbers, "SharePopUp.levelNumbers", p);
        d.SharePopUp.message = Text(d.SharePopUp.message, "SharePopUp.message", p);
        d.SharePopUp.Coins = Clamp(d.SharePopUp.Coins, 0, 1_000_000, "SharePopUp.Coins", p);

        d.AdsDelay = NotNull(d.AdsDelay, "AdsDelay", p);
        d.AdsDelay.AdToAdDelay = Delay(d.AdsDelay.AdToAdDelay, "AdsDelay.AdToAdDelay", p);
        d.AdsDelay.LevelCompletedDelay = Delay(d.AdsDelay.LevelCompletedDelay, "AdsDelay.LevelCompletedDelay", p);
        d.AdsDelay.LevelFailedDelay = Delay(d.AdsDelay.LevelFailedDelay, "AdsDelay.LevelFailedDelay", p);

        d.version = NotNull(d.version, "version", p);
        // An overlong version is dropped whole, because a cut one would read as a different
        // version. The pattern does not match null, so a missing version passes without a problem.
        if (d.version.armv7 is { Length: > 32 }) { p.Add("'version.armv7' is too long; ignored"); d.version.armv7 = null; }
        if (d.version.x86 is { Length: > 32 }) { p.Add("'version.x86' is too long; ignored"); d.version.x86 = null; }

        d.ExitGame = NotNull(d.ExitGame, "ExitGame", p);
        d.ExitGame.gameLink = Link(d.ExitGame.gameLink, "ExitGame.gameLink", endpoints, p);
        d.ExitGame.gamePackage = Package(d.ExitGame.gamePackage, "ExitGame.gamePackage", p);

        if (d.exitPageAdType is < 0 or > 2)
        {
            // An unknown kind would leave the back key doing nothing; the exit dialog is always safe.
            p.Add($"'exitPageAdType' {d.exitPageAdType} is not 0, 1 or 2; 0 (exit dialog) used");
            d.exitPageAdType = 0;
        }
        return p;
    }

    /// <summary>The same for the common record held with the start-up scene.</summary>
    public static List<string> Fix(CommonData c, ServiceEndpoints endpoints)
    {
        var p = new List<string>();
        c.MenuAd = NotNull(c.MenuAd, "MenuAd", p);
        c.MenuAd.excludeMenuAds = Packages(c.MenuAd.excludeMenuAds, "MenuAd.excludeMenuAds", p);
        // A nested section needs its own null check: MenuAd can be present while its VantorAd is
        // null.
        c.MenuAd.VantorAd = NotNull(c.MenuAd.VantorAd, "MenuAd.VantorAd", p);
        c.MenuAd.VantorAd.Landscape_Link = Link(c.MenuAd.VantorAd.Landscape_Link, "MenuAd.VantorAd.Landscape_Link", endpoints, p);
        c.MenuAd.VantorAd.Portrait_Link = Link(c.MenuAd.VantorAd.Portrait_Link, "MenuAd.VantorAd.Portrait_Link", endpoints, p);
        c.MenuAd.VantorAd.PackageName = Package(c.MenuAd.VantorAd.PackageName, "MenuAd.VantorAd.PackageName", p);
        c.ExitPage = NotNull(c.ExitPage, "ExitPage", p);
        c.ExitPage.Landscape_Link = Link(c.ExitPage.Landscape_Link, "ExitPage.Landscape_Link", endpoints, p);
        c.ExitPage.Portrait_Link = Link(c.ExitPage.Portrait_Link, "ExitPage.Portrait_Link", endpoints, p);
        c.MoreGames = Text(c.MoreGames, "MoreGames", p);
        c.MiniMoreGames = NotNull(c.MiniMoreGames, "MiniMoreGames", p);
        c.MiniMoreGames.folderLocation = Link(c.MiniMoreGames.folderLocation, "MiniMoreGames.folderLocation", endpoints, p);
        c.MiniMoreGames.miniGamesPkg = Packages(c.MiniMoreGames.miniGamesPkg, "MiniMoreGames.miniGamesPkg", p);
        // The one optional section, so null stays null instead of being replaced by defaults.
        if (c.GifAd != null)
        {
            c.GifAd.gameGifLink = Link(c.GifAd.gameGifLink, "GifAd.gameGifLink", endpoints, p);
            c.GifAd.gamePackage = Package(c.GifAd.gamePackage, "GifAd.gamePackage", p);
            c.GifAd.gameName = Text(c.GifAd.gameName, "GifAd.gameName", p);
        }
        return p;
    }

    /// <summary>
    /// The replacement comes from the parameterless constructor, so its field initialisers run and
    /// its lists are non-null when the next lines check them.
    /// </summary>
    private static T NotNull<T>(T? v, string key, List<string> p) where T : class, new()
    {
        if (v != null) return v;
        p.Add($"'{key}' is null; defaults used");
        return new T();
    }

    /// <summary>
    /// An enum variable can hold a number with no named member. For ADSHOWINGTYPE, 7 is reported
    /// and becomes ROTATIONAL; both are converted to int so that the message shows 7 and 1.
    /// </summary>
    private static TEnum Defined<TEnum>(TEnum v, string key, TEnum fallback, List<string> p) where TEnum : struct, Enum
    {
        if (Enum.IsDefined(v)) return v;
        p.Add($"'{key}' {Convert.ToInt32(v)} is not a known value; {Convert.ToInt32(fallback)} used");
        return fallback;
    }

    /// <summary>
    /// Both bounds are allowed values. With 0 to 16, a value of 20 becomes 16 and -3 becomes 0, and
    /// the message keeps the number that was sent.
    /// </summary>
    private static int Clamp(int v, int min, int max, string key, List<string> p)
    {
        if (v >= min && v <= max) return v;
        int c = Math.Clamp(v, min, max);
        p.Add($"'{key}' {v} is outside {min} to {max}; {c} used");
        return c;
    }

    private static float Delay(float v, string key, List<string> p)
    {
        // Has to come before the range test: NaN compares false with both bounds and would pass as
        // valid. Infinity also becomes 0 here, not the 600 that clamping would give, while a
        // finite 900 does become 600.
        if (!float.IsFinite(v)) { p.Add($"'{key}' is {v}; 0 used"); return 0f; }
        if (v < 0 || v > MaxDelaySeconds)
        {
            float c = Math.Clamp(v, 0f, MaxDelaySeconds);
            p.Add($"'{key}' {v} is outside 0 to {MaxDelaySeconds} s; {c} used");
            return c;
        }
        return v;
    }

    /// <summary>
    /// The range test relies on the providers being numbered 0 to 7 without gaps in ADS. A list of
    /// 2, 8, 42, 5 becomes 2, 5 with two entries reported; order and duplicates are kept.
    /// </summary>
    private static List<ADS> Providers(List<ADS>? list, string key, List<string> p)
    {
        if (list == null) { p.Add($"'{key}' is null; empty used"); return new(); }
        // Only providers belong in the lists; slot states and unknown numbers are dropped.
        var kept = list.Where(a => a >= ADS.VANTOR && a <= ADS.MOPUB).ToList();
        if (kept.Count != list.Count) p.Add($"'{key}' holds {list.Count - kept.Count} entries that are not ad providers; dropped");
        return Cap(kept, key, p);
    }

    /// <summary>
    /// Level numbers are one-based, so 0 and negatives can match no level. There is no upper limit
    /// on a number, only on how many there are.
    /// </summary>
    private static List<int> Levels(List<int>? list, string key, List<string> p)
    {
        if (list == null) { p.Add($"'{key}' is null; empty used"); return new(); }
        var kept = list.Where(n => n >= 1).ToList();
        if (kept.Count != list.Count) p.Add($"'{key}' holds level numbers below 1; dropped");
        return Cap(kept, key, p);
    }

    /// <summary>
    /// One malformed or null identifier costs only itself; the rest of the list stays in order.
    /// </summary>
    private static List<string> Packages(List<string>? list, string key, List<string> p)
    {
        if (list == null) { p.Add($"'{key}' is null; empty used"); return new(); }
        var kept = list.Where(IsPackageId).ToList();
        if (kept.Count != list.Count) p.Add($"'{key}' holds {list.Count - kept.Count} entries that are not package identifiers; dropped");
        return Cap(kept, key, p);
    }

    /// <summary>
    /// Keeps the front of the list, so earlier entries win. For example, 40 entries of which 5 are
    /// invalid reach this as 35 and leave as 32, with one problem for the filter and another for
    /// the cap.
    /// </summary>
    private static List<T> Cap<T>(List<T> list, string key, List<string> p)
    {
        if (list.Count <= MaxListEntries) return list;
        p.Add($"'{key}' has {list.Count} entries; the first {MaxListEntries} kept");
        return list.GetRange(0, MaxListEntries);
    }

    /// <summary>
    /// Null is allowed and stays null. Only the length is checked, not the content: 600 characters
    /// become the first 512.
    /// </summary>
    private static string? Text(string? s, string key, List<string> p)
    {
        if (s == null || s.Length <= MaxTextLength) return s;
        p.Add($"'{key}' is {s.Length} characters long; cut to {MaxTextLength}");
        return s[..MaxTextLength];
    }

    /// <summary>
    /// Null and empty mean that no link was set and pass through unreported, so readers must expect
    /// either. A refused link becomes null, which leaves the feature without a link instead of with
    /// a wrong one.
    /// </summary>
    private static string? Link(string? url, string key, ServiceEndpoints endpoints, List<string> p)
    {
        if (string.IsNullOrEmpty(url) || endpoints.IsAllowedLink(url)) return url;
        p.Add($"'{key}' is not an https address on an allowed host; ignored");
        return null;
    }

    /// <summary>
    /// Follows the same rule as Link: an unset identifier passes silently, a malformed one is
    /// reported and becomes null.
    /// </summary>
    private static string? Package(string? id, string key, List<string> p)
    {
        if (string.IsNullOrEmpty(id) || IsPackageId(id)) return id;
        p.Add($"'{key}' is not a package identifier; ignored");
        return null;
    }
}
