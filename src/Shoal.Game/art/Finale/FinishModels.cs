using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Art;

/// <summary>Looks of the finish: the chequered line with its gate, the runway and the markers.</summary>
internal static class FinishModels
{
    /// <summary>
    /// How much of a marker tile's colour covers what is under it: a bold rim round a faint fill,
    /// so the tile reads in its colour and the merged shark dashing below shows through.
    /// </summary>
    public const float TileFillAlpha = 0.4f, TileRimAlpha = 0.9f, TileRim = 0.6f;

    public static void BuildLine(Transform parent, float width)
    {
        var b = new MeshBuilder();
        int squares = Math.Max(4, (int)MathF.Round(width));
        float s = width / squares;
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < squares; i++)
                b.AddBox(new Vector3(s, 0.06f, s), MeshBuilder.At(new Vector3(-width / 2 + s * (i + 0.5f), 0.05f, (row - 0.5f) * s)), (i + row) % 2 == 0 ? Color.White : new Color(0.1f, 0.1f, 0.12f));
        foreach (float x in new[] { -width / 2 - 0.3f, width / 2 + 0.3f })
            b.AddCylinder(0.25f, 6f, 10, true, MeshBuilder.At(new Vector3(x, 3f, 0)), new Color(0.95f, 0.3f, 0.25f));
        b.AddBox(new Vector3(width + 1.2f, 1.2f, 0.3f), MeshBuilder.At(new Vector3(0, 6.2f, 0)), new Color(0.95f, 0.3f, 0.25f));
        ModelParts.Part("FinishLine", parent, b.ToMesh("FinishLine"), FinaleModels.VertexLit(), Vector3.Zero);
        var label = SceneObject.Create("FinishLabel", parent, new Vector3(0, 6.2f, -0.2f));
        var text = label.AddComponent<TextMesh3D>();
        text.Text = "FINISH";
        text.Color = Color.White;
        text.FontSize = 9;
        label.AddComponent<TextObserver>().key = "FINISH";
    }

    /// <summary>
    /// The rails of the lane past the line, along the markers up to the finale set. The level's
    /// water is the runway's water: it is see-through, so the merged shark diving under it shows.
    /// </summary>
    public static void BuildRunway(Transform parent, float width, float fromZ, float toZ)
    {
        float len = toZ + 4;
        var mesh = new MeshBuilder()
            .AddBox(new Vector3(0.5f, 0.5f, len - fromZ), MeshBuilder.At(new Vector3(-width / 2 - 0.5f, 0.1f, (len + fromZ) / 2 - 2)), Color.White)
            .AddBox(new Vector3(0.5f, 0.5f, len - fromZ), MeshBuilder.At(new Vector3(width / 2 + 0.5f, 0.1f, (len + fromZ) / 2 - 2)), Color.White)
            .ToMesh("Runway");
        ModelParts.Part("Runway", parent, mesh, FinaleModels.VertexLit(), Vector3.Zero);
    }

    /// <summary>One marker: a glowing floor tile and an arch bar (the two parts that flash), and its multiplier label.</summary>
    public static MeshRenderer[] BuildMarker(Transform parent, float width, float spacing, int index, string label)
    {
        var color = FinaleModels.MarkerColors[index % FinaleModels.MarkerColors.Length];
        // See-through, so the merged shark dashing below the tiles shows. The alpha is in the
        // vertices: the marker's flash tweens the material colour to white and back.
        float depth = MathF.Min(spacing - 0.4f, 5f);
        var fill = new Color(1, 1, 1, TileFillAlpha);
        var rim = new Color(1, 1, 1, TileRimAlpha);
        var tileMesh = new MeshBuilder()
            .AddBox(new Vector3(width - 2 * TileRim, 0.1f, depth - 2 * TileRim), null, fill)
            .AddBox(new Vector3(width, 0.12f, TileRim), MeshBuilder.At(new Vector3(0, 0, (depth - TileRim) / 2)), rim)
            .AddBox(new Vector3(width, 0.12f, TileRim), MeshBuilder.At(new Vector3(0, 0, -(depth - TileRim) / 2)), rim)
            .AddBox(new Vector3(TileRim, 0.12f, depth - 2 * TileRim), MeshBuilder.At(new Vector3((width - TileRim) / 2, 0, 0)), rim)
            .AddBox(new Vector3(TileRim, 0.12f, depth - 2 * TileRim), MeshBuilder.At(new Vector3(-(width - TileRim) / 2, 0, 0)), rim)
            .ToMesh("MarkerTile");
        var tileMaterial = new Material(color, ShaderKind.TransparentUnlit, "MarkerTile");
        var tile = ModelParts.Part("Tile", parent, tileMesh, tileMaterial, new Vector3(0, 0.02f, 0));
        var bar = ModelParts.Part("Arch", parent, MeshBuilder.Box(new Vector3(width + 0.6f, 0.5f, 0.5f)), new Material(color, ShaderKind.Unlit, "MarkerArch"), new Vector3(0, 5.5f, 0));
        var posts = new MeshBuilder()
            .AddBox(new Vector3(0.35f, 5.5f, 0.35f), MeshBuilder.At(new Vector3(-width / 2 - 0.1f, 2.75f, 0)), new Color(0.9f, 0.9f, 0.95f))
            .AddBox(new Vector3(0.35f, 5.5f, 0.35f), MeshBuilder.At(new Vector3(width / 2 + 0.1f, 2.75f, 0)), new Color(0.9f, 0.9f, 0.95f))
            .ToMesh("MarkerPosts");
        ModelParts.Part("Posts", parent, posts, FinaleModels.VertexLit(), Vector3.Zero);
        var text = SceneObject.Create("Label", parent, new Vector3(0, 0.2f, 0));
        text.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var t = text.AddComponent<TextMesh3D>();
        t.Text = label;
        t.Color = Color.White;
        t.FontSize = 16;
        return new[] { tile, bar };
    }
}
