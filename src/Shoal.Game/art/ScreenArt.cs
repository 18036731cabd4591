/*
 * Draws the screens' pictures as pixel textures and caches them as sprites for the life of the
 * process. Shapes are asked for by kind and element size: the plain overload paints a white
 * picture per rounded size, and the tinted overload multiplies that picture by a colour and caches
 * the result separately. Icons take no size; the first read of an icon's property runs its drawing
 * method on a transparent square, and later reads return the same sprite. Drawing methods paint
 * back to front in pixel coordinates with y growing downwards, so the order of their calls decides
 * what stays visible.
 */
using System.Numerics;
using Shoal.Platform;
using static Shoal.Platform.TextureDrawing;

namespace Shoal.Game.Art;

/// <summary>The screens' palette: ocean blues, coral and orange accents, white text on a dark outline.</summary>
internal static class Palette
{
    /// <summary>
    /// Icons that use these colours bake them into their pixels when first drawn, so an image tint
    /// multiplies them instead of replacing them.
    /// </summary>
    public static readonly Color Deep = Color.Hex("#0B2E59");
    public static readonly Color Ocean = Color.Hex("#1565A8");
    public static readonly Color Sky = Color.Hex("#3FA9F5");
    public static readonly Color Foam = Color.Hex("#CDEFFF");
    public static readonly Color Coral = Color.Hex("#FF6F4E");
    public static readonly Color Orange = Color.Hex("#FFA62B");
    public static readonly Color Gold = Color.Hex("#FFC83D");
    public static readonly Color GoldDark = Color.Hex("#C7861A");
    public static readonly Color Gem = Color.Hex("#5EE6FF");
    public static readonly Color GemDark = Color.Hex("#1E9BD7");
    public static readonly Color Green = Color.Hex("#3CCB6C");
    public static readonly Color Red = Color.Hex("#E8413C");
    public static readonly Color Outline = Color.Hex("#08213A");
    /// <summary>
    /// Stored opaque; a see-through veil needs its alpha lowered where it is used.
    /// </summary>
    public static readonly Color Dim = new(0.02f, 0.08f, 0.18f, 1f);
}

/// <summary>
/// Pictures of the screens, drawn in code once per process: nine-sliced panels and buttons
/// (white, tinted by the image colour) and icons. Textures are plain pixel data, so every world
/// may share them.
/// </summary>
internal static class ScreenArt
{
    /// <summary>
    /// Keyed by pixel size after halving and rounding, so elements of nearly equal size share a
    /// sprite. Entries are never removed, so an element whose size is animated would add one for
    /// each new rounded size.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string kind, int w, int h), Sprite> sized = new();
    /// <summary>
    /// Lazy in its default mode lets one thread draw while others wait, so two worlds asking at
    /// once still get the same sprite. It also remembers an exception: an icon whose drawing throws
    /// will throw again on each read.
    /// </summary>
    private static readonly Lazy<Sprite> coin = new(() => Icon(MakeCoin()));
    private static readonly Lazy<Sprite> diamond = new(() => Icon(MakeDiamond()));
    private static readonly Lazy<Sprite> gear = new(() => Icon(MakeGear()));
    private static readonly Lazy<Sprite> soundOn = new(() => Icon(MakeSound(true)));
    private static readonly Lazy<Sprite> soundOff = new(() => Icon(MakeSound(false)));
    private static readonly Lazy<Sprite> musicOn = new(() => Icon(MakeMusic(true)));
    private static readonly Lazy<Sprite> musicOff = new(() => Icon(MakeMusic(false)));
    private static readonly Lazy<Sprite> vibrationOn = new(() => Icon(MakeVibration(true)));
    private static readonly Lazy<Sprite> vibrationOff = new(() => Icon(MakeVibration(false)));
    private static readonly Lazy<Sprite> shop = new(() => Icon(MakeShop()));
    private static readonly Lazy<Sprite> close = new(() => Icon(MakeClose()));
    private static readonly Lazy<Sprite> bolt = new(() => Icon(MakeBolt()));
    private static readonly Lazy<Sprite> badge = new(() => Icon(MakeBadge()));
    private static readonly Lazy<Sprite> star = new(() => Icon(MakeStar()));
    private static readonly Lazy<Sprite> hand = new(() => Icon(MakeHand()));
    private static readonly Lazy<Sprite> play = new(() => Icon(MakePlayTriangle()));
    private static readonly Lazy<Sprite> down = new(() => Icon(MakeDownTriangle()));
    private static readonly Lazy<Sprite> retry = new(() => Icon(MakeRetry()));
    private static readonly Lazy<Sprite> logo = new(() => Icon(MakeLogo()));

    /// <summary>
    /// These strings select the drawing and become part of the texture name. An unlisted kind is
    /// not rejected: it gets a plain white rectangle with the same corner rule as a panel.
    /// </summary>
    public const string Panel = "Panel", Button = "Button", Pill = "Pill", Bar = "Bar";

    /// <summary>
    /// A rounded shape drawn at half the element's size in canvas units, so it needs no nine-slicing
    /// from the painter; the border still marks the corners for painters that slice.
    /// </summary>
    public static Sprite Shape(string kind, Vector2 size)
    {
        // A 300 by 90 element gives 150 by 45 pixels. 301 also gives 150, since 150.5 rounds to
        // the even neighbour. Tiny or zero sizes are raised to 8, so a texture is never empty.
        int w = Math.Max(8, (int)MathF.Round(size.X / 2)), h = Math.Max(8, (int)MathF.Round(size.Y / 2));
        // Under a race GetOrAdd may run this factory twice for one key, but it stores one result
        // and hands that to both callers.
        return sized.GetOrAdd((kind, w, h), k =>
        {
            // Half the shorter side makes fully round ends: 22.5 for a pill of 150 by 45. Other
            // kinds stop at 22, so large panels keep modest corners, while a 100 by 30 button gets
            // 15.
            float r = k.kind switch { Pill => MathF.Min(k.w, k.h) / 2f, Bar => MathF.Min(k.w, k.h) / 2f, _ => MathF.Min(22, MathF.Min(k.w, k.h) / 2f) };
            // Painted on a worker: a screen's build goes on while its panels are drawn side by side.
            var t = Texture2D.Painted(k.w, k.h, "UI_" + k.kind + k.w + "x" + k.h, t =>
            {
                switch (k.kind)
                {
                    case Panel:
                        FillRoundedRect(t, 0, 0, k.w, k.h, r, Color.White);
                        // The inner face is inset by 5 and its radius shrinks by the same 5, from
                        // 22 to 17 for example, which keeps the white rim equally wide around the
                        // corners.
                        FillRoundedRect(t, 5, 5, k.w - 10, k.h - 10, MathF.Max(2, r - 5), new Color(0.9f, 0.95f, 1f, 1f));
                        break;
                    case Button:
                        // Must come before the white face, which covers all but the bottom. At a
                        // height of 45 the grey spans 4 to 45 and the face 0 to 39, leaving a lip
                        // of 6 pixels.
                        FillRoundedRect(t, 0, 4, k.w, k.h - 4, r, new Color(0.6f, 0.6f, 0.65f, 1f));  // the lip below
                        FillRoundedRect(t, 0, 0, k.w, k.h - 6, r, Color.White);
                        // Inset by half the radius on either side so the gloss stays clear of the
                        // rounded corners: with a radius of 22 and a width of 150 it starts at 11
                        // and is 128 wide.
                        FillRoundedRect(t, r * 0.5f, 4, k.w - r, (k.h - 6) * 0.32f, r * 0.4f, new Color(1, 1, 1, 0.35f)); // gloss
                        break;
                    default:
                        FillRoundedRect(t, 0, 0, k.w, k.h, r, Color.White);
                        break;
                }
            });
            // The radius serves as the border on all four sides, so the slices contain the whole
            // corner. On a pill the two borders add up to the shorter side and leave no middle in
            // that direction.
            return new Sprite(t, border: new Vector4(r), name: t.Name);
        });
    }
    /// <summary>
    /// Each distinct tint keeps a texture of its own for good, so this suits a few fixed colours
    /// and not a fading one.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string kind, int w, int h, Color tint), Sprite> tinted = new();

    /// <summary>
    /// A shape with its colour baked in, for looks that swap sprites on a white image (the
    /// language buttons' normal and highlighted states).
    /// </summary>
    public static Sprite Shape(string kind, Vector2 size, Color tint)
    {
        // The white sprite is fetched first because its texture size forms the key; that way both
        // caches round sizes alike.
        var white = Shape(kind, size);
        return tinted.GetOrAdd((kind, white.Texture.Width, white.Texture.Height, tint), k =>
        {
            var t = Texture2D.Painted(k.w, k.h, white.Texture.Name + "_" + tint, t =>
            {
                var src = white.Texture.GetPixels();
                // White turns into the tint and greys into darker shades of it: the lip's 0.6,
                // 0.6, 0.65 under a tint of 1, 0.5, 0 becomes 0.6, 0.3, 0. Alpha is multiplied
                // too, so soft edges stay soft.
                for (int i = 0; i < src.Length; i++)
                    src[i] = new Color(src[i].r * tint.r, src[i].g * tint.g, src[i].b * tint.b, src[i].a * tint.a);
                t.SetPixels(src);
            });
            return new Sprite(t, border: white.Border, name: t.Name);
        });
    }

    public static Sprite Coin => coin.Value;
    public static Sprite Diamond => diamond.Value;
    public static Sprite Gear => gear.Value;
    public static Sprite SoundOn => soundOn.Value;
    public static Sprite SoundOff => soundOff.Value;
    public static Sprite MusicOn => musicOn.Value;
    public static Sprite MusicOff => musicOff.Value;
    public static Sprite VibrationOn => vibrationOn.Value;
    public static Sprite VibrationOff => vibrationOff.Value;
    public static Sprite Shop => shop.Value;
    public static Sprite Close => close.Value;
    public static Sprite Bolt => bolt.Value;
    public static Sprite Badge => badge.Value;
    public static Sprite Star => star.Value;
    public static Sprite Hand => hand.Value;
    public static Sprite Play => play.Value;
    public static Sprite Retry => retry.Value;
    public static Sprite Down => down.Value;
    public static Sprite Logo => logo.Value;

    private static Sprite Icon(Texture2D t) => new(t, name: t.Name);

    /// <summary>
    /// Starts fully transparent, so whatever a drawing leaves untouched shows the screen behind it.
    /// The drawings use absolute coordinates, so changing a size means rescaling its numbers.
    /// </summary>
    private static Texture2D New(string name, int size = 128) => new(size, size, Color.Clear, name);

    // White shapes, so one picture serves every colour of the palette through the image tint.
    private static Texture2D MakeCoin()
    {
        var t = New("UI_Coin");
        var c = new Vector2(64);
        // The dark disc sits 4 pixels lower, so a crescent of it remains below the gold as the
        // coin's thickness. Its lowest point is 64 + 4 + 58 = 126, still inside the 128 square.
        FillCircle(t, c + new Vector2(0, 4), 58, Palette.GoldDark);
        FillCircle(t, c, 58, Palette.Gold);
        DrawCircle(t, c, 44, 6, Palette.GoldDark);
        FillStar(t, c, 28, 12, 5, Color.Hex("#FFE89A"));
        DrawCircle(t, c, 58, 4, Palette.Outline);
        return t;
    }

    private static Texture2D MakeDiamond()
    {
        var t = New("UI_Diamond");
        Vector2[] outline = { new(20, 44), new(42, 16), new(86, 16), new(108, 44), new(64, 114) };
        // The later polygons lie inside this one, and what they leave uncovered is the dark rim.
        // Moving a corner here means moving its partner in the body and top as well.
        FillPolygon(t, outline, Palette.Outline);
        Vector2[] body = { new(27, 45), new(45, 22), new(83, 22), new(101, 45), new(64, 104) };
        FillPolygon(t, body, Palette.Gem);
        Vector2[] top = { new(27, 45), new(45, 22), new(83, 22), new(101, 45) };
        FillPolygon(t, top, Color.Hex("#B8F6FF"));
        Vector2[] facet = { new(46, 45), new(82, 45), new(64, 100) };
        FillPolygon(t, facet, Palette.GemDark);
        return t;
    }

    private static Texture2D MakeGear()
    {
        var t = New("UI_Gear");
        var c = new Vector2(64);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Eight teeth, 45 degrees apart. They start at 30, inside the disc of radius 40, so no
            // gap shows, and their round ends reach 52 + 11 = 63, just within the half width of
            // 64.
            DrawLine(t, c + d * 30, c + d * 52, 22, Color.White);
        }
        FillCircle(t, c, 40, Color.White);
        // Has to come last, since it only fades pixels already painted.
        ClearCircle(t, c, 16);
        return t;
    }

    private static void Speaker(Texture2D t, Color c)
    {
        FillRoundedRect(t, 18, 46, 24, 36, 4, c);
        // The cone starts at x 36 while the box runs to 42; the overlap hides the seam.
        Vector2[] cone = { new(36, 48), new(66, 22), new(66, 106), new(36, 80) };
        FillPolygon(t, cone, c);
    }

    private static Texture2D MakeSound(bool on)
    {
        var t = New(on ? "UI_SoundOn" : "UI_SoundOff");
        Speaker(t, Color.White);
        if (on)
        {
            // Both waves are centred on the cone's mouth at x 66 and span 50 degrees above and
            // below the rightward direction.
            Arc(t, new Vector2(66, 64), 20, -50, 50, 8, Color.White);
            Arc(t, new Vector2(66, 64), 38, -50, 50, 8, Color.White);
        }
        else
        {
            DrawLine(t, new Vector2(80, 46), new Vector2(110, 82), 10, Palette.Red);
            DrawLine(t, new Vector2(110, 46), new Vector2(80, 82), 10, Palette.Red);
        }
        return t;
    }

    private static Texture2D MakeMusic(bool on)
    {
        var t = New(on ? "UI_MusicOn" : "UI_MusicOff");
        FillCircle(t, new Vector2(40, 94), 16, Color.White);
        FillCircle(t, new Vector2(90, 82), 16, Color.White);
        // A stem 8 wide at x 52 covers 48 to 56, flush with the right edge of its note head at 40
        // + 16. The second stem follows the same rule, and the beam runs from 48 to 106 to meet
        // both outer edges.
        DrawLine(t, new Vector2(52, 94), new Vector2(52, 28), 8, Color.White);
        DrawLine(t, new Vector2(102, 82), new Vector2(102, 18), 8, Color.White);
        Vector2[] beam = { new(48, 24), new(106, 12), new(106, 30), new(48, 42) };
        FillPolygon(t, beam, Color.White);
        if (!on) Slash(t);
        return t;
    }

    private static Texture2D MakeVibration(bool on)
    {
        var t = New(on ? "UI_VibrationOn" : "UI_VibrationOff");
        FillRoundedRect(t, 42, 16, 44, 96, 10, Color.White);
        FillRoundedRect(t, 48, 26, 32, 70, 4, new Color(1, 1, 1, 0.35f));
        if (on)
        {
            foreach (var x in new[] { 26f, 102f })
            {
                DrawLine(t, new Vector2(x, 40), new Vector2(x + 6, 52), 6, Color.White);
                DrawLine(t, new Vector2(x + 6, 52), new Vector2(x - 6, 66), 6, Color.White);
                DrawLine(t, new Vector2(x - 6, 66), new Vector2(x, 80), 6, Color.White);
            }
        }
        else Slash(t);
        return t;
    }

    private static Texture2D MakeShop()
    {
        var t = New("UI_Shop");
        // With y down, 180 to 360 degrees is the upper half of the circle, the bag's handle. Its
        // ends at y 46 vanish under the bag, whose top is at 44.
        Arc(t, new Vector2(64, 46), 22, 180, 360, 9, Color.White);
        FillRoundedRect(t, 20, 44, 88, 70, 14, Color.White);
        // A fin on the bag: this shop sells sharks.
        Vector2[] fin = { new(46, 100), new(66, 62), new(84, 100) };
        FillPolygon(t, fin, Palette.Ocean);
        return t;
    }

    private static Texture2D MakeClose()
    {
        var t = New("UI_Close");
        FillCircle(t, new Vector2(64), 60, Palette.Outline);
        FillCircle(t, new Vector2(64), 54, Palette.Coral);
        DrawLine(t, new Vector2(42, 42), new Vector2(86, 86), 14, Color.White);
        DrawLine(t, new Vector2(86, 42), new Vector2(42, 86), 14, Color.White);
        return t;
    }

    private static Texture2D MakeBolt()
    {
        var t = New("UI_Bolt");
        // The dark outline and the gold bolt list their corners in the same order, so a corner
        // moved in one should be moved in the other.
        Vector2[] o = { new(74, 4), new(22, 74), new(58, 74), new(46, 124), new(106, 48), new(68, 48), new(86, 4) };
        FillPolygon(t, o, Palette.Outline);
        Vector2[] b = { new(74, 14), new(32, 68), new(64, 68), new(54, 110), new(96, 54), new(60, 54), new(78, 14) };
        FillPolygon(t, b, Palette.Gold);
        return t;
    }

    private static Texture2D MakeBadge()
    {
        var t = New("UI_Badge", 64);
        FillCircle(t, new Vector2(32), 30, Color.White);
        FillCircle(t, new Vector2(32), 25, Palette.Red);
        FillRoundedRect(t, 28, 14, 8, 24, 4, Color.White);
        FillCircle(t, new Vector2(32, 47), 5, Color.White);
        return t;
    }

    private static Texture2D MakeStar()
    {
        var t = New("UI_Star");
        FillStar(t, new Vector2(64, 66), 62, 28, 5, Palette.Outline);
        FillStar(t, new Vector2(64, 66), 52, 23, 5, Palette.Gold);
        FillStar(t, new Vector2(64, 60), 28, 12, 5, Color.Hex("#FFE89A"));
        return t;
    }

    private static Texture2D MakeHand()
    {
        var t = New("UI_Hand");
        // The pieces overlap and share one opaque white, so they merge into a single silhouette.
        // The fingertip is near (62, 8), not at the picture's centre, which matters when pointing
        // the hand at something.
        FillRoundedRect(t, 50, 8, 24, 70, 12, Color.White);
        FillRoundedRect(t, 34, 56, 66, 62, 22, Color.White);
        FillRoundedRect(t, 24, 60, 18, 36, 9, Color.White);
        return t;
    }

    private static Texture2D MakePlayTriangle()
    {
        var t = New("UI_Play");
        Vector2[] p = { new(36, 20), new(108, 64), new(36, 108) };
        FillPolygon(t, p, Color.White);
        return t;
    }

    private static Texture2D MakeDownTriangle()
    {
        var t = New("UI_Down");
        Vector2[] p = { new(20, 40), new(108, 40), new(64, 100) };
        FillPolygon(t, p, Color.White);
        return t;
    }

    private static Texture2D MakeRetry()
    {
        var t = New("UI_Retry");
        // Sweeps clockwise on screen and leaves a gap of 70 degrees on the right. The arc ends
        // near (99, 44), where the arrow head covers it; changing the end angle or radius means
        // moving the head too.
        Arc(t, new Vector2(64), 40, 40, 330, 14, Color.White);
        Vector2[] head = { new(92, 14), new(112, 52), new(74, 50) };
        FillPolygon(t, head, Color.White);
        return t;
    }

    private static Texture2D MakeLogo()
    {
        var t = New("UI_Logo", 256);
        FillCircle(t, new Vector2(128), 120, Palette.Outline);
        FillCircle(t, new Vector2(128), 112, Palette.Sky);
        // Laid over the sky but before the fin, so the highlight does not wash out the fin.
        FillRadialGradient(t, new Vector2(110, 96), 90, new Color(1, 1, 1, 0.5f));
        // Waves and a fin cutting through them.
        Vector2[] fin = { new(70, 170), new(150, 52), new(176, 170) };
        FillPolygon(t, fin, Palette.Deep);
        Vector2[] finLight = { new(96, 170), new(150, 68), new(150, 170) };
        FillPolygon(t, finLight, Palette.Ocean);
        // Painted after the fins to hide their flat base at y 170 behind foam spanning 166 to 186.
        FillRoundedRect(t, 30, 166, 196, 20, 10, Palette.Foam);
        FillRoundedRect(t, 50, 194, 156, 16, 8, Color.White.WithAlpha(0.8f));
        return t;
    }

    private static void Slash(Texture2D t)
    {
        DrawLine(t, new Vector2(20, 20), new Vector2(108, 108), 16, Palette.Outline);
        // The same line again, narrower, leaves 3.5 pixels of dark edge on either side of the red.
        DrawLine(t, new Vector2(20, 20), new Vector2(108, 108), 9, Palette.Red);
    }

    /// <summary>An arc of round-ended segments; angles in degrees, 0 to the right, y down.</summary>
    private static void Arc(Texture2D t, Vector2 c, float r, float fromDeg, float toDeg, float thickness, Color col)
    {
        // One segment for about 8 degrees, and at least 4: a sweep of 100 gives 12 segments, one
        // of 290 gives 36. The absolute value lets an arc run backwards.
        int steps = Math.Max(4, (int)(MathF.Abs(toDeg - fromDeg) / 8));
        Vector2 prev = default;
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathX.Deg2Rad;
            var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            // The first pass only records the starting point. Neighbouring segments overlap at
            // their round ends, which goes unseen because the callers pass opaque white; a
            // translucent colour could show darker joints.
            if (i > 0) DrawLine(t, prev, p, thickness, col);
            prev = p;
        }
    }

    // Punches a hole (drawing "clear" blends nothing, so pixels are written directly).
    private static void ClearCircle(Texture2D t, Vector2 c, float r)
    {
        // The scan reaches a pixel beyond the radius to take in the soft edge.
        for (int y = (int)(c.Y - r - 1); y <= c.Y + r + 1; y++)
            for (int x = (int)(c.X - r - 1); x <= c.X + r + 1; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c);
                // The bounds test comes before the pixel is read, so a hole may hang over the
                // texture's edge.
                if (d > r + 0.5f || !t.InBounds(x, y)) continue;
                var p = t.GetPixel(x, y);
                // Fades over one pixel around the rim: for a radius of 16, a distance of 15.5
                // keeps nothing, 16 keeps half and 16.5 keeps everything. Scaling the existing
                // alpha leaves already transparent pixels transparent.
                float keep = MathX.Clamp01(d - r + 0.5f);
                t.SetPixel(x, y, p.WithAlpha(p.a * keep));
            }
    }
}
