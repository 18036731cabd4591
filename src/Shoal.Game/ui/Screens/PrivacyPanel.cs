using System.Numerics;
using Shoal.Platform;
using static Shoal.Game.UI.UiKit;

namespace Shoal.Game.UI;

/// <summary>
/// The game's own privacy page above the settings card: what the game keeps and sends, in the
/// chosen language, and a close button. A deployment with its own privacy address opens that instead.
/// </summary>
internal static class PrivacyPanel
{
    public const string TextKey = "Privacy text";

    public static SceneObject Build(Transform parent, SettingsMenu menu)
    {
        var panel = Full("PrivacyPanel", parent);
        Img(panel, null, Palette.Dim.WithAlpha(0.6f), raycast: true);
        var card = Node("PrivacyCard", panel.transform).Place(Center, new Vector2(0, 40), new Vector2(880, 1120));
        Shape(card, ScreenArt.Panel, Palette.Ocean, raycast: true);
        var head = Node("Header", card.transform).Place(Top, new Vector2(0, -20), new Vector2(700, 150));
        Shape(head, ScreenArt.Panel, Palette.Coral);
        Label("Title", head.transform, "Privacy Policy", 76, Center, new Vector2(0, 4), new Vector2(640, 130), outline: 6, key: "Privacy Policy");
        IconBtn("PrivacyCloseBot", card.transform, new Vector2(1, 1), new Vector2(-30, -30), 120, Palette.Coral, ScreenArt.Close, menu.ClosePrivacyBot);
        var body = Label("Body", card.transform, "", 44, Center, new Vector2(0, -70), new Vector2(760, 820), TextAnchor.UpperLeft, outline: 0, key: TextKey);
        body.horizontalOverflow = HorizontalWrapMode.Wrap;
        panel.SetActive(false);
        return panel;
    }
}
