/*
 * Tests how the tab-separated language file is read, how the starting language is chosen and how
 * texts reach the observers. Reader() covers parsing alone, by writing a file and adding a
 * TextReader to an object. Boot() covers the running game: it loads a startup scene with reader
 * and handler, and a test then loads scene 1 to create its observers. The chosen language is kept
 * in Prefs under "LanguageIndex", so a test that needs a stored choice writes it before booting.
 * RecordingObserver keeps the pushed texts in order, which lets tests count pushes as well as read
 * the latest.
 */
using System.Globalization;
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Tests.Game.Localization;

/// <summary>Records every text pushed to it.</summary>
internal sealed class RecordingObserver : Observer
{
    public readonly List<string> Values = new();
    public override void OnLanguageChanged(string value) => Values.Add(value);
}

[Collection("Game")]
public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// The mixed case and the spaces around "spanish" are there for the header test, which expects
    /// trimmed, upper-cased names. The first column holds the keys, so language 0 is the second
    /// column.
    /// </summary>
    private const string File3 = "KEY\tEnglish\t spanish \tFrench\nYes\tYes\tSí\tOui\nNo\tNo\tNo\tNon\n";

    private readonly string dir = Path.Combine(Path.GetTempPath(), "shoal-l10n-" + Guid.NewGuid().ToString("N"));
    private readonly World world;
    private readonly CultureInfo culture = CultureInfo.CurrentUICulture;

    /// <summary>
    /// Writes no language file and leaves the culture alone, because the tests differ in both.
    /// Without Reader() or Boot(), a test runs with no file at all.
    /// </summary>
    public LocalizationTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, "content", "Languages"));
        Prefs.Use(new KeyValueStore(Path.Combine(dir, "prefs.json")));
        world = new World { RethrowExceptions = true };
        world.Resources.ContentRoot = Path.Combine(dir, "content");
    }

    public void Dispose()
    {
        CultureInfo.CurrentUICulture = culture;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The file is written before the component is added, because the reader loads it on being
    /// added and callers use the result without a step.
    /// </summary>
    private global::Shoal.Game.UI.Localization.TextReader Reader(string text)
    {
        File.WriteAllText(Path.Combine(dir, "content", global::Shoal.Game.UI.Localization.TextReader.DefaultFileName), text);
        return new SceneObject("reader").AddComponent<global::Shoal.Game.UI.Localization.TextReader>();
    }

    /// <summary>Scene 0 holds the handler; scene 1 one observer per key.</summary>
    private void Boot(string text, string device, params string[] gameKeys)
    {
        // File and culture have to be in place before scene 0 loads, since the handler picks the
        // starting language from them there.
        File.WriteAllText(Path.Combine(dir, "content", global::Shoal.Game.UI.Localization.TextReader.DefaultFileName), text);
        CultureInfo.CurrentUICulture = new CultureInfo(device);
        world.Scenes.AddToBuild("Startup", _ =>
        {
            var o = new SceneObject("LanguageHandler");
            o.AddComponent<global::Shoal.Game.UI.Localization.TextReader>();
            o.AddComponent<LanguageHandler>();
        });
        world.Scenes.AddToBuild("Game", _ =>
        {
            // The object is named after its key, which is how Observed() finds it again.
            foreach (var key in gameKeys) new SceneObject(key).AddComponent<RecordingObserver>().key = key;
        });
        world.Scenes.LoadImmediately(0);
        world.Step(1 / 60f);
    }

    private RecordingObserver Observed(string name) => world.Find(name)!.GetComponent<RecordingObserver>()!;

    [Fact]
    public void Header_names_the_languages_upper_cased_and_trimmed()
    {
        var reader = Reader(File3);
        // The header has four cells, but the key column is not a language, which leaves three.
        Assert.Equal(3, global::Shoal.Game.UI.Localization.TextReader.numberOfLanguages);
        Assert.Equal(new[] { "ENGLISH", "SPANISH", "FRENCH" }, reader.allLanguages.Select(l => l.name));
    }

    /// <summary>
    /// The arguments are file text, language index, key and expected text. GetText returns an empty
    /// string for whatever it cannot find and does no falling back itself. In the file with the
    /// short line "B\tb1", for example, language 0 gives "b1", language 1 gives "", and the line
    /// for C after it is still read.
    /// </summary>
    [Theory]
    [InlineData("K\tEN\tES\nYes\tYes\tSí\nYes\tYeah\tVale\n", 1, "Yes", "Sí")]       // first line of a key wins
    [InlineData("K\tEN\tES\nA\ta1\ta2\nB\tb1\nC\tc1\tc2\n", 0, "A", "a1")]            // read before a short line stays
    [InlineData("K\tEN\tES\nA\ta1\ta2\nB\tb1\nC\tc1\tc2\n", 0, "B", "b1")]            // the short line's own cells count
    [InlineData("K\tEN\tES\nA\ta1\ta2\nB\tb1\nC\tc1\tc2\n", 1, "B", "")]
    [InlineData("K\tEN\tES\nA\ta1\ta2\nB\tb1\nC\tc1\tc2\n", 0, "C", "c1")]            // reading goes on past a short line
    [InlineData("K\tEN\tES\r\nA\ta1\ta2\r\nB\tb1\tb2\r\n", 1, "A", "a2")]                // CRLF reads as LF
    [InlineData("K\tEN\tES\r\nA\ta1\ta2\r\n", 0, "A", "a1")]
    [InlineData("K\tEN\nA\ta\nB\tb\n", 0, "B", "b")]                                  // final line feed loses nothing
    [InlineData("K\tEN\nA\ta\nB\tb", 0, "B", "b")]
    [InlineData("K\tEN\tES\nA\ta\ta2\textra\n", 1, "A", "a2")]                        // surplus cells ignored
    [InlineData("K\tEN\nYes\tYes\n", 0, "yes", "")]                                   // keys are exact
    [InlineData("K\tEN\nYes \tYes\n", 0, "Yes", "")]
    [InlineData("K\tEN\nYes\tYes\n", 5, "Yes", "")]                                   // no such language
    public void Reading_rules(string text, int language, string key, string expected)
        => Assert.Equal(expected, Reader(text).GetText(language, key));

    /// <summary>
    /// The fallback goes through three stages: the chosen language, then English, then the key. The
    /// warning counts the key as a cell, so "Yes\tYes!" under a three-column header has 2 of 3. A
    /// null warning means that nothing may be logged: an empty cell or an unknown key is accepted
    /// silently.
    /// </summary>
    [Theory]
    [InlineData("KEY\tENGLISH\tSPANISH\nYes\tYes!\nNo\tNo\tNo\n", "Yes", "Yes!", "line 2 (\"Yes\") has 2 of 3 cells")]   // short line: English
    [InlineData("KEY\tENGLISH\tSPANISH\nYes\tYes!\t\n", "Yes", "Yes!", null)]                                        // empty cell: English
    [InlineData("KEY\tENGLISH\tSPANISH\nNo\tNo\tNo\n", "Yes", "Yes", null)]                                            // missing key: the key
    [InlineData("", "Yes", "Yes", "line 1 must name the languages")]                                                    // empty file
    [InlineData("KEY\tENGLISH\tSPANISH\r\nYes\tYes!\tSí\r\n", "Yes", "Sí", null)]                                      // CRLF: no stray "\r"
    public void A_text_missing_in_the_chosen_language_falls_back_to_English_then_to_the_key(string file, string key, string shown, string? warning)
    {
        // Index 1 is SPANISH. No LanguageHandler is created in this test, so the current language
        // has to come from the stored index.
        Prefs.SetInt("LanguageIndex", 1);
        // No file exists at this point. The sink is added only afterwards, so whatever the reader
        // logs on being added is not counted, just the warnings from Read.
        var reader = new SceneObject("reader").AddComponent<Shoal.Game.UI.Localization.TextReader>();
        var warnings = new List<string>();
        void Sink(LogLevel level, string msg) { if (level == LogLevel.Warning) warnings.Add(msg); }
        Log.AddSink(Sink);
        try { reader.Read(file); }
        finally { Log.RemoveSink(Sink); }
        Assert.Equal(shown, LanguageHandler.GetCurrentLanguageText(key));
        if (warning == null) Assert.Empty(warnings);
        else Assert.Contains(warning, Assert.Single(warnings));
        // The warning must name the file as well as the line, so that a translator can find the
        // place.
        if (warning != null) Assert.Contains("Languages.tsv", warnings[0]);
    }

    [Fact]
    public void A_missing_file_leaves_texts_empty()
    {
        // The constructor made the Languages directory but put nothing in it, so the reader starts
        // with no file.
        var reader = new SceneObject("reader").AddComponent<global::Shoal.Game.UI.Localization.TextReader>();
        Assert.Empty(reader.allLanguages);
        // The key itself, never a blank label.
        Assert.Equal("Yes", LanguageHandler.GetCurrentLanguageText("Yes"));
    }

    /// <summary>
    /// A null stored value means that no choice is written to Prefs. Matching goes by language and
    /// not by region, so es-MX finds SPANISH at index 1 just as es-ES does. Japanese is not in the
    /// header, so the first language is shown and a later start is free to choose again.
    /// </summary>
    [Theory]
    [InlineData("ja-JP", null, "Yes")]   // not in the header: first language, nothing stored
    [InlineData("es-ES", 1, "Sí")]
    [InlineData("es-MX", 1, "Sí")]
    [InlineData("fr-CA", 2, "Oui")]
    public void First_start_follows_the_device_language_when_the_file_has_it(string device, int? stored, string shown)
    {
        Boot(File3, device, "Yes");
        // Checked before scene 1 loads, because the choice belongs to the startup scene and must
        // not wait for an observer.
        Assert.Equal(stored.HasValue, Prefs.HasKey("LanguageIndex"));
        if (stored.HasValue) Assert.Equal(stored.Value, Prefs.GetInt("LanguageIndex"));
        world.Scenes.LoadScene(1);
        world.Step(1 / 60f);
        Assert.Equal(new[] { shown }, Observed("Yes").Values);
    }

    [Fact]
    public void A_stored_choice_wins_over_the_device_language()
    {
        // Stored before Boot, as the handler looks for a stored choice when it starts. Index 2 is
        // French, while the es-ES device alone would have led to 1.
        Prefs.SetInt("LanguageIndex", 2);
        Boot(File3, "es-ES", "Yes");
        Assert.Equal(2, LanguageHandler.currentLanguageIndex);
        Assert.Equal("Oui", LanguageHandler.GetCurrentLanguageText("Yes"));
    }

    [Fact]
    public void An_observer_enabled_while_a_scene_loads_shows_its_text_once_the_load_is_done()
    {
        Boot(File3, "es-ES", "Yes", "No", "Absent");
        world.Scenes.LoadScene(1);
        world.Step(1 / 60f);
        // One push each, after the load: none while the scene was being built.
        Assert.Equal(new[] { "Sí" }, Observed("Yes").Values);
        Assert.Equal(new[] { "No" }, Observed("No").Values);
        Assert.Equal(new[] { "Absent" }, Observed("Absent").Values);
        // The flag has to be down again once the load ends, or observers enabled later would go on
        // waiting for a load that is over.
        Assert.False(LanguageHandler.isSceneLoading);

        // After the load, a newly enabled observer shows its text at once.
        var late = new SceneObject("late").AddComponent<RecordingObserver>();
        late.key = "No";
        // AddComponent enabled the observer before it had a key. Switching it off and on makes it
        // ask again with the key set, and the assert reads the last value because the first
        // enabling may have pushed one too.
        late.Enabled = false;
        late.Enabled = true;
        Assert.Equal("No", late.Values[^1]);
    }

    [Fact]
    public void Choosing_a_language_updates_every_enabled_observer_at_once()
    {
        Boot(File3, "en-US", "Yes", "No");
        world.Scenes.LoadScene(1);
        world.Step(1 / 60f);
        var yes = Observed("Yes");
        var no = Observed("No");
        // Deactivating the object must take its observer off the handler's list. Its record then
        // stays at the single "No" from the load and never gains the French "Non".
        no.gameObject.SetActive(false);

        LanguageHandler.Instance!.SetLanguageIndex(2);

        Assert.Equal("Oui", yes.Values[^1]);
        Assert.Equal(new[] { "No" }, no.Values);
        Assert.Equal(2, Prefs.GetInt("LanguageIndex"));
        Assert.DoesNotContain(no, LanguageHandler.observers);

        // A language can also be chosen by name, in any case: "spanish" matches the header's
        // SPANISH, index 1.
        LanguageHandler.Instance!.SetLanguageIndex("spanish");
        Assert.Equal("Sí", yes.Values[^1]);
        Assert.Equal(1, LanguageHandler.currentLanguageIndex);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void An_index_outside_the_file_keeps_the_current_choice(int index)
    {
        // The French device makes 2 the current choice. With three languages the valid indexes are
        // 0 to 2, so 3 is just past the end and -1 just before the start.
        Boot(File3, "fr-FR", "Yes");
        LanguageHandler.Instance!.SetLanguageIndex(index);
        Assert.Equal(2, LanguageHandler.currentLanguageIndex);
    }

    [Fact]
    public void A_stored_index_beyond_the_file_reads_the_first_language()
    {
        // The stored 7 still outranks the French device, so the text comes from the first column,
        // "Yes", and not from the French "Oui".
        Prefs.SetInt("LanguageIndex", 7);
        Boot(File3, "fr-FR", "Yes");
        Assert.Equal("Yes", LanguageHandler.GetCurrentLanguageText("Yes"));
    }

    [Fact]
    public void Text_observers_write_the_label_on_their_object()
    {
        Boot(File3, "fr-FR");
        world.Scenes.LoadScene(1);
        world.Step(1 / 60f);
        // Held open until the keys and the text holder are set, then disposed by hand, because the
        // labels declared in between are needed after it closes.
        var build = world.Building();

        var ui = new SceneObject("ui");
        var label = ui.AddComponent<Text>();
        ui.AddComponent<UITextObserver>().key = "Yes";
        var ui3D = new SceneObject("ui3D");
        var fallback = ui3D.AddComponent<TextMesh3D>();
        // This object has no Text, so the UITextObserver must fall back to the TextMesh3D beside
        // it.
        ui3D.AddComponent<UITextObserver>().key = "No";
        var world3D = new SceneObject("3d");
        var mesh = world3D.AddComponent<TextMesh3D>();
        var observer = world3D.AddComponent<TextObserver>();
        // Unlike UITextObserver in the two cases above, TextObserver is given its target through a
        // field.
        observer.textHolder = mesh;
        observer.key = "Yes";
        build.Dispose();

        Assert.Equal(("Oui", "Non", "Oui"), (label.text, fallback.text, mesh.text));
        LanguageHandler.Instance!.SetLanguageIndex(0);
        Assert.Equal(("Yes", "No", "Yes"), (label.text, fallback.text, mesh.text));
    }
}
