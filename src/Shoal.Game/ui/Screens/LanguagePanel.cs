using System.Globalization;
using System.Numerics;
using Shoal.Platform;
using static Shoal.Game.UI.UiKit;

namespace Shoal.Game.UI;

/// <summary>
/// The language panel above the settings card: a button per language of the language file (in
/// header order, two columns), a drop-down of the same languages by name, and a close button.
/// </summary>
internal static class LanguagePanel
{
    /// <summary>The key whose text in each column is that language's own name ("Español").</summary>
    public const string NameKey = SelectLanguageHandler.OwnNameKey;

    private static readonly Vector2 ButtonSize = new(360, 120);
    private const float RowStep = 150;

    public static SceneObject Build(Transform parent)
    {
        var panel = Full("LanguagePanel", parent);
        Img(panel, null, Palette.Dim.WithAlpha(0.6f), raycast: true);
        panel.SetActive(false);

        var languages = Localization.TextReader.Instance?.allLanguages ?? new List<Localization.Language>();
        int rows = Math.Max(1, (languages.Count + 1) / 2);
        float boardHeight = rows * RowStep;
        // Header, board, drop-down and margins. At least the settings card's size and place, so it
        // covers that card exactly; it grows with the number of languages.
        var card = Node("LanguageCard", panel.transform).Place(Center, new Vector2(0, 40), new Vector2(880, MathF.Max(1120, 420 + boardHeight)));
        Shape(card, ScreenArt.Panel, Palette.Ocean, raycast: true);
        var head = Node("Header", card.transform).Place(Top, new Vector2(0, -20), new Vector2(700, 150));
        Shape(head, ScreenArt.Panel, Palette.Coral);
        Label("Title", head.transform, "Language", 84, Center, new Vector2(0, 4), new Vector2(640, 130), outline: 6, key: "Language");
        IconBtn("LanguageCloseBot", card.transform, new Vector2(1, 1), new Vector2(-30, -30), 120, Palette.Coral, ScreenArt.Close, () => { });

        // The board sits in the middle of the room between the header and the drop-down.
        var board = Node("Board", card.transform).Place(Center, new Vector2(0, 10), new Vector2(780, boardHeight));
        var normal = ScreenArt.Shape(ScreenArt.Button, ButtonSize, Palette.Sky);
        var lit = ScreenArt.Shape(ScreenArt.Button, ButtonSize, Palette.Gold);
        for (int i = 0; i < languages.Count; i++)
        {
            float x = i % 2 == 0 ? -195 : 195;
            float y = boardHeight / 2 - RowStep / 2 - (i / 2) * RowStep;
            var o = Node("Language_" + languages[i].name, board.transform).Place(Center, new Vector2(x, y), ButtonSize);
            Img(o, normal, Color.White, raycast: true);
            o.AddComponent<Button>();
            // Each button is written in its own language, whichever is chosen.
            Label("Caption", o.transform, OwnName(languages[i]), 52, Center, new Vector2(0, 4), ButtonSize - new Vector2(40, 10));
            Keep(o.transform.Find("Caption/Face")!.SceneObject.GetComponent<Text>()!);
        }

        var drop = Node("LanguageDropdown", card.transform).Place(Bottom, new Vector2(0, 110), new Vector2(560, 110));
        Shape(drop, ScreenArt.Button, Palette.Foam, raycast: true);
        var caption = Label("Caption", drop.transform, "", 48, Center, new Vector2(0, 4), new Vector2(500, 100), color: Palette.Deep, outline: 0);
        Keep(caption);
        Img("Arrow", drop.transform, ScreenArt.Down, Palette.Deep, new Vector2(1, 0.5f), new Vector2(-50, 4), new Vector2(48));
        var list = drop.AddComponent<Dropdown>();
        list.captionText = caption;
        list.itemHeight = 86;
        list.itemFontSize = 42;
        list.listColor = Palette.Deep;
        list.itemColor = Palette.Foam;
        list.selectedItemColor = Palette.Gold;
        list.itemTextColor = Palette.Deep;
        var dropDown = drop.AddComponent<SelectLanguageHandler>();
        dropDown.dropDownListMultiLanguage = list;

        var selection = panel.AddComponent<LanguageSelection>();
        selection.Board = board.transform;
        selection.normaltx = normal;
        selection.hilighttx = lit;
        card.transform.Find("LanguageCloseBot")!.SceneObject.GetComponent<Button>()!.onClick.AddListener(selection.OnCloseClick);
        var sync = panel.AddComponent<LanguagePickerSync>();
        sync.selection = selection;
        sync.dropDown = dropDown;
        return panel;
    }

    /// <summary>The language's name in itself, from the file; else its header name in title case.</summary>
    internal static string OwnName(Localization.Language language)
    {
        if (language.keyValuePair.TryGetValue(NameKey, out var own) && own.Trim().Length > 0) return own.Trim();
        return CultureInfo.InvariantCulture.TextInfo.ToTitleCase(language.name.ToLowerInvariant());
    }

    /// <summary>A label that may be long in any language: it shrinks to its box.</summary>
    private static void Keep(Text t)
    {
        t.resizeTextForBestFit = true;
        t.resizeTextMaxSize = t.fontSize;
        t.resizeTextMinSize = Math.Max(10, t.fontSize / 2);
    }
}
