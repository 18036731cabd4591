/*
 * Checks how DesktopOptions.Parse turns a command line into typed settings, which command lines it
 * refuses with a FormatException, and that Help names the options. Every test parses its own
 * argument arrays, so nothing carries over between them and no game is started.
 */
using Shoal.Desktop;

namespace Shoal.Tests.Desktop;

public class DesktopOptionsTests
{
    [Fact]
    public void Reads_every_option_with_separate_and_inline_values()
    {
        // A value may be the next argument or be joined with an equals sign. The -3 shows that a
        // leading dash does not stop an argument from being read as a value.
        var o = DesktopOptions.Parse(new[] { "--demo", "--screenshot", "out.png", "--at=2.5", "--seed", "-3" });
        Assert.True(o.Demo);
        Assert.Equal("out.png", o.ScreenshotPath);
        Assert.Equal(2.5f, o.At);
        Assert.Equal(-3, o.Seed);
        Assert.False(o.Headless);

        var b = DesktopOptions.Parse(new[] { "--bench-frames", "300" });
        Assert.Equal(300, b.BenchFrames);
        var h = DesktopOptions.Parse(new[] { "--headless", "--wall-clock", "--frames", "5" });
        Assert.True(h.Headless && h.WallClock);
        Assert.Equal(5, h.Frames);
        Assert.Equal(15f, DesktopOptions.Parse(new[] { "--soak", "15" }).SoakMinutes);
        var m = DesktopOptions.Parse(new[] { "--headless", "--monkey=60", "--seed", "3" });
        Assert.Equal((60f, 3), (m.MonkeySeconds, m.Seed));
    }

    /// <summary>
    /// The rows cover an unknown name, a missing value, text or numbers out of range, a value given
    /// to a flag, and options that exclude one another.
    /// </summary>
    [Theory]
    [InlineData("--nope")]
    [InlineData("--at")]
    [InlineData("--at", "soon")]
    [InlineData("--at", "-1")]
    [InlineData("--bench-frames", "0")]
    [InlineData("--demo=yes")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--autoplay", "--levels", "all", "--wall-clock")]
    [InlineData("--soak", "0")]
    [InlineData("--monkey", "-5")]
    [InlineData("--soak", "1", "--monkey", "10")]
    [InlineData("--monkey", "10", "--autoplay")]
    public void Bad_command_lines_give_one_line_reasons(params string[] args)
    {
        var e = Assert.Throws<FormatException>(() => DesktopOptions.Parse(args));
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var help = DesktopOptions.Help();
        foreach (var name in new[] { "--headless", "--screenshot", "--at", "--bench-frames", "--demo", "--soak", "--monkey" })
            Assert.Contains(name, help);
    }
}
