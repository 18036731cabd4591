/*
 * Checks the shipped translation table in a bare world, where each language must fill each key,
 * and then in the booted game, where a single handler must serve those texts.
 */
using Shoal.Platform;
using LocalizationReader = Shoal.Game.UI.Localization.TextReader;

namespace Shoal.Tests.Game.Localization;

[Collection("Game")]
public sealed class LanguageFileTests
{
    /// <summary>
    /// Keys that must be present in the shipped file; it may hold more.
    /// </summary>
    private static readonly string[] CodeKeys =
    {
        "Network Not Available", "Internet Not Available", "Please Wait Ad Loading", "Do you want to exit?",
        "Yes", "No", "Thank You for Your Feedback", "Authentication Failed",
        "Please Agree User Agreement", "Please Agree Privacy Policy",
    };

    [Fact]
    public void The_shipped_file_gives_every_language_every_key()
    {
        var world = new World { RethrowExceptions = true };
        var text = world.Resources.LoadText(LocalizationReader.DefaultFileName);
        Assert.NotNull(text);
        // Rows are split on '\n' alone, so a '\r' would stick to the last column's text.
        Assert.DoesNotContain('\r', text);

        var reader = new SceneObject("reader").AddComponent<LocalizationReader>();
        Assert.Equal(new[] { "ENGLISH", "SPANISH", "FRENCH", "GERMAN", "PORTUGUESE", "TURKISH" }, reader.allLanguages.Take(6).Select(l => l.name));

        // The header row is skipped, and the first tab-separated column is the key.
        var keys = text!.Split('\n').Skip(1).Where(l => l.Length > 0).Select(l => l.Split('\t')[0]).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        // Assert.Subset takes the superset first, so this fails when a code key is missing from
        // the file.
        Assert.Subset(keys.ToHashSet(), CodeKeys.ToHashSet());
        foreach (var language in reader.allLanguages)
            foreach (var key in keys)
                Assert.False(string.IsNullOrWhiteSpace(language.keyValuePair.GetValueOrDefault(key)), $"{language.name} lacks \"{key}\"");
        // A repeated language name would make a lookup by name ambiguous.
        Assert.Equal(reader.allLanguages.Count, reader.allLanguages.Select(l => l.name).Distinct().Count());
    }
}

[Collection("Game")]
public sealed class LanguageHandlerInGameTests
{
    [Fact]
    public void The_booted_game_keeps_one_handler_with_the_shipped_texts_into_the_game_scene()
    {
        using var game = new Shoal.Tests.Game.Core.TestGame().Boot();
        var handlers = game.Host.World.FindObjectsOfType<LanguageHandler>(true);
        Assert.Single(handlers);
        Assert.Same(handlers[0], LanguageHandler.Instance);
        Assert.False(LanguageHandler.isSceneLoading);
        // A filled text shows the handler has loaded its table.
        Assert.NotEqual("", LanguageHandler.GetCurrentLanguageText("Yes"));
    }
}
