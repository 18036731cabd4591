using Shoal.Platform;

namespace Shoal.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args); }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"ShoalRush: {e.Message}");
            return 64;
        }
        if (options.ShowHelp) { Console.WriteLine(DesktopOptions.Help()); return 0; }
        if (options.ValidateContent) return ContentCheck.ValidateContent(Console.Out, Shoal.QA.Difficulty.CurveFaults);
        return Launcher.Run(options);
    }
}
