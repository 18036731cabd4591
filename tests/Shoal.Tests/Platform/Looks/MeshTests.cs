/*
 * Checks the geometry that the mesh builder produces: bounds, triangle counts, winding, normals,
 * colours and the index limit. Shapes come either from the static one-call makers or from a
 * builder that collects parts and turns them into a mesh with ToMesh. The tests then walk the
 * finished index array in threes, each three indices naming the corners of one triangle. Parts
 * keep the order in which they were added, and several tests rely on that to tell one part's
 * vertices or triangles from another's.
 */
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Tests.Platform.Looks;

public class MeshTests
{
    [Fact]
    public void Box_has_its_size_as_bounds_and_twelve_triangles()
    {
        var m = MeshBuilder.Box(new Vector3(2, 4, 6));
        Assert.Equal(12, m.TriangleCount);
        // The box is centred on the origin, so each bound is half the size: 2, 4, 6 gives 1, 2, 3
        // either way.
        Assert.Equal(new Vector3(-1, -2, -3), m.Bounds.Min);
        Assert.Equal(new Vector3(1, 2, 3), m.Bounds.Max);
        Assert.True(m.Version > 0);
    }

    [Theory]
    [InlineData(true)]  // flat: every triangle has its own corners
    [InlineData(false)] // smooth: corners shared between triangles
    public void Dropping_what_lies_below_a_height_keeps_crossing_triangles_and_leaves_no_unused_corner(bool flat)
    {
        var mb = new MeshBuilder().AddBox(Vector3.One, Matrix4x4.CreateTranslation(0, -5, 0));
        // Taken between the two parts, so that it marks the first sphere vertex. DropBelow gets it
        // as its start and must leave the earlier box alone.
        int first = mb.VertexCount;
        mb.AddIcosphere(1, 1, flat, Matrix4x4.CreateTranslation(0, 0.3f, 0));
        // The same two parts without the drop, as the reference for counting which triangles ought
        // to remain.
        var whole = new MeshBuilder().AddBox(Vector3.One, Matrix4x4.CreateTranslation(0, -5, 0)).AddIcosphere(1, 1, flat, Matrix4x4.CreateTranslation(0, 0.3f, 0)).ToMesh();
        var m = mb.DropBelow(first, 0).ToMesh();

        var v = m.Vertices; var t = m.Indices;
        // The box came before and stays whole, far below as it is.
        Assert.Equal(12, Enumerable.Range(0, t.Length / 3).Count(i => v[t[3 * i]].Y < -4));
        // The box spans y -5.5 to -4.5 and the sphere -0.7 to 1.3, so a height of -4 separates
        // them by any one corner.
        var sphere = Enumerable.Range(0, t.Length / 3).Where(i => v[t[3 * i]].Y > -4).ToList();
        // A triangle stays if its highest corner reaches 0, even when the other two lie below.
        // Nothing is cut at the height.
        Assert.All(sphere, i => Assert.True(Math.Max(v[t[3 * i]].Y, Math.Max(v[t[3 * i + 1]].Y, v[t[3 * i + 2]].Y)) >= 0));
        int wholeSphere = Enumerable.Range(0, whole.Indices.Length / 3).Count(i => whole.Vertices[whole.Indices[3 * i]].Y > -4);
        int kept = Enumerable.Range(0, wholeSphere).Count(i =>
        {
            // The box's 12 triangles come first in the index array, so sphere triangle i is
            // triangle 12 + i of the whole mesh.
            var w = whole.Vertices; var wt = whole.Indices; int j = 12 + i;
            return Math.Max(w[wt[3 * j]].Y, Math.Max(w[wt[3 * j + 1]].Y, w[wt[3 * j + 2]].Y)) >= 0;
        });
        // Rules out a drop that removed nothing or everything, for which the next comparison would
        // say little.
        Assert.InRange(sphere.Count, 1, wholeSphere - 1);
        Assert.Equal(kept, sphere.Count);
        // As many distinct indices as vertices means that no vertex is left without a triangle.
        Assert.Equal(v.Length, t.Distinct().Count());
        Assert.Equal(m.Normals.Length, v.Length);
    }

    public static TheoryData<string> Shapes => new() { "box", "sphere", "icosphere", "icosphere-smooth", "cylinder", "cone", "capsule", "mirrored-box" };

    /// <summary>
    /// The last arm serves "mirrored-box". Scaling x by -1 reverses the winding of the corners, so
    /// Append has to turn it back for the box to keep facing outward.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(Vector3.One),
        "sphere" => MeshBuilder.Sphere(1, 12, 6),
        "icosphere" => MeshBuilder.Icosphere(1, 2),
        "icosphere-smooth" => MeshBuilder.Icosphere(1, 1, flat: false),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2, 10),
        "cone" => MeshBuilder.Cone(0.5f, 1, 8),
        "capsule" => MeshBuilder.Capsule(0.5f, 2, 10, 3),
        _ => new MeshBuilder().Append(MeshBuilder.Box(Vector3.One), Matrix4x4.CreateScale(-1, 1, 1)).ToMesh(),
    };

    // The renderer culls back faces: a shape wound the wrong way shows its inside.
    [Theory, MemberData(nameof(Shapes))]
    public void Closed_shapes_face_outward_and_normals_agree(string shape)
    {
        var m = Make(shape);
        Assert.True(m.TriangleCount > 0);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int ia = m.Indices[t], ib = m.Indices[t + 1], ic = m.Indices[t + 2];
            Vector3 a = m.Vertices[ia], b = m.Vertices[ib], c = m.Vertices[ic];
            // The cross product points to the side from which the corners run counter-clockwise,
            // and its length is twice the triangle's area, so near zero means a degenerate
            // triangle.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 1e-12f, $"{shape}: degenerate triangle {t / 3}");
            var centroid = (a + b + c) / 3;
            // These shapes surround the origin, so the direction from the origin to a triangle's
            // centre serves as "outward".
            Assert.True(Vector3.Dot(face, centroid) > 0, $"{shape}: triangle {t / 3} faces inward");
            Assert.True(Vector3.Dot(m.Normals[ia], face) > 0, $"{shape}: normal of vertex {ia} disagrees with its face");
        }
    }

    [Fact]
    public void Merged_parts_keep_their_placement_and_colour()
    {
        var red = Color.Red;
        var m = new MeshBuilder()
            .AddBox(Vector3.One, null, Color.White)
            .Append(MeshBuilder.Box(Vector3.One), MeshBuilder.TRS(new Vector3(0, 0, 5), new Vector3(0, 90, 0), new Vector3(2)), red)
            .ToMesh("two");
        Assert.Equal(24, m.TriangleCount);
        // The first box spans -0.5 to 0.5. The second is doubled to -1 to 1 and moved to z 4 to 6,
        // and a quarter turn leaves a cube's extents as they are. Together they give z from -0.5
        // to 6.
        Assert.True(Vector3.Distance(new Vector3(-1f, -1f, -0.5f), m.Bounds.Min) < 1e-4f, m.Bounds.ToString());
        Assert.True(Vector3.Distance(new Vector3(1f, 1f, 6f), m.Bounds.Max) < 1e-4f, m.Bounds.ToString());
        // Each box has 24 vertices, so the second one holds 24 to 47.
        for (int i = 24; i < 48; i++)
        {
            Assert.Equal(red, m.Colors[i]);
            Assert.InRange(m.Vertices[i].Z, 3.99f, 6.01f);
        }
    }

    [Fact]
    public void Strip_has_vertices_along_z_for_the_world_bend()
    {
        var m = MeshBuilder.Strip(4, 100, 50);
        // 50 segments along the length need 51 rows of vertices.
        Assert.Equal(51, m.Vertices.Select(v => v.Z).Distinct().Count());
        Assert.Equal(0, m.Bounds.Min.Z, 4);
        Assert.Equal(100, m.Bounds.Max.Z, 4);
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void More_vertices_than_16_bit_indices_reach_is_refused()
    {
        var b = new MeshBuilder();
        // One box fewer would give 65,520 vertices, which 16-bit indices can still address.
        for (int i = 0; i < 2731; i++) b.AddBox(Vector3.One); // 24 vertices each: 65,544
        Assert.Throws<InvalidOperationException>(() => b.ToMesh());
    }
}
