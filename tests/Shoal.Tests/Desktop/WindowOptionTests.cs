/*
 * Checks the --window option of DesktopOptions.Parse: width and height joined by an x in either
 * case, an error naming the option when the size is malformed or out of range, and null when the
 * option is absent.
 */
using Shoal.Desktop;

namespace Shoal.Tests.Desktop;

public class WindowOptionTests
{
    [Theory]
    [InlineData("960x540", 960, 540)]
    [InlineData("540X960", 540, 960)]
    public void Window_takes_width_by_height(string value, int width, int height)
        => Assert.Equal((width, height), DesktopOptions.Parse(new[] { "--window", value }).Window);

    [Theory]
    [InlineData("960")]
    [InlineData("960x")]
    [InlineData("0x540")]
    [InlineData("960x540x2")]
    [InlineData("99999x540")]
    public void A_bad_window_size_is_refused_with_the_option_named(string value)
        => Assert.Contains("--window", Assert.Throws<FormatException>(() => DesktopOptions.Parse(new[] { "--window", value })).Message);

    [Fact]
    public void Without_the_option_the_window_keeps_its_portrait_default()
        => Assert.Null(DesktopOptions.Parse(Array.Empty<string>()).Window);
}
