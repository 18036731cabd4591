/*
 * Checks textures as pixel stores: PNG encoding and decoding, failed loads, drawing, and painting
 * on a worker. Version is the change marker that the tests watch; it goes up when something is
 * drawn and stays put when a load fails. A painted texture gets its drawing function at creation,
 * and reading its pixels waits until that function has run.
 */
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Tests.Platform.Looks;

public class TextureTests
{
    [Fact]
    public void Png_round_trip_keeps_every_pixel()
    {
        var t = new Texture2D(37, 21, new Color(0.1f, 0.2f, 0.3f, 1f));
        TextureDrawing.FillCircle(t, new Vector2(10, 10), 8, new Color(1, 0, 0, 0.5f));
        TextureDrawing.DrawText(t, "+25%", 14, 7, 1, Color.White);
        t.SetPixel(0, 0, Color.Clear);
        // The last pixel of the 37 by 21 picture. With (0, 0) it would show a row or column lost
        // at the edges.
        t.SetPixel(36, 20, new Color(0, 1, 0, 0.25f));

        var back = Texture2D.FromImage(t.EncodeToPNG());

        Assert.NotNull(back);
        Assert.Equal((37, 21), (back!.Width, back.Height));
        Assert.Equal(t.Pixels, back.Pixels);
    }

    [Fact]
    public void Broken_image_data_keeps_the_old_picture()
    {
        var t = new Texture2D(2, 2, Color.Red);
        int version = t.Version;
        // A failed decode is reported by the return value, and size, pixels and version must all
        // stay as they were.
        Assert.False(t.LoadImage([0x89, 0x50, 0x4E, 0x47, 1, 2, 3]));
        Assert.Equal((2, 2), (t.Width, t.Height));
        Assert.Equal(Color.Red, t.GetPixel(1, 1));
        Assert.Equal(version, t.Version);
    }

    [Fact]
    public void Drawing_bumps_the_version_and_text_lands_where_asked()
    {
        var t = new Texture2D(40, 20, Color.Clear);
        int v = t.Version;
        TextureDrawing.DrawText(t, "-1", 2, 3, 2, Color.White);
        Assert.True(t.Version > v);
        // The minus sign is row 3 of its glyph, five pixels wide, drawn at scale 2.
        Assert.Equal(1f, t.GetPixel(2, 3 + 3 * 2).a);
        // The top row of the glyph is empty at this column, so the pixel keeps the clear
        // background.
        Assert.Equal(0f, t.GetPixel(2, 3).a);
        // Two advances less one column, times scale 2: the last column of the final advance is not
        // counted.
        Assert.Equal(2 * (2 * PixelFont.Advance - 1), TextureDrawing.MeasureText("-1", 2));
    }

    [Fact]
    public void A_picture_painted_on_a_worker_is_the_one_drawn_in_place_whoever_reads_it_first()
    {
        static void Draw(Texture2D t)
        {
            TextureDrawing.FillRoundedRect(t, 0, 4, 90, 40, 12, new Color(0.6f, 0.6f, 0.65f, 1f));
            TextureDrawing.FillRoundedRect(t, 6, 4, 78, 10, 5, new Color(1, 1, 1, 0.35f));
            TextureDrawing.FillCircle(t, new Vector2(20, 20), 9, Color.White);
        }
        var inPlace = new Texture2D(90, 44, Color.Clear);
        Draw(inPlace);
        for (int round = 0; round < 20; round++)
        {
            // A new texture in each round, so that the readers race for a painting not yet read.
            var painted = Texture2D.Painted(90, 44, "P", Draw);
            // Readers on several threads at once: each waits for the one painting.
            var seen = new byte[4][];
            // Cloning gives each reader its own bytes to compare once the loop has ended.
            Parallel.For(0, seen.Length, i => seen[i] = (byte[])painted.Pixels.Clone());
            foreach (var s in seen) Assert.Equal(inPlace.Pixels, s);
            Assert.Equal(inPlace.Version, painted.Version);
        }
    }
}

