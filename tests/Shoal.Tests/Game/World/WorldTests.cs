/*
 * Checks the dressing of a level (water, lane ropes, scenery) and the sky settings through the
 * geometry and render state they produce. The level tests boot a TestGame, choose a LevelID, call
 * Rebuild and step the host once before reading game.Level, which must be fetched again after each
 * rebuild because the container is replaced. Meshes are compared in world space where placement
 * matters and by reference where sharing matters. The scenery and sky tests skip the game and
 * build their objects in a bare World.
 */
using System.Numerics;
using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.Game.Ocean;

[Collection("Game")]
public class WaterTests
{
    /// <summary>
    /// Yields the near meshes' vertices in world space, since mesh vertices are local to their
    /// renderer. Far meshes are not included.
    /// </summary>
    private static IEnumerable<Vector3> WorldVertices(SceneObject water)
    {
        foreach (var r in water.GetComponentsInChildren<MeshRenderer>())
        {
            var m = r.Transform.LocalToWorld;
            foreach (var v in r.Mesh!.Vertices) yield return Vector3.Transform(v, m);
        }
    }

    /// <summary>Each drawn piece of a level's water and scenery: name, placement and mesh.</summary>
    private static List<(string Name, Vector3 At, Mesh Mesh)> Dressing(LevelContainer level)
        => level.GetComponentsInChildren<MeshRenderer>(true)
            .Where(r => r.SceneObject.Transform.Parent?.SceneObject.Name is "Water" or "Scenery")
            .Select(r => (r.SceneObject.Name, r.Transform.Position, r.Mesh!)).ToList();

    [Fact]
    public void A_retry_dresses_the_level_exactly_as_before_from_the_same_meshes_and_another_level_gets_its_own()
    {
        using var game = new TestGame().Boot();
        game.Store.LevelID = 3;
        game.Rebuild();
        game.Host.Step();
        var first = Dressing(game.Level);
        var firstLevel = game.Level;
        Assert.Contains(first, d => d.Name.StartsWith("Props", StringComparison.Ordinal));
        Assert.Contains(first, d => d.Name == "LaneRope");

        game.Rebuild();
        game.Host.Step();
        // The container must be a new one, otherwise the matching meshes below would prove nothing
        // about reuse.
        Assert.NotSame(firstLevel, game.Level);
        var again = Dressing(game.Level);
        Assert.Equal(first.Select(d => (d.Name, d.At)), again.Select(d => (d.Name, d.At)));
        // Pairing by position is sound because the line above has shown both lists to have the
        // same length and order.
        Assert.All(first.Zip(again), p => Assert.Same(p.First.Mesh, p.Second.Mesh));

        game.Store.LevelID = 4;
        game.Rebuild();
        game.Host.Step();
        var other = Dressing(game.Level).Select(d => d.Mesh).ToHashSet();
        // Levels 3 and 4 may not share a single mesh, so reuse is tied to the level.
        Assert.DoesNotContain(first, d => other.Contains(d.Mesh));
    }

    [Fact]
    public void Every_lane_rope_stretch_has_a_lighter_far_mesh_covering_the_same_floats_in_the_same_colours()
    {
        using var game = new TestGame().Boot();
        game.Store.LevelID = 3; // a weaving track
        game.Rebuild();
        game.Host.Step();
        var ropes = game.Level.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.SceneObject.Name == "LaneRope").ToList();
        Assert.NotEmpty(ropes);
        foreach (var r in ropes)
        {
            Mesh near = r.Mesh!, far = r.FarMesh!;
            Assert.NotNull(far);
            Assert.True(r.FarFrom > 0);
            // The lower bound of 1 keeps an empty far mesh from passing as a light one. The upper
            // bound is integer division: 101 near vertices allow 50.
            Assert.InRange(far.VertexCount, 1, near.VertexCount / 2);
            // The same floats seen from above: both shapes have their corners on a float's round
            // (0.3 across) and reach as high; below the surface neither shows.
            static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
            Assert.InRange(Vector2.Distance(Flat(far.Bounds.Center), Flat(near.Bounds.Center)), 0f, 0.05f);
            Assert.InRange(Vector2.Distance(Flat(far.Bounds.Extents), Flat(near.Bounds.Extents)), 0f, 0.1f);
            Assert.InRange(far.Bounds.Max.Y - near.Bounds.Max.Y, -0.1f, 0.1f);
            Assert.InRange(far.Bounds.Min.Y - near.Bounds.Min.Y, -0.02f, 0.2f);
            // The meshes order their vertices differently, so the distinct colours are sorted
            // before comparing.
            Assert.Equal(near.Colors.Distinct().OrderBy(c => c.r).ThenBy(c => c.g), far.Colors.Distinct().OrderBy(c => c.r).ThenBy(c => c.g));
        }
    }

    /// <summary>Corners on the outline of a mesh (on an edge only one triangle has), in world space to the millimetre.</summary>
    private static HashSet<(int, int, int)> Outline(Mesh mesh, Matrix4x4 toWorld)
    {
        // Edges are keyed by position and not by index, so triangles that meet at duplicated
        // vertices still count as sharing the edge.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        var t = mesh.Indices; var v = mesh.Vertices;
        for (int i = 0; i < t.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                // The modulo closes the triangle: for k = 2 the edge runs from corner 2 back to
                // corner 0.
                Vector3 a = v[t[i + k]], b = v[t[i + (k + 1) % 3]];
                // The end points are ordered by X, then Z, then Y, so an edge walked in opposite
                // directions by two triangles gets one key and a count of 2, which marks it as
                // interior.
                var key = a.X < b.X || (a.X == b.X && (a.Z < b.Z || (a.Z == b.Z && a.Y < b.Y))) ? (a, b) : (b, a);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        var outline = new HashSet<(int, int, int)>();
        foreach (var ((a, b), n) in edges)
            if (n == 1)
                foreach (var p in new[] { a, b })
                {
                    var w = Vector3.Transform(p, toWorld);
                    // Rounding to whole millimetres turns 1.2344 into 1234 and gives exact
                    // integers, so the corners can be compared as sets.
                    outline.Add(((int)MathF.Round(w.X * 1000), (int)MathF.Round(w.Y * 1000), (int)MathF.Round(w.Z * 1000)));
                }
        return outline;
    }

    [Fact]
    public void Far_water_keeps_the_outline_of_its_near_version_so_no_crack_opens_on_a_bend_whichever_each_side_shows()
    {
        using var game = new TestGame().Boot();
        game.Store.LevelID = 3; // a weaving track
        game.Rebuild();
        game.Host.Step();
        // && binds tighter than ||, so this takes meshes named "Water...", or "Sea" followed
        // directly by a digit; other meshes starting with "Sea" are left out.
        var chunks = game.Level.GetComponent<LevelWorld>()!.Water!.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.Mesh!.Name.StartsWith("Water", StringComparison.Ordinal) || r.Mesh.Name.StartsWith("Sea", StringComparison.Ordinal) && char.IsDigit(r.Mesh.Name[3])).ToList();
        Assert.Contains(chunks, r => r.Mesh!.Name.StartsWith("Sea", StringComparison.Ordinal));
        // The open sea's outer rim meets nothing: only what a neighbour shares must match.
        var spline = game.Level.splinecomputer!;
        var track = new List<Vector2>();
        // Samples the centre line every 2 units, including the stretches of water behind the start
        // and beyond the end.
        for (float s = -WaterSurface.Behind; s <= spline.Length + WaterSurface.Beyond; s += 2)
        {
            var (p, _) = WaterSurface.Frame(spline, s);
            track.Add(new Vector2(p.X, p.Z));
        }
        // The corner comes in millimetres and is divided back to units. It counts as shared when
        // it lies within half of SeaHalfWidth of a centre point, height ignored, which drops the
        // outer rim.
        bool Shared((int x, int y, int z) p) => track.Min(t => Vector2.Distance(t, new Vector2(p.x / 1000f, p.z / 1000f))) < WaterSurface.SeaHalfWidth / 2;
        foreach (var r in chunks)
        {
            var far = r.FarMesh;
            Assert.True(far != null && r.FarFrom > 0, $"{r.Mesh!.Name} has no far version");
            // The far version may keep at most three quarters of the triangles, or it would save
            // too little.
            Assert.InRange(far!.TriangleCount, 1, r.Mesh!.TriangleCount * 3 / 4);
            var near = Outline(r.Mesh, r.Transform.LocalToWorld).Where(Shared).ToHashSet();
            // Two empty sets are equal, so without this check the comparison below could pass on
            // nothing.
            Assert.NotEmpty(near);
            var farOutline = Outline(far, r.Transform.LocalToWorld).Where(Shared).ToHashSet();
            // The sets must match both ways: a corner missing from either side can open a gap
            // beside a neighbour showing its other version. The message lists up to six corners
            // from each side.
            Assert.True(near.SetEquals(farOutline), $"{r.Mesh.Name}: only near {string.Join(" ", near.Except(farOutline).Take(6))}; only far {string.Join(" ", farOutline.Except(near).Take(6))}");
        }
    }

    [Fact]
    public void Water_follows_a_curved_track_from_end_to_end_and_a_rebuild_leaves_one()
    {
        using var game = new TestGame().Boot();
        game.Store.LevelID = 3; // Level4 weaves left and right
        game.Rebuild();
        game.Host.Step();
        var level = game.Level;
        var spline = level.splinecomputer!;
        var water = level.GetComponent<LevelWorld>()!.Water!;
        // The water hangs under the level, so it goes away together with the level on a rebuild.
        Assert.Same(level.Transform, water.Transform.Parent);

        var verts = WorldVertices(water).ToArray();
        Assert.NotEmpty(verts);
        // Rows every couple of units along the whole track, centred on it even where it bends.
        for (float s = 0; s <= spline.Length; s += 5)
        {
            var p = spline.EvaluateDistance(s).Position;
            // The distance is taken in the ground plane only, so a height difference between track
            // and water does not count.
            float nearest = verts.Min(v => Vector2.Distance(new Vector2(v.X, v.Z), new Vector2(p.X, p.Z)));
            Assert.True(nearest <= WaterSurface.RowStep, $"no water vertex within a row of the track at {s:0}: {nearest:0.00}");
        }
        var start = spline.EvaluateDistance(0);
        var end = spline.EvaluateDistance(spline.Length);
        // The dot product measures distance along the track's direction, negative behind the
        // start. Some vertex must come within 1 unit of the full length behind it, and within 2 of
        // the full length beyond the end.
        Assert.Contains(verts, v => Vector3.Dot(v - start.Position, start.Forward) < -WaterSurface.Behind + 1);
        Assert.Contains(verts, v => Vector3.Dot(v - end.Position, end.Forward) > WaterSurface.Beyond - 2);

        game.Rebuild();
        game.Host.Step();
        // The search starts at the spawn point, above the level, so water left over from the
        // previous level would be found too. Objects already destroyed are filtered out.
        var waters = game.Levels.levelSpawnPoint.SceneObject.GetComponentsInChildren<LevelWorld>()
            .Where(w => !w.IsDestroyed && w.Water != null && !w.Water.IsDestroyed).ToList();
        Assert.Single(waters);
        Assert.Single(game.Level.Transform.Children, c => c.SceneObject.Name == "Water" && !c.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Scenery_is_the_same_for_the_same_level_and_differs_between_levels()
    {
        // The world is otherwise unreferenced, so GC.KeepAlive at the end stops it from being
        // collected while the scene objects are in use.
        var world = new Shoal.Platform.World();
        var track = new SceneObject("Track").AddComponent<Spline>();
        track.SetPoints(new[] { new Vector3(0, 0, 0), new Vector3(-6, 0, 60), new Vector3(6, 0, 130), new Vector3(0, 0, 200) });
        var theme = WorldThemes.For(0);
        // Track and theme stay the same in the three calls; only the seed, taken from the level
        // name, changes the result.
        var a = SceneryBuilder.Place(track, theme, WorldThemes.SeedOf("Level2"));
        var b = SceneryBuilder.Place(track, theme, WorldThemes.SeedOf("Level2"));
        var c = SceneryBuilder.Place(track, theme, WorldThemes.SeedOf("Level3"));
        // Two empty lists would also be equal, so a minimum count comes first.
        Assert.True(a.Count > 10);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        // Nothing stands in the lane.
        foreach (var p in a)
        {
            var near = track.ProjectSample(p.Position);
            float off = Vector2.Distance(new Vector2(p.Position.X, p.Position.Z), new Vector2(near.Position.X, near.Position.Z));
            // A prop beyond either end projects onto that end, with a distance of 0 or the full
            // length. It stands outside the raced stretch, so the lane rule is not applied to it.
            if (near.Distance > 0 && near.Distance < track.Length)
                Assert.True(off > WaterSurface.LaneHalfWidth + 1, $"{p.Kind} at {p.Position} is {off:0.0} from the track");
        }

        // The built props stay within budget and merge into few meshes.
        var root = SceneryBuilder.Build(track, new SceneObject("Level").Transform, theme, WorldLooks.For(0).Water, WorldThemes.SeedOf("Level2"));
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        // The limit is for the scenery of the whole level, not for one mesh.
        Assert.True(renderers.Sum(r => r.Mesh!.TriangleCount) < 40000);
        // Materials are counted by reference; few of them means few state changes when drawing.
        Assert.True(renderers.Select(r => r.sharedMaterial).Distinct().Count() <= 2);
        GC.KeepAlive(world);
    }
}

[Collection("Game")]
public class SkyTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_sky_applies_its_sky_fog_and_light(int type)
    {
        var world = new Shoal.Platform.World();
        // The light is not handed to the manager, yet its colour and intensity are expected to
        // change, so it is created before the first update.
        var sun = new SceneObject("Sun").AddComponent<Light>();
        var manager = new SceneObject("Lighting").AddComponent<LightingSettingsManagher>();
        // The table is assigned by hand because no scene supplies it here; SkyBoxUpdate takes an
        // index into it.
        manager.skyBoxDatas = WorldLooks.SkyTable();
        // Start from another sky, so each value is seen to change.
        manager.SkyBoxUpdate((type + 1) % 5);
        // For type 4 the sky before this one was 0, as the modulo wraps around the five types.
        manager.SkyBoxUpdate(type);

        var look = WorldLooks.All[type];
        var render = RenderSettings.Current;
        // The render settings must hold the manager's own material instance, not a copy.
        Assert.Same(manager.skyBoxDatas[type].skyBoxMat, render.Skybox);
        Assert.Equal(look.SkyHorizon, render.Skybox!.Horizon);
        Assert.Equal(look.Fog, render.FogColor);
        Assert.True(render.Fog);
        Assert.Equal(look.FogEnd, render.FogEnd);
        Assert.Equal(look.Ambient, render.AmbientLight);
        Assert.Equal(look.Sun, sun.Color);
        Assert.Equal(look.SunIntensity, sun.Intensity);
        GC.KeepAlive(world);
    }
}
