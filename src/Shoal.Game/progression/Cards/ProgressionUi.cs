/*
 * Makes positioned nodes and puts images or outlined labels on them. Img and Label build on Node,
 * and Label runs its texts through Style so that the face and its outline copies match. A
 * TextOutline on the label's holder then ties them together, so a caller only changes the returned
 * face.
 */
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game;

/// <summary>Small builders for the cards and the level bar: rect nodes, images and outlined labels.</summary>
internal static class ProgressionUi
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    public static SceneObject Node(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, pos, size, Center);
        return o;
    }

    /// <summary>
    /// A sprite with a border is sliced, so it can fill a box of another shape without stretching
    /// its corners; one without keeps its proportions. With no sprite, neither setting is touched.
    /// </summary>
    public static Image Img(SceneObject o, Sprite? sprite, Color color, bool raycast = false)
    {
        var img = o.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.raycastTarget = raycast;
        if (sprite is { HasBorder: true }) img.type = ImageType.Sliced;
        else if (sprite != null) img.preserveAspect = true;
        return img;
    }

    public static Image Img(string name, Transform parent, Sprite? sprite, Color color, Vector2 anchor, Vector2 pos, Vector2 size)
        => Img(Node(name, parent, anchor, pos, size), sprite, color);

    /// <summary>A bold white label with a dark outline; returns the face text.</summary>
    public static Text Label(string name, Transform parent, string text, int size, Vector2 anchor, Vector2 pos, Vector2 box, Color? color = null, float outline = 4f)
    {
        var holder = Node(name, parent, anchor, pos, box);
        var copies = new List<Text>();
        // Each offset is multiplied by outline: at the default 4 the copies sit at 4 to each
        // diagonal, and the fifth at y -6.4, which makes one edge heavier.
        foreach (var d in new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(-1, 1), new Vector2(1, 1), new Vector2(0, -1.6f) })
        {
            var c = new SceneObject("Outline", holder.transform);
            var rt = c.AddComponent<RectTransform>().Stretch();
            rt.anchoredPosition = d * outline;
            copies.Add(Style(c.AddComponent<Text>(), text, size, CardArt.Outline));
        }
        // Added after the copies, so it is the last sibling and draws over them.
        var face = new SceneObject("Face", holder.transform);
        face.AddComponent<RectTransform>().Stretch();
        var t = Style(face.AddComponent<Text>(), text, size, color ?? Color.White);
        var sync = holder.AddComponent<TextOutline>();
        sync.face = t;
        sync.copies = copies;
        sync.outlineColor = CardArt.Outline;
        sync.followScale = true;
        return t;
    }

    /// <summary>
    /// Text wider than its box runs past it instead of wrapping, markup shows as plain characters,
    /// and the label does not take clicks meant for a button behind it.
    /// </summary>
    private static Text Style(Text t, string text, int size, Color color)
    {
        t.text = text;
        t.fontSize = size;
        t.bold = true;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = color;
        t.richText = false;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.raycastTarget = false;
        return t;
    }
}

/// <summary>Keeps the outline copies of a label in step with its face: text, size and shown or hidden.</summary>
