/*
 * Builds canvases and elements for the UI tests. The helpers take their parent as a component and
 * make their objects in the current world, so a GameHost must exist first.
 */
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Tests.Platform.UI;

/// <summary>Small builders for UI trees in tests.</summary>
internal static class UITestKit
{
    public static Canvas NewCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var c = new SceneObject(name).AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    public static RectTransform Element(string name, Component parent, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent.Transform);
        return o.AddComponent<RectTransform>().Place(anchor, pos, size, pivot ?? new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// The image gives the pointer something to hit. With a log, each click adds the button's name,
    /// so tests can read who was clicked and in what order.
    /// </summary>
    public static Button NewButton(string name, Component parent, Vector2 pos, Vector2 size, List<string>? log = null)
    {
        var rt = Element(name, parent, new Vector2(0.5f, 0.5f), pos, size);
        rt.SceneObject.AddComponent<Image>();
        var b = rt.SceneObject.AddComponent<Button>();
        if (log != null) b.onClick.AddListener(() => log.Add(name));
        return b;
    }

    /// <summary>
    /// Fully transparent, but still a raycast target that covers its parent.
    /// </summary>
    public static Image FullScreenImage(string name, Component parent)
    {
        var o = new SceneObject(name, parent.Transform);
        o.AddComponent<RectTransform>().Stretch();
        var img = o.AddComponent<Image>();
        img.color = Color.Clear;
        return img;
    }
}
