/*
 * Fills the level-complete page's object with its widgets and hands the ones that change later to
 * the page's fields, so the page can drive them without searching the tree. Build does the work
 * from top to bottom: meter, reward counts, multiplier bar, then the two buttons, which it takes
 * from the parent screen or makes with OwnButton. GiveTwoLooks then restructures the no-thanks
 * button, and resetNothanks runs last, once the fields are filled. Nothing is kept here between
 * calls, and each Build adds a new set of nodes, so it belongs once per page.
 */
using System.Numerics;
using Shoal.Platform;
using static Shoal.Game.UI.UiKit;

namespace Shoal.Game.Progression;

/// <summary>
/// Builds the reward page inside its container (940 x 820 at the 1080 x 1920 reference): the
/// new-shark meter on top, the coin and diamond counts, the multiplier sweep; and gives the
/// screen's continue button its two looks (child 0 continue, child 1 no thanks).
/// </summary>
internal static class LevelCompleteView
{
    public static void Build(LevelCompletePage page)
    {
        var root = page.SceneObject;
        // A page that already has a RectTransform keeps its own placement; these numbers serve
        // only a bare object.
        if (root.GetComponent<RectTransform>() == null) root.AddComponent<RectTransform>().Place(Center, new Vector2(0, 40), new Vector2(940, 820));
        var t = root.transform;

        // New-shark meter.
        var meter = Node("UnlockSharkPanel", t, new Vector2(0, 250), new Vector2(620, 300));
        Picture(meter, SharkArt.Rounded, SharkArt.Ocean.WithAlpha(0.92f), sliced: true);
        UiKit.Keyed(Caption("NewSharkCaption", meter.transform, "New shark", 44, new Vector2(0, 112), new Vector2(560, 60), SharkArt.Gold), "New shark");
        var bg = Node("BgIMG", meter.transform, new Vector2(0, -4), new Vector2(320, 200));
        page.bgIMG = Picture(bg, null, Color.White);
        var fill = Node("FillIMG", meter.transform, new Vector2(0, -4), new Vector2(320, 200));
        page.fillIMG = Picture(fill, null, Color.White);
        // The filled picture has the same place and size as bgIMG and is added after it, so
        // raising fillAmount from 0 to 1 uncovers it from the left over the empty one.
        page.fillIMG.type = ImageType.Filled;
        page.fillIMG.fillMethod = FillMethod.Horizontal;
        page.fillIMG.fillOrigin = FillOrigin.Left;
        page.fillIMG.fillAmount = 0;
        page.parText = Caption("ParText", meter.transform, "0%", 56, new Vector2(0, -118), new Vector2(300, 70), Color.White);
        page.unlockSharkPanel = meter;

        // The run's reward, counted up.
        var reward = Node("LevelCompletedIMG", t, new Vector2(0, 10), new Vector2(760, 150));
        Picture(reward, SharkArt.Rounded, SharkArt.Deep.WithAlpha(0.85f), sliced: true);
        IconImg("CoinIcon", reward.transform, SharkArt.Coin, new Vector2(-300, 0));
        page.coinText = Caption("CoinText", reward.transform, "0", 70, new Vector2(-130, 0), new Vector2(230, 100), Color.White, TextAnchor.MiddleLeft);
        IconImg("DiamondIcon", reward.transform, SharkArt.Diamond, new Vector2(70, 0));
        page.diamondText = Caption("DiamondText", reward.transform, "0", 70, new Vector2(240, 0), new Vector2(230, 100), Color.White, TextAnchor.MiddleLeft);
        page.levelcompletedimg = reward;

        // The multiplier sweep.
        var panel = Node("MultiplierPanel", t, new Vector2(0, -250), new Vector2(780, 230));
        var bar = Node("MultiplierBar", panel.transform, new Vector2(0, -20), new Vector2(700, 90));
        Picture(bar, SharkArt.MultiplierBar, Color.White);
        string[] zones = { "x1.5", "x2", "x2.5", "x3", "x2.5", "x2", "x1.5" };
        // Right edge of each zone as a fraction of the bar's width. SharkArt.MultiplierBar paints
        // its colours from the same seven numbers, so change both together or the captions drift
        // off their colours.
        float[] ends = { 0.14f, 0.28f, 0.42f, 0.57f, 0.71f, 0.85f, 1f };
        float start = 0;
        for (int i = 0; i < zones.Length; i++)
        {
            // Middle of the zone, measured from the centre of the 700-wide bar: the first zone
            // gives 0.07 * 700 - 350 = -301, the fourth 0.495 * 700 - 350 = -3.5.
            float mid = (start + ends[i]) / 2 * 700 - 350;
            Caption("Zone" + i, bar.transform, zones[i], 34, new Vector2(mid, 0), new Vector2(100, 60), Color.White);
            start = ends[i];
        }
        var sweep = Node("SweepIMG", bar.transform, Vector2.Zero, new Vector2(700, 90));
        page.img = Picture(sweep, SharkArt.White, Color.White.WithAlpha(0.28f));
        page.img.type = ImageType.Filled;
        page.img.fillMethod = FillMethod.Horizontal;
        page.img.fillOrigin = FillOrigin.Left;
        page.img.fillAmount = 0;
        page.multiplierBar = bar;
        // A child of the panel, not the bar, so y counts from the panel's centre: the tip is at 62
        // - 38 = 24, just touching the bar's top edge at -20 + 45 = 25.
        var arrow = Node("ArrowIMG", panel.transform, new Vector2(LevelCompletePage.ArrowLeftX, 62), new Vector2(60, 76));
        Picture(arrow, SharkArt.Arrow, Color.White);
        page.arrowIMG = arrow;
        page.multiplierPanel = panel;

        // The screen's buttons are its siblings; without them (a bare canvas) the page makes its own.
        var screen = t.Parent;
        // Matched by name among the parent's children, so renaming the screen's button makes the
        // page build a second one. A found button gets no listener here; an own one looks up
        // UIManager on each click and does nothing while there is none.
        page.videoBot = screen?.Find("NextVideoBot")?.SceneObject ?? OwnButton("NextVideoBot", t, new Vector2(0, -520), "Claim", SharkArt.Green, () => UIManager.Instance?.OnNextVideoBot());
        // Passes no caption, since GiveTwoLooks writes "No thanks" on a button without children.
        page.noThanksBot = screen?.Find("NextBot")?.SceneObject ?? OwnButton("NextBot", t, new Vector2(0, -700), null, SharkArt.Ocean, () => UIManager.Instance?.OnNextBot());
        GiveTwoLooks(page.noThanksBot);
        page.resetNothanks();
    }

    /// <summary>Child 0: the plain continue look; child 1: the no-thanks look (whatever caption the button came with).</summary>
    private static void GiveTwoLooks(SceneObject button)
    {
        var t = button.transform;
        // Copied before NoThanksLook is added, so the new node isn't moved into itself and
        // reparenting doesn't disturb the loop. Run this once per button: a second run would push
        // both looks down a level.
        var old = t.Children.ToArray();
        var noThanks = new SceneObject("NoThanksLook", t);
        noThanks.AddComponent<RectTransform>().Stretch();
        foreach (var c in old) c.SetParent(noThanks.transform, false);
        if (old.Length == 0) UiKit.Keyed(Caption("Caption", noThanks.transform, "No thanks", 50, Vector2.Zero, new Vector2(400, 100), Color.White), "No thanks");
        var plain = new SceneObject("ContinueLook", t);
        plain.AddComponent<RectTransform>().Stretch();
        UiKit.Keyed(Caption("Caption", plain.transform, "Continue", 56, Vector2.Zero, new Vector2(400, 100), Color.White), "Continue");
        // ContinueLook was added second; moving it to the front gives the order that lookups by
        // child index rely on.
        plain.transform.SetAsFirstSibling();
    }

    private static SceneObject OwnButton(string name, Transform parent, Vector2 pos, string? caption, Color color, Action onClick)
    {
        var b = Node(name, parent, pos, new Vector2(560, 150));
        Picture(b, SharkArt.Rounded, color, sliced: true).raycastTarget = true;
        b.AddComponent<Button>().onClick.AddListener(onClick);
        // The English caption is both the text shown and the key given to Keyed.
        if (caption != null) UiKit.Keyed(Caption("Caption", b.transform, caption, 56, Vector2.Zero, new Vector2(500, 120), Color.White), caption);
        return b;
    }

    private static void IconImg(string name, Transform parent, Sprite sprite, Vector2 pos)
        => Picture(Node(name, parent, pos, new Vector2(100)), sprite, Color.White).preserveAspect = true;
}
