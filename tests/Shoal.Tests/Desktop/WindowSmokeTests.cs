/*
 * Starts the built game as a child process and judges it from outside, by exit code, console
 * output, log file, screenshot and folders left behind. RunProcess does the starting, here and for
 * other test classes, and gives the child a data folder that is removed afterwards. Tests that
 * need a window run the game under xvfb-run and return early where that is missing, so they then
 * pass without having checked anything. Two tests run the game directly, to see it refuse to start
 * without a display and to see it play headless. The last class sends mouse input through xdotool
 * and looks for its traces in the log.
 */
using System.Diagnostics;
using StbImageSharp;

namespace Shoal.Tests.Desktop;

/// <summary>
/// Runs the real program in a real window under Xvfb. Skipped, with the reason printed, on a
/// machine without xvfb-run (the CI script installs it).
/// </summary>
public class WindowSmokeTests
{
    private static readonly string App = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "ShoalRush.exe" : "ShoalRush");

    /// <summary>
    /// Returns the first match in PATH order, or null. The name is tried exactly as given, with no
    /// extension added.
    /// </summary>
    private static string? Which(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, tool);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>
    /// Returns the exit code and all of standard output followed by all of standard error, so the
    /// text is not in order of time. A process that outlives timeoutMs is killed with its whole
    /// tree, because under xvfb-run the game is not the direct child, and a TimeoutException is
    /// thrown.
    /// </summary>
    internal static (int code, string output) RunProcess(string file, IEnumerable<string> args, int timeoutMs = 60_000, Action<ProcessStartInfo>? setup = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Never the user's own data folder (the log file is written there too).
        var data = Path.Combine(Path.GetTempPath(), $"shoal-run-{Guid.NewGuid():N}");
        psi.Environment["SHOAL_DATA_DIR"] = data;
        // Runs after the defaults are set, so a caller can change or remove any variable. The
        // cleanup below still looks only at the folder named here.
        setup?.Invoke(psi);
        try
        {
            using var p = Process.Start(psi)!;
            // Reading starts before the wait, so a child that prints a lot cannot block on a full
            // pipe.
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(timeoutMs)) { p.Kill(entireProcessTree: true); throw new TimeoutException($"{file} did not finish"); }
            return (p.ExitCode, output.Result + err.Result);
        }
        finally { try { if (Directory.Exists(data)) Directory.Delete(data, true); } catch (IOException) { } }
    }

    /// <summary>
    /// True means the caller must return at once, and xvfb is then empty. The reason is printed
    /// because the test itself will count as passed.
    /// </summary>
    private static bool SkipWithoutXvfb(out string xvfb)
    {
        xvfb = Which("xvfb-run") ?? "";
        if (xvfb.Length > 0) return false;
        Console.WriteLine("SKIPPED window smoke test: xvfb-run is not installed (apt-get install xvfb xauth).");
        return true;
    }

    [Fact]
    public void The_demo_opens_a_window_draws_and_saves_a_screenshot_that_is_a_picture()
    {
        if (SkipWithoutXvfb(out var xvfb)) return;
        var png = Path.Combine(Path.GetTempPath(), $"shoal-smoke-{Guid.NewGuid():N}.png");
        try
        {
            // The -a switch lets xvfb-run pick a free display number, so runs side by side do not
            // collide. The virtual screen of 1280x1024 has room for the whole 540x960 window.
            var (code, log) = RunProcess(xvfb, new[] { "-a", "-s", "-screen 0 1280x1024x24", App, "--demo", "--screenshot", png, "--at", "1" });
            Assert.True(code == 0, log);
            Assert.True(File.Exists(png), log);
            var img = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
            Assert.Equal((540, 960), (img.Width, img.Height));
            var colours = new HashSet<int>();
            long sum = 0;
            // Samples one pixel in 97, three bytes each: 540 * 960 = 518400 pixels give 5345
            // samples. As 97 shares no factor with the width of 540, the samples shift across the
            // columns from row to row.
            for (int i = 0; i < img.Data.Length; i += 3 * 97)
            {
                colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
                sum += img.Data[i] + img.Data[i + 1] + img.Data[i + 2];
            }
            Assert.True(colours.Count > 50, $"only {colours.Count} colours: the picture is nearly flat");
            Assert.True(sum > 0, "the picture is black");
        }
        finally { File.Delete(png); }
    }

    [Theory]
    [InlineData(false, "No audio device could be opened; the game runs silently.")]
    [InlineData(true, "Audio device ready.")]
    public void Sound_goes_out_where_a_device_opens_and_a_missing_one_is_one_line(bool nullDevice, string expected)
    {
        if (SkipWithoutXvfb(out var xvfb)) return;
        var home = Directory.CreateTempSubdirectory("shoal-home").FullName;
        try
        {
            // ALSA's null device stands in for a sound card; without it this machine has none.
            if (nullDevice) File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
            var data = Path.Combine(home, "data");
            // HOME points at the temporary folder, because ALSA reads .asoundrc from there; in the
            // row without the file no device is configured.
            var (code, output) = RunProcess(xvfb, new[] { "-a", "-s", "-screen 0 1280x1024x24", App, "--demo", "--frames", "150", "--data-dir", data },
                setup: psi => psi.Environment["HOME"] = home);
            Assert.True(code == 0, output);
            var log = File.ReadAllText(Path.Combine(data, "ShoalRush.log"));
            // Gathers whatever the log says about audio or ALSA, so a second message fails the
            // test as surely as a missing one. The warning prefix is stripped to compare both rows
            // by their text alone.
            var audioLines = log.Split('\n').Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase) || l.Contains("ALSA")).ToList();
            Assert.Equal(new[] { expected }, audioLines.Select(l => l.Replace("[Warning] ", "").Trim()));
        }
        finally { Directory.Delete(home, true); }
    }

    [Fact]
    public void A_window_start_reaches_the_menu_and_its_warm_up_copies_add_no_line_to_the_log_and_leave_no_folder()
    {
        if (SkipWithoutXvfb(out var xvfb)) return;
        var tmp = Directory.CreateTempSubdirectory("shoal-smoke-tmp").FullName;
        var data = Path.Combine(tmp, "data");
        try
        {
            // Ended in the middle of the start, while the copies still run, and after the menu stood.
            foreach (var frames in new[] { "5", "150" })
            {
                // TMPDIR makes the new folder the child's temporary directory, so a warm-up folder
                // left behind by either run shows up in the search below.
                var (code, output) = RunProcess(xvfb, new[] { "-a", "-s", "-screen 0 1280x1024x24", App, "--frames", frames, "--data-dir", data },
                    setup: psi => { psi.Environment["SHOAL_TIMING"] = "1"; psi.Environment["TMPDIR"] = tmp; });
                Assert.True(code == 0, output);
                Assert.Empty(Directory.GetDirectories(tmp, "shoal-warmup-*"));
            }
            // The log is read once, after the longer run. Assert.Single fails on a missing line as
            // well as on a repeated one.
            var log = File.ReadAllLines(Path.Combine(data, "ShoalRush.log"));
            Assert.Single(log, l => l.StartsWith("Start: game scene ready and menu drawn", StringComparison.Ordinal));
            // The start-up scene's own lines, once: the throwaway copies that warmed the code up stayed silent.
            Assert.Single(log, l => l.StartsWith("Attribution: started", StringComparison.Ordinal));
            Assert.Single(log, l => l.StartsWith("Play Games sign-in", StringComparison.Ordinal));
        }
        finally { try { Directory.Delete(tmp, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_bad_level_file_given_to_a_window_is_one_line_and_exit_code_2()
    {
        if (SkipWithoutXvfb(out var xvfb)) return;
        var level = Path.Combine(Path.GetTempPath(), $"shoal-smoke-{Guid.NewGuid():N}.json");
        File.WriteAllText(level, "{ \"levelType\": 0 }");
        try
        {
            // The window is already open when the file is read: it closes again and the line says why.
            var (code, output) = RunProcess(xvfb, new[] { "-a", "-s", "-screen 0 1280x1024x24", App, "--level", level });
            // A missing display gives the same code 2, whereas an autoplay run that gets stuck
            // ends with 1.
            Assert.Equal(2, code);
            // The output is shared with xvfb-run, so only lines with the program's own prefix are
            // counted.
            var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("ShoalRush:", StringComparison.Ordinal));
            Assert.Contains(Path.GetFileName(level), line);
        }
        finally { File.Delete(level); }
    }

    [Fact]
    public void Without_a_display_the_program_says_so_in_one_line()
    {
        var (code, log) = RunProcess(App, new[] { "--demo" }, setup: psi =>
        {
            // Both variables have to go, because either one could lead the program to a display:
            // DISPLAY to an X server, WAYLAND_DISPLAY to a Wayland one.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        });
        Assert.Equal(2, code);
        // The one line must be the entire output, and it has to name both ways out: a virtual
        // display or a headless run.
        var line = Assert.Single(log.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("xvfb-run", line);
        Assert.Contains("--headless", line);
    }

    [Fact]
    public void Headless_runs_the_game_without_a_window()
    {
        var data = Path.Combine(Path.GetTempPath(), $"shoal-smoke-{Guid.NewGuid():N}");
        try
        {
            // Two game seconds at 60 frames a second make the 120 frames looked for in the log.
            var (code, output) = RunProcess(App, new[] { "--headless", "--demo", "--at", "2", "--data-dir", data }, setup: psi => psi.Environment.Remove("DISPLAY"));
            Assert.True(code == 0, output);
            Assert.Contains("120 frames", File.ReadAllText(Path.Combine(data, "ShoalRush.log")));
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }
}

public class WindowInputTests
{
    [Fact]
    public void Xdotool_mouse_press_drag_release_reach_the_game_as_pointer_events()
    {
        // Splits on a colon, the Unix separator, as the script below needs bash and X tools
        // anyway.
        string? Which(string t) => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, t)).FirstOrDefault(File.Exists);
        var xvfb = Which("xvfb-run");
        if (xvfb == null || Which("xdotool") == null)
        {
            Console.WriteLine("SKIPPED xdotool check: xvfb-run or xdotool is not installed.");
            return;
        }
        var app = Path.Combine(AppContext.BaseDirectory, "ShoalRush");
        var data = Path.Combine(Path.GetTempPath(), $"shoal-xdotool-{Guid.NewGuid():N}");
        // Press on the demo's play button (bottom centre), drag a little, release on it.
        var script = $"""
            '{app}' --demo --log-pointer --frames 1200 --data-dir '{data}' & pid=$!
            wid=$(xdotool search --sync --name 'Shoal Rush' | head -1)
            sleep 2
            xdotool mousemove --window $wid 270 850; sleep 0.3
            xdotool mousedown 1; sleep 0.3
            xdotool mousemove --window $wid 275 845; sleep 0.3
            xdotool mousemove --window $wid 280 840; sleep 0.3
            xdotool mouseup 1; sleep 1
            kill $pid; wait $pid
            exit 0
            """;
        // The script ends with exit 0 because wait returns the status of the game it has just
        // killed. The exit code therefore says little about the game, and the log lines below
        // carry the real check.
        var (code, output) = WindowSmokeTests.RunProcess(xvfb, new[] { "-a", "-s", "-screen 0 1280x1024x24", "bash", "-c", script });
        Assert.True(code == 0, output);
        var log = File.ReadAllText(Path.Combine(data, "ShoalRush.log"));
        // Deleted before the assertions, so a failing one leaves no folder behind; the log is
        // already in memory.
        try { Directory.Delete(data, true); } catch (IOException) { }
        Assert.Contains("pointer down 270,110", log); // y up from the bottom: 960 - 850
        Assert.Contains("pointer up 280,120", log);
        Assert.Contains("Demo: play pressed", log);   // the UI saw press and release on the button
    }
}
