/*
 * Checks how the game's calls to the phone's native side are answered on the desktop: shares,
 * daily reminders, the back key, the exit dialog and the exit page. ServicesGame brings a stub
 * server for the configuration, a plugin that records its calls as text, and an overlay with
 * toasts and dialogs. A test starts the game, runs to a level, acts, lets the host go on where the
 * answer needs a frame, and then reads the plugin's calls, the overlay or the trace. The order
 * matters: the configuration and endpoints must be in place before Start.
 */
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Tests.Game.Services;

[Collection("Game")]
public class BridgeTests
{
    /// <summary>
    /// In the expected calls, URL stands for the stub server's address, known only at run time. The
    /// Twitter row names the link that is to be dropped, and the test blanks it before comparing.
    /// </summary>
    [Theory]
    [InlineData(NativeShare.FACEBOOK, "nativeShare com.facebook.katana URL/share", "Facebook App Not Installed")]
    [InlineData(NativeShare.TWITTER, "nativeShare com.twitter.android https://shoalrush.example/t", "Twitter App Not Installed")]
    [InlineData(NativeShare.WHATSAPP, "nativeShare com.whatsapp ", "WhatsApp  Not Installed")]
    [InlineData(NativeShare.INSTAGRAM, "nativeShare com.instagram.android URL/share", "Instagram App Not Installed")]
    [InlineData(NativeShare.COMMON, "nativeIntentShare https://play.google.com/store/apps/details?id=com.shoalrush.game", "Link copied")]
    public void Each_share_kind_sends_its_link_and_the_desktop_answers_with_its_text(NativeShare kind, string call, string toast)
    {
        // The Twitter link is on a host the record may not point at, so it is dropped; the
        // Facebook link is replaced by the deployment's share page.
        using var g = new ServicesGame(online: true, s => s.Route("/config", Shoal.ServiceStub.Reply.Json("""{ "Share": { "TwitterShare": "https://shoalrush.example/t", "FacebookShare": "https://evil.example/x" } }"""))).Start();
        g.RunToLevel();
        var clipboard = new MemoryClipboard();
        var saved = Clipboard.Current;
        // The clipboard is a static, so an in-memory one takes its place and the saved one goes
        // back in the finally block, even when a check fails.
        Clipboard.Current = clipboard;
        try
        {
            g.Hub.NativeShare(kind);
            g.Host.RunFrames(2);
            // The Twitter row becomes "nativeShare com.twitter.android " with nothing after the
            // space. Both sides are trimmed at the end, so a missing link and an empty one compare
            // as equal.
            var expected = call.Replace("URL", g.Server.BaseUrl).Replace(" https://shoalrush.example/t", " ");
            Assert.Equal(expected.TrimEnd(), g.Plugin.Calls.Last(l => l.StartsWith("native")).TrimEnd());
            Assert.True(g.Overlay.ToastShown);
            Assert.Equal(toast, g.Overlay.ToastText);
            // Only the common share copies its link; for the app shares the clipboard must stay
            // untouched, hence null.
            Assert.Equal(kind == NativeShare.COMMON ? "https://play.google.com/store/apps/details?id=com.shoalrush.game" : null, clipboard.Text);
            // The toast goes by itself.
            g.Host.RunSeconds(NativeOverlay.ToastSeconds + 0.1f);
            Assert.False(g.Overlay.ToastShown);
        }
        finally { Clipboard.Current = saved; }
    }

    [Fact]
    public void An_app_listed_as_installed_takes_the_share()
    {
        using var g = new ServicesGame(online: true);
        // The endpoints are replaced before Start, so the services come up with the package
        // already listed as installed.
        var endpoints = ServiceEndpoints.AtServer(g.Server.BaseUrl);
        endpoints.installedApps.Add("com.whatsapp");
        g.Host.World.Set(endpoints);
        g.Start();
        g.RunToLevel();
        Assert.True(VantorLibHandler_Vantor.Instance!.IsGameAlreadyInstalled("com.whatsapp"));
        Assert.False(VantorLibHandler_Vantor.Instance.IsGameAlreadyInstalled("com.facebook.katana"));
        g.Hub.NativeShare(NativeShare.WHATSAPP);
        g.Host.RunFrames(2);
        // The same share without the listed app ends in a "Not Installed" toast, so the missing
        // toast is what shows that the share was taken.
        Assert.False(g.Overlay.ToastShown);
        Assert.DoesNotContain("\"notInstalled\"", g.TraceText);
    }

    [Fact]
    public void Sharing_offline_says_so_and_shares_nothing()
    {
        using var g = new ServicesGame(online: false).Start();
        g.RunToLevel();
        int calls = g.Plugin.Calls.Count;
        g.Hub.NativeShare(NativeShare.COMMON);
        Assert.Equal("Internet not available", g.Overlay.ToastText);
        Assert.Equal("showMessage Internet not available", g.Plugin.Calls[^1]);
        // Exactly one more call than before: the message itself, and no share beside it.
        Assert.Equal(calls + 1, g.Plugin.Calls.Count);
    }

    [Fact]
    public void The_settings_share_button_puts_the_link_on_the_clipboard_with_a_toast()
    {
        using var g = new ServicesGame(online: true).Start();
        g.RunToLevel();
        // The first level has no menu; the second opens on it.
        g.Game.Store.LevelID = 1;
        // The new level ID takes effect only when the level is rebuilt. The waits that follow let
        // the menu and then the settings come up before they are tapped.
        g.Game.Rebuild();
        UIManager.Instance!.OnLevelStartCalls();
        g.Host.RunSeconds(1.5f);
        Assert.True(g.Host.Tap("SettingsBot"), "settings took no tap");
        g.Host.RunSeconds(1f);
        Assert.True(g.Host.Tap("ShareBot"), "share took no tap");
        g.Host.Step();
        Assert.True(g.Overlay.ToastShown);
        Assert.Equal("Link copied", g.Overlay.ToastText);
    }

    /// <summary>
    /// The cases are a return with IDs already stored, three rounds of leaving and returning, and
    /// leaving with no texts to show.
    /// </summary>
    public enum Leave { StoredIds, ThreeTimes, NoTexts }

    [Theory]
    [InlineData(Leave.StoredIds, "1001,1002", "")]
    [InlineData(Leave.ThreeTimes, "1001,1002,1003,1004,1005", "")]
    [InlineData(Leave.NoTexts, "", "7#")]
    public void Reminders_are_set_on_leaving_and_cancelled_on_return(Leave c, string cancelled, string keyAfter)
    {
        using var g = new ServicesGame(online: false).Start();
        g.RunToLevel();
        var plugin = g.Plugin;
        var reminders = LocalNotificationHandler_Vantor.Instance!;
        switch (c)
        {
            case Leave.StoredIds:
                // IDs are stored as one string with "#" after each. Writing it by hand and then
                // sending only the return mimics IDs left by an earlier run.
                Prefs.SetString("NotificationIds", "1001#1002#");
                g.Host.World.SendApplicationPause(false);
                break;
            case Leave.ThreeTimes:
                // Three rounds show that the same five IDs are used again and the stored list does
                // not grow. The division by 86,400,000, the milliseconds in a day, is on whole
                // numbers, so part of a day is cut off.
                for (int i = 0; i < 3; i++)
                {
                    g.Host.World.SendApplicationPause(true);
                    Assert.Equal("1001#1002#1003#1004#1005#", Prefs.GetString("NotificationIds"));
                    // One a day: days 1 to 5.
                    Assert.Equal(new long[] { 1, 2, 3, 4, 5 }, plugin.Reminders.Values.Select(r => r.delayMs / 86_400_000));
                    Assert.All(plugin.Reminders.Values, r => Assert.Contains(r.text, reminders.notificationTexts));
                    g.Host.World.SendApplicationPause(false);
                    Assert.Empty(plugin.Reminders);
                    Assert.Equal("", Prefs.GetString("NotificationIds"));
                }
                break;
            case Leave.NoTexts:
                reminders.notificationTexts = Array.Empty<string>();
                // An old ID is planted to show that leaving without texts sets no reminder and
                // keeps the stored string as it was.
                Prefs.SetString("NotificationIds", "7#");
                g.Host.World.SendApplicationPause(true);
                break;
        }
        // Compares only the last cancellations, as many as the row names; after three rounds that
        // is the last round's five. The empty string needs its own case, because splitting it
        // still gives one element.
        var lastCancels = plugin.Calls.Where(l => l.StartsWith("CancelNotification ")).Select(l => l.Split(' ')[1]).TakeLast(cancelled == "" ? 0 : cancelled.Split(',').Length);
        Assert.Equal(cancelled, string.Join(",", lastCancels));
        Assert.Equal(keyAfter, Prefs.GetString("NotificationIds"));
        if (c == Leave.NoTexts) Assert.DoesNotContain(plugin.Calls, l => l.StartsWith("SetNotification"));
    }

    public enum Back { OwnAction, Dialog0, WebPage1, ExitPage2, Offline, UnknownFromServer }

    [Theory]
    [InlineData(Back.OwnAction, "OwnAction")]
    [InlineData(Back.Dialog0, "ExitDialog")]
    [InlineData(Back.WebPage1, "ShowWebView,HideWebView")]
    [InlineData(Back.ExitPage2, "ExitPage")]
    [InlineData(Back.Offline, "ExitDialog")]
    [InlineData(Back.UnknownFromServer, "ExitDialog")]
    public void The_back_key_runs_the_screens_action_or_the_configured_exit(Back c, string outcomes)
    {
        // Value 1 asks for the web page and 2 for the exit page. The value 5 is one the game does
        // not know, and it must fall back to the dialog just as 0 does.
        int type = c switch { Back.WebPage1 => 1, Back.ExitPage2 => 2, Back.UnknownFromServer => 5, _ => 0 };
        using var g = new ServicesGame(online: c != Back.Offline, s => s.Route("/config", Shoal.ServiceStub.Reply.Json($$"""{ "exitPageAdType": {{type}} }"""))).Start();
        g.RunToLevel();
        g.Host.RunSeconds(1f);
        bool ran = false;
        if (c == Back.OwnAction) BackButtonHandler.Instance!.functions.Add(() => ran = true);
        // An unusual scale, so that giving it back after the dialog can be told from a plain reset
        // to 1.
        Time.timeScale = 0.5f;
        g.Host.BackKey();
        g.Host.Step();
        if (c == Back.WebPage1)
        {
            Assert.True(g.Overlay.ExitPageShown);
            // With the web page open, the back key closes it instead of opening another exit,
            // which gives the row its second outcome.
            g.Host.BackKey();
            g.Host.Step();
            Assert.False(g.Overlay.ExitPageShown);
        }
        // Cuts the text between "outcome":" and the next quote out of each back line, in the order
        // written, so a key press too many or too few shows up as well.
        var seen = g.TraceText.Split('\n').Where(l => l.Contains("\"ev\":\"back\"")).Select(l => l.Split("\"outcome\":\"")[1].Split('"')[0]);
        Assert.Equal(outcomes, string.Join(",", seen));
        switch (c)
        {
            case Back.OwnAction:
                Assert.True(ran);
                Assert.False(g.Overlay.DialogShown);
                break;
            case Back.ExitPage2:
                Assert.True(ExitGamePage.Instance!.SceneObject.ActiveSelf);
                break;
            case Back.Dialog0 or Back.Offline or Back.UnknownFromServer:
                // The dialog stops the game; "No" gives back the time scale that was in force.
                Assert.True(g.Overlay.DialogShown);
                Assert.Equal(0f, Time.timeScale);
                Assert.Contains("Do you want to exit? Yes No", g.Plugin.Calls.Last(l => l.StartsWith("showAlertDialog")));
                Assert.True(g.Host.Tap("NoBot"));
                g.Host.Step();
                Assert.Equal(0.5f, Time.timeScale);
                Assert.False(AppInfo.IsQuitRequested);
                // "No" has closed the dialog without quitting, so a second press must bring it up
                // again before "Yes" can be tapped.
                g.Host.BackKey();
                g.Host.Step();
                Assert.True(g.Host.Tap("YesBot"));
                g.Host.Step();
                Assert.True(AppInfo.IsQuitRequested);
                break;
        }
    }

    public enum ExitButton { Close, No, RateIt, Game }

    [Theory]
    [InlineData(ExitButton.Close, true, "")]
    [InlineData(ExitButton.No, false, "")]
    [InlineData(ExitButton.RateIt, false, "com.shoalrush.game")]
    [InlineData(ExitButton.Game, false, "com.shoalrush.reef")]
    public void The_exit_pages_buttons_answer_as_the_web_page_would(ExitButton button, bool quits, string storePage)
    {
        using var g = new ServicesGame(online: true, s => s.Route("/config", Shoal.ServiceStub.Reply.Json("""{ "exitPageAdType": 1, "ExitGame": { "gamePackage": "com.shoalrush.reef" } }"""))).Start();
        g.RunToLevel();
        // The page's package is a static, filled here from the served record; a missing value
        // becomes an empty string.
        ExitGamePage.gamePackage = g.Data.BaseData.ExitGame.gamePackage ?? "";
        g.Host.BackKey();
        g.Host.Step();
        Assert.True(g.Overlay.ExitPageShown);
        string name = button switch { ExitButton.Close => "ExitCloseBot", ExitButton.No => "ExitNoBot", ExitButton.RateIt => "RateItBot", _ => "PromotedGame" };
        Assert.True(g.Host.Tap(name), name + " took no tap");
        g.Host.RunFrames(2);
        Assert.Equal(quits, AppInfo.IsQuitRequested);
        // Only "No" hides the page. "Close" asks to quit with the page still up, and the two store
        // buttons leave it open behind the link.
        Assert.Equal(button != ExitButton.No, g.Overlay.ExitPageShown);
        // Assert.Single also rules out a link opened twice by one tap.
        if (storePage != "") Assert.EndsWith("/store/details?id=" + storePage, Assert.Single(g.Opened));
        else Assert.Empty(g.Opened);
    }
}
