/*
 * Builds two pieces of UI entirely in code and wires them to the components that run them.
 * BuildOverlay creates a canvas with a NativeOverlay component, then hangs the exit page, dialog,
 * spinner and toast under it, storing in the component's fields the nodes and texts it needs
 * later. BuildRatePanel does the same for RatePopUp_Vantor, under a root the caller supplies. In
 * both, the controlling component is added before the buttons, because their click handlers refer
 * to it. Layout comes from the UiKit helpers, with positions given as offsets from an anchor.
 */
using System.Numerics;
using Shoal.Platform;
using static Shoal.Game.UiKit;

namespace Shoal.Game;

/// <summary>
/// The services' own screens: the plug-in's overlay (toast, spinner, dialog, exit page) on a
/// canvas of the persistent services object, and the star rate panel of the game scene.
/// </summary>
internal static class ServicesScreens
{
    /// <summary>
    /// Ranks the overlay canvas against other canvases; one that has to appear above the toast or
    /// dialog needs a higher number.
    /// </summary>
    public const int OverlayOrder = 100;

    /// <summary>
    /// The pages are siblings, created in the order exit page, dialog, spinner, toast. Later
    /// siblings draw on top, so a toast stays readable over an open dialog; keep that order when
    /// adding a page.
    /// </summary>
    public static NativeOverlay BuildOverlay(Transform hub)
    {
        var canvasObj = new SceneObject("NativeOverlay", hub);
        canvasObj.AddComponent<RectTransform>();
        var canvas = canvasObj.AddComponent<Canvas>();
        // Sizes and offsets below are in units of this portrait resolution: a card 900 wide leaves
        // 90 on each side of 1080.
        canvas.referenceResolution = new Vector2(1080, 1920);
        canvas.sortingOrder = OverlayOrder;
        canvasObj.AddComponent<CanvasFit>();
        var root = canvasObj.transform;
        var o = canvasObj.AddComponent<NativeOverlay>();

        // Exit page (the exit web view's stand-in): the promoted game and the page's four answers.
        var exit = Full("ExitWebPage", root);
        // Covers the full page and takes raycasts, so touches beside the card do not reach what
        // lies beneath.
        Img(exit, null, Palette.Dim.WithAlpha(0.92f), raycast: true);
        var card = Node("Card", exit.transform).Place(Center, Vector2.Zero, new Vector2(900, 1300));
        Shape(card, ScreenArt.Panel, Palette.Ocean, raycast: true);
        Label("Title", card.transform, "More fun awaits", 64, Top, new Vector2(0, -90), new Vector2(820, 100), key: "More fun awaits");
        var picture = Node("PromotedGame", card.transform).Place(Center, new Vector2(0, 170), new Vector2(640, 520));
        o.exitPicture = Img(picture, ScreenArt.Logo, Color.White, raycast: true);
        // The lambda reads gamePackage at the moment of the click, so a game chosen after the
        // overlay was built is the one passed on.
        picture.AddComponent<Button>().onClick.AddListener(() => o.ExitGameBot(ExitGamePage.gamePackage));
        o.exitGameName = Label("GameName", card.transform, "", 44, Center, new Vector2(0, -130), new Vector2(820, 70), color: Palette.Gold);
        Btn("RateItBot", card.transform, Bottom, new Vector2(0, 330), new Vector2(560, 120), Palette.Gold, o.ExitRateBot, "Rate us", 54, key: "Rate us");
        // Centres 380 apart with a width of 320 leave a gap of 60 between Exit and Stay.
        Btn("ExitCloseBot", card.transform, Bottom, new Vector2(-190, 140), new Vector2(320, 120), Palette.Red, o.ExitCloseBot, "Exit", 54, key: "Exit");
        Btn("ExitNoBot", card.transform, Bottom, new Vector2(190, 140), new Vector2(320, 120), Palette.Green, o.ExitNoBot, "Stay", 54, key: "Stay");
        o.exitPage = exit;

        // Two-button dialog.
        var dialog = Full("AlertDialog", root);
        Img(dialog, null, Palette.Dim.WithAlpha(0.7f), raycast: true);
        var box = Node("Box", dialog.transform).Place(Center, Vector2.Zero, new Vector2(880, 620));
        Shape(box, ScreenArt.Panel, Palette.Ocean, raycast: true);
        o.dialogTitle = Label("Title", box.transform, "", 56, Top, new Vector2(0, -80), new Vector2(800, 80), color: Palette.Gold);
        o.dialogMessage = Label("Message", box.transform, "", 46, Center, new Vector2(0, 40), new Vector2(780, 240), outline: 2f);
        // Wrapping breaks a long message into lines within the box's 780 units instead of letting
        // it run past the edges.
        o.dialogMessage.horizontalOverflow = HorizontalWrapMode.Wrap;
        var yes = Btn("YesBot", box.transform, Bottom, new Vector2(-200, 110), new Vector2(340, 130), Palette.Green, o.DialogYesBot, "Yes", 54);
        var no = Btn("NoBot", box.transform, Bottom, new Vector2(200, 110), new Vector2(340, 130), Palette.Red, o.DialogNoBot, "No", 54);
        // The caption texts are kept, not the buttons, so each dialog can put its own words on
        // them. Face gives null when a button has no child text named "Face".
        o.dialogYes = Face(yes);
        o.dialogNo = Face(no);
        o.dialog = dialog;

        // Loading spinner.
        var spin = Full("Loading", root);
        Img(spin, null, Palette.Dim.WithAlpha(0.6f), raycast: true);
        var pad = Node("Pad", spin.transform).Place(Center, Vector2.Zero, new Vector2(420, 420));
        Shape(pad, ScreenArt.Panel, Palette.Deep.WithAlpha(0.9f));
        // Ten dots, 36 degrees apart, on a circle of radius 110 centred 40 above the pad's middle,
        // which leaves room for the caption. Sine drives x and cosine y, so dot 0 is at the top
        // (0, 150), dot 5 at the bottom (0, -70), and the list runs clockwise.
        for (int i = 0; i < 10; i++)
        {
            float a = i / 10f * MathF.Tau;
            var dot = Img("Dot" + i, pad.transform, ScreenArt.Shape(ScreenArt.Pill, new Vector2(40)), Palette.Gem, Center,
                new Vector2(MathF.Sin(a) * 110, 40 + MathF.Cos(a) * 110), new Vector2(40));
            o.spinnerDots.Add(dot);
        }
        Label("Caption", pad.transform, "Loading", 44, Bottom, new Vector2(0, 60), new Vector2(380, 60), key: "Loading");
        o.spinner = spin;

        // Toast: a pill near the bottom that fades out.
        var toast = Node("Toast", root).Place(Bottom, new Vector2(0, 260), new Vector2(860, 120));
        // One group alpha fades the pill and its text together.
        toast.AddComponent<CanvasGroup>();
        Shape(toast, ScreenArt.Pill, new Color(0.08f, 0.08f, 0.1f, 0.88f));
        o.toastText = Label("Text", toast.transform, "", 44, Center, Vector2.Zero, new Vector2(800, 100), outline: 0f);
        o.toast = toast;
        return o;
    }

    // A caption's face, not one of its outline copies (they follow the face).
    private static Text? Face(Button b) => b.SceneObject.GetComponentsInChildren<Text>(true).FirstOrDefault(t => t.SceneObject.Name == "Face");

    /// <summary>The star rate panel under <paramref name="root"/>, hidden until the prompt is due.</summary>
    public static SceneObject BuildRatePanel(Transform root)
    {
        var panel = Full("RatePopUp", root);
        Img(panel, null, Palette.Dim.WithAlpha(0.8f), raycast: true);
        var rate = panel.AddComponent<RatePopUp_Vantor>();
        var card = Node("Card", panel.transform).Place(Center, Vector2.Zero, new Vector2(900, 900));
        Shape(card, ScreenArt.Panel, Palette.Ocean, raycast: true);
        Label("Title", card.transform, "Enjoying the game?", 64, Top, new Vector2(0, -100), new Vector2(820, 100), key: "Enjoying the game?");
        Label("Ask", card.transform, "Rate us", 48, Top, new Vector2(0, -200), new Vector2(820, 80), color: Palette.Foam, key: "Rate us");
        // Stars are named "0" to "4" from left to right, at x = -320, -160, 0, 160 and 320; a
        // width of 140 leaves 20 between them. The Stars list is filled in the same order, so its
        // index matches the name.
        for (int i = 0; i < 5; i++)
        {
            var star = Node(i.ToString(System.Globalization.CultureInfo.InvariantCulture), card.transform).Place(Center, new Vector2((i - 2) * 160, 60), new Vector2(140));
            var empty = Img(star, ScreenArt.Star, Palette.Deep.WithAlpha(0.8f), raycast: true);
            // The first child is the filled look.
            var filled = Img("Filled", star.transform, ScreenArt.Star, Palette.Gold, Center, Vector2.Zero, new Vector2(140));
            // Forces child index 0, so the filled look can be found by position even if the star
            // gets other children.
            filled.SceneObject.transform.SetAsFirstSibling();
            // The button's state tint goes to the empty star, which is the star's own image, and
            // leaves the filled one alone.
            star.AddComponent<Button>().targetGraphic = empty;
            star.AddComponent<OnClickRate>();
            rate.Stars.Add(star.transform);
        }
        // This button and the next share position and size, so they take turns in one slot; with
        // both active, the later one covers this one.
        rate.RateButton = Btn("RateBot", card.transform, Bottom, new Vector2(0, 250), new Vector2(520, 130), Palette.Green, () => rate.RateButtonClicked(panel), "Rate us", 56, key: "Rate us").SceneObject;
        rate.ThankYouButton = Btn("ThankYouBot", card.transform, Bottom, new Vector2(0, 250), new Vector2(520, 130), Palette.Gold, () => rate.ThankYouButtonClicked(panel), "Submit", 56, key: "Submit").SceneObject;
        rate.LaterButton = Btn("LaterBot", card.transform, Bottom, new Vector2(0, 100), new Vector2(360, 100), Palette.Deep, () => rate.CloseButton(panel), "Later", 46, key: "Later").SceneObject;
        return panel;
    }
}
