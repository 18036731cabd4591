/*
 * Plays a scripted run while recording its input, then feeds the recording to a second game and
 * requires both traces to match line for line. Both passes go through Run, differing only in the
 * script and in whether a recorder is attached. The recorded file is all that the first pass hands
 * to the second.
 */
using Shoal.Game;
using Shoal.QA;
using Shoal.Platform;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.QA;

[Collection("Game")]
public class RecordTests
{
    private const string Played = """
        15 tap TutorialBot
        16 keydown RightArrow
        16.8 keyup RightArrow
        17 drag 0.5 0.4 0.3 0.4 0.5
        18 down -0.2 0.5
        18.4 move -0.4 0.5
        18.5 up
        19 unfocus
        19 tap ResumeBot
        20 key LeftArrow
        """;

    /// <summary>A fresh game driven by <paramref name="script"/> for 26 s; its trace, less the run-start line.</summary>
    private static string[] Run(string script, string? recordTo)
    {
        using var game = new TestGame();
        var trace = new StringWriter();
        // Trace, player and recorder are all started before Boot, so they are in place when the
        // game starts.
        using var session = TraceSession.Start(game.Host.World, trace, new RunInfo(0));
        InputScriptPlayer.Start(game.Host.World, InputScript.Parse("s.txt", script));
        using var recorder = recordTo != null ? InputRecorder.Start(game.Host.World, recordTo) : null;
        game.Boot();
        game.Host.RunSeconds(26f);
        return trace.ToString().Split('\n').Skip(1).ToArray();
    }

    [Fact]
    public void A_recorded_run_replays_to_the_same_trace()
    {
        var file = Path.Combine(TestGame.NewTempDir("record"), "run.txt");
        var first = Run(Played, file);
        string recorded = File.ReadAllText(file);
        Assert.Contains(" keydown RightArrow", recorded);
        Assert.Contains(" unfocus", recorded);
        Assert.Contains(" down -", recorded); // the finger beside the screen
        // Without these checks, two runs that never paused or reached a gate could still compare
        // equal.
        Assert.Contains(first, l => l.Contains("\"ev\":\"paused\""));
        Assert.Contains(first, l => l.Contains("\"ev\":\"gate\""));

        var again = Run(recorded, null);
        Assert.Equal(first, again);
    }
}
