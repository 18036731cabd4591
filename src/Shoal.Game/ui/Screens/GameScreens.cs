/*
 * Builds the game scene's user interface in code: one canvas with its panels, whose parts are
 * handed to UIManager and to the components that run them. Build comes first and calls the private
 * builders in a fixed order, because sibling order decides what lies on top and some builders use
 * what earlier ones stored or returned. BuildViews follows once the scene stands and fills the
 * pages that Build left as bare components. Most panels are hidden as they are built, and their
 * components or UIManager hold the references needed to show them. The address readers at the end
 * take deployment settings from a JSON resource and fall back to an empty string.
 */
using System.Text.Json;
using System.Numerics;
using Shoal.Platform;
using static Shoal.Game.UI.UiKit;

namespace Shoal.Game.UI;

/// <summary>
/// The game scene's screens, laid out portrait at the 1080 x 1920 reference: top bar, main
/// menu, in-run display, tutorial prompt, result screens, shark shop, settings overlay, exit
/// page, the rewarded-video stand-in, the input locker, the pause overlay and the rate panel.
/// Buttons are named after their handlers.
/// </summary>
internal static class GameScreens
{
    /// <summary>
    /// Resource path given to LoadText in ReadSettingsAddress; it also opens each warning there, so
    /// a log line names the file to look at.
    /// </summary>
    public const string SettingsFile = "Screens/ScreenSettings.json";
    /// <summary>
    /// Passed as the key of the reset dialog's warning label. BuildSettings writes the visible text
    /// as a separate literal, so a change of wording has to be made in both places.
    /// </summary>
    public const string LostWarningKey = "Levels, coins, diamonds and sharks will be lost";

    /// <summary>
    /// BuildMainMenu loads the card table through World.Current, while BuildSettings reads from the
    /// world parameter. The world being built must therefore be the current one, or the two would
    /// read different content.
    /// </summary>
    public static UIManager Build(World world, SharkShopData shopData)
    {
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<RectTransform>();
        var canvas = canvasObj.AddComponent<Canvas>();
        // The sizes and offsets in the builders below are in these reference units, not in screen
        // pixels. PackHud divides screen points by CanvasScale for the same reason.
        canvas.referenceResolution = new Vector2(1080, 1920);
        canvasObj.AddComponent<CanvasFit>();
        var ui = canvasObj.AddComponent<UIManager>();
        // Stored before any page is filled: BuildViews takes the shop data from here for the
        // level-complete page and loads a fresh copy only if this is null.
        ui._sharkShopData = shopData;
        ui.uiAnimsSpeed = 0.4f;
        var root = canvasObj.transform;

        // Built first so that the run's surfaces and bars lie under the menus and pages. The
        // returned parts go to BuildTopBar, which creates the InGameUI component that drives them.
        var run = BuildInGame(ui, root);
        BuildMainMenu(ui, root);
        BuildTutorial(ui, root);
        // Has to run before BuildSettings, which copies ui.settingsBot into the settings menu; in
        // the other order the menu would get whatever the field held before the gear button
        // existed.
        BuildTopBar(ui, root, run);
        BuildLevelComplete(ui, root);
        BuildLevelFailed(ui, root);
        BuildShop(ui, root, shopData);
        ui._settingsMenu = BuildSettings(ui, root, world);
        BuildExitPage(root);
        BuildVideoStandIn(root);
        new SceneObject("BackButtonHandler", root).AddComponent<BackButtonHandler>();

        // Transparent yet open to raycasts, so while active it takes the taps meant for the pages
        // added before it without being seen. Pages that must stay usable while it is on have to
        // be added after it.
        var locker = Full("InputLocker", root);
        Img(locker, null, Color.Clear, raycast: true);
        ui.inputLocker = locker;
        BuildPauseOverlay(root);
        canvasObj.AddComponent<KeyboardControls>();
        // The rate panel and the house card are added after the locker and the pause overlay,
        // which puts them later in sibling order than both.
        BuildRatePanel(root);
        BuildHouseCard(root);
        return ui;
    }

    /// <summary>The star rate panel, offered after the configured levels; hidden until then.</summary>
    private static void BuildRatePanel(Transform root)
    {
        var panel = ServicesScreens.BuildRatePanel(root);
        // The handler gets an object of its own instead of sitting on the panel. Hiding the panel
        // then leaves the handler active, so it can still bring the panel up.
        new SceneObject("RatePopHandler", root).AddComponent<RatePopHandler>().RatePopObj = panel;
        panel.SetActive(false);
    }

    /// <summary>Above everything, the locker too: the window came back and the game waits for a tap.</summary>
    private static void BuildPauseOverlay(Transform root)
    {
        var holder = new SceneObject("FocusPause", root);
        holder.AddComponent<RectTransform>().Stretch();
        // FocusPause sits on the holder, which stays active, and only the child overlay is hidden.
        // On the overlay itself it would be switched off together with what it has to show.
        var pause = holder.AddComponent<FocusPause>();
        var overlay = Full("PauseOverlay", holder.transform);
        Img(overlay, null, Palette.Dim.WithAlpha(0.7f));
        // The button covers the whole reference screen, so a tap anywhere resumes, not just one on
        // the pill. The pill and the title are siblings of the button, not its children.
        var resume = Btn("ResumeBot", overlay.transform, Center, Vector2.Zero, new Vector2(1080, 1920), Color.Clear, pause.ResumeBot);
        // A scale of 1 keeps the full-screen hit area at its size while it is held down.
        resume.pressedScale = 1f;
        Label("Title", overlay.transform, "Paused", 120, Center, new Vector2(0, 140), new Vector2(900, 160), color: Palette.Gold, key: "Paused");
        var pill = Node("TapToResume", overlay.transform).Place(Center, new Vector2(0, -80), new Vector2(760, 140));
        Shape(pill, ScreenArt.Pill, Palette.Coral);
        Label("Caption", pill.transform, "Tap to resume", 72, Center, Vector2.Zero, new Vector2(700, 120), key: "Tap to resume");
        overlay.SetActive(false);
        pause.overlay = overlay;
    }

    /// <summary>
    /// Fills in the views of the pages and cards, one call each, once the rest of the scene
    /// stands: the reward page, the shop, the level bar and the upgrade cards. A new screen's
    /// view is one more line here.
    /// </summary>
    public static void BuildViews(World world, UIManager ui)
    {
        if (ui.levelCompletePage is { } page)
        {
            // Data that is already set is kept. Otherwise it is loaded with the same shop data the
            // shop uses. This comes before EnsureBuilt so that the page has its data when its
            // views are made.
            page._levelCompletedData ??= LevelCompletedData.Load(world.Resources, ui._sharkShopData ?? SharkShopData.Load(world.Resources));
            page.EnsureBuilt();
        }
        // BuildShop hid the shop panel, so the search has to include inactive objects or it would
        // miss the manager. The next line needs the same for the level bar inside the hidden main
        // menu.
        world.FindObjectOfType<SharkShopManager>(includeInactive: true)?.EnsureBuilt();
        if (world.FindObjectOfType<LevelProgressionSystem>(includeInactive: true) is { } bar) LevelProgressionBuilder.Build(bar);
        if (ui.allCardsManager is { } cards) CardsBuilder.Build(cards);
    }

    /// <summary>
    /// Builds what is seen during a run and returns the booster parts and the full-pack text,
    /// because the InGameUI that uses them is created later, in BuildTopBar.
    /// </summary>
    private static RunDisplay BuildInGame(UIManager ui, Transform root)
    {
        var panel = Full("InGamePanel", root);
        ui.inGamePanel = panel;
        // The steering and end-swipe surfaces: under everything else of the panel.
        var steer = Full("InputSurface", panel.transform);
        steer.AddComponent<PointerSurface>();
        steer.AddComponent<InputReader>();
        // A later sibling than InputSurface, so it lies over the steering surface wherever both
        // are active. Each surface has its own PointerSurface next to the reader that goes with
        // it.
        var swipeSurface = Full("SwipeSurface", panel.transform);
        swipeSurface.AddComponent<PointerSurface>();
        swipeSurface.AddComponent<SwipeInputReader>();

        // The bar is 720 x 74 and its centred fill 700 x 54, which leaves a rim of 10 units all
        // round: (720 - 700) / 2 and (74 - 54) / 2. Resize the two together to keep it.
        var bar = Node("BoosterBar", panel.transform).Place(Bottom, new Vector2(40, 250), new Vector2(720, 74));
        Shape(bar, ScreenArt.Bar, Palette.Deep.WithAlpha(0.8f));
        var fill = Img("BoosterFill", bar.transform, ScreenArt.Shape(ScreenArt.Bar, new Vector2(700, 54)), Palette.Orange, Center, Vector2.Zero, new Vector2(700, 54));
        // Filled horizontally from the left, the picture is revealed by fillAmount instead of
        // being stretched, so its rounded shape is not squashed. It starts at 0, an empty bar.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = FillOrigin.Left;
        fill.fillAmount = 0;
        var icon = Img("BoosterIcon", bar.transform, ScreenArt.Bolt, Color.White, new Vector2(0, 0.5f), new Vector2(-20, 4), new Vector2(130));
        Label("BoosterLabel", bar.transform, "Booster", 40, Center, new Vector2(0, 0), new Vector2(400, 60), key: "Booster");

        // Label returns the face text, which sits under a parent object that carries the outline.
        // The next line hides the face's own object and not that parent, so whoever shows it again
        // must activate the same object.
        var full = Label("MaxSharkText", panel.transform, "Max sharks!", 76, Center, new Vector2(0, 420), new Vector2(900, 110), color: Palette.Gold, key: "Max sharks");
        full.SceneObject.SetActive(false);
        // The face pulses when the pack is full; the outline pulses with it.
        full.transform.Parent!.SceneObject.GetComponent<TextOutline>()!.followScale = true;

        // Below the merging pack and above the booster bar.
        var swipe = Node("SwipeTextIMG", panel.transform).Place(Center, new Vector2(0, -540), new Vector2(800, 130));
        Shape(swipe, ScreenArt.Pill, Palette.Coral);
        Label("Caption", swipe.transform, "Swipe to merge", 70, Center, Vector2.Zero, new Vector2(740, 120), key: "Swipe to merge");
        swipe.SetActive(false);
        ui.swipeTextIMG = swipe;

        BuildPackHud(panel.transform);
        BuildFinishPopUp(panel.transform);

        // The heads-up display component itself sits on the top bar's counters (see BuildTopBar).
        return new RunDisplay(bar, fill, icon.SceneObject, full);
    }

    /// <summary>The pack's size riding above it, and the holder of the numbers that float up from it.</summary>
    private static void BuildPackHud(Transform parent)
    {
        // PackHud lives on this holder and not on the badge, because its LateUpdate turns the
        // badge on and off; on the badge it would stop running the first time it hid it.
        var holder = new SceneObject("PackHud", parent);
        holder.AddComponent<RectTransform>().Stretch();
        var hud = holder.AddComponent<PackHud>();
        // Anchored at the bottom-left corner because PackHud writes a screen point divided by the
        // canvas scale into anchoredPosition. At a scale of 0.5, pixel (270, 480) becomes (540,
        // 960); with another anchor the badge would stand away from the pack by that anchor's
        // offset.
        var badge = Node("PackCount", holder.transform).Place(Vector2.Zero, Vector2.Zero, new Vector2(130, 100));
        Shape(badge, ScreenArt.Pill, Palette.Deep.WithAlpha(0.75f));
        // The "1" is only a starting text. PackHud's last shown count begins at -1, so the first
        // frame of a run writes the real number, sharkNum + 1.
        hud.countText = Label("Count", badge.transform, "1", 70, Center, Vector2.Zero, new Vector2(120, 90));
        badge.SetActive(false);
        hud.badge = badge.Rect();
        // Added after the badge, so floating numbers are drawn over it. The holder has to fill the
        // screen, since floaters are anchored to its bottom-left corner and placed by canvas
        // position.
        var floaters = Full("Floaters", holder.transform);
        hud.floaters = floaters.transform;
        // Must follow the assignment of hud.floaters: PrepareFloaters returns without building
        // anything while that is null, and the first numbers of a run would then be built during
        // play.
        hud.PrepareFloaters(PackHud.FloatersAhead);
    }

    /// <summary>The multiplier won and its reward, big over the runway once the dash stops.</summary>
    private static void BuildFinishPopUp(Transform parent)
    {
        var holder = new SceneObject("FinishPopUp", parent);
        holder.AddComponent<RectTransform>().Stretch();
        var pop = holder.AddComponent<FinishPopUp>();
        // The panel is the part that is hidden, while FinishPopUp stays on the active holder. The
        // coin and diamond rows are 130 high with centres at -110 and -250, so 10 units lie
        // between them.
        var panel = Node("MultiplierPopUp", holder.transform).Place(Center, new Vector2(0, 300), new Vector2(900, 620));
        pop.multiplierText = Label("Multiplier", panel.transform, "x2", 260, Top, new Vector2(0, -150), new Vector2(900, 300), color: Palette.Gold, outline: 8f);
        var coins = Node("Coins", panel.transform).Place(Center, new Vector2(0, -110), new Vector2(600, 130));
        Shape(coins, ScreenArt.Pill, Palette.Deep.WithAlpha(0.85f));
        Img("Icon", coins.transform, ScreenArt.Coin, Color.White, new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(100));
        pop.coinsText = Label("Amount", coins.transform, "+0", 84, Center, new Vector2(40, 0), new Vector2(420, 120));
        var diamonds = Node("Diamonds", panel.transform).Place(Center, new Vector2(0, -250), new Vector2(600, 130));
        Shape(diamonds, ScreenArt.Pill, Palette.Deep.WithAlpha(0.85f));
        Img("Icon", diamonds.transform, ScreenArt.Diamond, Color.White, new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(100));
        pop.diamondsText = Label("Amount", diamonds.transform, "+0", 84, Center, new Vector2(40, 0), new Vector2(420, 120));
        // The whole row is handed over along with its text, so the pill and icon can be switched
        // with the amount. The coin row has no such reference.
        pop.diamondsRow = diamonds;
        pop.skipHint = Label("SkipHint", panel.transform, "Tap to continue", 48, Bottom, new Vector2(0, -40), new Vector2(800, 70), key: "Tap to continue");
        panel.SetActive(false);
        pop.panel = panel;
    }

    /// <summary>
    /// Carries the run's display parts from BuildInGame to BuildTopBar, so they need no fields on
    /// UIManager. The values are references to live objects, not copies of them.
    /// </summary>
    private readonly record struct RunDisplay(SceneObject Bar, Image Fill, SceneObject Icon, Text Full);

    private static void BuildMainMenu(UIManager ui, Transform root)
    {
        // Shown by the flow at the first frame, unless the level is the tutorial.
        var menu = Full("MainMenuPanel", root);
        menu.SetActive(false);
        ui.mainMenuPanel = menu;

        // Most of the screen starts the run; the other buttons of the menu lie on top of it.
        var play = Btn("PlayBot", menu.transform, Center, new Vector2(0, -40), new Vector2(1080, 900), Color.Clear, () => ui.OnPlayBot());
        // The "Tap to play" pill is a child of this button, so a press scale other than 1 would
        // resize the pill along with the invisible area.
        play.pressedScale = 1f;

        var tap = Node("TapToPlayIMG", play.transform).Place(Center, new Vector2(0, -60), new Vector2(760, 140));
        Shape(tap, ScreenArt.Pill, Palette.Coral);
        // Shifted 50 units to the right of centre to make room for the hand at the pill's left
        // edge.
        Label("Caption", tap.transform, "Tap to play", 72, Center, new Vector2(50, 2), new Vector2(580, 120), key: "Tap to play");
        Img("Hand", tap.transform, ScreenArt.Hand, Color.White, new Vector2(0, 0.5f), new Vector2(40, -30), new Vector2(130));
        ui.tapToPlayIMG = tap;

        // Only the place and the bare component are made here. BuildViews finds the component
        // later and has LevelProgressionBuilder fill it; the upgrade cards below work the same way
        // through CardsBuilder.
        Node("LevelProgressionBar", menu.transform).Place(Top, new Vector2(0, -330), new Vector2(980, 150)).AddComponent<LevelProgressionSystem>();

        var cards = Node("UpgradeCards", menu.transform).Place(Bottom, new Vector2(0, 290), new Vector2(980, 380));
        ui.allCardsManager = cards.AddComponent<AllCardsManager>();
        // Read now, not when the menu first shows: a broken table is told at start, tutorial or not.
        ui.allCardsManager._cardsData = CardsData.Load(World.Current.Resources);

        var shop = IconBtn("SharkShopBot", menu.transform, new Vector2(0, 0), new Vector2(120, 620), 170, Palette.Orange, ScreenArt.Shop, () => ui.OnSharkShopPanelBot());
        Label("ShopLabel", shop.transform, "Shop", 40, Bottom, new Vector2(0, -20), new Vector2(220, 50), key: "Shop");
        // Anchored to the shop button's top-right corner and parented to it, so it moves with the
        // button. It starts hidden and is reached through ui.sharkShopNotificationIMG.
        var badge = Img("SharkShopNotificationIMG", shop.transform, ScreenArt.Badge, Color.White, new Vector2(1, 1), new Vector2(-18, -18), new Vector2(64));
        badge.SceneObject.SetActive(false);
        ui.sharkShopNotificationIMG = badge.SceneObject;
    }

    private static void BuildTutorial(UIManager ui, Transform root)
    {
        var panel = Full("TutorialPanel", root);
        panel.SetActive(false);
        ui.tutorialPanel = panel;
        var b = Btn("TutorialBot", panel.transform, Center, Vector2.Zero, new Vector2(1080, 1920), Color.Clear, () => ui.OnTutorialBot());
        b.pressedScale = 1f;
        // Replaces the fixed 1080 x 1920 given above with the parent's edges, so the tap area
        // still covers the panel when the canvas has another shape than the reference.
        b.SceneObject.Rect().Stretch();
        // Between the first gates and the pack: the prompt must hide neither.
        var card = Node("Prompt", panel.transform).Place(Center, new Vector2(0, -40), new Vector2(820, 300));
        Shape(card, ScreenArt.Panel, Palette.Ocean.WithAlpha(0.9f));
        Label("Title", card.transform, "Tap to start", 76, Center, new Vector2(0, 50), new Vector2(760, 100), key: "Tap to start");
        Label("Hint", card.transform, "Drag to steer", 48, Center, new Vector2(0, -60), new Vector2(760, 60), color: Palette.Foam, key: "Drag to steer");
        Img("Hand", panel.transform, ScreenArt.Hand, Color.White, Center, new Vector2(0, -250), new Vector2(170));
    }

    /// <summary>
    /// Makes the bar with the gear, level name and counters, and joins it to the run parts from
    /// BuildInGame. It leaves ui.settingsBot and ui.inGameUI set for later use.
    /// </summary>
    private static void BuildTopBar(UIManager ui, Transform root, RunDisplay run)
    {
        var top = Node("TopPanel", root);
        var rt = top.Rect();
        // The anchors span the parent's whole top edge, so the width in sizeDelta is relative: -40
        // on a 1080 wide canvas gives 1040, or 20 units free on each side. The height of 190 is
        // absolute because both vertical anchors are equal.
        rt.anchorMin = new Vector2(0, 1); rt.anchorMax = new Vector2(1, 1); rt.pivot = Center;
        rt.sizeDelta = new Vector2(-40, 190);
        rt.anchoredPosition = new Vector2(0, UIManager.TopBarInY);
        top.SetActive(false);
        ui.topPanel = top;

        // The menu does not exist yet at this point. The lambda reads ui._settingsMenu when the
        // button is tapped, not now, which is what lets the top bar be built before the settings.
        var settingsBot = IconBtn("SettingsBot", top.transform, new Vector2(0, 0.5f), new Vector2(80, 0), 140, Palette.Ocean, ScreenArt.Gear, () => ui._settingsMenu?.SettingsBot());
        ui.settingsBot = settingsBot.SceneObject;

        var frame = Node("LevelIDDisplayImag", top.transform).Place(Center, new Vector2(-70, 0), new Vector2(380, 110));
        Shape(frame, ScreenArt.Pill, Palette.Deep.WithAlpha(0.8f));
        ui.levelIDDisplayImag = frame;
        ui.levelIDText = Label("LevelIDText", frame.transform, "Level  1", 60, Center, new Vector2(0, 2), new Vector2(360, 100));

        var hud = Node("HUD", top.transform);
        hud.Rect().Stretch();
        var cash = Counter("CashDisplayImag", hud.transform, new Vector2(1, 0.5f), new Vector2(-150, 46), ScreenArt.Coin);
        var diamond = Counter("DiamondDisplayImag", hud.transform, new Vector2(1, 0.5f), new Vector2(-150, -46), ScreenArt.Diamond);
        // The component sits with the counters, but four of the parts it gets below belong to
        // InGamePanel. Hiding one of the two panels therefore does not hide the other's share of
        // the display.
        var hudUi = hud.AddComponent<InGameUI>();
        hudUi.cashDisplayImag = cash.display;
        hudUi.cashText = cash.value;
        hudUi.diamondDisplayImag = diamond.display;
        hudUi.diamondText = diamond.value;
        hudUi.boosterBarOBJ = run.Bar;
        hudUi.boosterSliderSlider = run.Fill;
        hudUi.boosterIcon = run.Icon;
        hudUi.maxSharkText = run.Full;
        ui.inGameUI = hudUi;
    }

    /// <summary>
    /// A full-screen shade that also takes raycasts, so the game behind a result panel gets no
    /// taps. Callers add it before the panel's content, or it would cover the buttons too.
    /// </summary>
    private static SceneObject Dim(Transform parent, float alpha)
    {
        var d = Full("Dim", parent);
        Img(d, null, Palette.Dim.WithAlpha(alpha), raycast: true);
        return d;
    }

    /// <summary>
    /// The y offset is measured from the parent's top edge, so a negative value moves the ribbon
    /// down. The shown text and the key are separate arguments, though both callers pass the same
    /// string.
    /// </summary>
    private static SceneObject Ribbon(string name, Transform parent, string text, string key, Color color, float y)
    {
        var r = Node(name, parent).Place(Top, new Vector2(0, y), new Vector2(940, 190));
        Shape(r, ScreenArt.Panel, color);
        Label("Title", r.transform, text, 92, Center, new Vector2(0, 4), new Vector2(860, 150), outline: 6, key: key);
        return r;
    }

    private static void BuildLevelComplete(UIManager ui, Transform root)
    {
        var panel = Full("LevelCompletePanel", root);
        panel.SetActive(false);
        ui.levelCompletePanel = panel;
        Dim(panel.transform, 0.55f);
        var title = Ribbon("LevelCompleteTitle", panel.transform, "Level complete", "Level complete", Palette.Green, -300);
        var results = title.AddComponent<ResultStars>();
        // Listed left to right. The loop below uses the same index for the star picture, its
        // caption and this text, so reordering one means reordering all three.
        string[] meaning = { "Finished", "Pack kept", "Far dash" };
        results.stars = new Image[3];
        results.captions = new Text[3];
        // Running from -1 to 1 gives the side directly: stars at x = -170, 0 and 170, stored at
        // index i + 1. The middle one is larger (170 against 130) and higher (110 against 70).
        // Captions are 200 apart and 195 wide, so neighbours stay 5 units clear.
        for (int i = -1; i <= 1; i++)
        {
            results.stars[i + 1] = Img("Star", title.transform, ScreenArt.Star, Color.White, Top, new Vector2(i * 170, i == 0 ? 110 : 70), new Vector2(i == 0 ? 170 : 130));
            // What the star was given for, under the ribbon.
            results.captions[i + 1] = Label("StarMeaning", title.transform, meaning[i + 1], 32, Bottom, new Vector2(i * 200, -40), new Vector2(195, 50), color: Palette.Gold, outline: 3f, key: meaning[i + 1]);
        }
        ui.resultStars = results;

        // An empty frame with its component. The content needs LevelCompletedData, which
        // BuildViews supplies before calling EnsureBuilt.
        var page = Node("LevelCompletePage", panel.transform).Place(Center, new Vector2(0, 40), new Vector2(940, 820));
        ui.levelCompletePage = page.AddComponent<LevelCompletePage>();

        var video = Btn("NextVideoBot", panel.transform, Bottom, new Vector2(0, 430), new Vector2(640, 170), Palette.Green, () => ui.OnNextVideoBot());
        Img("Play", video.transform, ScreenArt.Play, Color.White, new Vector2(0, 0.5f), new Vector2(90, 6), new Vector2(90));
        Label("Caption", video.transform, "Claim", 64, Center, new Vector2(50, 4), new Vector2(440, 150), key: "Claim");
        var next = Btn("NextBot", panel.transform, Bottom, new Vector2(0, 250), new Vector2(440, 120), Palette.Ocean, () => ui.OnNextBot(), "No thanks", 50, key: "No thanks");
        // No label for added cash is built on this panel, so code that uses the field has to allow
        // for null.
        ui.addCashText = null;
        // The panel's parts from top to bottom, without the shade. The objects themselves stay
        // active; it is the panel around them that is hidden.
        ui.levelCompleteObjs = new[] { title, page, video.SceneObject, next.SceneObject };
    }

    private static void BuildLevelFailed(UIManager ui, Transform root)
    {
        var panel = Full("LevelFaildPanel", root);
        panel.SetActive(false);
        ui.levelFaildPanel = panel;
        Dim(panel.transform, 0.6f);
        var title = Ribbon("LevelFaildTitle", panel.transform, "Level failed", "Level failed", Palette.Red, -360);
        var icon = Node("RetryIcon", panel.transform).Place(Center, new Vector2(0, 80), new Vector2(360));
        Shape(icon, ScreenArt.Pill, Palette.Ocean);
        Img("Icon", icon.transform, ScreenArt.Retry, Color.White, Center, Vector2.Zero, new Vector2(240));
        var retry = Btn("RetryBot", panel.transform, Bottom, new Vector2(0, 420), new Vector2(600, 170), Palette.Orange, () => ui.OnRetryBot(), "Retry", 80, key: "Retry");
        // The same arrangement as levelCompleteObjs: title first, button last, shade left out.
        ui.levelFaildObjs = new[] { title, icon, retry.SceneObject };
    }

    private static void BuildShop(UIManager ui, Transform root, SharkShopData shopData)
    {
        var panel = Full("SharkShopPanel", root);
        panel.SetActive(false);
        ui.sharkShopPanel = panel;
        // The background takes raycasts, so the menu under the shop cannot be tapped through it
        // while the shop is open.
        Img(panel, null, Palette.Deep, raycast: true);
        var header = Node("Header", panel.transform).Place(Top, new Vector2(0, -130), new Vector2(1000, 170));
        Shape(header, ScreenArt.Panel, Palette.Ocean);
        Label("Title", header.transform, "Shark shop", 88, Center, new Vector2(-40, 4), new Vector2(700, 140), outline: 6, key: "Shark shop");
        IconBtn("CloseSharkShopBot", header.transform, new Vector2(1, 0.5f), new Vector2(-80, 0), 130, Palette.Coral, ScreenArt.Close, () => ui.OnCloseSharkShopPanel());
        // The shop covers the top bar: its own counters show what there is to spend.
        var balance = Node("Balance", panel.transform).Place(Top, new Vector2(0, -265), new Vector2(680, 86));
        var cash = Counter("ShopCashDisplay", balance.transform, Center, new Vector2(-175, 0), ScreenArt.Coin);
        var diamond = Counter("ShopDiamondDisplay", balance.transform, Center, new Vector2(175, 0), ScreenArt.Diamond);
        // On the shop's deep background the counters' pills stand out in the header's colour.
        foreach (var c in new[] { cash.display, diamond.display }) c.GetComponent<Image>()!.color = Palette.Ocean;
        var shown = balance.AddComponent<ShopBalance>();
        shown.cashText = cash.value;
        shown.diamondText = diamond.value;
        var shop = Node("SharkShop", panel.transform).Place(Center, new Vector2(0, -90), new Vector2(1000, 1480));
        // The manager gets its data now but its content only in BuildViews, through EnsureBuilt.
        // This is the same shopData object that UIManager holds.
        shop.AddComponent<SharkShopManager>()._sharkShopData = shopData;
    }

    /// <summary>
    /// SettingsMenu sits on a holder that stays active. The card, reset question, language page and
    /// privacy page are all children of the backdrop, so hiding the backdrop hides them together.
    /// </summary>
    private static SettingsMenu BuildSettings(UIManager ui, Transform root, World world)
    {
        var holder = new SceneObject("SettingsMenu", root);
        holder.AddComponent<RectTransform>().Stretch();
        var menu = holder.AddComponent<SettingsMenu>();
        menu.settingsBot = ui.settingsBot;
        // Read once, while the scene is built. An empty string is a normal result and means that
        // no usable address is configured.
        menu.privacyPolicyURL = ReadPrivacyAddress(world);

        var backdrop = Full("SettingsPanel", holder.transform);
        Img(backdrop, null, Palette.Dim.WithAlpha(0.8f), raycast: true);
        menu.settingsPanel = backdrop;

        var card = Node("Settings", backdrop.transform).Place(Center, new Vector2(0, 40), new Vector2(880, 1200));
        Shape(card, ScreenArt.Panel, Palette.Ocean, raycast: true);
        menu.settings = card;
        var head = Node("Header", card.transform).Place(Top, new Vector2(0, -20), new Vector2(700, 150));
        Shape(head, ScreenArt.Panel, Palette.Coral);
        Label("Title", head.transform, "Settings", 84, Center, new Vector2(0, 4), new Vector2(640, 130), outline: 6, key: "Settings");
        SignInScreen.BuildProfileRow(card.transform, 365);
        menu.closeBot = IconBtn("SettingsCloseBot", card.transform, new Vector2(1, 1), new Vector2(-30, -30), 120, Palette.Coral, ScreenArt.Close, () => menu.CloseSettingsBot()).SceneObject;

        (menu.soundOnImg, menu.soundOffImg) = ToggleBot("SoundOffBot", card.transform, -250, "Sound", ScreenArt.SoundOn, ScreenArt.SoundOff, () => menu.SoundOffBot());
        (menu.bgSoundOnImg, menu.bgSoundOffImg) = ToggleBot("BGSoundOffBot", card.transform, 0, "Music", ScreenArt.MusicOn, ScreenArt.MusicOff, () => menu.BGSoundOffBot());
        (menu.vibrationOnImg, menu.vibrationOffImg) = ToggleBot("VibrationOffBot", card.transform, 250, "Vibration", ScreenArt.VibrationOn, ScreenArt.VibrationOff, () => menu.VibrationOffBot());

        Btn("LanguageBot", card.transform, Center, new Vector2(0, -50), new Vector2(620, 130), Palette.Sky, () => menu.LanguageBot(), "Language", 54, key: "Language");
        Btn("ResetBot", card.transform, Center, new Vector2(0, -190), new Vector2(620, 130), Palette.Orange, () => menu.OnResetBot(), "Reset progress", 50, key: "Reset progress");
        // White buttons tinted by the menu: lit while the setting is on.
        menu.reducedMotionBot = Btn("ReducedMotionBot", card.transform, Center, new Vector2(-200, -320), new Vector2(380, 100), Color.White, () => menu.ReducedMotionBot(), "Reduced motion", 40, key: "Reduced motion");
        menu.largerTextBot = Btn("LargerTextBot", card.transform, Center, new Vector2(200, -320), new Vector2(380, 100), Color.White, () => menu.LargerTextBot(), "Larger text", 40, key: "Larger text");
        // The services' entries: the native rate dialog, a share of the game's link, the maker's other games.
        Btn("RateUsBot", card.transform, Center, new Vector2(-270, -440), new Vector2(250, 90), Palette.Gold, () => PluginManager.Instance?.ShowRatePopUp(), "Rate us", 36, key: "Rate us");
        // Like its neighbours, this button looks up PluginManager at the tap, and the tap does
        // nothing while there is no instance. The three stand at x = -270, 0 and 270 with a width
        // of 250, which leaves 20 units between them.
        Btn("ShareBot", card.transform, Center, new Vector2(0, -440), new Vector2(250, 90), Palette.Green, () => PluginManager.Instance?.NativeShare(NativeShare.COMMON), "Share", 36, key: "Share");
        Btn("MoreGamesBot", card.transform, Center, new Vector2(270, -440), new Vector2(250, 90), Palette.Sky, () => PluginManager.Instance?.MoreGames(), "More games", 36, key: "More games");
        // Made to look like a link: the button is transparent, and the text and underline on it
        // are what the player sees. The hit area is the full 520 x 90.
        var privacy = Btn("PrivacyPolicyBot", card.transform, Bottom, new Vector2(0, 60), new Vector2(520, 90), Color.Clear, () => menu.PrivacyPolicyBot());
        var privacyText = Label("Caption", privacy.transform, "Privacy Policy", 40, Center, Vector2.Zero, new Vector2(520, 80), color: Palette.Foam, outline: 3, key: "Privacy Policy");
        var underline = Img("Underline", privacy.transform, null, Palette.Foam, Center, new Vector2(0, -28), new Vector2(330, 5));
        underline.SceneObject.AddComponent<TextUnderline>().label = privacyText;

        // Added after the card and open to raycasts, so while the question is up the settings
        // buttons behind it cannot be pressed.
        var reset = Full("ResetPanel", backdrop.transform);
        Img(reset, null, Palette.Dim.WithAlpha(0.6f), raycast: true);
        var dialog = Node("Dialog", reset.transform).Place(Center, new Vector2(0, 0), new Vector2(820, 600));
        Shape(dialog, ScreenArt.Panel, Palette.Ocean, raycast: true);
        Label("Question", dialog.transform, "Reset all progress?", 60, Center, new Vector2(0, 170), new Vector2(740, 90), key: "Reset all progress?");
        var warning = Label("Warning", dialog.transform, "Levels, coins, diamonds and sharks will be lost", 40, Center, new Vector2(0, 40), new Vector2(700, 120), color: Palette.Foam, key: LostWarningKey);
        // The warning is too long for one line at this size, so it wraps within its 700 units
        // instead of running out of the dialog.
        warning.horizontalOverflow = HorizontalWrapMode.Wrap;
        Btn("ResetYesBot", dialog.transform, Bottom, new Vector2(-180, 110), new Vector2(300, 130), Palette.Red, () => menu.OnResetYesBot(), "Yes", 62, key: "Yes");
        Btn("ResetNoBot", dialog.transform, Bottom, new Vector2(180, 110), new Vector2(300, 130), Palette.Green, () => menu.OnResetNoBot(), "No", 62, key: "No");
        menu.resetPanel = reset;

        // Both pages are built after the reset question and so lie over it and the card. The
        // privacy page is also given the menu it belongs to.
        menu.languagePanel = LanguagePanel.Build(backdrop.transform);
        menu.privacyPanel = PrivacyPanel.Build(backdrop.transform, menu);
        // Hidden from the start: the scene's first frame is drawn before any Start runs, and that
        // frame (the one that uploads the level) stays on screen for a good while.
        reset.SetActive(false);
        // The card is switched off separately from the backdrop, so activating the backdrop alone
        // shows just the shade. Opening the settings takes both.
        card.SetActive(false);
        backdrop.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Makes a round button with two pictures in the same spot and returns them, so the menu can
    /// show one and hide the other. It starts with the "on" picture, whatever the saved setting is,
    /// until the menu changes it. The caption also serves as its key.
    /// </summary>
    private static (SceneObject on, SceneObject off) ToggleBot(string name, Transform card, float x, string caption, Sprite onLook, Sprite offLook, Action onClick)
    {
        var b = Btn(name, card, Center, new Vector2(x, 200), new Vector2(200), Palette.Sky, onClick, shape: ScreenArt.Pill);
        var on = Img("OnImg", b.transform, onLook, Color.White, Center, Vector2.Zero, new Vector2(140));
        var off = Img("OffImg", b.transform, offLook, Color.White, Center, Vector2.Zero, new Vector2(140));
        off.SceneObject.SetActive(false);
        Label("Caption", b.transform, caption, 38, Bottom, new Vector2(0, -40), new Vector2(250, 50), key: caption);
        return (on.SceneObject, off.SceneObject);
    }

    private static void BuildExitPage(Transform root)
    {
        var page = Full("ExitGamePage", root);
        Img(page, null, Palette.Dim.WithAlpha(0.75f), raycast: true);
        // Added before the buttons because they bind directly to this instance's methods. It sits
        // on the page itself, so deactivating the page deactivates the component with it. The
        // builder does not hide the page.
        var exit = page.AddComponent<ExitGamePage>();
        var card = Node("Card", page.transform).Place(Center, Vector2.Zero, new Vector2(860, 1000));
        Shape(card, ScreenArt.Panel, Palette.Ocean, raycast: true);
        Label("Question", card.transform, "Do you want to exit?", 64, Top, new Vector2(0, -90), new Vector2(780, 100), key: "Do you want to exit?");
        var picture = Node("ExitTexture", card.transform).Place(Center, new Vector2(0, 60), new Vector2(700, 440));
        // The picture takes raycasts because the next line turns it into a button; without that it
        // would get no taps.
        exit.exitTexture = Img(picture, ScreenArt.Logo, Color.White, raycast: true);
        picture.AddComponent<Button>().onClick.AddListener(exit.openExitgameURL);
        Btn("QuitBot", card.transform, Bottom, new Vector2(-180, 110), new Vector2(300, 130), Palette.Red, exit.onExitPage, "Exit", 60, key: "Exit");
        Btn("CancleQuitBot", card.transform, Bottom, new Vector2(180, 110), new Vector2(300, 130), Palette.Green, exit.cancleQuit, "Stay", 60, key: "Stay");
    }

    private static void BuildVideoStandIn(Transform root)
    {
        var holder = new SceneObject("RewardedVideo", root);
        holder.AddComponent<RectTransform>().Stretch();
        var video = holder.AddComponent<RewardedVideoStandIn>();
        var panel = Full("VideoPanel", holder.transform);
        Img(panel, null, new Color(0, 0, 0, 0.92f), raycast: true);
        Img("Logo", panel.transform, ScreenArt.Logo, Color.White, Center, new Vector2(0, 200), new Vector2(420));
        Label("Title", panel.transform, "Rewarded video", 70, Center, new Vector2(0, -120), new Vector2(900, 100), key: "Rewarded video");
        // "VIDEO  3" is a starting text without a key, unlike the labels around it. The component
        // holds the label so that it can write the countdown.
        video.countdownText = Label("Countdown", panel.transform, "VIDEO  3", 56, Center, new Vector2(0, -240), new Vector2(900, 90), color: Palette.Gold);
        Btn("CloseVideoBot", panel.transform, Top, new Vector2(330, -110), new Vector2(260, 110), Palette.Red, video.CloseBot, "Close", 50, key: "Close");
        video.videoPanel = panel;
        panel.SetActive(false);
    }

    // The interstitial of --ads house: a card that says plainly what it is.
    private static void BuildHouseCard(Transform root)
    {
        var holder = new SceneObject("HouseAd", root);
        holder.AddComponent<RectTransform>().Stretch();
        var house = holder.AddComponent<HouseAdCard>();
        var page = Full("HouseAdPanel", holder.transform);
        Img(page, null, Palette.Dim.WithAlpha(0.85f), raycast: true);
        var card = Node("Card", page.transform).Place(Center, Vector2.Zero, new Vector2(860, 1200));
        Shape(card, ScreenArt.Panel, Palette.Ocean, raycast: true);
        Label("HouseLabel", card.transform, "HOUSE PROMOTION", 44, Top, new Vector2(0, -70), new Vector2(780, 70), color: Palette.Gold, key: "HOUSE PROMOTION");
        Img("Logo", card.transform, ScreenArt.Logo, Color.White, Center, new Vector2(0, 150), new Vector2(460));
        Label("Pitch", card.transform, "New sharks wait in the shop!", 56, Center, new Vector2(0, -170), new Vector2(780, 90), key: "New sharks wait in the shop!");
        Label("Note", card.transform, "Shoal Rush's own card: no ad network", 34, Center, new Vector2(0, -260), new Vector2(780, 60), color: Palette.Foam, key: "Shoal Rush's own card: no ad network");
        // Shares its place with the close button built next, both at (0, 110) from the card's
        // bottom, so the two would overlap if shown together. HouseAdCard is given both to switch
        // between them.
        house.countdownText = Label("CloseCountdown", card.transform, "Close in 3", 44, Bottom, new Vector2(0, 110), new Vector2(600, 80), color: Palette.Foam);
        house.closeBot = Btn("HouseAdCloseBot", card.transform, Bottom, new Vector2(0, 110), new Vector2(320, 130), Palette.Red, house.CloseBot, "Close", 60, key: "Close").SceneObject;
        house.card = page;
        page.SetActive(false);
    }

    /// <summary>The deployment's privacy-policy address (see <see cref="ReadSettingsAddress"/>).</summary>
    internal static string ReadPrivacyAddress(World world) => ReadSettingsAddress(world, "privacyPolicyURL");

    /// <summary>
    /// A deployment's address from the content's screen settings (the privacy policy, the user
    /// agreement). Empty or absent (the game as shipped) means the game tells its own text; so does
    /// an unusable value, with a warning.
    /// </summary>
    internal static string ReadSettingsAddress(World world, string key)
    {
        // The common ending of the four warnings below, so each one tells what was wrong and what
        // the player gets instead.
        const string own = "the game's own text is shown";
        // The file is loaded and parsed again for each key asked for; nothing is cached. A null
        // text is treated as a missing file and gives an empty address.
        var text = world.Resources.LoadText(SettingsFile);
        if (text == null) { Log.Warning($"{SettingsFile}: not found; {own}"); return ""; }
        try
        {
            using var doc = JsonDocument.Parse(text);
            // TryGetProperty throws InvalidOperationException on anything but an object, and the
            // catch below handles only JsonException. A file holding just [] has to be turned away
            // here.
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { Log.Warning($"{SettingsFile}: not a JSON object; {own}"); return ""; }
            // && binds before ||, so this reads: key absent, or a string that is empty. Both {}
            // and {"privacyPolicyURL": ""} return quietly, as neither is a mistake in the
            // settings.
            if (!doc.RootElement.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.String && v.GetString()!.Length == 0) return "";
            // A string has to pass Browser.IsAllowed to be returned. The kind is tested first
            // because GetString throws on a number or an object; a value such as 5 goes on to the
            // warning instead.
            if (v.ValueKind == JsonValueKind.String && Browser.IsAllowed(v.GetString())) return v.GetString()!;
            Log.Warning($"{SettingsFile}: \"{key}\" is not an http(s) address; {own}");
        }
        catch (JsonException e) { Log.Warning($"{SettingsFile}: not valid JSON ({e.Message}); {own}"); }
        // Reached after an unusable value or a parse error, each already logged. Callers test for
        // length, as OpenOrTell on the sign-in page does, so an empty string leads to the game's
        // own text and null is never returned.
        return "";
    }
}
