using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.UI;

/// <summary>
/// Where a collected thing flies to: a heads-up display element seen through the run camera,
/// as a world point a fixed distance in front of that camera.
/// </summary>
public static class HudFlight
{
    /// <summary>Distance in front of the run camera at which the flights end.</summary>
    public const float Depth = 10f;

    /// <summary>
    /// A flight that has not arrived by then ends anyway: with a camera running away faster than
    /// the flight it would never meet its target, and the item would fly on unseen for the whole level.
    /// </summary>
    public const float MaxFlightSeconds = 3f;

    /// <summary>The camera of the run: the in-game camera's own, else the main camera.</summary>
    public static Camera? RunCamera()
    {
        var cam = CameraManager.Instance?.inGameCamera;
        if (cam != null && !cam.IsDestroyed && cam.GetComponent<Camera>() is { } c) return c;
        return Camera.Main;
    }

    /// <summary>The world point in front of the run camera under the centre of <paramref name="hudElement"/>, moved by <paramref name="screenOffset"/> pixels.</summary>
    public static bool TryTarget(SceneObject? hudElement, Vector2 screenOffset, out Vector3 target)
    {
        target = default;
        if (hudElement == null || hudElement.IsDestroyed) return false;
        var rect = hudElement.GetComponent<RectTransform>();
        var cam = RunCamera();
        if (rect == null || cam == null) return false;
        var screen = rect.ScreenCenter + screenOffset;
        target = cam.ScreenToWorldPoint(screen.X, screen.Y, Depth);
        return true;
    }

    /// <summary>
    /// Moves <paramref name="item"/> straight toward <paramref name="target"/> by at most
    /// <paramref name="maxStep"/>; true once it is there. Arrival is the whole point, not its x
    /// alone: a flight starting straight below its target would otherwise end before it began.
    /// </summary>
    public static bool StepToward(Transform item, Vector3 target, float maxStep)
    {
        var p = item.Position;
        var d = target - p;
        float len = d.Length();
        var next = len <= maxStep || len < 1e-6f ? target : p + d * (maxStep / len);
        item.Position = next;
        // Compared before the parent's transform rounds it: a landed step is exactly the target.
        return next == target;
    }

    /// <summary>The pop-in of a display icon: from <paramref name="from"/> to <paramref name="to"/> with a small overshoot.</summary>
    public static void PopIn(SceneObject? obj, float duration, Vector3 from, Vector3 to)
    {
        if (obj == null || obj.IsDestroyPending) return;
        obj.Transform.LocalScale = from;
        obj.Transform.PooledScaleTo(to, duration).SetEase(Ease.OutBack).SetLink(obj);
    }
}
