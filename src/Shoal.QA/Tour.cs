using System.Numerics;
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.QA;

/// <summary>
/// Walks the game as a player would (the bot plays the runs) and asks the window for a named
/// picture at each main screen and moment. A moment that never comes within its time is
/// logged and skipped, so the tour shows whatever the game has.
/// </summary>
public sealed class Tour : WorldSystem
{
    private sealed record Stop(string Shot, Func<bool> Ready, float Settle, float Timeout, Action? Then = null);

    private readonly List<Stop> stops = new();
    private string dir = ".";
    private int index;
    private double stopStarted;
    private double readyAt = -1;
    private string? pending;
    private AutoPlayer? bot;
    private double lastTap = -10;
    private int tapsLeft;
    private Vector2 tapAt;

    public override int Order => 1100;

    public bool Done => index >= stops.Count && pending == null;
    public List<string> Taken { get; } = new();
    public List<string> Missed { get; } = new();

    public static Tour Start(World world, string dir)
    {
        // The tour's moments (a gate, a full pack, a lost run) come from the first levels as they were
        // first numbered; the shipped list now opens with gentler lessons, so the tour plays those files.
        var names = ShoalGame.LevelNames(world);
        var first = Enumerable.Range(1, 30).Select(i => "Level" + i).Where(names.Contains).ToList();
        if (first.Count == 30) ShoalGame.UseLevelList(world, first);
        var t = world.GetSystem<Tour>();
        t.dir = Path.GetFullPath(dir);
        Directory.CreateDirectory(t.dir);
        t.Plan();
        return t;
    }

    /// <summary>The window calls this before each frame: a file to save that frame to, or null.</summary>
    public string? TakeShot()
    {
        var p = pending;
        pending = null;
        return p;
    }

    private bool Shown(string name) => UiLookup.IsShown(World, name);
    private bool Running => SharkMovement.Instance is { } m && !m.IsDestroyed && m.World == World && m.canSharkMove;
    private double Now => World.Clock.RealtimeSinceStartup;
    private bool SinceSwipe(float s) => bot != null && bot.SwipedAtFrame >= 0 && World.Clock.FrameCount - bot.SwipedAtFrame >= s * 60;

    private void Plan()
    {
        stops.Clear();
        // With a promotion folder (a services server) the start-up promotion comes first, and waits for its close.
        bool promotions = ServiceEndpoints.For(World).promoFolderUrl != "";
        if (promotions)
            stops.Add(new("00-promotion", () => MenuAdHandler_Vantor.Instance is { IsShown: true, menuAd.sprite: not null }, 0.5f, 20f, () => Tap("MenuAdCloseBot")));
        stops.Add(new("01-loading", () => World.Scenes.ActiveScene?.BuildIndex == 1 || Shown("LoadingText"), 0.1f, 3f));
        // The first level opens with a camera flight before its prompt.
        stops.Add(new("03-tutorial-prompt", () => Shown("TutorialPanel") || Shown("TapToPlayIMG"), 0.5f, 20f, () => Play(holdSwipe: true)));
        stops.Add(new("04-in-run", () => Running, 2.0f, 20f));
        stops.Add(new("05-gate-passed", GatePassed, 0.25f, 60f));
        stops.Add(new("07-finish-swipe-prompt", () => Shown("SwipeTextIMG") || SwipeArmed(), 0.6f, 90f, () => { if (bot != null) bot.HoldSwipe = false; }));
        stops.Add(new("08-merge", () => SinceSwipe(0.35f), 0f, 10f));
        stops.Add(new("09-dash", () => SinceSwipe(1.5f), 0f, 10f));
        stops.Add(new("10-finale-set", () => SinceSwipe(4.5f), 0f, 15f));
        // The page's buttons come in a moment after the panel; the picture waits for them.
        stops.Add(new("11-level-complete", () => Shown("LevelCompletePanel") && Shown("NextBot"), 1.0f, 40f, () =>
        {
            // The second level is played badly on purpose, to reach the failed screen.
            Tap("NextBot");
            Play(sabotage: true);
        }));
        stops.Add(new("12-level-failed", () => Shown("LevelFaildPanel") && Shown("RetryBot"), 1.0f, 120f, () => { bot?.Stop(); Tap("RetryBot"); }));
        // A fresh save opens on the tutorial level, which has no menu: the menu is the retried second level's.
        stops.Add(new("02-main-menu", () => Shown("MainMenuPanel") && Shown("PlayBot"), 1.0f, 15f));
        if (promotions)
        {
            // The menu's side icon of the other games and the clip; the icon opens the carousel.
            stops.Add(new("24-more-games-menu", () => Shown("MoreGamesIconBot") && GifAdShowingHandler.Instace is { isLoaded: true }, 0.5f, 10f, () => Tap("MoreGamesIconBot")));
            stops.Add(new("25-carousel", () => Shown("SliderMenuAdPanel") && SliderView_Vantor.Instance is { items.Count: > 0 } c && c.Content!.anchoredPosition.X == -c.ShowingItem * c.CanvasScaler, 1.0f, 10f, () => Tap("SliderCloseBot")));
        }
        // Back on the menu: settings, languages and the shop, then the same level played well for a full pack.
        stops.Add(new("13-settings", () => Shown("SettingsPanel"), 0.8f, 15f, () => Tap("LanguageBot")));
        // The shop step first closes the language list and the settings card, one tap at a time.
        stops.Add(new("14-languages", LanguagesShown, 0.8f, 5f));
        stops.Add(new("15-shop", () => Shown("SharkShopPanel"), 1.0f, 15f, () => Tap("CloseSharkShopBot")));
        stops.Add(new("06-full-pack-label", () => Shown("MaxSharkText") && SharkController.Instance is { } p && TraceProbe.PackSize(p) >= 5, 0.2f, 90f));
        // The same run steered by the keyboard to the track's edge, where the camera keeps the pack in view.
        stops.Add(new("16-key-steered", () => keySteering && Running && SharkMovement.Instance!.sharkTransform!.LocalPosition.X > 5f, 0.3f, 20f,
            () => World.GetSystem<InputSystem>().PushKeyUp(KeyCode.RightArrow)));
        // The window loses focus: the game freezes behind its overlay (no time passes, so no settle).
        stops.Add(new("17-paused", () => FocusPause.Instance is { IsPaused: true }, 0f, 5f, () => { Tap("ResumeBot"); Play(); }));
        stops.Add(new("18-finish-multiplier", () => FinishPopUp.Instance is { IsShown: true }, 0.5f, 90f));
        // That run completes the second level, after which the rate panel asks; five stars offer the store.
        stops.Add(new("19-rate-panel", () => Shown("RatePopUp") && RatePopUp_Vantor.Instance is { selectedStars: 5 }, 0.5f, 90f, () => Tap("LaterBot")));
        // The services' overlay: a share's toast, the native dialog, the spinner and the exit page.
        stops.Add(new("20-toast", () => NativeOverlay.Instance is { ToastShown: true }, 0.3f, 30f));
        stops.Add(new("21-dialog", () => NativeOverlay.Instance is { DialogShown: true }, 0.5f, 15f, () => Tap("NoBot")));
        // (A stop's picture is of the frame after its follow-up, so the follow-ups here change nothing on screen.)
        stops.Add(new("22-spinner", () => NativeOverlay.Instance is { SpinnerShown: true }, 0.6f, 5f));
        stops.Add(new("23-exit-page", () => NativeOverlay.Instance is { ExitPageShown: true }, 0.5f, 5f));
        // The sign-in page from the settings card's profile row; the picture shows both boxes ticked.
        stops.Add(new("26-sign-in", () => World.Scenes.ActiveScene?.Name == ShoalGame.LoginScene && Shown("GuestBot"), 0.8f, 20f, TickAgreements));
        // A scene just built shows every panel until its first frame; the open card pauses the game.
        stops.Add(new("27-signed-in-profile", () => Shown("SignOutBot") && World.Clock.TimeScale == 0, 0.8f, 30f));
    }

    private bool keySteering, focusLost;

    /// <summary>A fresh bot for the next run (the old one stops listening).</summary>
    private void Play(bool holdSwipe = false, bool sabotage = false)
    {
        bot?.Stop();
        bot = AutoPlayer.Start(World, keepPlaying: false);
        bot.HoldSwipe = holdSwipe;
        bot.Sabotage = sabotage;
    }

    /// <summary>A language list is on screen (the panel, whatever it is named).</summary>
    private bool LanguagesShown()
    {
        foreach (var o in World.Objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && (o.GetComponent<LanguageSelection>() != null || o.GetComponent<SelectLanguageHandler>() != null))
                return true;
        return false;
    }

    private static bool SwipeArmed() => SwipeInputReader.Instance is { } s && !s.IsDestroyed && s.isTriggered;

    private bool GatePassed()
    {
        var level = LevelManager.Instance?.currenterLevelContainer;
        if (level == null || level.IsDestroyed) return false;
        foreach (var g in level.GetComponentsInChildren<GateBase>())
            if (g.GetComponent<Collider>() is { } c && !c.Enabled) return true;
        return false;
    }

    private void Tap(string name)
    {
        if (UiLookup.CenterOf(World, name) is not { } at) { Log.Info($"Tour: no '{name}' to tap"); return; }
        tapAt = at;
        tapsLeft = 2;
        lastTap = Now;
    }

    protected override void Step(FramePhase phase)
    {
        if (phase == FramePhase.Input)
        {
            // A tap is a press one frame and the release the next, like a finger.
            var input = World.GetSystem<InputSystem>();
            if (tapsLeft == 2) input.PushPointerDown(tapAt);
            else if (tapsLeft == 1) input.PushPointerUp(tapAt);
            if (tapsLeft > 0) tapsLeft--;
            return;
        }
        if (phase != FramePhase.EndOfFrame || index >= stops.Count || pending != null) return;
        var stop = stops[index];
        if (index == 0 && stopStarted == 0) stopStarted = Now;
        BeforeStop(stop);
        if (readyAt < 0 && stop.Ready()) readyAt = Now;
        if (readyAt >= 0 && Now - readyAt >= stop.Settle)
        {
            pending = Path.Combine(dir, stop.Shot + ".png");
            Taken.Add(stop.Shot);
            Next(stop);
        }
        else if (readyAt < 0 && Now - stopStarted > stop.Timeout)
        {
            Log.Info($"Tour: {stop.Shot} did not come within {stop.Timeout:0} s; skipped");
            Missed.Add(stop.Shot);
            Next(stop);
        }
    }

    /// <summary>Steps that need the game put somewhere first: the menu's settings and shop buttons.</summary>
    private void BeforeStop(Stop stop)
    {
        if (tapsLeft > 0 || Now - stopStarted < 0.8 || Now - lastTap < 1.5) return;
        if (stop.Shot == "13-settings" && !Shown("SettingsPanel") && Shown("SettingsBot") && readyAt < 0) Tap("SettingsBot");
        if (stop.Shot == "15-shop" && readyAt < 0 && (LanguagesShown() || Shown("SettingsPanel")))
        {
            if (Shown("SettingsCloseBot")) Tap("SettingsCloseBot");
            else { World.GetSystem<InputSystem>().PushBackKey(); lastTap = Now; }
            return;
        }
        if (stop.Shot == "15-shop" && !Shown("SharkShopPanel") && Shown("SharkShopBot") && readyAt < 0) Tap("SharkShopBot");
        if (stop.Shot == "06-full-pack-label" && (bot == null || bot.Stopped) && !Shown("SharkShopPanel")) Play();
        if (stop.Shot == "19-rate-panel" && Shown("RatePopUp") && RatePopUp_Vantor.Instance is { selectedStars: < 5 }) Tap("4");
        if (stop.Shot == "20-toast" && readyAt < 0)
        {
            // From the level complete page to the menu, into the settings, then its share button.
            if (Shown("ShareBot")) Tap("ShareBot");
            else if (Shown("LevelCompletePanel") && Shown("NextBot") && !Shown("RatePopUp")) Tap("NextBot");
            else if (Shown("MainMenuPanel") && Shown("SettingsBot")) Tap("SettingsBot");
        }
        if (stop.Shot == "21-dialog" && readyAt < 0 && Shown("RateUsBot")) Tap("RateUsBot");
        if (stop.Shot == "22-spinner" && readyAt < 0 && NativeOverlay.Instance is { DialogShown: false, SpinnerShown: false }) PluginManager.Instance?.ShowLoading();
        if (stop.Shot == "26-sign-in" && readyAt < 0)
        {
            NativeOverlay.Instance?.ShowExitPage(false);
            if (Shown("SignInBot")) Tap("SignInBot");
            else if (Shown("SettingsBot") && !Shown("SettingsPanel")) Tap("SettingsBot");
        }
        if (stop.Shot == "27-signed-in-profile" && readyAt < 0)
        {
            if (Shown("GuestBot")) Tap("GuestBot");
            else if (Shown("MainMenuPanel") && Shown("SettingsBot") && !Shown("SettingsPanel")) Tap("SettingsBot");
        }
        if (stop.Shot == "23-exit-page" && readyAt < 0)
        {
            // The exit web page's stand-in, as the back key shows it when the configuration asks for it.
            PluginManager.Instance?.DismissLoading();
            NativeOverlay.Instance?.ShowExitPage(true);
        }
        if (stop.Shot == "16-key-steered" && !keySteering && Running)
        {
            bot?.Stop();
            // The bot's finger comes off first: a held finger outranks the keys.
            var input = World.GetSystem<InputSystem>();
            input.PushPointerUp(input.MousePosition);
            input.PushKeyDown(KeyCode.RightArrow);
            keySteering = true;
        }
        if (stop.Shot == "17-paused" && !focusLost)
        {
            focusLost = true;
            World.SendApplicationPause(true);
            World.SendApplicationFocus(false);
        }
    }

    private void TickAgreements()
    {
        foreach (var o in World.Objects)
            if (!o.IsDestroyed && o.GetComponent<LoginSceneCalls>() is { } calls)
            {
                if (calls.privacyPolicyCheckbox != null) calls.privacyPolicyCheckbox.isOn = true;
                if (calls.userAgreementCheckbox != null) calls.userAgreementCheckbox.isOn = true;
            }
    }

    private void Next(Stop stop)
    {
        stop.Then?.Invoke();
        index++;
        readyAt = -1;
        stopStarted = Now;
    }
}
