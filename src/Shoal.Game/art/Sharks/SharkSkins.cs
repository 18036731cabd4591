using System.Collections.Concurrent;
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Art;

/// <summary>
/// Body skins drawn in code. Across the picture runs the body's way round (u: 0 right flank,
/// 0.25 nose, 0.5 left flank, 0.75 tail); down it, back to belly over the top <see cref="SkinRows"/>
/// of the height. The bottom rows are a plain white strip for the parts that keep vertex colours;
/// its right half glows in a kind's glow mask (eyes).
/// </summary>
public static class SharkSkins
{
    public const int Width = 128, Height = 64;
    private const int SkinPixels = 56;
    public const float SkinRows = SkinPixels / (float)Height;
    public static readonly Vector2 PlainUV = new(0.25f, 61f / Height);
    public static readonly Vector2 GlowUV = new(0.75f, 61f / Height);
    /// <summary>Down the skin, where the back gives way to the belly (just under the flank's middle).</summary>
    private const float BellyFrom = 0.54f, BellyTo = 0.62f;

    private static readonly ConcurrentDictionary<string, Texture2D> Cache = new();

    public static Texture2D Skin(SharkKind kind) => Cache.GetOrAdd("skin:" + kind.Name, _ => DrawSkin(kind));

    /// <summary>Where the kind glows: its marks and the glowing strip, white on black.</summary>
    public static Texture2D GlowMask(SharkKind kind) => Cache.GetOrAdd("glow:" + kind.Name, _ =>
    {
        var t = new Texture2D(Width, Height, Color.Black, "SharkGlow_" + kind.Name);
        DrawMarks(t, kind, Color.White);
        TextureDrawing.FillRect(t, Width / 2f, SkinPixels + 2, Width / 2f, Height - SkinPixels - 2, Color.White);
        t.Apply();
        return t;
    });

    private static Texture2D DrawSkin(SharkKind kind)
    {
        var t = new Texture2D(Width, Height, Color.White, "SharkSkin_" + kind.Name);
        for (int y = 0; y < SkinPixels; y++)
        {
            float v = (y + 0.5f) / SkinPixels;
            float k = MathX.Clamp01((v - BellyFrom) / (BellyTo - BellyFrom));
            // The back darkens a little towards the spine, as sunlit water does.
            var back = Color.Lerp(Color.Lerp(kind.Back, Color.Black, 0.12f), kind.Back, MathX.Clamp01(v * 3));
            var c = Color.Lerp(back, kind.Belly, k * k * (3 - 2 * k));
            for (int x = 0; x < Width; x++) t.SetPixel(x, y, c);
        }
        DrawMarks(t, kind, kind.Marks);
        t.Apply();
        return t;
    }

    /// <summary>A left-flank point mirrored onto the right flank (the body's x turned over).</summary>
    private static float Mirror(float u) => u <= 0.5f ? 0.5f - u : 1.5f - u;

    private static Vector2 Px(float u, float v) => new(u * Width, v * SkinPixels);

    private static void DrawMarks(Texture2D t, SharkKind kind, Color c)
    {
        switch (kind.Skin)
        {
            case SharkSkin.Stripes:
                // Bars down the back and flanks from behind the gills to the tail, thinning towards the belly.
                for (int i = 0; i < 7; i++)
                {
                    float u = 0.40f + i * 0.05f;
                    foreach (var uu in new[] { u, Mirror(u) })
                    {
                        float lean = (i % 2 == 0 ? 0.012f : -0.008f);
                        TextureDrawing.DrawLine(t, Px(uu, 0.02f), Px(uu + lean, 0.28f), 2.6f, c);
                        TextureDrawing.DrawLine(t, Px(uu + lean, 0.28f), Px(uu - lean, 0.48f), 1.6f, c);
                    }
                }
                break;
            case SharkSkin.Spots:
                // Rows of pale dots over the back and flanks, a little out of step like a whale shark's.
                for (int row = 0; row < 6; row++)
                {
                    float v = 0.12f + row * 0.075f;
                    for (int col = 0; col < 20; col++)
                    {
                        float u = (col + (row % 2) * 0.5f) / 20f + 0.013f * MathF.Sin(col * 2.3f + row);
                        TextureDrawing.FillCircle(t, Px(u, v), row < 2 ? 1.5f : 1.9f, c);
                    }
                    if (row % 2 == 1) TextureDrawing.DrawLine(t, Px(0, v + 0.037f), Px(1, v + 0.037f), 0.8f, Color.Lerp(c, kind.Back, 0.35f));
                }
                break;
            case SharkSkin.Circuit:
                // Neon traces: a flank line with branches up to the spine, nodes where they join.
                foreach (float v in new[] { 0.3f, 0.5f })
                    TextureDrawing.DrawLine(t, Px(0, v), Px(1, v), 1.4f, c);
                for (int i = 0; i < 8; i++)
                {
                    float u = 0.33f + i * 0.05f;
                    foreach (var uu in new[] { u, Mirror(u) })
                    {
                        float top = i % 2 == 0 ? 0.08f : 0.16f;
                        TextureDrawing.DrawLine(t, Px(uu, top), Px(uu, 0.3f), 1.2f, c);
                        TextureDrawing.DrawLine(t, Px(uu, 0.3f), Px(uu + 0.02f, 0.5f), 1.2f, c);
                        TextureDrawing.FillCircle(t, Px(uu, top), 1.6f, c);
                    }
                }
                break;
        }
    }
}
