using System.Numerics;
using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.Game.Ocean;

/// <summary>
/// The merged shark dashes well below the surface: the lane must let it show (see-through water
/// over a deep floor colour, see-through marker tiles, nothing opaque just under the surface).
/// </summary>
[Collection("Game")]
public class SeeThroughWaterTests
{
    private static IEnumerable<(MeshRenderer r, Vector3[] verts)> Parts(SceneObject root, string prefix)
        => root.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.SceneObject.Name.StartsWith(prefix, StringComparison.Ordinal))
            .Select(r => (r, r.Mesh!.Vertices.Select(v => Vector3.Transform(v, r.Transform.LocalToWorld)).ToArray()));

    [Fact]
    public void The_see_through_lane_shows_a_deep_floor_not_sky_through_it()
    {
        using var game = new TestGame().Boot();
        game.Store.LevelID = 3;
        game.Rebuild();
        game.Host.Step();
        var water = game.Level.GetComponent<LevelWorld>()!.Water!;
        int seeThrough = 0;
        foreach (var (r, _) in Parts(water, "Water"))
        {
            var mat = r.DrawMaterial!;
            Assert.True(mat.IsTransparent);
            // An opaque deep colour some way down, darker than the lane over it: the merged shark
            // between the two reads as a dark shape.
            var floor = Assert.NotNull(mat.Backdrop);
            Assert.Equal(1f, floor.Colour.a);
            Assert.InRange(floor.Depth, 2f, 20f);
            var lane = r.Mesh!.Colors.Where(c => c.a < 1f).ToList();
            seeThrough += lane.Count;
            Assert.All(lane, c => Assert.True(floor.Colour.r + floor.Colour.g + floor.Colour.b < c.r + c.g + c.b, $"floor {floor.Colour} is not darker than the lane {c}"));
        }
        Assert.True(seeThrough > 100, "the lane should be see-through");
    }

    [Fact]
    public void No_opaque_scenery_lies_under_the_surface_at_the_finish_or_in_the_finale_sets()
    {
        using var game = new TestGame().Boot();
        game.Store.LevelID = 1;
        game.Rebuild();
        game.Host.Step();
        var finish = EndTriggerManager.Instance!;
        var roots = new List<SceneObject> { finish.gameObject };
        foreach (var template in FinaleSets.Templates(game.Host.World.Resources))
            roots.Add(template!.Instantiate(finish.endPointObstaclesSpawnPoint!.Position, finish.transform.Rotation));
        float surface = finish.transform.Position.Y + WaterSurface.Level;

        int checkedParts = 0;
        foreach (var root in roots)
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
            {
                // Skinned parts are the finale's sharks, which do swim below (that is what the water shows).
                if (r is SkinnedMeshRenderer || r.Mesh == null || r.Mesh.VertexCount == 0 || r.DrawMaterial == null) continue;
                checkedParts++;
                float top = r.Mesh.Vertices.Max(v => Vector3.Transform(v, r.Transform.LocalToWorld).Y);
                if (r.DrawMaterial.IsTransparent) continue;
                Assert.True(top > surface, $"{root.Name}/{r.SceneObject.Name} is opaque and wholly under the surface (top {top:0.00}, surface {surface:0.00})");
            }
        Assert.True(checkedParts > 10);
    }

    [Fact]
    public void A_marker_tile_stays_see_through_even_at_the_peak_of_its_flash()
    {
        using var game = new TestGame().Boot();
        game.Store.LevelID = 1;
        game.Rebuild();
        game.Host.Step();
        foreach (var marker in EndTriggerManager.Instance!.EndPoints!.pointsINFOs)
        {
            var tile = marker.meshRenderers[0];
            Assert.True(tile.DrawMaterial!.IsTransparent);
            tile.material!.color = Color.White; // what the flash tweens to
            // Most of the tile (its middle) lets the shark through; the rim may be near solid.
            float middle = tile.material.color.a * tile.Mesh!.Colors.Min(c => c.a);
            Assert.InRange(middle, 0.2f, 0.6f);
        }
    }
}
