/*
 * Checks what characters in a level do when sharks touch them and when they are left alone: bites,
 * coins, patrols, fleeing divers, props and the flight of a dropped coin. Each test describes one
 * character in JSON, and HazardFixture builds a running level around it. Touch brings a shark to a
 * position, RunSeconds advances the game, and the test then reads transforms, recorded bites and
 * the level's trash. Sharing the Game collection keeps these tests from running in parallel with
 * others in it, which matters because GameTrace is attached statically.
 */
using System.Numerics;
using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Obstacles;

namespace Shoal.Tests.Game.Characters;

[Collection("Game")]
public class CharacterTests
{
    /// <summary>
    /// Dropped coins become children of the level's trash, so its child count is the number of
    /// coins while nothing else is put there.
    /// </summary>
    private static int Coins(HazardFixture f) => f.Level.trash.ChildCount;

    [Theory]
    [InlineData("fatMan")]
    [InlineData("female2")]
    [InlineData("duck")]
    public void A_character_touched_by_two_sharks_is_eaten_once(string kind)
    {
        using var f = new HazardFixture($"{{\"kind\":\"{kind}\",\"name\":\"Prey\",\"position\":[0,0,20]}}");
        var prey = f.Get("Prey");
        var first = f.Shark();
        var second = f.Shark();
        f.Touch(first, prey.Transform.Position);
        // No time passes between the two touches, so the first bite has to mark the prey as eaten
        // at once, not when it is later destroyed.
        f.Touch(second, prey.Transform.Position);

        var bite = Assert.Single(f.Pack.Bites);
        Assert.Same(prey.Transform, bite.food);
        Assert.Same(first, bite.shark);
        Assert.Equal(1, Coins(f));
        // An eaten character goes 2.5 s after the bite; 2.7 s leaves a small margin.
        f.Host.RunSeconds(2.7f);
        Assert.True(prey.IsDestroyed);
    }

    [Theory]
    [InlineData(1f)]    // mid leg
    [InlineData(2.3f)]  // while it turns at the end of the first leg
    public void A_patrol_eaten_mid_leg_stops_where_it_is_and_does_not_turn(float eatenAt)
    {
        using var f = new HazardFixture("{\"kind\":\"fatMan\",\"name\":\"Prey\",\"position\":[0,0,20],\"pointsValues\":[-4,4],\"time\":2}");
        var prey = f.Get("Prey").Transform;
        var model = prey.GetChild(0);
        f.Host.RunSeconds(eatenAt);
        // Both rows fall in this range. Walking from 0 to 4 in 2 s puts it near 2 after 1 s; at
        // 2.3 s it is already walking back while it turns, near 4 - 0.3 * 4 = 2.8 at an even pace.
        Assert.InRange(prey.LocalPosition.X, 1f, 3f);
        f.Touch(f.Shark(), prey.Position);
        var stopped = prey.LocalPosition;
        // Stays below the 2.5 s after which the eaten prey is destroyed, so its transform can
        // still be read.
        f.Host.RunSeconds(1.4f);

        Assert.Equal(stopped, prey.LocalPosition);
        // The model must end up unrotated even if the bite came in the middle of a turn, so a bite
        // may not leave the turn half done.
        Assert.Equal(Quaternion.Identity, model.LocalRotation);
    }

    [Fact]
    public void A_patrol_turns_at_each_end()
    {
        using var f = new HazardFixture("{\"kind\":\"fatMan\",\"name\":\"Prey\",\"position\":[0,0,20],\"pointsValues\":[-4,4],\"time\":2}");
        var prey = f.Get("Prey").Transform;
        f.Host.RunSeconds(3.2f); // out to +4 by 2 s, turned by 3 s, on the way back
        Assert.Equal(270f, prey.GetChild(0).EulerAngles.Y, 0);
        Assert.True(prey.LocalPosition.X < 4f);
    }

    [Theory]
    [InlineData(false, 5.2f, 90f)]   // back at -4 by 4 s, facing +X again
    [InlineData(false, 7.2f, 270f)]  // at +4 again by 6 s
    [InlineData(true, 3.2f, 0f)]
    [InlineData(true, 5.2f, 180f)]
    [InlineData(true, 7.2f, 0f)]
    public void A_patrol_keeps_turning_at_every_end(bool frontAndBack, float seconds, float heading)
    {
        string points = frontAndBack ? "[10,30]" : "[-4,4]";
        using var f = new HazardFixture($"{{\"kind\":\"fatMan\",\"name\":\"Prey\",\"position\":[0,0,20],\"isFrontAndBack\":{(frontAndBack ? "true" : "false")},\"pointsValues\":{points},\"time\":2}}");
        var prey = f.Get("Prey").Transform;
        // An end is reached every 2 s and the turn is over within about 1 s, so 3.2, 5.2 and 7.2 s
        // each fall just after a finished turn.
        f.Host.RunSeconds(seconds);
        float y = prey.GetChild(0).EulerAngles.Y;
        // Takes the shorter way round the circle, so headings on either side of 0 count as close.
        // For y 359.8 and heading 0: (359.8 + 540) % 360 = 179.8, minus 180 gives -0.2, so off is
        // 0.2.
        float off = MathF.Abs(((y - heading) % 360f + 540f) % 360f - 180f);
        Assert.True(off < 1f, $"heading {y}, expected {heading}");
    }

    [Fact]
    public void Standing_characters_never_move()
    {
        using var f = new HazardFixture("{\"kind\":\"mayaMesh\",\"name\":\"Prey\",\"position\":[2,0,20],\"pointsValues\":[-4,4],\"time\":1}");
        var prey = f.Get("Prey").Transform;
        f.Host.RunSeconds(1.5f);
        // The level gives this kind patrol points and a time, and they must have no effect.
        Assert.Equal(new Vector3(2, 0, 20), prey.LocalPosition);
        Assert.Equal(90f, prey.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void A_diver_that_escapes_without_a_bite_drops_nothing_and_is_gone()
    {
        using var f = new HazardFixture("{\"kind\":\"suboDiver\",\"name\":\"Diver\",\"position\":[0,0,30],\"pointsValues\":[6,0],\"time\":1,\"startMovementPoint\":-10}");
        var diver = f.Get("Diver");
        var trace = new StringWriter();
        // The trace writer is static, so it has to be detached even after a failure, or later
        // tests would write into this one.
        GameTrace.Attach(trace);
        try
        {
            f.Touch(f.Shark(), diver.Transform.Position + new Vector3(0, 0, -10)); // the early-warning zone only
            Assert.True(diver.GetComponent<SuboDiver>()!.isMovingStart);
            // One second of flight, then the dive, then a margin for the removal.
            f.Host.RunSeconds(1f + SuboDiver.DiveTime + 0.2f);
        }
        finally { GameTrace.Detach(); }

        Assert.True(diver.IsDestroyed);
        Assert.Empty(f.Pack.Bites);
        Assert.Equal(0, Coins(f));
        Assert.Contains("\"ev\":\"escaped\"", trace.ToString());
    }

    [Fact]
    public void A_fleeing_diver_caught_by_a_shark_is_eaten()
    {
        using var f = new HazardFixture("{\"kind\":\"suboDiver\",\"name\":\"Diver\",\"position\":[0,0,30],\"pointsValues\":[6,0],\"time\":2,\"startMovementPoint\":-10}");
        var diver = f.Get("Diver");
        var shark = f.Shark();
        f.Touch(shark, diver.Transform.Position + new Vector3(0, 0, -10));
        // Half a second into a flight of 2 s the diver is still under way, so the next touch uses
        // its current position, not its start.
        f.Host.RunSeconds(0.5f);
        Assert.Empty(f.Pack.Bites);
        f.Touch(f.Shark(), diver.Transform.Position);

        Assert.Single(f.Pack.Bites);
        Assert.Equal(1, Coins(f));
    }

    [Theory]
    [InlineData("Tube", 0, "Tube")]
    [InlineData("jet", 3, "Jet")]
    [InlineData("boat", 4, "Outboard")]
    [InlineData("Surfer", 5, "Surfboard")]
    [InlineData("sBoat", 6, null)]
    public void The_anim_type_sets_the_parameter_and_shows_its_prop(string type, int id, string? prop)
    {
        using var f = new HazardFixture($"{{\"kind\":\"female2\",\"name\":\"Prey\",\"position\":[0,0,20],\"animType\":\"{type}\"}}");
        var prey = f.Get("Prey");
        Assert.Equal(id, prey.GetComponent<Animator>()!.GetInteger("SetAnimType"));
        // The body belongs to the model in every row, so it is left out; of the other children
        // only active ones count as shown.
        var shown = prey.Transform.GetChild(0).Children.Where(c => c.name != "Body" && c.SceneObject.ActiveSelf).Select(c => c.name).ToList();
        if (prop == null) Assert.Empty(shown);
        else Assert.Contains(prop, shown);
    }

    [Fact]
    public void The_dropped_coin_flies_at_20_per_second_toward_the_counter_only_while_its_character_lives()
    {
        using var f = new HazardFixture("{\"kind\":\"female2\",\"name\":\"Prey\",\"position\":[0,0,20]}");
        var cam = new SceneObject("Cam");
        cam.Transform.Position = new Vector3(0, 10, -100);
        cam.AddComponent<Camera>();
        new SceneObject("Cameras").AddComponent<CameraManager>().inGameCamera = cam.GetComponent<Camera>();
        var ui = new SceneObject("UI").AddComponent<UIManager>();
        ui.inGameUI = new SceneObject("InGame").AddComponent<InGameUI>();
        ui.inGameUI.cashDisplayImag = new SceneObject("Cash");
        ui.inGameUI.cashDisplayImag.Transform.Position = new Vector3(900, 1800, 0); // a screen point
        // The counter sits at a screen point in pixels, so the coin's goal is the world point 10
        // units in front of the camera at that pixel.
        var target = cam.GetComponent<Camera>()!.ScreenToWorldPoint(900, 1800, 10);

        f.Touch(f.Shark(), f.Get("Prey").Transform.Position);
        var coin = f.Level.trash.GetChild(0);
        var before = Vector3.Distance(coin.Position, target);
        f.Host.RunSeconds(1f);
        // Compared after rounding to whole units, which leaves room for the step in which the
        // flight starts.
        Assert.Equal(20f, before - Vector3.Distance(coin.Position, target), 0);
        f.Host.RunSeconds(2f); // the character is gone 2.5 s after the bite
        var resting = coin.Position;
        f.Host.RunSeconds(0.5f);
        // By 2.5 s the coin has covered about 50 of more than 100 units. It stops because its
        // character is gone, and the last check rules out that it had simply arrived.
        Assert.Equal(resting, coin.Position);
        Assert.True(Vector3.Distance(resting, target) > 1f);
    }
}
