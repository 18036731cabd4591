/*
 * Checks the language panel in the running game: how it opens and closes, and how a choice by
 * button or drop-down reaches the labels and the highlight. OpenPanel goes through the settings
 * card as a player would. KeyedLabels then finds the labels that carry a text key, and Shown reads
 * their visible text. The last test needs no panel and compares the keys of the scene with each
 * language's table.
 */
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Tests.Game.Screens;

[Collection("Game")]
public class LanguagePanelTests
{
    /// <summary>
    /// With enabledOnly false, labels on hidden screens are included too. OfType drops the nulls of
    /// objects without an observer. The query is lazy and reads the world anew each time it is
    /// enumerated.
    /// </summary>
    private static IEnumerable<UITextObserver> KeyedLabels(World world, bool enabledOnly)
        => world.Objects.Where(o => !o.IsDestroyed && (!enabledOnly || o.ActiveInHierarchy))
            .Select(o => o.GetComponent<UITextObserver>()).OfType<UITextObserver>();

    private static string Shown(UITextObserver o) => o.SceneObject.GetComponent<Text>()!.text;

    private static Image Button(ScreenGame g, string language) => g.Host.Find("Language_" + language)!.GetComponent<Image>()!;

    /// <summary>
    /// The waits let each card come in before the next tap, since Tap fails the test if it reaches
    /// nothing. The caller owns the returned game and must dispose it.
    /// </summary>
    private static ScreenGame OpenPanel()
    {
        var g = new ScreenGame();
        g.Tap("SettingsBot");
        g.Host.RunSeconds(0.4f);
        g.Tap("LanguageBot");
        g.Host.RunSeconds(0.3f);
        return g;
    }

    [Fact]
    public void Settings_open_the_panel_with_a_button_per_language_in_header_order_and_its_close_button_hides_it()
    {
        using var g = OpenPanel();
        var panel = g.Settings.languagePanel!;
        Assert.True(panel.ActiveInHierarchy);
        var selection = panel.GetComponent<LanguageSelection>()!;
        var names = global::Shoal.Game.UI.Localization.TextReader.Instance!.allLanguages.Select(l => "Language_" + l.name);
        // Compares names and order together, so a missing, extra or misplaced button fails.
        Assert.Equal(names, selection.Board!.Children.Select(c => c.SceneObject.Name));
        var stack = VantorLibHandler_Vantor.Instance!.StackManager!;
        int pages = stack.pages.Count;

        g.Tap("LanguageCloseBot");

        Assert.False(panel.ActiveSelf);
        // Closing must take exactly one page off the stack; otherwise back would later act on a
        // hidden panel.
        Assert.Equal(pages - 1, stack.pages.Count);
        // Back on the settings card, which still answers.
        Assert.True(g.Settings.settings!.ActiveInHierarchy);
        g.Tap("LanguageBot");
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void Choosing_a_language_updates_every_enabled_keyed_label_at_once_and_moves_the_highlight()
    {
        using var g = OpenPanel();
        var world = g.Host.World;
        var selection = g.Settings.languagePanel!.GetComponent<LanguageSelection>()!;
        // Keeps the label objects themselves as keys, so the same ones can be read again after the
        // language changes.
        var english = KeyedLabels(world, true).ToDictionary(o => o, Shown);
        Assert.Contains(english.Keys, o => o.key == "Settings");
        Assert.Contains(english.Keys, o => o.key == "Tap to play");
        // The highlight is a sprite swap, so comparing sprite references tells which button is
        // marked.
        Assert.Same(selection.hilighttx, Button(g, "ENGLISH").sprite);

        g.Tap("Language_SPANISH");

        Assert.Equal(1, LanguageHandler.currentLanguageIndex);
        foreach (var o in KeyedLabels(world, true))
            Assert.Equal(LanguageHandler.GetCurrentLanguageText(o.key), Shown(o));
        Assert.Equal("Ajustes", Shown(english.Keys.First(o => o.key == "Settings")));
        Assert.Equal("Toca para jugar", Shown(english.Keys.First(o => o.key == "Tap to play")));
        Assert.Same(selection.hilighttx, Button(g, "SPANISH").sprite);
        Assert.Same(selection.normaltx, Button(g, "ENGLISH").sprite);
        // The drop-down shows the choice too.
        Assert.Equal("Español", g.Host.Find("LanguageDropdown")!.GetComponent<Dropdown>()!.captionText!.text);

        // A screen shown later comes up in the chosen language.
        g.Tap("LanguageCloseBot");
        g.Tap("SettingsCloseBot");
        g.Host.RunSeconds(0.6f);
        g.Tap("SharkShopBot");
        // The shop was hidden when the language changed, so its title has to pick up the choice as
        // it is shown.
        var shopTitle = KeyedLabels(world, true).First(o => o.key == "Shark shop");
        Assert.Equal("Tienda de tiburones", Shown(shopTitle));
    }

    [Fact]
    public void The_drop_down_on_the_panel_chooses_by_name_and_the_buttons_follow()
    {
        using var g = OpenPanel();
        var list = g.Host.Find("LanguageDropdown")!.GetComponent<Dropdown>()!;
        var selection = g.Settings.languagePanel!.GetComponent<LanguageSelection>()!;

        // Setting the value is the only action here: its change event must carry the choice to the
        // handler, the labels and the buttons.
        list.value = list.options.FindIndex(o => o.text == "Français");

        Assert.Equal(2, LanguageHandler.currentLanguageIndex);
        Assert.Same(selection.hilighttx, Button(g, "FRENCH").sprite);
        Assert.Same(selection.normaltx, Button(g, "ENGLISH").sprite);
        Assert.Equal("Paramètres", Shown(KeyedLabels(g.Host.World, true).First(o => o.key == "Settings")));
    }

    [Fact]
    public void Every_keyed_label_of_the_screens_has_a_text_in_every_language()
    {
        using var g = new ScreenGame();
        var reader = global::Shoal.Game.UI.Localization.TextReader.Instance!;
        var keys = KeyedLabels(g.Host.World, false).Select(o => o.key).Distinct().ToList();
        Assert.NotEmpty(keys);
        // Pairs each key with each language and keeps the pairs whose text is absent or blank, so
        // a failure lists entries such as "Settings (FRENCH)".
        var missing = from k in keys
                      from l in reader.allLanguages
                      where !l.keyValuePair.TryGetValue(k, out var t) || t.Trim().Length == 0
                      select $"{k} ({l.name})";
        Assert.Empty(missing);
    }
}
