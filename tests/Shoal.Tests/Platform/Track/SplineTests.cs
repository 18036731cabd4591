/*
 * Tests Spline as a curve measured by arc length and SplineFollower as the component that moves an
 * object along it. Track builds a spline from control points, World.Step advances followers in
 * fixed frames of 1/60 second, and positions are compared with speed times time. Other tests check
 * that Project and Evaluate undo each other and that the length follows changes to points and
 * placement. Each test makes its World before any scene object; keep that order, since the objects
 * are created without naming a world.
 */
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Tests.Platform.Track;

public class SplineTests
{
    private static Spline Track(params Vector3[] points)
    {
        var o = new SceneObject("track");
        var s = o.AddComponent<Spline>();
        s.SetPoints(points);
        return s;
    }

    // Unevenly spaced points with a bend: a curve parameter would not move at constant speed here.
    private static readonly Vector3[] Bend =
    {
        new(0, 0, 0), new(0, 0, 2), new(0, 0, 40), new(20, 0, 60), new(60, 0, 62), new(61, 0, 63),
    };

    [Fact]
    public void Follower_covers_the_arc_length_at_its_follow_speed_and_stops_at_the_end_once()
    {
        var world = new World();
        var spline = Track(new Vector3(0, 0, 0), new Vector3(0, 0, 50), new Vector3(0, 0, 100));
        Assert.Equal(100f, spline.Length, 2);
        var pack = new SceneObject("pack");
        var f = pack.AddComponent<SplineFollower>();
        f.Spline = spline;
        f.FollowSpeed = 10;
        int ends = 0;
        f.EndReached += _ => ends++;

        // Nine seconds at speed 10 cover 90 of the 100 units, so the end must not have been
        // reported yet.
        for (int i = 0; i < 9 * 60; i++) world.Step(1 / 60f);
        Assert.Equal(90f, pack.Transform.Position.Z, 1);
        Assert.Equal(0, ends);
        // Two more seconds would lead to 110. The follower must stop at 100 and raise EndReached
        // once, although frames go on for about a second after arrival.
        for (int i = 0; i < 2 * 60; i++) world.Step(1 / 60f);
        Assert.Equal(100f, pack.Transform.Position.Z, 3);
        Assert.Equal(1f, f.Percent, 4);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Follower_moves_at_constant_speed_on_an_uneven_curve_and_faces_along_it()
    {
        var world = new World();
        var spline = Track(Bend);
        var pack = new SceneObject("pack");
        var f = pack.AddComponent<SplineFollower>();
        f.Spline = spline;
        f.FollowSpeed = 12;
        // The first step puts the object on the track, so the distances measured from here on are
        // all between points of the curve.
        world.Step(1 / 60f);
        var prev = pack.Transform.Position;
        for (int i = 0; i < 6 * 60 && !f.IsAtEnd; i++)
        {
            world.Step(1 / 60f);
            var pos = pack.Transform.Position;
            // The step that reaches the end may be shorter than the rest, so it is left out of the
            // speed check.
            if (f.IsAtEnd) break;
            Assert.InRange(Vector3.Distance(prev, pos), 0.19f, 0.21f);   // 12 / 60 per frame
            var heading = Vector3.Normalize(pos - prev);
            // A dot product of 0.995 allows about 5.7 degrees. Some slack is needed because
            // heading is the chord of the last step, while Forward is the direction at its end.
            Assert.True(Vector3.Dot(heading, pack.Transform.Forward) > 0.995f, $"frame {i}: facing {pack.Transform.Forward}, moving {heading}");
            Assert.Equal(0f, Vector3.Dot(pack.Transform.Up, Vector3.UnitX), 3);   // flat track: no roll
            prev = pos;
        }
        Assert.True(pack.Transform.Position.X > 20, "the follower got round the bend");
    }

    [Fact]
    public void Follow_speed_may_change_any_frame_and_zero_stops()
    {
        var world = new World();
        var f = new SceneObject("pack").AddComponent<SplineFollower>();
        f.Spline = Track(new Vector3(0, 0, 0), new Vector3(0, 0, 100));
        f.FollowSpeed = 6;
        for (int i = 0; i < 60; i++) world.Step(1 / 60f);
        f.FollowSpeed = 0;
        for (int i = 0; i < 60; i++) world.Step(1 / 60f);
        f.FollowSpeed = 3;
        for (int i = 0; i < 60; i++) world.Step(1 / 60f);
        // One second at 6, one at 0 and one at 3 give 6 + 0 + 3 = 9.
        Assert.Equal(9f, f.Distance, 2);
    }

    [Fact]
    public void Curve_passes_through_its_control_points_in_world_space()
    {
        var world = new World();
        var spline = Track(Bend);
        // Moving and turning the spline makes local and world coordinates differ, so mixing them
        // up would show.
        spline.Transform.Position = new Vector3(5, 1, -3);
        spline.Transform.Rotation = MathX.Euler(0, 90, 0);
        foreach (var p in Bend)
        {
            var w = spline.Transform.TransformPoint(p);
            // Project gives the percent nearest to w, so the distance is close to zero only if the
            // curve really passes through that control point.
            var near = spline.Evaluate(spline.Project(w)).Position;
            Assert.True(Vector3.Distance(w, near) < 1e-3f, $"{p}: {near} vs {w}");
        }
        Assert.Equal(spline.Transform.TransformPoint(Bend[0]), spline.Evaluate(0).Position);
        Assert.Equal(spline.Transform.TransformPoint(Bend[^1]).X, spline.Evaluate(1).Position.X, 3);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.37f)]
    [InlineData(0.5f)]
    [InlineData(0.83f)]
    public void Project_returns_the_percent_of_the_nearest_point(float percent)
    {
        var world = new World();
        var spline = Track(Bend);
        var s = spline.Evaluate(percent);
        // Right and Up stand across the curve, so a small shift along them leaves the nearest
        // point at the same percent.
        var beside = s.Position + s.Right * 1.5f + s.Up * 0.5f;
        Assert.Equal(percent, spline.Project(beside), 3);
        Assert.Equal(percent * spline.Length, spline.PercentToDistance(percent), 3);
        Assert.Equal(percent, spline.DistanceToPercent(s.Distance), 4);
    }

    [Fact]
    public void Project_finds_the_nearest_stretch_of_a_long_track_that_doubles_back()
    {
        // A zigzag whose legs run side by side: the nearest stretch is often far along the curve.
        var world = new World();
        var pts = new List<Vector3>();
        // X switches between 0 and 60 while Z grows by 6, which gives 39 legs about 60 long.
        // Points close together in space can thus lie some 100 units apart along the curve.
        for (int i = 0; i < 40; i++) pts.Add(new Vector3((i % 2) * 60f, MathF.Sin(i) * 2, i * 6f));
        var spline = Track(pts.ToArray());
        // The fixed seed repeats the same 200 queries on each run, some of them outside the
        // track's bounds.
        var rng = new Random(7);
        for (int q = 0; q < 200; q++)
        {
            var p = new Vector3(rng.NextSingle() * 80 - 10, rng.NextSingle() * 6 - 3, rng.NextSingle() * 250 - 5);
            float got = Vector3.Distance(spline.EvaluateDistance(spline.ProjectDistance(p)).Position, p);
            float nearest = float.MaxValue;
            // Brute force serves as the reference: the curve is sampled every 0.05 units and the
            // smallest distance kept. Since samples can miss the true nearest point, the check is
            // one-sided with a margin of 0.02, and a closer projection passes.
            for (float d = 0; d <= spline.Length; d += 0.05f)
                nearest = MathF.Min(nearest, Vector3.Distance(spline.EvaluateDistance(d).Position, p));
            Assert.True(got <= nearest + 0.02f, $"{p}: projected {got}, nearest {nearest}");
        }
    }

    [Fact]
    public void Changing_a_point_or_the_placement_rebuilds_the_length()
    {
        var world = new World();
        var spline = Track(new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        Assert.Equal(10f, spline.Length, 3);
        spline.SetPoint(1, new Vector3(0, 0, 20));
        Assert.Equal(20f, spline.Length, 3);
        // The length is in world units, so doubling the scale turns 20 into 40 without touching a
        // point. Reading Length before each change makes sure a stale stored value would be
        // noticed.
        spline.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.Equal(40f, spline.Length, 3);
    }
}
