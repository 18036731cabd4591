/*
 * Parses the command line and runs one mode, the first match in Main's order of tests with the
 * launcher as fallback, whose result becomes the exit code.
 */
using Shoal.Platform;

namespace Shoal.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        // Only a FormatException becomes a message and exit code 64; other exceptions leave Main.
        try { options = DesktopOptions.Parse(args); }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"ShoalRush: {e.Message}");
            return 64;
        }
        if (options.ShowHelp) { Console.WriteLine(DesktopOptions.Help()); return 0; }
        if (options.ValidateContent) return ContentCheck.ValidateContent(Console.Out, Shoal.QA.Difficulty.CurveFaults);
        // A seed of 0 still matches: the pattern rejects null, not zero.
        if (options.GenerateSeed is int seed) return Shoal.QA.LevelGenerator.Draft(seed, options.Difficulty, options.Bonus, options.OutFile!, Console.Out, Console.Error, options.Idea);
        if (options.CurveTable != null) return Shoal.QA.CurveReport.Run(options.CurveTable, Console.Out, Console.Error);
        return Launcher.Run(options);
    }
}
