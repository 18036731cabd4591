/*
 * Holds the configuration as plain data: BaseData is the root of the downloaded record, CommonData
 * the root of the one kept with the start-up scene, and the small classes are sections hanging off
 * them. The classes check nothing themselves; ServerDataCheck.Fix repairs a filled record in
 * place, and readers such as the rate panel use the fields directly. Initialisers give a newly
 * built record its sections and empty lists, GifAd excepted.
 */
namespace Shoal.Game.Services;

/// <summary>Ad providers in the ad lists (0 to 7) and slot states (8 to 10).</summary>
public enum ADS { VANTOR = 0, UNITY = 1, ADMOB = 2, VUNGLE = 3, IRONSOURCE = 4, FACEBOOK = 5, APPLOVIN = 6, MOPUB = 7, NONE = 8, LOADING = 9, NEWREQUEST = 10 }

public enum ADSHOWINGTYPE { NORMAL = 0, ROTATIONAL = 1, BACKUP_ROTATIONAL = 2 }

public enum ADTYPE { BANNER = 0, INTERSTITIAL = 1 }

// The configuration records. Public fields are the JSON keys, in this order; see ServerDataCheck
// for what a downloaded record may hold.

public sealed class Share
{
    public string? FacebookShare;
    public string? WhatsAppShare;
    public string? TwitterShare;
}

public sealed class RatePopUp
{
    /// <summary>
    /// With the defaults, false and an empty list, RatePopHandler offers the panel after no level.
    /// </summary>
    public bool isEnabled;
    public List<int> levelNumbers = new();
    public string? message;
    public int Coins;
    public bool isNotNowButton;
}

public sealed class SharePopUp
{
    public List<int> levelNumbers = new();
    public string? message;
    public int Coins;
}

public sealed class AdsDelay
{
    /// <summary>
    /// Seconds; ServerDataCheck keeps all three delays within 0 to 600.
    /// </summary>
    public float AdToAdDelay;
    public float LevelCompletedDelay;
    public float LevelFailedDelay;
}

/// <summary>
/// Within this namespace the plain name Version means this class and hides System.Version.
/// </summary>
public sealed class Version
{
    public string? armv7;
    public string? x86;
}

public sealed class ExitGame
{
    public string? gameLink;
    public string? gamePackage;
}

/// <summary>The downloaded configuration record.</summary>
public sealed class BaseData
{
    public ADSHOWINGTYPE InterstitialAdsShowingType = ADSHOWINGTYPE.ROTATIONAL;
    public ADSHOWINGTYPE RewardedAdsShowingType = ADSHOWINGTYPE.ROTATIONAL;
    public int BackupRotationalInterstitialAdsCount;
    public int BackupRotationalRewardedAdsCount;
    public List<ADS> MenuAds = new();
    public List<ADS> VideoAds = new();
    public List<ADS> RewardVideoAds = new();
    public List<ADS> InterstitialAds = new();
    public Share Share = new();
    public RatePopUp RatePopUp = new();
    public SharePopUp SharePopUp = new();
    public AdsDelay AdsDelay = new();
    public bool isBannerAdAvailable;
    public bool isMiniBannerAdAvailable;
    public bool isAdaptiveBannerAdAvailable;
    public Version version = new();
    public bool isalterAds;
    public ExitGame ExitGame = new();
    /// <summary>
    /// 0, 1 or 2, where 0 is the exit dialog; ServerDataCheck turns other numbers into 0.
    /// </summary>
    public int exitPageAdType;
}

public sealed class Vantor
{
    public string? Landscape_Link;
    public string? Portrait_Link;
    public string? PackageName;
}

public sealed class MenuAd
{
    public List<string> excludeMenuAds = new();
    public Vantor VantorAd = new();
}

public sealed class ExitPage
{
    public string? Landscape_Link;
    public string? Portrait_Link;
}

public sealed class MiniMoreGames
{
    public bool isEnabled;
    /// <summary>
    /// Checked as a link, not as a disk path, so a folder on a host that is not allowed becomes
    /// null.
    /// </summary>
    public string? folderLocation;
    public List<string> miniGamesPkg = new();
    public int version;
}

public sealed class GifAd
{
    public string? gameGifLink;
    public string? gamePackage;
    public string? gameName;
}

/// <summary>The common record, held with the start-up scene (never downloaded).</summary>
public sealed class CommonData
{
    public MenuAd MenuAd = new();
    public ExitPage ExitPage = new();
    public string? MoreGames;
    public MiniMoreGames MiniMoreGames = new();
    /// <summary>
    /// Null is a valid state here: ServerDataCheck skips the section and reports no problem.
    /// </summary>
    public GifAd? GifAd;
}
