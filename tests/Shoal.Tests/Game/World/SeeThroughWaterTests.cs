using System.Numerics;
using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.Game.Ocean;

/// <summary>
/// The merged shark dashes well below the surface: the lane must let it show (see-through water
/// over a deep floor, see-through marker tiles, nothing opaque just under the surface).
/// </summary>
[Collection("Game")]
public class SeeThroughWaterTests
{
    private static IEnumerable<(MeshRenderer r, Vector3[] verts)> Parts(SceneObject root, string prefix)
        => root.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.SceneObject.Name.StartsWith(prefix, StringComparison.Ordinal))
            .Select(r => (r, r.Mesh!.Vertices.Select(v => Vector3.Transform(v, r.Transform.LocalToWorld)).ToArray()));

    [Fact]
    public void Every_see_through_bit_of_water_has_the_deep_floor_below_it()
    {
        using var game = new TestGame().Boot();
        game.Store.LevelID = 3; // a weaving track: the floor must follow the bends
        game.Rebuild();
        game.Host.Step();
        var water = game.Level.GetComponent<LevelWorld>()!.Water!;
        var floor = Parts(water, "Seabed").ToList();
        Assert.NotEmpty(floor);
        Assert.All(floor, f => Assert.False(f.r.DrawMaterial!.IsTransparent));
        var tris = floor.SelectMany(f => Enumerable.Range(0, f.r.Mesh!.TriangleCount).Select(t =>
            (f.verts[f.r.Mesh.Indices[t * 3]], f.verts[f.r.Mesh.Indices[t * 3 + 1]], f.verts[f.r.Mesh.Indices[t * 3 + 2]]))).ToArray();

        int seeThrough = 0;
        foreach (var (r, verts) in Parts(water, "Water"))
        {
            Assert.True(r.DrawMaterial!.IsTransparent);
            var colours = r.Mesh!.Colors;
            for (int i = 0; i < verts.Length; i += 7)
            {
                if (colours[i].a >= 1f) continue;
                seeThrough++;
                float? below = FloorUnder(tris, verts[i]);
                Assert.True(below != null, $"no floor under see-through water at {verts[i]}");
                Assert.InRange(verts[i].Y - below!.Value, WaterSurface.SeabedDepth - 0.1f, WaterSurface.SeabedDepth + 0.1f);
            }
        }
        Assert.True(seeThrough > 100, "the lane should be see-through");
    }

    /// <summary>Height of the floor straight below <paramref name="p"/>, if any.</summary>
    private static float? FloorUnder((Vector3 a, Vector3 b, Vector3 c)[] tris, Vector3 p)
    {
        foreach (var (a, b, c) in tris)
        {
            float d = Cross(b - a, c - a);
            if (MathF.Abs(d) < 1e-6f) continue;
            float u = Cross(p - a, c - a) / d, v = Cross(b - a, p - a) / d;
            if (u < -1e-4f || v < -1e-4f || u + v > 1 + 1e-4f) continue;
            return a.Y + u * (b.Y - a.Y) + v * (c.Y - a.Y);
        }
        return null;
    }

    private static float Cross(Vector3 a, Vector3 b) => a.X * b.Z - a.Z * b.X;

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
