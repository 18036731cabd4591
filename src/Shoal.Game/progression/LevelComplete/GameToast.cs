using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Progression;

/// <summary>
/// An in-game toast: a short message on a dark pill near the bottom of the screen for about
/// two seconds (the desktop's stand-in for the phone's native toast).
/// </summary>
public static class GameToast
{
    public const string ObjectName = "Toast";
    public const float Seconds = 2f;

    /// <summary>Shows <paramref name="text"/> on the root canvas; a toast still showing gives way to the new one.</summary>
    public static SceneObject? Show(string text, float seconds = Seconds) => Show(text, seconds, new Vector2(760, 120), 52);

    /// <summary>A content fault the player should know of: a taller pill with smaller, wrapped text.</summary>
    public static SceneObject? ShowNotice(string text, float seconds) => Show(text, seconds, new Vector2(1000, 300), 34);

    private static SceneObject? Show(string text, float seconds, Vector2 box, int fontSize)
    {
        var world = World.CurrentOrNull;
        var canvas = world?.FindObjectOfType<Canvas>()?.rootCanvas;
        if (canvas == null) { Log.Info("Toast (no canvas): " + text); return null; }
        var old = world!.Find(ObjectName);
        if (old != null && old.Transform.Parent == canvas.transform) SceneObject.Destroy(old);

        var toast = new SceneObject(ObjectName, canvas.transform);
        // Below the level complete page's multiplier bar, where its video button was.
        toast.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, 450 + (box.Y - 120) / 2), box);
        var bg = toast.AddComponent<Image>();
        bg.sprite = SharkArt.Rounded;
        bg.type = ImageType.Sliced;
        bg.color = SharkArt.Deep.WithAlpha(0.9f);
        bg.raycastTarget = false;
        var label = new SceneObject("Label", toast.transform);
        label.AddComponent<RectTransform>().Stretch();
        var face = SharkArt.Label(label, text, fontSize);
        if (box.Y > 120)
        {
            // A notice runs to several lines, inside the pill's margins.
            label.GetComponent<RectTransform>()!.sizeDelta = new Vector2(-60, -40);
            face.horizontalOverflow = HorizontalWrapMode.Wrap;
            label.GetComponent<TextOutline>()?.Sync();
        }
        Fading.OnBubleFX(toast, 0.3f, new Vector3(0.6f), Vector3.One);
        // Real time: a toast over a paused game still goes away.
        Tweens.DelayedCall(seconds, () => SceneObject.Destroy(toast), realTime: true).SetLink(toast);
        return toast;
    }

    /// <summary>The text of the toast now showing, or null.</summary>
    public static string? Current(World world)
    {
        var t = world.Find(ObjectName);
        return t?.GetComponentInChildren<TextOutline>()?.face?.text;
    }
}
