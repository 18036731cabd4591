using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Progression;

/// <summary>
/// Pictures of the shop and the reward page, drawn in code in the screens' palette: shark
/// side views from each kind's colours, card and button backgrounds, price icons.
/// </summary>
public static class SharkArt
{
    public static readonly Color Deep = new(0.03f, 0.13f, 0.27f);
    public static readonly Color Ocean = new(0.07f, 0.33f, 0.58f);
    public static readonly Color Sky = new(0.25f, 0.62f, 0.88f);
    public static readonly Color Foam = new(0.80f, 0.93f, 1f);
    public static readonly Color Coral = new(1f, 0.42f, 0.35f);
    public static readonly Color Orange = new(1f, 0.60f, 0.16f);
    public static readonly Color Gold = new(1f, 0.82f, 0.22f);
    public static readonly Color Green = new(0.25f, 0.78f, 0.38f);
    public static readonly Color Outline = new(0.03f, 0.13f, 0.23f);

    // Each picture is drawn once per process, by whoever asks first; others wait for that one only.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Sprite>> cache = new(StringComparer.Ordinal);

    private static Sprite Cached(string key, Func<Sprite> make) => cache.GetOrAdd(key, _ => new Lazy<Sprite>(make)).Value;

    /// <summary>Draws every shark's pictures side by side (a start-up can do it while the loading screen shows).</summary>
    public static void Prepare() => Parallel.ForEach(SharkKinds.All, k => { SharkPicture(k); SharkShadow(k); });

    /// <summary>The side view of a shark kind in its colours (the card picture, the meter's filled picture).</summary>
    public static Sprite SharkPicture(SharkKind kind) => Cached("shark:" + kind.Name, () => DrawShark(kind.Back, kind.Belly, kind.Fin, "Shark_" + kind.Name, eye: true));

    /// <summary>The same outline in one dark tone (the meter's empty picture).</summary>
    public static Sprite SharkShadow(SharkKind kind)
    {
        var dark = Color.Lerp(Deep, Ocean, 0.35f);
        return Cached("shadow:" + kind.Name, () => DrawShark(dark, dark, dark, "SharkShadow_" + kind.Name, eye: false));
    }

    private static Sprite DrawShark(Color back, Color belly, Color fin, string name, bool eye)
    {
        const int w = 320, h = 200;
        var t = new Texture2D(w, h, Color.Clear, name);
        // Dorsal fin, tail, pectoral fin behind the body.
        TextureDrawing.FillPolygon(t, new Vector2[] { new(130, 76), new(170, 14), new(196, 80) }, fin);
        TextureDrawing.FillPolygon(t, new Vector2[] { new(40, 100), new(4, 34), new(22, 100), new(4, 166) }, fin);
        TextureDrawing.FillPolygon(t, new Vector2[] { new(150, 118), new(118, 176), new(186, 124) }, fin);
        // Body: a long ellipse made of overlapping circles, nose to the right.
        for (int i = 0; i <= 24; i++)
        {
            float u = i / 24f;
            float x = 36 + u * 258;
            float r = 46 * MathF.Sqrt(MathF.Max(0.02f, MathF.Sin(MathF.PI * (0.12f + 0.82f * u))));
            TextureDrawing.FillCircle(t, new Vector2(x, 100), r, back);
        }
        for (int i = 0; i <= 20; i++)
        {
            float u = i / 20f;
            float x = 70 + u * 210;
            float r = 26 * MathF.Sqrt(MathF.Max(0.02f, MathF.Sin(MathF.PI * (0.1f + 0.8f * u))));
            TextureDrawing.FillCircle(t, new Vector2(x, 122), r, belly);
        }
        if (eye)
        {
            TextureDrawing.FillCircle(t, new Vector2(262, 88), 7, Color.White);
            TextureDrawing.FillCircle(t, new Vector2(264, 88), 4, new Color(0.05f, 0.05f, 0.1f));
            for (int g = 0; g < 3; g++)
                TextureDrawing.DrawLine(t, new Vector2(214 - g * 12, 90), new Vector2(208 - g * 12, 116), 3, Color.Lerp(back, Color.Black, 0.35f));
        }
        t.Apply();
        return new Sprite(t, name: name);
    }

    /// <summary>Card background: index 0 normal, 1 selected.</summary>
    public static Sprite Card(bool selected) => Cached("card" + selected, () =>
    {
        const int s = 96;
        var t = new Texture2D(s, s, Color.Clear, selected ? "CardSelected" : "Card");
        if (selected)
        {
            TextureDrawing.FillRoundedRect(t, 0, 0, s, s, 22, Orange);
            TextureDrawing.FillRoundedRect(t, 8, 8, s - 16, s - 16, 16, Color.Lerp(Ocean, Sky, 0.45f));
        }
        else
        {
            TextureDrawing.FillRoundedRect(t, 0, 0, s, s, 22, Color.Lerp(Deep, Ocean, 0.3f));
            TextureDrawing.FillRoundedRect(t, 5, 5, s - 10, s - 10, 18, Ocean);
        }
        t.Apply();
        return new Sprite(t, border: new Vector4(26), name: t.Name);
    });

    /// <summary>A rounded panel or button shape, nine-sliced, white so an image colour tints it.</summary>
    public static Sprite Rounded => Cached("rounded", () =>
    {
        const int s = 96;
        var t = new Texture2D(s, s, Color.Clear, "Rounded");
        TextureDrawing.FillRoundedRect(t, 0, 4, s, s - 4, 28, new Color(0, 0, 0, 0.35f));
        TextureDrawing.FillRoundedRect(t, 0, 0, s, s - 6, 28, Color.White);
        t.Apply();
        return new Sprite(t, border: new Vector4(32), name: t.Name);
    });

    /// <summary>The buy button's background (index 0 of its table).</summary>
    public static Sprite BuyButton => Cached("buy", () =>
    {
        const int s = 96;
        var t = new Texture2D(s, s, Color.Clear, "BuyButton");
        TextureDrawing.FillRoundedRect(t, 0, 6, s, s - 6, 30, Color.Lerp(Green, Color.Black, 0.35f));
        TextureDrawing.FillRoundedRect(t, 0, 0, s, s - 8, 30, Green);
        TextureDrawing.FillRoundedRect(t, 10, 8, s - 20, 26, 12, new Color(1, 1, 1, 0.25f));
        t.Apply();
        return new Sprite(t, border: new Vector4(34), name: t.Name);
    });

    public static Sprite Coin => Cached("coin", () =>
    {
        var t = new Texture2D(96, 96, Color.Clear, "Coin");
        TextureDrawing.FillCircle(t, new Vector2(48, 50), 44, Color.Lerp(Orange, Color.Black, 0.2f));
        TextureDrawing.FillCircle(t, new Vector2(48, 46), 42, Gold);
        TextureDrawing.DrawCircle(t, new Vector2(48, 46), 30, 5, Orange);
        TextureDrawing.FillRoundedRect(t, 42, 26, 12, 40, 5, Orange);
        t.Apply();
        return new Sprite(t, name: t.Name);
    });

    public static Sprite Diamond => Cached("diamond", () =>
    {
        var t = new Texture2D(96, 96, Color.Clear, "Diamond");
        var light = new Color(0.55f, 0.92f, 1f);
        var mid = new Color(0.25f, 0.72f, 0.98f);
        TextureDrawing.FillPolygon(t, new Vector2[] { new(8, 34), new(26, 10), new(70, 10), new(88, 34), new(48, 90) }, mid);
        TextureDrawing.FillPolygon(t, new Vector2[] { new(8, 34), new(88, 34), new(48, 90) }, Color.Lerp(mid, Ocean, 0.3f));
        TextureDrawing.FillPolygon(t, new Vector2[] { new(30, 34), new(48, 10), new(66, 34) }, light);
        t.Apply();
        return new Sprite(t, name: t.Name);
    });

    /// <summary>The level-reward mark: a gift box with a star.</summary>
    public static Sprite LevelReward => Cached("reward", () =>
    {
        var t = new Texture2D(96, 96, Color.Clear, "LevelReward");
        TextureDrawing.FillRoundedRect(t, 10, 38, 76, 52, 8, Coral);
        TextureDrawing.FillRoundedRect(t, 4, 26, 88, 20, 6, Color.Lerp(Coral, Color.White, 0.2f));
        TextureDrawing.FillRect(t, 42, 26, 12, 64, Gold);
        TextureDrawing.FillStar(t, new Vector2(48, 18), 18, 8, 5, Gold);
        t.Apply();
        return new Sprite(t, name: t.Name);
    });

    /// <summary>The padlock shown on cards of sharks that are not yet owned.</summary>
    public static Sprite Lock => Cached("lock", () =>
    {
        var t = new Texture2D(96, 96, Color.Clear, "Lock");
        TextureDrawing.DrawCircle(t, new Vector2(48, 38), 22, 10, Foam);
        TextureDrawing.FillRoundedRect(t, 16, 40, 64, 50, 10, Foam);
        TextureDrawing.FillCircle(t, new Vector2(48, 62), 7, Deep);
        t.Apply();
        return new Sprite(t, name: t.Name);
    });

    /// <summary>A plain white square for bars and flat panels.</summary>
    public static Sprite White => Cached("white", () =>
    {
        var t = new Texture2D(4, 4, Color.White, "White");
        t.Apply();
        return new Sprite(t, name: t.Name);
    });

    /// <summary>The multiplier bar: seven zones from the edges (x1.5) to the middle (x3).</summary>
    public static Sprite MultiplierBar => Cached("mbar", () =>
    {
        const int w = 700, h = 90;
        var t = new Texture2D(w, h, Color.Clear, "MultiplierBar");
        Color[] zones = { Sky, Green, Gold, Coral, Gold, Green, Sky };
        float[] ends = { 0.14f, 0.28f, 0.42f, 0.57f, 0.71f, 0.85f, 1f };
        float x0 = 0;
        for (int i = 0; i < zones.Length; i++)
        {
            float x1 = ends[i] * w;
            TextureDrawing.FillRect(t, x0, 0, x1 - x0, h, zones[i]);
            x0 = x1;
        }
        t.Apply();
        return new Sprite(t, name: t.Name);
    });

    /// <summary>The sweep arrow, pointing down.</summary>
    public static Sprite Arrow => Cached("arrow", () =>
    {
        var t = new Texture2D(64, 80, Color.Clear, "Arrow");
        TextureDrawing.FillPolygon(t, new Vector2[] { new(2, 4), new(62, 4), new(32, 78) }, Outline);
        TextureDrawing.FillPolygon(t, new Vector2[] { new(10, 9), new(54, 9), new(32, 66) }, Color.White);
        t.Apply();
        return new Sprite(t, name: t.Name);
    });

    private static readonly Vector2[] OutlineOffsets = { new(-3, -3), new(3, -3), new(-3, 3), new(3, 3) };

    /// <summary>A label's dark outline: copies of the face drawn first at small offsets.</summary>
    public static Text Label(SceneObject holder, string text, int size, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter)
        => UiKit.Outlined(holder, text, size, OutlineOffsets, align, color, outlineColor: Outline);
}

