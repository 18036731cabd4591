/*
 * Draws the pictures for the upgrade cards and the level bar pixel by pixel instead of loading
 * them. Each sprite sits behind a Lazy field: the first read of its property runs the matching
 * Make method, which paints a transparent square texture, and Icon wraps that in a sprite that
 * later reads share. The Make methods paint from back to front, so the order of their calls
 * decides what stays visible. The two array properties build a new array on each read, but the
 * sprites inside are the same ones.
 */
using System.Numerics;
using Shoal.Platform;
using static Shoal.Platform.TextureDrawing;

namespace Shoal.Game.Progression;

/// <summary>
/// Pictures of the upgrade cards and the level bar, drawn in code once per process, in the
/// screens' palette. Shapes are
/// white where the image colour should tint them; icons carry their own colours.
/// </summary>
internal static class CardArt
{
    /// <summary>
    /// Read once from Palette when the class initialises; the Make methods and the card builders
    /// take their colours from here, so both match.
    /// </summary>
    public static readonly Color Deep = Palette.Deep;
    public static readonly Color Ocean = Palette.Ocean;
    public static readonly Color Sky = Palette.Sky;
    public static readonly Color Foam = Palette.Foam;
    public static readonly Color Coral = Palette.Coral;
    public static readonly Color Orange = Palette.Orange;
    public static readonly Color Gold = Palette.Gold;
    public static readonly Color GoldDark = Palette.GoldDark;
    public static readonly Color Green = Palette.Green;
    public static readonly Color Outline = Palette.Outline;

    /// <summary>
    /// The lambdas put off the drawing until Value is first read, so touching only a colour of this
    /// class creates no texture. Lazy also keeps an exception thrown by its factory: a drawing that
    /// fails once fails again on later reads and is not retried.
    /// </summary>
    private static readonly Lazy<Sprite> speed = new(() => Icon(MakeSpeed()));
    private static readonly Lazy<Sprite> booster = new(() => Icon(MakeBooster()));
    private static readonly Lazy<Sprite> coin = new(() => Icon(MakeCoin()));
    private static readonly Lazy<Sprite> arrow = new(() => Icon(MakeArrow()));
    private static readonly Lazy<Sprite> tile = new(() => Icon(MakeTile(false)));
    private static readonly Lazy<Sprite> tileCurrent = new(() => Icon(MakeTile(true)));
    private static readonly Lazy<Sprite> check = new(() => Icon(MakeCheck()));
    private static readonly Lazy<Sprite> bonus = new(() => Icon(MakeBonus()));
    private static readonly Lazy<Sprite> glow = new(() => Icon(MakeGlow()));

    public static Sprite Speed => speed.Value;
    public static Sprite Booster => booster.Value;
    public static Sprite Coin => coin.Value;
    public static Sprite Arrow => arrow.Value;
    /// <summary>Tile backgrounds: 0 normal, 1 the current level.</summary>
    public static Sprite[] TileBackgrounds => new[] { tile.Value, tileCurrent.Value };
    /// <summary>Tile icons: 0 the completed mark, 1 the bonus-level icon.</summary>
    public static Sprite[] TileIcons => new[] { check.Value, bonus.Value };
    public static Sprite Glow => glow.Value;

    /// <summary>
    /// The sprite takes the texture's name, so the string given to New names both.
    /// </summary>
    private static Sprite Icon(Texture2D t) => new(t, name: t.Name);
    /// <summary>
    /// The Make methods use absolute coordinates meant for 128 by 128 pixels; another size would
    /// crop the shapes or leave empty space, not scale them. Whatever no shape covers stays
    /// transparent.
    /// </summary>
    private static Texture2D New(string name, int size = 128) => new(size, size, Color.Clear, name);

    // A shark fin cutting forward, with speed streaks behind it.
    private static Texture2D MakeSpeed()
    {
        var t = New("Card_Speed");
        for (int i = 0; i < 3; i++)
        {
            // The rows lie at y 52, 72 and 92, each 6 further right. The last one ends at x 56,
            // while the fin's dark edge is near x 52 at that height, so the streaks must come
            // before the fin, which covers the overlap.
            float y = 52 + i * 20;
            DrawLine(t, new Vector2(10 + i * 6, y), new Vector2(44 + i * 6, y), 12, Outline);
            DrawLine(t, new Vector2(10 + i * 6, y), new Vector2(44 + i * 6, y), 6, Foam);
        }
        Vector2[] finOut = { new(46, 110), new(80, 10), new(120, 110) };
        FillPolygon(t, finOut, Outline);
        // The same fin drawn smaller inside the dark one, which leaves the uncovered border as its
        // outline; move the points of both together.
        Vector2[] fin = { new(56, 104), new(82, 24), new(111, 104) };
        FillPolygon(t, fin, Sky);
        Vector2[] shine = { new(66, 98), new(82, 40), new(86, 98) };
        FillPolygon(t, shine, Foam.WithAlpha(0.7f));
        DrawLine(t, new Vector2(40, 112), new Vector2(124, 112), 10, Outline);
        DrawLine(t, new Vector2(44, 112), new Vector2(120, 112), 4, Foam);
        return t;
    }

    // A lightning bolt on a flame-coloured disc: the charge a run starts with.
    private static Texture2D MakeBooster()
    {
        var t = New("Card_Booster");
        var c = new Vector2(64);
        FillCircle(t, c, 60, Outline);
        FillCircle(t, c, 54, Coral);
        FillCircle(t, c - new Vector2(0, 4), 44, Orange);
        // The dark bolt and the gold one below list their seven corners in the same order, so each
        // gold corner sits inside its dark partner.
        Vector2[] o = { new(74, 10), new(28, 72), new(58, 72), new(46, 120), new(100, 52), new(68, 52), new(84, 10) };
        FillPolygon(t, o, Outline);
        Vector2[] b = { new(74, 20), new(38, 66), new(64, 66), new(54, 106), new(90, 58), new(60, 58), new(78, 20) };
        FillPolygon(t, b, Gold);
        return t;
    }

    private static Texture2D MakeCoin()
    {
        var t = New("Card_Coin");
        var c = new Vector2(64);
        // The dark disc lies 4 lower than the gold one, so only a crescent shows as the coin's
        // thickness. Its edge reaches 64 + 4 + 58 = 126, just inside the texture.
        FillCircle(t, c + new Vector2(0, 4), 58, GoldDark);
        FillCircle(t, c, 58, Gold);
        DrawCircle(t, c, 44, 6, GoldDark);
        FillStar(t, c, 28, 12, 5, Color.Hex("#FFE89A"));
        // Drawn last, so the ring covers the edge of the gold disc.
        DrawCircle(t, c, 58, 4, Outline);
        return t;
    }

    private static Texture2D MakeArrow()
    {
        var t = New("Card_Arrow");
        Vector2[] o = { new(64, 4), new(120, 64), new(88, 64), new(88, 124), new(40, 124), new(40, 64), new(8, 64) };
        FillPolygon(t, o, Outline);
        // The shaft narrows from x 40..88 to 48..80, which leaves a dark rim of 8 on either side.
        Vector2[] a = { new(64, 16), new(106, 58), new(80, 58), new(80, 116), new(48, 116), new(48, 58), new(22, 58) };
        FillPolygon(t, a, Green);
        Vector2[] s = { new(64, 24), new(90, 52), new(64, 52) };
        FillPolygon(t, s, new Color(1, 1, 1, 0.45f));
        return t;
    }

    /// <summary>
    /// The flag changes only the name and the two fill colours; the geometry is shared, so swapping
    /// the two sprites does not shift the tile.
    /// </summary>
    private static Texture2D MakeTile(bool current)
    {
        var t = New(current ? "Bar_TileCurrent" : "Bar_Tile");
        var c = new Vector2(64);
        FillCircle(t, c + new Vector2(0, 4), 58, new Color(0, 0, 0, 0.35f));
        FillCircle(t, c, 58, Outline);
        FillCircle(t, c, 52, current ? Coral : Ocean);
        FillCircle(t, c - new Vector2(0, 6), 44, current ? Orange : Sky);
        // Spans x 36 to 92, centred on 64; the radius 9 is half the height 18, so the ends are
        // fully round.
        FillRoundedRect(t, 36, 20, 56, 18, 9, new Color(1, 1, 1, 0.35f));
        return t;
    }

    private static Texture2D MakeCheck()
    {
        var t = New("Bar_Check");
        Vector2[] pts = { new(22, 66), new(52, 96), new(108, 34) };
        // Both dark strokes come before both green ones: finishing one arm at a time would lay the
        // second arm's outline across the green at the shared corner.
        DrawLine(t, pts[0], pts[1], 30, Outline);
        DrawLine(t, pts[1], pts[2], 30, Outline);
        DrawLine(t, pts[0], pts[1], 18, Green);
        DrawLine(t, pts[1], pts[2], 18, Green);
        return t;
    }

    private static Texture2D MakeBonus()
    {
        var t = New("Bar_Bonus");
        var c = new Vector2(64, 66);
        FillStar(t, c, 60, 27, 5, Outline);
        FillStar(t, c, 50, 21, 5, Gold);
        FillStar(t, c - new Vector2(0, 4), 30, 13, 5, Color.Hex("#FFE89A"));
        return t;
    }

    private static Texture2D MakeGlow()
    {
        var t = New("Bar_Glow");
        var c = new Vector2(64);
        // The radius 64 from the centre 64 ends the gradient at the texture's border. Unlike the
        // other pictures, this one has no dark outline.
        FillRadialGradient(t, c, 64, Gold.WithAlpha(0.8f), 1.6f);
        FillStar(t, c, 64, 18, 8, new Color(1f, 0.95f, 0.7f, 0.55f), 0);
        return t;
    }
}
