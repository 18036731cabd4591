/*
 * Turns the argument list into the settings object from which the launcher decides what to run.
 * Parse looks each argument up in one static table, whose entries convert the value with the small
 * helpers at the end and store it. Only when the list is used up are the combinations checked, so
 * options may come in any order. A bad option, value or combination throws, so the caller gets a
 * whole object or none. Help is built from the same table. Null, 0 or false in a property stands
 * for an option not given, and the checks rely on that.
 */
using System.Globalization;

namespace Shoal.Desktop;

/// <summary>
/// The program's command line. One table of options so that new ones slot in with a line each.
/// </summary>
public sealed class DesktopOptions
{
    public bool Headless { get; private set; }
    /// <summary>Headless only: pace frames by the wall clock instead of a fixed step.</summary>
    public bool WallClock { get; private set; }
    /// <summary>
    /// Stays null unless asked for. Parse refuses it together with Headless, since the picture is
    /// taken of a window.
    /// </summary>
    public string? ScreenshotPath { get; private set; }
    /// <summary>Seconds after start at which the screenshot is taken (and a headless run ends).</summary>
    public float? At { get; private set; }
    /// <summary>
    /// 0 means no measurement; PositiveInt refuses a typed 0, so the two cannot be confused. Unless
    /// BenchMenu is set or DataDir given, the launcher runs the measurement in a temporary data
    /// folder.
    /// </summary>
    public int BenchFrames { get; private set; }
    /// <summary>With --bench-frames: measure the menu as it stands instead of a run in play.</summary>
    public bool BenchMenu { get; private set; }
    /// <summary>
    /// Registers the demo scene in place of the game's scenes, and the launcher then skips the
    /// warm-up as well.
    /// </summary>
    public bool Demo { get; private set; }
    /// <summary>
    /// Only recorded here: parsing goes on after --help, so a later unknown option or a bad
    /// combination still throws.
    /// </summary>
    public bool ShowHelp { get; private set; }
    /// <summary>Quit after this many frames (smoke tests); 0 runs until the window closes.</summary>
    public int Frames { get; private set; }
    /// <summary>
    /// Any whole number, 0 when not given. It seeds the game host, the level sweep and the monkey;
    /// level drafting has its own GenerateSeed.
    /// </summary>
    public int Seed { get; private set; }
    /// <summary>Write each pointer press and release to the log (checks of scripted input).</summary>
    public bool LogPointer { get; private set; }
    /// <summary>Initial window size in pixels; the game view is letterboxed into it.</summary>
    public (int Width, int Height)? Window { get; private set; }
    /// <summary>A level file played instead of the level list.</summary>
    public string? LevelFile { get; private set; }
    /// <summary>A script of timed input played into the game.</summary>
    public string? InputFile { get; private set; }
    /// <summary>Write the player's input to this file as an input script.</summary>
    public string? RecordFile { get; private set; }
    /// <summary>
    /// When null, the tour, soak, monkey and in-play bench use a temporary folder that is deleted
    /// afterwards. A folder named here is kept, and --levels all accepts it only if it is new or
    /// empty.
    /// </summary>
    public string? DataDir { get; private set; }
    /// <summary>The Play Games cloud folder (default: "cloud" inside the data folder).</summary>
    public string? CloudDir { get; private set; }
    /// <summary>
    /// Opened before play starts; if the file cannot be written, a normal launch stops with exit
    /// code 2. With --levels all, one trace covers the whole sweep.
    /// </summary>
    public string? TraceFile { get; private set; }
    /// <summary>
    /// Headless without Levels, the bot's run ends with one level's result; in a window it plays
    /// on.
    /// </summary>
    public bool Autoplay { get; private set; }
    /// <summary>With --autoplay: "all" plays every level of the list once and prints a table.</summary>
    public string? Levels { get; private set; }
    public string? TourDir { get; private set; }
    /// <summary>One server for every services address (configuration, time, probe, store, install counter).</summary>
    public string? ServicesUrl { get; private set; }
    /// <summary>"desktop" (no ad network) or "house" (scripted service: house promotion cards).</summary>
    public string Ads { get; private set; } = "desktop";
    /// <summary>Check every level, table, sound, effect and language key, then quit.</summary>
    public bool ValidateContent { get; private set; }
    /// <summary>Minutes of autoplay with a memory line each minute (0: no soak).</summary>
    public float SoakMinutes { get; private set; }
    /// <summary>Seconds of seeded random input over every screen (0: no monkey).</summary>
    public float MonkeySeconds { get; private set; }
    /// <summary>Draft a level file from this seed (with --difficulty and --out), check it, then quit.</summary>
    public int? GenerateSeed { get; private set; }
    /// <summary>
    /// 0 means not given, which works because the accepted range starts at 1. The range is checked
    /// in Parse, not when the value is read.
    /// </summary>
    public int Difficulty { get; private set; }
    public bool Bonus { get; private set; }
    /// <summary>
    /// Checked against the generator's list of ideas as it is read, so a value here is a known
    /// name.
    /// </summary>
    public string? Idea { get; private set; }
    public string? OutFile { get; private set; }
    /// <summary>A saved sweep table to check against the difficulty curve.</summary>
    public string? CurveTable { get; private set; }

    /// <summary>
    /// A null Arg marks a switch: Parse then refuses a value and hands Apply a string to ignore.
    /// Otherwise Arg is the placeholder shown in the help and in the "needs" message. Apply
    /// converts and stores the value, throwing FormatException on a bad one.
    /// </summary>
    private sealed record Option(string Name, string? Arg, string Help, Action<DesktopOptions, string> Apply);

    /// <summary>
    /// Names are matched whole and case-sensitively, first match first, so a second entry with the
    /// same name would show in the help but never be applied. The order here is the order of the
    /// help text.
    /// </summary>
    private static readonly Option[] table =
    {
        new("--headless", null, "run the game without a window", (o, _) => o.Headless = true),
        new("--wall-clock", null, "headless: run in real time instead of on a fixed clock", (o, _) => o.WallClock = true),
        new("--screenshot", "FILE", "save a PNG of the window at --at seconds, then quit", (o, v) => o.ScreenshotPath = v),
        new("--at", "SECONDS", "when to take the screenshot (default 1); ends a headless run", (o, v) => o.At = PositiveFloat("--at", v)),
        new("--bench-frames", "N", "draw N frames of a run in play (the bot plays) uncapped, print frame times beside an empty window's", (o, v) => o.BenchFrames = PositiveInt("--bench-frames", v)),
        new("--menu", null, "with --bench-frames: measure the main menu instead of a run", (o, _) => o.BenchMenu = true),
        new("--frames", "N", "quit after N frames", (o, v) => o.Frames = PositiveInt("--frames", v)),
        new("--demo", null, "open the renderer demo scene", (o, _) => o.Demo = true),
        new("--seed", "N", "seed of the game's random numbers", (o, v) => o.Seed = Int("--seed", v)),
        new("--log-pointer", null, "log pointer presses and releases", (o, _) => o.LogPointer = true),
        new("--window", "WxH", "initial window size, e.g. 960x540", (o, v) => o.Window = Size("--window", v)),
        new("--level", "FILE", "play this level file instead of the level list", (o, v) => o.LevelFile = v),
        new("--input", "FILE", "replay a script of timed input (see README)", (o, v) => o.InputFile = v),
        new("--record", "FILE", "write the player's input to FILE as an input script that --input replays", (o, v) => o.RecordFile = v),
        new("--data-dir", "DIR", "keep the save and settings in DIR", (o, v) => o.DataDir = v),
        new("--cloud-dir", "DIR", "the Play Games cloud folder (default: DATA/cloud); share one between data folders", (o, v) => o.CloudDir = v),
        new("--trace", "FILE", "write game events as JSON lines to FILE", (o, v) => o.TraceFile = v),
        new("--autoplay", null, "a bot plays the game", (o, _) => o.Autoplay = true),
        new("--levels", "all", "with --autoplay: play every level from a fresh save, print a table", (o, v) => o.Levels = v == "all" ? v : throw new FormatException($"--levels wants 'all', not '{v}'")),
        new("--services-url", "URL", "ask every services address at URL (https, or http on 127.0.0.1/localhost)", (o, v) => { ServiceEndpoints.AtServer(v); o.ServicesUrl = v; }),
        new("--ads", "desktop|house", "ads: none (desktop, the default) or the game's own house promotions (house)", (o, v) => o.Ads = v is "desktop" or "house" ? v : throw new FormatException($"--ads wants 'desktop' or 'house', not '{v}'")),
        new("--tour", "DIR", "walk the main screens in a window and save a PNG of each to DIR", (o, v) => o.TourDir = v),
        new("--validate-content", null, "check the shipped content, print every fault, exit 1 if any", (o, _) => o.ValidateContent = true),
        new("--soak", "MINUTES", "autoplay level after level, print memory and cache sizes each minute", (o, v) => o.SoakMinutes = AboveZero("--soak", v, "minutes")),
        new("--monkey", "SECONDS", "seeded random input over every screen (--seed N); exit 1 on a fault", (o, v) => o.MonkeySeconds = AboveZero("--monkey", v, "seconds")),
        new("--generate-level", "SEED", "draft a level file (with --difficulty 1..10 and --out FILE; --bonus for a bonus level), check it, quit", (o, v) => o.GenerateSeed = Int("--generate-level", v)),
        new("--difficulty", "D", "with --generate-level: 1 (easy) to 10 (hard)", (o, v) => o.Difficulty = Int("--difficulty", v)),
        new("--bonus", null, "with --generate-level: draft a bonus level", (o, _) => o.Bonus = true),
        new("--idea", "NAME", "with --generate-level: an introduction level of one idea (steering, addGates, removeGates, booster, mines, blades, walls, prey, sliders, diver)", (o, v) => o.Idea = Shoal.QA.LevelGenerator.Ideas.Contains(v) ? v : throw new FormatException($"--idea wants one of {string.Join(", ", Shoal.QA.LevelGenerator.Ideas)}, not '{v}'")),
        new("--out", "FILE", "with --generate-level: the level file to write", (o, v) => o.OutFile = v),
        new("--check-curve", "TABLE", "read a saved --autoplay --levels all table, chart its difficulty and check the curve, exit 1 if off", (o, v) => o.CurveTable = v),
        new("--help", null, "show this help", (o, _) => o.ShowHelp = true),
    };

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a one-line reason.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            // Kept in a local because it is cut down below, while args[i] still holds the text as
            // typed for the error message.
            var a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            // Splits at the first '=' only, so "--trace=a=b" gives the name "--trace" and the
            // value "a=b". Arguments without the leading "--" are left whole.
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 0) { inline = a[(eq + 1)..]; a = a[..eq]; }
            if (a == "-h") a = "--help";
            var opt = Array.Find(table, t => t.Name == a) ?? throw new FormatException($"unknown option '{args[i]}' (see --help)");
            string value = "";
            if (opt.Arg != null)
            {
                // An inline value wins. Otherwise the next argument is taken, whatever it looks
                // like, which lets "--seed -5" work; ++i also keeps the loop from reading that
                // value as an option.
                if (inline != null) value = inline;
                else if (i + 1 < args.Count) value = args[++i];
                else throw new FormatException($"{opt.Name} needs {opt.Arg}");
            }
            else if (inline != null) throw new FormatException($"{opt.Name} takes no value");
            // A repeated option overwrites its earlier value: "--seed 1 --seed 2" leaves 2.
            opt.Apply(o, value);
        }
        if (o.ScreenshotPath != null && o.Headless) throw new FormatException("--screenshot needs a window; leave out --headless");
        if (o.BenchFrames > 0 && o.Headless) throw new FormatException("--bench-frames measures the window; for the headless game use bench/Shoal.Bench");
        if (o.BenchMenu && o.BenchFrames == 0) throw new FormatException("--menu goes with --bench-frames");
        if (o.BenchFrames > 0 && (o.Autoplay || o.InputFile != null || o.TourDir != null)) throw new FormatException("--bench-frames lets the bot play the run itself; leave out --autoplay, --input and --tour");
        if (o.TourDir != null && o.Headless) throw new FormatException("--tour takes pictures and needs a window; leave out --headless");
        if (o.Levels != null && !o.Autoplay) throw new FormatException("--levels goes with --autoplay");
        if (o.Autoplay && o.InputFile != null) throw new FormatException("--autoplay and --input both drive the game; choose one");
        if (o.TourDir != null && (o.Autoplay || o.InputFile != null)) throw new FormatException("--tour drives the game itself; leave out --autoplay and --input");
        if (o.Levels != null && o.WallClock) throw new FormatException("--levels all plays on the fixed clock (its table counts game seconds); leave out --wall-clock");
        // --input is not refused here, so a replayed script can be recorded again.
        if (o.RecordFile != null && (o.Autoplay || o.TourDir != null)) throw new FormatException("--record writes the player's input; leave out --autoplay and --tour");
        // Above zero means given, because AboveZero lets no typed 0 through.
        if (o.SoakMinutes > 0 && o.MonkeySeconds > 0) throw new FormatException("--soak and --monkey both drive the game; choose one");
        if ((o.SoakMinutes > 0 || o.MonkeySeconds > 0) && (o.Autoplay || o.InputFile != null || o.TourDir != null))
            throw new FormatException("--soak and --monkey drive the game themselves; leave out --autoplay, --input and --tour");
        if (o.Levels != null && o.LevelFile != null) throw new FormatException("--levels all plays the level list; leave out --level");
        // The default difficulty 0 fails the same range test as a typed 11, so a missing
        // --difficulty needs no test of its own. GenerateSeed is nullable because 0 is a valid
        // seed.
        if (o.GenerateSeed != null && (o.OutFile == null || o.Difficulty is < 1 or > 10)) throw new FormatException("--generate-level needs --difficulty 1..10 and --out FILE");
        // The reverse rule: without a seed to draft from, a drafting option would have no effect,
        // so it is refused instead of being ignored.
        if (o.GenerateSeed == null && (o.OutFile != null || o.Difficulty != 0 || o.Bonus || o.Idea != null)) throw new FormatException("--difficulty, --bonus, --idea and --out go with --generate-level");
        return o;
    }

    /// <summary>
    /// The left column is padded to 22 characters: "--seed N" has 8 and gets 14 spaces. A longer
    /// entry is not cut, but pushes its own help text to the right. The conditional needs its
    /// parentheses, as a bare colon would start a format string.
    /// </summary>
    public static string Help()
    {
        var lines = new List<string> { "usage: ShoalRush [options]" };
        foreach (var t in table)
            lines.Add($"  {(t.Arg == null ? t.Name : t.Name + " " + t.Arg),-22} {t.Help}");
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>
    /// Accepts 0 despite the name. The invariant culture makes "1.5" read alike on every machine.
    /// NaN fails f &gt;= 0, and infinity, which TryParse can return, fails IsFinite.
    /// </summary>
    private static float PositiveFloat(string name, string v, string unit = "seconds")
        => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f >= 0 && float.IsFinite(f)
            ? f : throw new FormatException($"{name} wants a number of {unit}, not '{v}'");

    /// <summary>
    /// For options where 0 means off. PositiveFloat has already refused negatives and non-numbers,
    /// so the second message is left for zero: "--soak 0" wants more than 0 minutes, "--soak -1"
    /// wants a number of minutes. "is var f" always matches and only names the result.
    /// </summary>
    private static float AboveZero(string name, string v, string unit)
        => PositiveFloat(name, v, unit) is var f && f > 0 ? f : throw new FormatException($"{name} wants more than 0 {unit}, not '{v}'");

    /// <summary>
    /// Refuses 0 because the frame counts use it for "not given". Fractions and numbers too big for
    /// an int fail in TryParse and get the same message.
    /// </summary>
    private static int PositiveInt(string name, string v)
        => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n : throw new FormatException($"{name} wants a positive whole number, not '{v}'");

    private static (int, int) Size(string name, string v)
    {
        // "960x540" gives two parts; "960" gives one and "1x2x3" three, and both end in the throw
        // below. Both limits are inclusive, so 180x180 passes and 179x540 does not.
        var parts = v.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h)
            && w is >= 180 and <= 8192 && h is >= 180 and <= 8192)
            return (w, h);
        throw new FormatException($"{name} wants WIDTHxHEIGHT in pixels (180 to 8192 each), not '{v}'");
    }

    /// <summary>
    /// Takes negatives and 0, as seeds may be either. A caller with a narrower range must check it
    /// itself, as Parse does for --difficulty.
    /// </summary>
    private static int Int(string name, string v)
        => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? n : throw new FormatException($"{name} wants a whole number, not '{v}'");
}
