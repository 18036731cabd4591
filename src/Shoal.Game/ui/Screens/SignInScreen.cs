/*
 * Builds the sign-in page and, separately, the profile row that shows the player's name and
 * picture. Build makes the canvas and its LoginSceneCalls first, since the buttons take that
 * component's methods as callbacks, then hands it the check boxes, the loading cover and the
 * language panel as they are made. BuildProfileRow follows the same pattern with a ProfileView.
 * Both return the component, through which the caller reaches the finished objects.
 */
using System.Numerics;
using Shoal.Platform;
using static Shoal.Game.UI.UiKit;

namespace Shoal.Game.UI;

/// <summary>The sign-in page (its own scene) and the profile row of the settings card.</summary>
internal static class SignInScreen
{
    public static LoginSceneCalls Build(World world)
    {
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<RectTransform>();
        canvasObj.AddComponent<Canvas>().referenceResolution = new Vector2(1080, 1920);
        canvasObj.AddComponent<CanvasFit>();
        var root = canvasObj.transform;
        var calls = canvasObj.AddComponent<LoginSceneCalls>();
        // Both page addresses come from the world's settings, looked up by these names.
        calls.privacyPolicyURL = GameScreens.ReadSettingsAddress(world, "privacyPolicyURL");
        calls.userAgreementURL = GameScreens.ReadSettingsAddress(world, "userAgreementURL");

        var bg = Full("Background", root);
        Img(bg, null, Palette.Ocean);
        Img("Logo", root, ScreenArt.Logo, Color.White, Top, new Vector2(0, -330), new Vector2(420));
        Label("Title", root, "Sign in", 110, Top, new Vector2(0, -640), new Vector2(1000, 150), outline: 7, key: "Sign in");

        // The key of a translated caption is its English text, so rewording a caption means
        // changing its key too. The two provider names below pass no key.
        Btn("GuestBot", root, Center, new Vector2(0, 80), new Vector2(720, 150), Palette.Green, calls.Guest, "Play as guest", 58, key: "Play as guest");
        Btn("FacebookBot", root, Center, new Vector2(0, -100), new Vector2(720, 150), Color.Hex("#1877F2"), calls.Facebook, "Facebook", 58);
        Btn("TwitterBot", root, Center, new Vector2(0, -280), new Vector2(720, 150), Color.Hex("#1D9BF0"), calls.Twitter, "Twitter", 58);

        calls.privacyPolicyCheckbox = Agreement("PrivacyPolicyCheckbox", root, -470, "I agree to the privacy policy", calls.PrivacyPolicy);
        calls.userAgreementCheckbox = Agreement("UserAgreementCheckbox", root, -590, "I agree to the user agreement", calls.UserAgreements);

        Btn("LanguageBot", root, Bottom, new Vector2(-200, 110), new Vector2(360, 120), Palette.Sky, calls.OnLanguageSelectionClick, "Language", 48, key: "Language");
        Btn("SignInBackBot", root, Bottom, new Vector2(200, 110), new Vector2(360, 120), Palette.Coral, calls.BackBot, "Back", 48, key: "Back");

        // Covers the whole page and catches taps, so the buttons beneath can't be pressed while it
        // shows.
        var loading = Full("Loading", root);
        Img(loading, null, Palette.Dim.WithAlpha(0.8f), raycast: true);
        Label("Caption", loading.transform, "Loading", 70, Center, Vector2.Zero, new Vector2(800, 120), key: "Loading");
        calls.Loading = loading;

        var language = LanguagePanel.Build(root);
        // The lookup relies on the object names set in LanguagePanel.Build. If either object or
        // the button is missing, the pattern doesn't match and no listener is added. This listener
        // hides the panel and comes on top of the OnCloseClick one already attached there.
        if (language.transform.Find("LanguageCard")?.Find("LanguageCloseBot")?.SceneObject.GetComponent<Button>() is { } close)
            close.onClick.AddListener(() => language.SetActive(false));
        calls.LanguageSelection = language;
        canvasObj.AddComponent<BackButtonHandler>();
        return calls;
    }

    // A tick box (off at first) with its caption; the caption opens the agreement's page.
    private static Toggle Agreement(string name, Transform root, float y, string caption, Action openPage)
    {
        // The box spans x from -445 to -355 and the link from -330 to 450, which leaves a gap of
        // 25 units. The two rows are 120 apart, so boxes 90 high don't touch.
        var box = Node(name, root).Place(Center, new Vector2(-400, y), new Vector2(90));
        Shape(box, ScreenArt.Button, Color.White, raycast: true);
        var tick = Img("Checkmark", box.transform, ScreenArt.Shape(ScreenArt.Pill, new Vector2(54)), Palette.Green, Center, Vector2.Zero, new Vector2(54));
        var toggle = box.AddComponent<Toggle>();
        toggle.graphic = tick;
        // Sets the starting state without raising the change event.
        toggle.SetIsOnWithoutNotify(false);
        // The link is a separate, transparent button: tapping the caption opens the page and
        // leaves the tick as it was.
        var link = Btn(name + "Link", root, Center, new Vector2(60, y), new Vector2(780, 90), Color.Clear, openPage);
        Label("Caption", link.transform, caption, 42, Center, Vector2.Zero, new Vector2(780, 80), TextAnchor.MiddleLeft, Palette.Foam, 3, key: caption);
        return toggle;
    }

    /// <summary>The profile row of the settings card: picture, name, and sign in or sign out.</summary>
    public static ProfileView BuildProfileRow(Transform card, float y)
    {
        // The row is 800 wide and its parts are placed from both ends: the picture covers 20 to
        // 100, the name 125 to 505 and the button 540 to 790. Widening one part means moving its
        // neighbours.
        var row = Node("Profile", card).Place(Center, new Vector2(0, y), new Vector2(800, 96));
        Shape(row, ScreenArt.Pill, Palette.Deep.WithAlpha(0.6f));
        var view = row.AddComponent<ProfileView>();
        // The logo serves as the guest picture and also as the first picture shown.
        view.guestPicture = ScreenArt.Logo;
        view.picture = Img("ProfilePicture", row.transform, ScreenArt.Logo, Color.White, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(80));
        view.nameText = Label("PlayerName", row.transform, "", 42, new Vector2(0, 0.5f), new Vector2(315, 0), new Vector2(380, 80), TextAnchor.MiddleLeft, outline: 3);
        // Sign in and sign out have the same place and size, so only one of them may be visible at
        // a time. The view gets both objects in order to switch them.
        view.signInBot = Btn("SignInBot", row.transform, new Vector2(1, 0.5f), new Vector2(-135, 0), new Vector2(250, 76), Palette.Green, view.SignInBot, "Sign in", 38, key: "Sign in").SceneObject;
        view.signOutBot = Btn("SignOutBot", row.transform, new Vector2(1, 0.5f), new Vector2(-135, 0), new Vector2(250, 76), Palette.Coral, view.SignOutBot, "Sign out", 38, key: "Sign out").SceneObject;
        return view;
    }
}
