using System.Globalization;
using System.Numerics;
using System.Text;
using Shoal.Platform;

namespace Shoal.QA;

/// <summary>
/// Seeded random input over every screen: taps on whatever control shows, taps anywhere,
/// drags, the back key and other keys, in bursts with pauses so that runs get played. It
/// notes the screens it saw and every error the game logged; at the end it closes what is
/// open and lets the bot play one level, to show that the game still answers. Measured in
/// game time, so a headless run with the same seed does the same thing every time.
/// </summary>
public sealed class Monkey : WorldSystem
{
    /// <summary>Every screen the monkey looks for, and how it knows the screen is up.</summary>
    public static readonly IReadOnlyList<(string Name, Func<World, bool> Shown)> Screens = new (string, Func<World, bool>)[]
    {
        ("menu", w => UiLookup.IsShown(w, "MainMenuPanel")),
        ("tutorial", w => UiLookup.IsShown(w, "TutorialPanel")),
        ("run", w => SharkMovement.Instance is { } m && !m.IsDestroyed && m.World == w && m.canSharkMove),
        ("level complete", w => UiLookup.IsShown(w, "LevelCompletePanel")),
        ("level failed", w => UiLookup.IsShown(w, "LevelFaildPanel")),
        ("video", w => UiLookup.IsShown(w, "VideoPanel")),
        ("settings", w => UiLookup.IsShown(w, "SettingsPanel")),
        ("languages", w => UiLookup.IsShown(w, "LanguagePanel")),
        ("reset dialog", w => UiLookup.IsShown(w, "ResetPanel")),
        ("shop", w => UiLookup.IsShown(w, "SharkShopPanel")),
        // Offline the back key offers the exit as a Yes/No dialog; the configuration may ask for a page.
        ("exit page", w => UiLookup.IsShown(w, "ExitGamePage") || NativeOverlay.Instance is { DialogShown: true } || NativeOverlay.Instance is { ExitPageShown: true }),
    };

    /// <summary>Controls the monkey never presses: leaving the game ends the test, not a fault.</summary>
    private static readonly HashSet<string> Never = new() { "QuitBot", "YesBot", "ExitCloseBot" };
    /// <summary>The control that opens a screen: half the taps on controls go to one whose screen is not visited yet.</summary>
    private static readonly (string Control, string Screen)[] Ways =
    {
        ("SharkShopBot", "shop"), ("SettingsBot", "settings"), ("LanguageBot", "languages"), ("ResetBot", "reset dialog"), ("NextVideoBot", "video"),
    };
    /// <summary>Controls pressed only now and then: resetting the progress sends the game back to the first level.</summary>
    private static readonly HashSet<string> Rarely = new() { "ResetYesBot" };
    /// <summary>
    /// What the recovery taps to close a page, first match wins; then a level's result page goes
    /// on to the next run (the bot knows a result only from the run it watched end).
    /// </summary>
    private static readonly string[] Closers =
    {
        "ResumeBot", "NoBot", "ExitNoBot", "CancleQuitBot", "LaterBot", "HouseAdCloseBot", "MenuAdCloseBot", "SliderCloseBot", "CloseVideoBot",
        "PrivacyCloseBot", "ResetNoBot", "LanguageCloseBot", "CloseSharkShopBot", "SettingsCloseBot", "SignInBackBot", "RetryBot", "NextBot",
    };
    private static readonly KeyCode[] Keys =
    {
        KeyCode.Escape, KeyCode.Space, KeyCode.Return, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow,
        KeyCode.DownArrow, KeyCode.A, KeyCode.D, KeyCode.Tab, KeyCode.Backspace, KeyCode.F1,
    };
    /// <summary>Game seconds the bot has, after the random part, to finish or fail a level.</summary>
    public const float ResponsiveWithin = LevelSweep.LevelTimeLimit;
    private const float RecoverFor = 20f;
    private const int MaxFaultLines = 20;

    private Random rng = new(0);
    private float length;
    private double started;
    private int wait;
    private readonly Queue<Action<InputSystem>> plan = new();
    private Action<LogLevel, string>? sink;
    private int thread;
    private Action<string>? oldOpener;
    private AutoPlayer? bot;
    private int botResults;
    private double phaseStarted, lastNudge;
    private Phase phase = Phase.Random;
    private readonly List<Selectable> controls = new();
    private LevelContainer? seenLevel;
    private AutoPlayer? helper;
    private double helperStarted;
    private bool assist;
    private const float AssistAtMost = 150f;

    private enum Phase { Random, Recover, Check, Done }

    public override int Order => -1850;

    public HashSet<string> Visited { get; } = new();
    public List<string> Faults { get; } = new();
    public int Actions { get; private set; }
    public int QuitAsked { get; private set; }
    /// <summary>Null until the end; then whether the bot could finish or fail a level after the random input.</summary>
    public bool? Responsive { get; private set; }
    public bool Done => phase == Phase.Done;
    /// <summary>The screens up when the monkey finished.</summary>
    public string ShownAtEnd { get; private set; } = "";
    public int ExitCode => Faults.Count == 0 && Responsive == true ? 0 : 1;
    private double Now => World.Clock.RealtimeSinceStartup;

    public static Monkey Start(World world, float seconds, int seed)
    {
        var m = world.GetSystem<Monkey>();
        m.rng = new Random(seed);
        m.length = seconds;
        m.started = m.phaseStarted = m.Now;
        m.thread = Environment.CurrentManagedThreadId;
        m.sink = (level, msg) =>
        {
            if (level != LogLevel.Error || Environment.CurrentManagedThreadId != m.thread) return;
            if (m.Faults.Count < MaxFaultLines) m.Faults.Add(msg);
            else if (m.Faults.Count == MaxFaultLines) m.Faults.Add("(more errors left out)");
        };
        Log.AddSink(m.sink);
        // Links the monkey taps are noted, not opened in a browser.
        m.oldOpener = Browser.Opener;
        Browser.Opener = _ => { };
        return m;
    }

    protected override void Step(FramePhase framePhase)
    {
        if (framePhase == FramePhase.EndOfFrame) { Look(); return; }
        if (framePhase != FramePhase.Input || phase == Phase.Done) return;
        var input = World.GetSystem<InputSystem>();
        if (AppInfo.IsQuitRequested)
        {
            // A quit through the exit page by a stray tap: note it and stay in the game.
            QuitAsked++;
            AppInfo.ResetQuit();
        }
        switch (phase)
        {
            case Phase.Random: RandomStep(input); break;
            case Phase.Recover: RecoverStep(input); break;
            case Phase.Check: CheckStep(input); break;
        }
    }

    private void Look()
    {
        foreach (var (name, shown) in Screens)
            if (!Visited.Contains(name) && shown(World)) Visited.Add(name);
    }

    // ---- random input --------------------------------------------------------------------------

    private void RandomStep(InputSystem input)
    {
        if (plan.Count > 0) { plan.Dequeue()(input); return; }
        if (Now - started >= length)
        {
            helper?.Stop();
            input.PushCancelAll();
            Next(Phase.Recover);
            return;
        }
        if (Assisting()) return;
        if (wait > 0) { wait--; return; }
        Actions++;
        // In a run the finger mostly steers and the run plays on; elsewhere it mostly presses controls.
        bool running = Screens[2].Shown(World) && !UiLookup.IsShown(World, "SettingsPanel");
        int roll = rng.Next(100);
        if (roll < (running ? 15 : 50)) TapControl();
        else if (roll < (running ? 25 : 65)) Tap(RandomPoint());
        else if (roll < (running ? 75 : 80)) Drag();
        else if (roll < (running ? 80 : 90)) plan.Enqueue(i => i.PushBackKey());
        else if (roll < 95) { var k = Keys[rng.Next(Keys.Length)]; plan.Enqueue(i => i.PushKeyTap(k)); }
        else wait = rng.Next(60, 300); // leave the game alone a while
        wait += rng.Next(2, 30);
    }

    /// <summary>
    /// Every other level (by the seed) the bot plays the run and the monkey keeps still until it
    /// ends: random steering alone seldom gets past the first level, and the screens after a won
    /// level (the menu, the shop, the video) would go unseen.
    /// </summary>
    private bool Assisting()
    {
        var current = LevelManager.Instance is { } m && !m.IsDestroyed && m.World == World ? m.currenterLevelContainer : null;
        if (current != seenLevel)
        {
            seenLevel = current;
            helper?.Stop();
            helper = null;
            assist = current != null && rng.Next(2) == 0;
        }
        // The bot takes over once the run is going, so the screens before it get the monkey's taps.
        if (assist && helper == null && Screens[2].Shown(World)) { helper = AutoPlayer.Start(World, keepPlaying: false); helperStarted = Now; }
        if (helper == null || helper.Stopped) return false;
        if (Now - helperStarted <= AssistAtMost) return true;
        helper.Stop();
        return false;
    }

    private Vector2 RandomPoint() => new(rng.NextSingle() * World.ScreenWidth, rng.NextSingle() * World.ScreenHeight);

    /// <summary>A tap on one of the controls a finger can reach now (never the quit button).</summary>
    private void TapControl()
    {
        controls.Clear();
        var events = World.GetSystem<UIEventSystem>();
        foreach (var s in World.FindObjectsOfType<Selectable>())
            if (!s.IsDestroyed && s.IsInteractable() && !Never.Contains(s.SceneObject.Name) && Reachable(events, s)) controls.Add(s);
        if (controls.Count == 0) { Tap(RandomPoint()); return; }
        var c = controls[rng.Next(controls.Count)];
        if (Rarely.Contains(c.SceneObject.Name) && rng.Next(10) != 0) c = controls[rng.Next(controls.Count)];
        if (rng.Next(2) == 0)
            foreach (var (control, screen) in Ways)
                if (!Visited.Contains(screen) && controls.Find(x => x.SceneObject.Name == control) is { } way) { c = way; break; }
        var r = c.rectTransform.ScreenRect;
        // Somewhere inside it, as a finger lands.
        var at = new Vector2(r.x + r.width * (0.25f + 0.5f * rng.NextSingle()), r.y + r.height * (0.25f + 0.5f * rng.NextSingle()));
        Tap(at);
    }

    /// <summary>Whether a tap on the control's centre lands on it rather than on a page above it.</summary>
    private static bool Reachable(UIEventSystem events, Selectable s)
    {
        for (var t = events.RaycastTop(s.rectTransform.ScreenCenter)?.transform; t != null; t = t.Parent)
            if (t == s.transform) return true;
        return false;
    }

    private bool OnQuit(Vector2 at)
    {
        foreach (var name in Never)
            if (UiLookup.Find(World, name) is { } quit && quit.ScreenRect.Contains(at)) return true;
        return false;
    }

    private void Tap(Vector2 at)
    {
        // Random taps on the exit page or dialog could leave the game; there the monkey taps only what it chose.
        if (OnQuit(at)) return;
        plan.Enqueue(i => i.PushPointerDown(at));
        for (int n = rng.Next(0, 4); n > 0; n--) plan.Enqueue(_ => { });
        plan.Enqueue(i => i.PushPointerUp(at));
    }

    /// <summary>A press, a path of moves (a swipe or a long steer) and a release.</summary>
    private void Drag()
    {
        var from = RandomPoint();
        var to = rng.Next(3) == 0 ? RandomPoint() : from + new Vector2((rng.NextSingle() - 0.5f) * World.ScreenWidth, (rng.NextSingle() - 0.5f) * 0.6f * World.ScreenHeight);
        int steps = rng.Next(4, 120);
        if (OnQuit(from)) return;
        plan.Enqueue(i => i.PushPointerDown(from));
        for (int s = 1; s <= steps; s++)
        {
            var p = Vector2.Lerp(from, to, s / (float)steps);
            plan.Enqueue(i => i.PushPointerMove(p));
        }
        // A release over the quit button would not press it: a press and release on one control does.
        plan.Enqueue(i => i.PushPointerUp(to));
    }

    // ---- the end: close what is open, then a level must end -----------------------------------

    private void RecoverStep(InputSystem input)
    {
        if (plan.Count > 0) { plan.Dequeue()(input); return; }
        if (wait > 0) { wait--; return; }
        wait = 30;
        if (Now - phaseStarted < RecoverFor)
        {
            if (TapFirstShown(Closers)) return;
            foreach (var name in Closers) if (UiLookup.IsShown(World, name)) return; // out of reach for now (a level being built)
            if (UiLookup.IsShown(World, "LanguagePanel")) { input.PushBackKey(); return; }
            if (UiLookup.IsShown(World, "VideoPanel")) return; // it closes by itself
        }
        bot = AutoPlayer.Start(World, keepPlaying: true);
        botResults = bot.Results.Count;
        Next(Phase.Check);
    }

    private void CheckStep(InputSystem input)
    {
        if (plan.Count > 0) { plan.Dequeue()(input); return; }
        if (bot!.Results.Count > botResults) { Finish(true); return; }
        if (Now - phaseStarted > ResponsiveWithin) { Finish(false); return; }
        // A page the bot does not know (one that opened late), or the result page of a run that
        // ended just before the bot came: close it or go on from it.
        if (Now - lastNudge < 3) return;
        lastNudge = Now;
        if (FirstShown(Closers) is not { } at) return;
        // The bot's steering finger would swallow the tap: lift it, tap, and let the bot go on.
        bot.Stop();
        plan.Enqueue(i => i.PushCancelAll());
        plan.Enqueue(i => i.PushPointerDown(at));
        plan.Enqueue(i => i.PushPointerUp(at));
        plan.Enqueue(_ => AutoPlayer.Start(World, keepPlaying: true));
    }

    /// <summary>Plans a tap on the first of <paramref name="names"/> that shows within a finger's reach; false when none does.</summary>
    private bool TapFirstShown(string[] names)
    {
        if (FirstShown(names) is not { } at) return false;
        plan.Enqueue(i => i.PushPointerDown(at));
        plan.Enqueue(i => i.PushPointerUp(at));
        return true;
    }

    private Vector2? FirstShown(string[] names)
    {
        var events = World.GetSystem<UIEventSystem>();
        foreach (var name in names)
            if (UiLookup.Find(World, name) is { } rt && (rt.GetComponent<Selectable>() is not { } control || Reachable(events, control)))
                return rt.ScreenCenter;
        return null;
    }

    private void Next(Phase p) { phase = p; phaseStarted = lastNudge = Now; wait = 0; plan.Clear(); }

    private void Finish(bool responsive)
    {
        Responsive = responsive;
        ShownAtEnd = string.Join(", ", Screens.Where(sc => sc.Shown(World)).Select(sc => sc.Name));
        bot?.Stop();
        if (sink != null) { Log.RemoveSink(sink); sink = null; }
        Browser.Opener = oldOpener;
        Next(Phase.Done);
    }

    /// <summary>Stops listening before the end (a window closed early); the game is then not judged responsive.</summary>
    public void Abort()
    {
        if (phase != Phase.Done) Finish(false);
    }

    public string Report()
    {
        var sb = new StringBuilder();
        var missed = Screens.Select(s => s.Name).Where(n => !Visited.Contains(n)).ToList();
        sb.Append(CultureInfo.InvariantCulture, $"monkey: {Actions} actions in {length:0} s of game time\n");
        sb.Append($"screens visited ({Visited.Count} of {Screens.Count}): {string.Join(", ", Screens.Select(s => s.Name).Where(Visited.Contains))}\n");
        if (missed.Count > 0) sb.Append($"screens not reached: {string.Join(", ", missed)}\n");
        if (QuitAsked > 0) sb.Append($"quit asked {QuitAsked} times (ignored)\n");
        sb.Append($"errors logged: {Faults.Count}\n");
        foreach (var f in Faults) sb.Append("  ").Append(f.Split('\n')[0]).Append('\n');
        sb.Append(Responsive switch
        {
            true => "responsive: yes (the bot then ended a level)\n",
            false => $"responsive: NO (the bot could not end a level afterwards; showing: {ShownAtEnd})\n",
            null => "responsive: not checked\n",
        });
        sb.Append(ExitCode == 0 ? "monkey: no fault\n" : "monkey: FAULT\n");
        return sb.ToString();
    }
}
