/*
 * Checks the two ways a player picks a language, a panel of buttons and a drop-down, against a
 * real World. The constructor writes a three-language file, points Prefs at a temporary store and
 * loads two scenes: a startup scene that creates the LanguageHandler, then an empty game scene.
 * Each test therefore begins with the handler alive and the scene load finished. The tests build
 * their UI inside world.Building(), act as the player would, and read the labels, sprites and
 * stored index that result.
 */
using System.Globalization;
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Tests.Game.Localization;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here because Prefs and
/// LanguageHandler.Instance are static and shared with the other test classes.
/// </summary>
[Collection("Game")]
public sealed class LanguagePickerTests : IDisposable
{
    private const string File3 = "KEY\tENGLISH\tSPANISH\tFRENCH\nYes\tYes\tSí\tOui\n";

    /// <summary>
    /// xUnit creates a new instance per test, so the Guid gives each test its own content and
    /// prefs, with no stored language left from an earlier one.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "shoal-l10n-" + Guid.NewGuid().ToString("N"));
    private readonly World world;
    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the culture from before
    /// the switch to en-GB, and Dispose can put it back.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentUICulture;

    public LanguagePickerTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, "content", "Languages"));
        File.WriteAllText(Path.Combine(dir, "content", global::Shoal.Game.UI.Localization.TextReader.DefaultFileName), File3);
        Prefs.Use(new KeyValueStore(Path.Combine(dir, "prefs.json")));
        // Nothing is stored yet, so the first start follows this culture and settles on ENGLISH,
        // index 0. The highlight expected at the start of the panel test depends on it.
        CultureInfo.CurrentUICulture = new CultureInfo("en-GB");
        world = new World { RethrowExceptions = true };
        world.Resources.ContentRoot = Path.Combine(dir, "content");
        world.Scenes.AddToBuild("Startup", _ => LanguageHandler.CreatePersistent());
        world.Scenes.AddToBuild("Game", _ => { });
        world.Scenes.LoadImmediately(0);
        world.Step(1 / 60f);
        world.Scenes.LoadScene(1);
        world.Step(1 / 60f);
    }

    public void Dispose()
    {
        CultureInfo.CurrentUICulture = culture;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static Sprite NewSprite(string name) => new(new Texture2D(2, 2, name: name));

    [Fact]
    public void Choosing_on_the_panel_updates_every_text_and_picture_and_moves_the_highlight()
    {
        var normal = NewSprite("normal");
        var lit = NewSprite("lit");
        var flags = new[] { NewSprite("en"), NewSprite("es"), NewSprite("fr") };
        LanguageSelection panel;
        Text label, other;
        Image flag;
        StackManager stack;
        // Keys, sprites and the board are assigned after AddComponent, and no step runs before the
        // first asserts. The components must therefore start when this scope closes, with their
        // fields already filled in.
        using (world.Building())
        {
            var services = new SceneObject("PluginManager");
            services.AddComponent<VantorLibHandler_Vantor>();
            stack = services.AddComponent<StackManager>();

            var canvas = new SceneObject("Canvas");
            var a = new SceneObject("a", canvas.Transform);
            label = a.AddComponent<Text>();
            a.AddComponent<UITextObserver>().key = "Yes";
            var b = new SceneObject("b", canvas.Transform);
            other = b.AddComponent<Text>();
            b.AddComponent<UITextObserver>().key = "Yes";
            var c = new SceneObject("c", canvas.Transform);
            flag = c.AddComponent<Image>();
            var pictures = c.AddComponent<ImageObserver>();
            pictures.targetImg = flag;
            pictures.sourceSprites = flags;

            var p = new SceneObject("LanguagePanel", canvas.Transform);
            panel = p.AddComponent<LanguageSelection>();
            panel.Board = new SceneObject("Board", p.Transform).Transform;
            panel.normaltx = normal;
            panel.hilighttx = lit;
            // A button's child position under Board is its language index: 0 ENGLISH, 1 SPANISH, 2
            // FRENCH.
            for (int i = 0; i < 3; i++)
            {
                var button = new SceneObject("Lang" + i, panel.Board);
                button.AddComponent<Image>();
                button.AddComponent<Button>();
            }
        }
        Image Key(int i) => panel.Board!.GetChild(i).SceneObject.GetComponent<Image>()!;

        Assert.Equal(new[] { lit, normal, normal }, Enumerable.Range(0, 3).Select(i => Key(i).sprite));
        Assert.Single(stack.pages);
        Assert.Equal(MethodType.NONPARAMETERIZED, stack.pages[0].MethodType);

        // Child 1 stands for SPANISH, so this one click must change both labels, swap in flags[1],
        // move the highlight from 0 to 1 and store index 1.
        panel.Board!.GetChild(1).SceneObject.GetComponent<Button>()!.onClick.Invoke();

        Assert.Equal(("Sí", "Sí", flags[1]), (label.text, other.text, flag.sprite));
        Assert.Equal(new[] { normal, lit, normal }, Enumerable.Range(0, 3).Select(i => Key(i).sprite));
        Assert.Equal(1, Prefs.GetInt("LanguageIndex"));

        // Closing goes through the stack entry the panel pushed.
        stack.pages[^1].fun!();
        Assert.Empty(stack.pages);
        Assert.False(panel.gameObject.ActiveSelf);
        // Closing removed the entry and deactivated the panel, so showing it again has to push one
        // new entry, not two.
        panel.gameObject.SetActive(true);
        Assert.Single(stack.pages);
    }

    [Fact]
    public void The_drop_down_starts_on_the_chosen_language_and_picks_by_caption()
    {
        // Chosen before the drop-down exists, so its starting value of 2 can only come from the
        // handler's current choice.
        LanguageHandler.Instance!.SetLanguageIndex(2);
        Dropdown list;
        Text label;
        using (world.Building())
        {
            var o = new SceneObject("Languages");
            list = o.AddComponent<Dropdown>();
            list.captionText = o.AddComponent<Text>();
            o.AddComponent<SelectLanguageHandler>().dropDownListMultiLanguage = list;
            var l = new SceneObject("label");
            label = l.AddComponent<Text>();
            l.AddComponent<UITextObserver>().key = "Yes";
        }
        Assert.Equal(new[] { "ENGLISH", "SPANISH", "FRENCH" }, list.options.Select(o => o.text));
        Assert.Equal(2, list.value);
        Assert.Equal("Oui", label.text);

        // Setting the value is enough to trigger the change: option 1 is captioned SPANISH, which
        // leads to index 1 and the label "Sí".
        list.value = 1;

        Assert.Equal(1, LanguageHandler.currentLanguageIndex);
        Assert.Equal("Sí", label.text);
    }
}
