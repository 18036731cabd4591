/*
 * Covers the tools that play and record the game without a person: the input script parser, the
 * steering planner, the trace, the watch for named buttons and the level sweep. The parser and
 * planner tests call pure functions on small inputs, while the others boot a game on fixture
 * levels held here as JSON text. The trace tests depend on order: the session starts before the
 * boot, and the script player after it. All classes share the "Game" collection, so xUnit does not
 * run them side by side, which matters because the game keeps static instances.
 */
using System.Numerics;
using Shoal.Game;
using Shoal.QA;
using Shoal.Platform;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.QA;

[Collection("Game")]
public class InputScriptTests
{
    [Theory]
    [InlineData("0.5 down 0.5", "s.txt:1: down needs y")]
    [InlineData("# note\n\n1 up\n0.5 down 0.1 0.1", "s.txt:4: time 0.5 is before the line above")]
    [InlineData("x down 0.5 0.5", "s.txt:1: 'x' is not a time")]
    [InlineData("1 jump", "s.txt:1: unknown verb 'jump'")]
    [InlineData("1 move 2.5 0.2", "s.txt:1: x '2.5' must be a screen fraction")]
    [InlineData("1 move 0.5 1.5", "s.txt:1: y '1.5' must be a screen fraction from 0 to 1")]
    [InlineData("1 key Banana", "s.txt:1: 'Banana' is not a key name")]
    [InlineData("1 keydown", "s.txt:1: keydown needs a key name")]
    [InlineData("1 tap", "s.txt:1: tap needs the name")]
    [InlineData("1 back now", "s.txt:1: back takes 0 value(s)")]
    [InlineData("2\n", "s.txt:1: a time needs a verb")]
    [InlineData("1 drag 0 0 1 1 0", "s.txt:1: drag time '0' must be more than 0")]
    public void Errors_name_file_and_line(string text, string start)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("s.txt", text));
        Assert.StartsWith(start, e.Message);
    }

    [Fact]
    public void Drag_expands_to_a_press_a_move_per_frame_and_a_release_in_time_order()
    {
        // The drag lasts 0.1 s and gives six moves, one per sixtieth of a second. The back at 0.05
        // falls inside it: it is accepted because the drag line starts at 0.0, and it must be
        // sorted in among the moves.
        var s = InputScript.Parse("s.txt", "0.0 drag 0.2 0.3 0.8 0.3 0.1 # swipe right\n0.05 back\n");
        Assert.Equal(InputVerb.Down, s.Steps[0].Verb);
        Assert.Equal(6, s.Steps.Count(x => x.Verb == InputVerb.Move));
        Assert.Equal(InputVerb.Up, s.Steps[^1].Verb);
        Assert.Equal(new Vector2(0.8f, 0.3f), s.Steps[^1].At);
        // Pairs each step with the next, so a single step out of order fails.
        Assert.True(s.Steps.Zip(s.Steps.Skip(1)).All(p => p.First.Time <= p.Second.Time));
        // An expanded or sorted step keeps the number of the script line it came from.
        Assert.Contains(s.Steps, x => x.Verb == InputVerb.Back && x.Line == 2);
    }
}

[Collection("Game")]
public class SteerPlannerTests
{
    [Fact]
    public void Chooses_the_gate_that_adds_sharks_over_the_one_that_removes_them()
    {
        var things = new List<TrackThing>
        {
            new(10, -4.5f, -1.5f, SteerPlanner.GateValue(GateType.remove2Shark, 3, 0), "bad"),
            new(10, 1.5f, 4.5f, SteerPlanner.GateValue(GateType.add2Shark, 3, 0), "good"),
        };
        // Both gates are 10 m ahead and do not overlap, so the answer must lie inside the span of
        // the good one, 1.5 to 4.5.
        float lane = SteerPlanner.ChooseLateral(things, 0, new[] { new Vector2(-0.5f, 0), new Vector2(0.5f, 1) }, 5.5f);
        Assert.InRange(lane, 1.5f, 4.5f);
        things.Add(new TrackThing(3, 1.5f, 4.5f, SteerPlanner.KindValue("TakeDamageObstaclBase", 3), "mine"));
        // The mine covers the same span as the good gate but is only 3 m ahead. The refused band
        // is 1 m wider than the mine on each side, so steering just past its edge does not pass
        // either.
        Assert.False(SteerPlanner.ChooseLateral(things, 0, new[] { new Vector2(-0.5f, 0), new Vector2(0.5f, 1) }, 5.5f) is >= 0.5f and <= 5.5f, "a mine just ahead outweighs the gate behind it");
    }

    [Theory]
    [InlineData(GateType.remove1Shark, 1, true)]
    [InlineData(GateType.remove3Shark, 4, false)]
    [InlineData(GateType.add1Shark, 5, false)]
    public void Gate_values_follow_the_pack(GateType type, int size, bool deadly)
    {
        // Taking one shark from a pack of one leaves nobody, which must cost at least 1000. Taking
        // three from four leaves one, so that gate is merely bad and stays within 500.
        float v = SteerPlanner.GateValue(type, size, 0.5f);
        if (deadly) Assert.True(v <= -1000);
        else Assert.True(v > -1000 && Math.Abs(v) < 500);
    }
}

[Collection("Game")]
public class TraceTests
{
    private const string Fixture = """
    {
      "levelType": "isNormalLevel",
      "track": [[0, 0, 0], [0, 0, 100], [0, 0, 200]],
      "objects": [
        { "kind": "gate", "gateType": "add2Shark", "position": [0, 0, 25] },
        { "kind": "coin", "position": [0, 0, 35] },
        { "kind": "gate", "gateType": "remove1Shark", "position": [0, 0, 50] },
        { "kind": "finish", "name": "Finish", "position": [0, 0, 185], "multipliers": [1.2] }
      ]
    }
    """;

    /// <summary>Boots the game on the fixture level with a script and a trace; returns the trace text.</summary>
    private static string Play(int seed, string script, float seconds, bool neverDrawn = false, Action<World>? after = null)
    {
        // The world is made current and its drawing flag set before the boot, because the level is
        // built after that. The trace is read only once its session has been disposed, and the
        // game outlives both.
        using var game = new TestGame();
        var trace = new StringWriter();
        game.Host.World.MakeCurrent();
        game.Host.World.NeverDrawn = neverDrawn;
        using (TraceSession.Start(game.Host.World, trace, new RunInfo(seed, "fixture.json", "s.txt")))
        {
            game.Host.Boot(w =>
            {
                ShoalGame.RegisterScenes(w);
                ExtraLevel.Register(w, "fixture.json", Fixture);
            });
            InputScriptPlayer.Start(game.Host.World, InputScript.Parse("s.txt", script));
            var w = game.Host.World;
            // Instance is static and may still hold an object from an earlier test's world, so
            // both are checked against this world before the wait ends.
            Assert.True(game.Host.RunUntil(() => LevelManager.Instance is { } m && m.World == w && m.currenterLevelContainer != null
                && SharkMovement.Instance is { } s && s.World == w && !s.IsDestroyed, 10f));
            // The condition is never true, so this simply runs out the time. The wait above is
            // subtracted, which makes the whole run last the given seconds: if the level stood
            // after 2 s of 10, 8 remain.
            game.Host.RunUntil(() => false, seconds - (float)w.Clock.RealtimeSinceStartup);
            after?.Invoke(w);
        }
        return trace.ToString();
    }

    // Play is tapped through the menu, as a player starts a run.
    private const string Wiggle = "6.0 tap PlayBot\n7.0 down 0.5 0.3\n7.5 move 0.55 0.3\n8.0 move 0.45 0.3\n8.5 up\n";

    [Fact]
    public void Same_seed_and_input_give_the_same_trace_byte_for_byte()
    {
        // Each call boots its own game, so state carried over from the first run would show up as
        // a difference in the second.
        var a = Play(7, Wiggle, 10f);
        var b = Play(7, Wiggle, 10f);
        Assert.Equal(a, b);
        Assert.StartsWith("{\"t\":0,\"ev\":\"run_start\",\"seed\":7,", a);
        Assert.Contains("\"ev\":\"pack\"", a);
        // Lines end in a bare newline on every platform, which keeps traces comparable between
        // machines.
        Assert.DoesNotContain("\r", a);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_world_nobody_draws_goes_without_water_and_scenery_and_plays_the_same(bool neverDrawn)
    {
        // Runs at the end of play, while the world is still alive. The false case proves that
        // water and scenery are there when the world is drawn, so the true case cannot pass on a
        // level that never had them.
        void Dressing(World w)
        {
            var looks = LevelManager.Instance!.currenterLevelContainer!.GetComponent<LevelWorld>()!;
            Assert.Equal(neverDrawn, looks.Water == null);
            Assert.Equal(neverDrawn, looks.Scenery == null);
        }
        // The left side is always the drawn run. Equal traces show that leaving out the dressing
        // changes neither the timing nor the events.
        Assert.Equal(Play(7, Wiggle, 10f), Play(7, Wiggle, 10f, neverDrawn, Dressing));
    }

    [Fact]
    public void A_name_watch_finds_the_buttons_a_full_walk_finds_through_renames_and_compaction()
    {
        using var game = new TestGame().Boot();
        var w = game.Host.World;
        string[] names = { "LaterBot", "NoBot", "NextBot", "RetryBot", "TutorialBot", "PlayBot" };
        var watch = new NameWatch(names);
        var found = new RectTransform?[names.Length];
        // Compares the watch with a full lookup for each name. Names not on the page count too:
        // both must give null.
        void Same()
        {
            watch.FindEach(w, found);
            for (int i = 0; i < names.Length; i++) Assert.Same(UiLookup.Find(w, names[i]), found[i]);
        }
        // The comparison sits inside the condition, so it is made on each check while the first
        // page is still being built, not only at the end.
        Assert.True(game.Host.RunUntil(() => { Same(); return found.Any(f => f != null); }, 20f), "the first page shows a button the bot presses");
        // An object renamed into a watched name, one renamed out of it, and a compaction of the world's lists.
        int k = Array.FindIndex(found, f => f != null);
        var shown = found[k]!;
        // The stray shares the button's parent and has a RectTransform, the type the watch
        // returns, so after the rename only its name decides whether it is found.
        var stray = new SceneObject("Stray", shown.Transform.Parent);
        stray.AddComponent<RectTransform>();
        Same();
        shown.SceneObject.Name = names[k] + "Old";
        stray.Name = names[k];
        Same();
        // Agreement with the full walk is not enough here; the result must also have moved from
        // the old button to the stray.
        Assert.Same(stray, found[k]!.SceneObject);
        for (int i = 0; i < 2000; i++) SceneObject.Destroy(new SceneObject("Litter"));
        game.Host.Step();
        Same();
    }

    [Fact]
    public void Fixture_level_gives_its_gates_and_losses_in_order()
    {
        var lines = Play(1, Wiggle, 14f).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The marker is six characters long, so the first cut starts at the event name and the
        // second ends at its closing quote. Events keep the order of the lines.
        var events = lines.Select(l => l[(l.IndexOf("\"ev\":\"", StringComparison.Ordinal) + 6)..]).Select(l => l[..l.IndexOf('"')]).ToList();
        var gates = lines.Where(l => l.Contains("\"ev\":\"gate\"")).ToList();
        Assert.Equal(2, gates.Count);
        Assert.Contains("add2Shark", gates[0]);
        Assert.Contains("remove1Shark", gates[1]);
        int firstGate = events.IndexOf("gate"), secondGate = events.LastIndexOf("gate");
        // Counts from the first gate up to, but not including, the second. The two sharks of
        // add2Shark must join in that stretch, so a gate is traced before the sharks it adds.
        Assert.Equal(2, events.Skip(firstGate).Take(secondGate - firstGate).Count(e => e == "shark_added"));
        Assert.Contains("shark_removed", events.Skip(secondGate));
        Assert.Contains(lines, l => l.Contains("\"ev\":\"pack\"") && l.Contains("\"size\":2"));
    }

    [Fact]
    public void The_trace_file_holds_each_frame_lines_by_the_frame_end_not_only_once_closed()
    {
        using var game = new TestGame();
        var path = Path.Combine(game.DataDir, "run.trace");
        game.Host.World.MakeCurrent();
        // Declared after the game, so it is disposed first and the trace file is closed before the
        // game goes.
        using var session = TraceSession.ToFile(game.Host.World, path, new RunInfo(3));
        game.Host.Boot(ShoalGame.RegisterScenes);
        game.Host.RunUntil(() => false, 6f);
        // Read while the run goes on, as after a kill: the lines are in the file already.
        using var read = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        // The session still has the file open for writing, which is why the reader above shares
        // both read and write access.
        var text = read.ReadToEnd();
        Assert.Contains("\"ev\":\"run_start\"", text);
        Assert.Contains("\"ev\":\"level_built\"", text);
        // A closing brace and newline at the end show that the last line was written whole, not
        // cut off in a buffer.
        Assert.EndsWith("}\n", text);
    }

    [Fact]
    public void A_broken_level_file_is_one_line_naming_it()
    {
        using var game = new TestGame();
        game.Host.World.MakeCurrent();
        ShoalGame.RegisterScenes(game.Host.World);
        // The bad gate type is refused on registration, before a frame runs, and the message gives
        // the file, the index in objects and the kind.
        var e = Assert.Throws<LevelFormatException>(() => ExtraLevel.Register(game.Host.World, "my.json",
            """{"levelType": 0, "track": [[0,0,0],[0,0,9]], "objects": [{"kind": "gate", "gateType": "add9Shark", "position": [0,0,1]}]}"""));
        Assert.StartsWith("my.json: objects[0] (gate): \"gateType\" must be one of", e.Message);
        Assert.DoesNotContain("\n", e.Message);
    }
}

[Collection("Game")]
public class LevelSweepTests
{
    // Rows of mines edge to edge: no lane gets through.
    internal const string Walled = """
    {
      "levelType": "isNormalLevel",
      "track": [[0, 0, 0], [0, 0, 100], [0, 0, 200]],
      "objects": [
        { "kind": "seaMine", "position": [0, 0, 40], "offsets": [-6, -4.5, -3, -1.5, 0, 1.5, 3, 4.5, 6] },
        { "kind": "seaMine", "position": [0, 0, 60], "offsets": [-6, -4.5, -3, -1.5, 0, 1.5, 3, 4.5, 6] },
        { "kind": "endWall", "position": [0, 0, 170] },
        { "kind": "finish", "name": "Finish", "position": [0, 0, 178], "multipliers": [1.2, 1.5, 2] }
      ]
    }
    """;

    /// <summary>
    /// The counterpart to Walled: the same track, end wall and finish, but a helpful gate in place
    /// of the mines, so the bot should get through.
    /// </summary>
    internal const string Open = """
    {
      "levelType": "isNormalLevel",
      "track": [[0, 0, 0], [0, 0, 100], [0, 0, 200]],
      "objects": [
        { "kind": "gate", "gateType": "add2Shark", "position": [0, 0, 30] },
        { "kind": "endWall", "position": [0, 0, 170] },
        { "kind": "finish", "name": "Finish", "position": [0, 0, 178], "multipliers": [1.2, 1.5, 2] }
      ]
    }
    """;

    [Fact]
    public void A_level_the_bot_cannot_finish_is_recorded_and_the_sweep_goes_on()
    {
        using var game = new TestGame();
        // The level that cannot be finished comes first on purpose for the check: the open one is
        // reached only if the sweep carries on after using up its attempts. Results come back in
        // the order of registration.
        var results = LevelSweep.Run(3, null, w => ExtraLevel.RegisterAll(w, new[] { ("walled.json", Walled), ("open.json", Open) }), game.DataDir);
        Assert.Equal(new[] { "Extra_walled", "Extra_open" }, results.Select(r => r.Level));
        Assert.Equal(LevelResult.Failed, results[0].Outcome);
        Assert.Equal(LevelSweep.MaxAttempts, results[0].Attempts);
        Assert.True(results[1].Completed, LevelSweep.Table(results));
        Assert.Contains("1 of 2 levels complete", LevelSweep.Table(results));
    }
}
