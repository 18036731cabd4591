/*
 * Checks FontLocator.Find, which prefers the path given by a fontconfig callback and otherwise
 * searches folders, and the code point list of FontCodepoints. xUnit builds a new instance for
 * each test and disposes it afterwards, so every test has an empty temporary folder of its own.
 */
using Shoal.Desktop;

namespace Shoal.Tests.Desktop;

public class FontLocatorTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("shoal-fonts").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Touch(string relative)
    {
        var p = Path.Combine(dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        // Four bytes are no complete font, so Find has to choose without loading one.
        File.WriteAllBytes(p, new byte[] { 0, 1, 0, 0 });
        return p;
    }

    [Fact]
    public void Fontconfig_wins_when_its_file_exists()
    {
        var fc = Touch("x/Chosen.ttf");
        Touch("dejavu/DejaVuSans-Bold.ttf");
        Assert.Equal(fc, FontLocator.Find(() => fc, new[] { dir }));
    }

    [Fact]
    public void Without_fontconfig_the_folders_are_searched_for_a_known_bold_sans()
    {
        Touch("a/Zapf.ttf");
        Touch("b/SomethingBold.ttf");
        var dejavu = Touch("c/deep/DejaVuSans-Bold.ttf");
        // A callback path or folder that does not exist is passed over without an error.
        Assert.Equal(dejavu, FontLocator.Find(() => "/no/such/font.ttf", new[] { dir, "/no/such/folder" }));
        File.Delete(dejavu);
        Assert.EndsWith("SomethingBold.ttf", FontLocator.Find(() => null, new[] { dir }));
    }

    [Fact]
    public void No_font_anywhere_is_null()
        => Assert.Null(FontLocator.Find(() => null, new[] { dir }));

    [Fact]
    public void The_codepoints_cover_accented_letters()
    {
        var cps = FontCodepoints.All();
        foreach (var c in "AzéüñçßøłŞțЖ€…") Assert.Contains((int)c, cps);
        Assert.Equal(cps.Length, cps.Distinct().Count());
    }
}
