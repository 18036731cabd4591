using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.UI;

/// <summary>
/// The one widget kit of every screen, card and page: rect nodes, images, outlined labels and
/// buttons. A view is built from these by one call of the screen builder.
/// </summary>
internal static class UiKit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    public static SceneObject Node(string name, Transform parent)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>();
        return o;
    }

    public static SceneObject Node(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
        => Node(name, parent).Place(anchor, pos, size);

    /// <summary>A node anchored and pivoted at its parent's centre.</summary>
    public static SceneObject Node(string name, Transform parent, Vector2 pos, Vector2 size)
        => Node(name, parent, Center, pos, size);

    public static RectTransform Rect(this SceneObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();

    public static SceneObject Full(string name, Transform parent)
    {
        var o = Node(name, parent);
        o.Rect().Stretch();
        return o;
    }

    public static SceneObject Place(this SceneObject o, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        o.Rect().Place(anchor, pos, size, pivot ?? Center);
        return o;
    }

    /// <param name="sliced">a sprite with a border is nine-sliced to the element's size</param>
    public static Image Img(SceneObject o, Sprite? sprite, Color color, bool raycast = false, bool sliced = false)
    {
        var img = o.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.raycastTarget = raycast;
        if (sliced && sprite is { HasBorder: true }) img.type = ImageType.Sliced;
        else if (sprite != null && !sprite.HasBorder) img.preserveAspect = true;
        return img;
    }

    /// <summary>An image stretched to its element as it is (no aspect kept), not hit by the pointer.</summary>
    public static Image Picture(SceneObject o, Sprite? sprite, Color color, bool sliced = false)
    {
        var i = o.AddComponent<Image>();
        i.sprite = sprite;
        i.color = color;
        i.raycastTarget = false;
        if (sliced) i.type = ImageType.Sliced;
        return i;
    }

    /// <summary>A bold label with the pages' dark outline, centred at <paramref name="pos"/>.</summary>
    public static Text Caption(string name, Transform parent, string text, int size, Vector2 pos, Vector2 box, Color color, TextAnchor align = TextAnchor.MiddleCenter)
        => SharkArt.Label(Node(name, parent, pos, box), text, size, color, align);

    /// <summary>A rounded shape (see <see cref="ScreenArt.Shape"/>) sized to the element.</summary>
    public static Image Shape(SceneObject o, string kind, Color color, bool raycast = false)
        => Img(o, ScreenArt.Shape(kind, o.Rect().sizeDelta), color, raycast);

    public static Image Img(string name, Transform parent, Sprite? sprite, Color color, Vector2 anchor, Vector2 pos, Vector2 size, bool sliced = false)
        => Img(Node(name, parent).Place(anchor, pos, size), sprite, color, sliced: sliced);

    private static readonly Vector2[] OutlineDirections = { new(-1, -1), new(1, -1), new(-1, 1), new(1, 1), new(0, -1.6f) };

    /// <summary>A white label with a dark outline; returns the face text.</summary>
    public static Text Label(string name, Transform parent, string text, int size, Vector2 anchor, Vector2 pos, Vector2 box,
        TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, float outline = 4f, string? key = null,
        Color? outlineColor = null, bool followScale = false)
    {
        var holder = Node(name, parent).Place(anchor, pos, box);
        var offsets = new Vector2[outline > 0 ? OutlineDirections.Length : 0];
        for (int i = 0; i < offsets.Length; i++) offsets[i] = OutlineDirections[i] * outline;
        var t = Outlined(holder, text, size, offsets, align, color, key, outlineColor);
        // A label that pops in and out scales its outline with it.
        if (followScale) holder.GetComponent<TextOutline>()!.followScale = true;
        return t;
    }

    /// <summary>
    /// Fills <paramref name="holder"/> with a label: outline copies at <paramref name="offsets"/>,
    /// drawn first, and the face on top, kept in step by a <see cref="TextOutline"/>.
    /// </summary>
    public static Text Outlined(SceneObject holder, string text, int size, IReadOnlyList<Vector2> offsets,
        TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, string? key = null, Color? outlineColor = null)
    {
        var ol = holder.AddComponent<TextOutline>();
        if (outlineColor is Color oc) ol.outlineColor = oc;
        foreach (var d in offsets)
        {
            var c = Node("Outline", holder.transform);
            c.Rect().Stretch();
            c.Rect().anchoredPosition = d;
            var ct = c.AddComponent<Text>();
            ct.raycastTarget = false;
            ol.copies.Add(ct);
        }
        var f = Node("Face", holder.transform);
        f.Rect().Stretch();
        var t = f.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.bold = true;
        t.alignment = align;
        t.color = color ?? Color.White;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.raycastTarget = false;
        ol.face = t;
        if (key != null) Keyed(t, key);
        ol.Sync();
        return t;
    }

    /// <summary>
    /// Makes <paramref name="t"/> follow the chosen language through the text of <paramref name="key"/>.
    /// Translations run longer than the English, so the label shrinks to fit its box (down to half size).
    /// </summary>
    public static Text Keyed(Text t, string key)
    {
        t.resizeTextForBestFit = true;
        t.resizeTextMaxSize = t.fontSize;
        t.resizeTextMinSize = Math.Max(10, t.fontSize / 2);
        // The key is set before the observer is attached, so it registers with it.
        t.SceneObject.AddComponent(new UITextObserver { key = key });
        return t;
    }

    /// <summary>A nine-sliced button tinted <paramref name="color"/>, with an optional caption.</summary>
    public static Button Btn(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color, Action onClick,
        string? caption = null, int captionSize = 60, string shape = ScreenArt.Button, string? key = null)
    {
        var o = Node(name, parent).Place(anchor, pos, size);
        Shape(o, shape, color, raycast: true);
        var b = o.AddComponent<Button>();
        b.onClick.AddListener(onClick);
        // The caption keeps a margin inside the button so a shrunk translation never touches its edges.
        if (caption != null) Label("Caption", o.transform, caption, captionSize, Center, new Vector2(0, 4), size - new Vector2(40, 10), key: key);
        return b;
    }

    /// <summary>A round icon button: a tinted disc with a picture on it.</summary>
    public static Button IconBtn(string name, Transform parent, Vector2 anchor, Vector2 pos, float size, Color color, Sprite icon, Action onClick)
    {
        var b = Btn(name, parent, anchor, pos, new Vector2(size), color, onClick, shape: ScreenArt.Pill);
        Img("Icon", b.transform, icon, Color.White, Center, Vector2.Zero, new Vector2(size * 0.68f));
        return b;
    }

    /// <summary>A counter pill: dark pill, icon on the left, value on the right.</summary>
    public static (SceneObject display, Text value) Counter(string name, Transform parent, Vector2 anchor, Vector2 pos, Sprite icon)
    {
        var o = Node(name, parent).Place(anchor, pos, new Vector2(300, 86));
        Shape(o, ScreenArt.Pill, Palette.Deep.WithAlpha(0.75f));
        Img("Icon", o.transform, icon, Color.White, new Vector2(0, 0.5f), new Vector2(38, 0), new Vector2(96));
        var value = Label("Value", o.transform, "0", 54, new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(200, 80), TextAnchor.MiddleRight);
        value.SceneObject.transform.Parent!.SceneObject.Rect().pivot = new Vector2(1, 0.5f);
        return (o, value);
    }
}
