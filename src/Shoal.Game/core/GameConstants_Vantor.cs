namespace Shoal.Game.Core;

/// <summary>Key names and paths of the services kit.</summary>
public static class GameConstants_Vantor
{
    /// <summary>File of the services record.</summary>
    public static string LocalGameDataPath => Path.Combine(GameFiles.DataDirectory, "GameData.dat");

    public const string MENUAD_DOWNLOADED = "last_download_time";
    public const string GifAD_DOWNLOADED = "gif_last_download_time";
    public const string INSTALLCOUNT_INCREASE = "CountIncreasedOnInstall";
    public const string VantorAd = "vantor_ad";
    public const string VantorGifAd = "vantor_gif_ad";
    public const string PreviousAdPkg = "previous_pkg";
    public const string NOTIFICATION_IDS = "NotificationIds";
    /// <summary>Date-and-time endpoint; the desktop build has none (its address comes from the endpoints file).</summary>
    public const string DATE_TIME_URL = ""; // offered with the design's names; nothing reads it
    public const string LANGUAGE_INDEX = "LanguageIndex";
    public const string PreviousGifAdPkg = "previous_gif_pkg";
    public const string RATED = "RATED";
}
