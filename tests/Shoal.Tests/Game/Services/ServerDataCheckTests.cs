/*
 * Checks the rules for settings that come from outside, by calling the parsing code directly
 * without booting a game. The record tests pass JSON through ServerDataHandler.TryParse and
 * ServerDataCheck.Fix, which repair single values but refuse text that is no record at all. The
 * remaining tests cover version comparison, the accepted service addresses and the settings
 * shipped with the game.
 */
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Tests.Game.Services;

public class ServerDataCheckTests
{
    /// <summary>
    /// The configured server is https, and links in a record are judged against it: an http link to
    /// the same host still counts as a fault.
    /// </summary>
    private static readonly ServiceEndpoints Endpoints = ServiceEndpoints.AtServer("https://config.shoalrush.example");

    [Theory]
    [InlineData("""{"InterstitialAdsShowingType": 9}""", "InterstitialAdsShowingType")]
    [InlineData("""{"RewardVideoAds": [1, 8, 10, 42]}""", "RewardVideoAds")]
    [InlineData("""{"AdsDelay": {"LevelFailedDelay": -3}}""", "AdsDelay.LevelFailedDelay")]
    [InlineData("""{"AdsDelay": {"LevelCompletedDelay": 1e9}}""", "AdsDelay.LevelCompletedDelay")]
    [InlineData("""{"ExitGame": {"gameLink": "file:///etc/passwd"}}""", "ExitGame.gameLink")]
    [InlineData("""{"ExitGame": {"gameLink": "http://config.shoalrush.example/p.png"}}""", "ExitGame.gameLink")]
    [InlineData("""{"ExitGame": {"gamePackage": "com.x; rm -rf /"}}""", "ExitGame.gamePackage")]
    [InlineData("""{"RatePopUp": {"levelNumbers": [0, -1, 3]}}""", "RatePopUp.levelNumbers")]
    [InlineData("""{"RatePopUp": null}""", "RatePopUp")]
    [InlineData("""{"version": null}""", "version")]
    [InlineData("""{"exitPageAdType": -1}""", "exitPageAdType")]
    [InlineData("""{"BackupRotationalRewardedAdsCount": 100000}""", "BackupRotationalRewardedAdsCount")]
    public void A_fault_is_fixed_and_named(string json, string key)
    {
        // TryParse already repairs the record, so one bad value does not cost the player the rest
        // of the settings.
        Assert.True(ServerDataHandler.TryParse(json, "test", Endpoints, out var d, out var error), error);
        var again = ServerDataCheck.Fix(d, Endpoints);
        Assert.Empty(again); // the first pass left a clean record
        // Reads the same text again without repairs, because the record from TryParse no longer
        // has any fault to name.
        var fixes = ServerDataCheck.Fix(Json.Read<BaseData>(json, "test"), Endpoints);
        Assert.Contains(fixes, f => f.Contains($"'{key}'"));
        // From here on the limits are checked for all the cases, so repairing one key must not
        // leave another null or out of range.
        Assert.NotNull(d.RatePopUp.levelNumbers);
        Assert.True(float.IsFinite(d.AdsDelay.LevelCompletedDelay) && d.AdsDelay.LevelCompletedDelay is >= 0 and <= ServerDataCheck.MaxDelaySeconds);
        Assert.InRange(d.exitPageAdType, 0, 2);
        // From 1, 8, 10 and 42 only values within 0 to 7 may remain.
        Assert.All(d.RewardVideoAds, a => Assert.InRange((int)a, 0, 7));
    }

    [Fact]
    public void A_long_list_is_capped_and_a_good_link_is_kept()
    {
        // A thousand valid entries, so only the length can be at fault. The link is https on the
        // configured host and must come through unchanged.
        var json = "{\"InterstitialAds\": [" + string.Join(",", Enumerable.Repeat(2, 1000)) + "], \"ExitGame\": {\"gameLink\": \"https://config.shoalrush.example/p.png\", \"gamePackage\": \"com.shoalrush.reef\"}}";
        Assert.True(ServerDataHandler.TryParse(json, "test", Endpoints, out var d, out _));
        Assert.Equal(ServerDataCheck.MaxListEntries, d.InterstitialAds.Count);
        Assert.Equal("https://config.shoalrush.example/p.png", d.ExitGame.gameLink);
        Assert.Equal("com.shoalrush.reef", d.ExitGame.gamePackage);
    }

    /// <summary>
    /// "null" and "[1,2]" are well-formed JSON, so a check of syntax alone would let them through;
    /// the top level has to be an object.
    /// </summary>
    [Theory]
    [InlineData("<!doctype html><html></html>")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("")]
    public void Text_that_is_not_a_record_is_refused(string text)
        => Assert.False(ServerDataHandler.TryParse(text, "test", Endpoints, out _, out _));

    /// <summary>
    /// Parts compare as numbers, so 1.10 is newer than 1.9, which a text comparison would reverse.
    /// Missing parts count as zero, making 1.0 equal to 1.0.0 in both directions. Text that cannot
    /// be read is never newer: 1.2.3.4.5 has too many parts and gives false although it starts
    /// above 1.0.
    /// </summary>
    [Theory]
    [InlineData("2.0", "1.0", true)]
    [InlineData("1.0", "1.0.0", false)]
    [InlineData("1.0.0", "1.0", false)]
    [InlineData("1.10", "1.9", true)]
    [InlineData("1.0", "1.1", false)]
    [InlineData("", "1.0", false)]
    [InlineData("1.0a", "1.0", false)]
    [InlineData("1.2.3.4.5", "1.0", false)]
    public void Versions_compare_as_numbers(string remote, string local, bool newer)
        => Assert.Equal(newer, PluginManager.IsNewerVersion(remote, local));

    /// <summary>
    /// Plain http is accepted for this machine only, by name, IPv4 or IPv6; a private network
    /// address does not qualify. Credentials and a query are refused even with https.
    /// </summary>
    [Theory]
    [InlineData("https://config.example.com", true)]
    [InlineData("http://127.0.0.1:5000", true)]
    [InlineData("http://localhost:5000/", true)]
    [InlineData("http://[::1]:5000", true)]
    [InlineData("http://example.com", false)]
    [InlineData("http://10.0.0.1", false)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("https://user:pw@example.com", false)]
    [InlineData("https://example.com/?x=1", false)]
    [InlineData("not a url", false)]
    public void The_services_url_is_https_or_loopback_http(string url, bool ok)
    {
        if (ok)
        {
            var e = ServiceEndpoints.AtServer(url);
            // A trailing slash is dropped before the path is added, so the address never contains
            // "//config".
            Assert.StartsWith(url.TrimEnd('/') + "/config", e.configUrl);
            Assert.Equal(url, Shoal.Desktop.DesktopOptions.Parse(new[] { "--services-url", url }).ServicesUrl);
        }
        else
        {
            // The command line applies the same rule as the endpoints, so a bad address already
            // fails while the options are parsed.
            Assert.Throws<FormatException>(() => ServiceEndpoints.AtServer(url));
            Assert.Throws<FormatException>(() => Shoal.Desktop.DesktopOptions.Parse(new[] { "--services-url", url }));
        }
    }

    [Fact]
    public void The_shipped_settings_are_offline()
    {
        var e = ServiceEndpoints.Load(new ResourceStore());
        Assert.True(e.IsOffline);
        // Joining the addresses lets one assertion cover them, and a failure prints whichever was
        // set.
        Assert.Equal("", e.configUrl + e.dateTimeUrl + e.probeUrl + e.installCounterUrl + e.storeDetailsUrl + e.storeSearchUrl);
    }
}
