/*
 * Plays the whole game through ScreenGame to check that 3D signs and the language drop-down follow
 * the chosen language. The test sets the language by name, reads both finish signs, walks through
 * the settings screens to the drop-down, and then retries so that a newly built level is checked
 * as well.
 */
using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Screens;

namespace Shoal.Tests.Game.Localization;

[Collection("Game")]
public class SignsFollowLanguageTests
{
    private static string Sign(ScreenGame g, string name)
    {
        // A sign may still be hidden, and an ordinary search could miss it, so inactive objects
        // are included and the sign is switched on before its text is read.
        var o = g.Host.World.FindIncludingInactive(name)!;
        o.SetActive(true); // the finale set's sign is shown when the dash has crossed every marker
        return o.GetComponent<TextMesh3D>()!.text;
    }

    [Theory]
    [InlineData("RUSSIAN", "ФИНИШ", "ДОБЕРИСЬ ДО КОНЦА!", "Русский")]
    [InlineData("SPANISH", "META", "¡LLEGA AL FINAL!", "Español")]
    [InlineData("ENGLISH", "FINISH", "REACH THE END!", "English")]
    public void The_finish_signs_and_the_language_drop_down_follow_the_chosen_language(string language, string finish, string reach, string ownName)
    {
        using var g = new ScreenGame();
        LanguageHandler.Instance!.SetLanguageIndex(language);
        Assert.Equal(finish, Sign(g, "FinishLabel"));
        Assert.Equal(reach, Sign(g, "targTextObj"));
        g.Tap("SettingsBot");
        g.Host.RunSeconds(0.4f);
        g.Tap("LanguageBot");
        // The caption is the language's own name, such as "Русский", and not the header name
        // RUSSIAN used to select it.
        Assert.Equal(ownName, g.Host.Find("LanguageDropdown")!.GetComponent<Dropdown>()!.captionText!.text);
        g.Tap("LanguageCloseBot");
        g.Tap("SettingsCloseBot");

        // A level built later comes up in the chosen language too.
        g.Ui.OnRetryBot();
        g.Host.RunSeconds(0.2f);
        Assert.Equal(finish, Sign(g, "FinishLabel"));
    }
}
