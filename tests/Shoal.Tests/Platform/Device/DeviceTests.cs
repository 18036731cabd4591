using System.Globalization;
using Shoal.Platform;

namespace Shoal.Tests.Platform.Device;

public class AppInfoTests
{
    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("fr-FR", "French")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("de", "German")]
    [InlineData("", "English")]
    public void Device_language_is_the_cultures_english_language_name(string culture, string expected)
    {
        Assert.Equal(expected, AppInfo.LanguageName(CultureInfo.GetCultureInfo(culture)));
    }
}

// Browser and AppInfo hold process-wide hooks.
[Collection("Game")]
public class BrowserAndQuitTests
{
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com/share?x=1&y=2", true)]
    [InlineData("market://details?id=com.vantor.game", true)]
    [InlineData("https://play.google.com/store/apps/details?id=com.vantor.game", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("https://x.com/a\nb", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("https://user:secret@example.com/", false)]
    [InlineData("http://localhost:8080/admin", false)]
    [InlineData("http://127.0.0.1/", false)]
    [InlineData("http://2130706433/", false)]
    [InlineData("http://[::1]/", false)]
    [InlineData("http://169.254.169.254/latest/meta-data", false)]
    [InlineData("http://[fe80::1]/", false)]
    [InlineData("http://0.0.0.0/", false)]
    [InlineData("market://search?q=x", false)]
    [InlineData("market://details?id=com.a&b=c", false)]
    [InlineData("market://details?id=com.vantor.game#x", false)]
    [InlineData("market:details?id=com.vantor.game", false)]
    [InlineData("market://details?id=1com.game", false)]
    public void Only_web_and_store_addresses_are_opened(string? url, bool opened)
    {
        var launched = new List<string>();
        Browser.Opener = launched.Add;
        try
        {
            Assert.Equal(opened, Browser.OpenURL(url));
            Assert.Equal(opened ? new[] { url! } : Array.Empty<string>(), launched);
        }
        finally { Browser.Opener = null; }
    }

    [Theory]
    [InlineData("HTTPS://Example.COM/a b", null)]
    [InlineData("HTTPS://Example.COM/a%20b?x=1", "https://example.com/a%20b?x=1")]
    [InlineData("https://example.com", "https://example.com/")]
    [InlineData("http://example.com/../../x", "http://example.com/x")]
    public void The_browser_gets_the_parsed_normalised_address_not_the_raw_text(string url, string? passed)
    {
        var launched = new List<string>();
        Browser.Opener = launched.Add;
        try
        {
            Assert.Equal(passed != null, Browser.OpenURL(url));
            Assert.Equal(passed == null ? Array.Empty<string>() : new[] { passed }, launched);
        }
        finally { Browser.Opener = null; }
    }

    [Fact]
    public void Store_page_escapes_the_package_identifier()
    {
        Assert.Equal("https://play.google.com/store/apps/details?id=com.a%26b", Browser.StorePage("com.a&b"));
    }

    [Fact]
    public void Quit_is_announced_once()
    {
        AppInfo.ResetQuit();
        int raised = 0;
        void OnQuit() => raised++;
        AppInfo.QuitRequested += OnQuit;
        try
        {
            AppInfo.Quit();
            AppInfo.Quit();
            Assert.True(AppInfo.IsQuitRequested);
            Assert.Equal(1, raised);
        }
        finally { AppInfo.QuitRequested -= OnQuit; AppInfo.ResetQuit(); }
    }
}

public class HapticsTests
{
    [Fact]
    public void Desktop_haptics_record_and_announce_each_pulse()
    {
        var h = new RecordingHaptics();
        var shown = new List<HapticPulse>();
        h.Pulsed += shown.Add;
        h.Pulse(HapticPulse.Selection);
        h.Pulse(HapticPulse.Heavy);
        Assert.Equal(new[] { HapticPulse.Selection, HapticPulse.Heavy }, h.Pulses);
        Assert.Equal(h.Pulses, shown);
    }

    [Fact]
    public void Each_world_keeps_its_own_haptics()
    {
        var first = new World();
        Haptics.Heavy();
        var second = new World();
        Haptics.Light();
        Haptics.Light();
        Assert.Equal(new[] { HapticPulse.Light, HapticPulse.Light }, ((RecordingHaptics)Haptics.Current).Pulses);
        first.MakeCurrent();
        Assert.Equal(new[] { HapticPulse.Heavy }, ((RecordingHaptics)Haptics.Current).Pulses);
        Assert.NotSame(first.Get<IHaptics>(), second.Get<IHaptics>());
    }
}
