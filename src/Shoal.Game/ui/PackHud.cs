using System.Globalization;
using System.Numerics;
using Shoal.Platform;
using static Shoal.Game.UI.UiKit;

namespace Shoal.Game.UI;

/// <summary>
/// Numbers over the pack during a run: its size on a small badge that rides above it, and a
/// "+2" / "-1" that floats up from it when a gate acts.
/// </summary>
public class PackHud : Component
{
    public static PackHud? Instance => World.CurrentOrNull?.Get<PackHud>();
    /// <summary>The badge, anchored at the canvas's bottom-left so its position is in canvas units.</summary>
    public RectTransform? badge;
    public Text? countText;
    /// <summary>Where the floating numbers go (a full-screen holder).</summary>
    public Transform? floaters;

    /// <summary>Height above the pack, in metres, that the badge rides at.</summary>
    public const float BadgeHeight = 3.2f;
    public const float FloatSeconds = 0.9f;
    public const float FloatRise = 220f;
    public const float FloatSide = 140f;

    private int shownCount = -1;

    protected override void Awake() => World.Set(this);

    /// <summary>The screen point (pixels) above the pack, or null when there is no run to show.</summary>
    private static Vector2? PackScreenPoint(float height)
    {
        var motion = SharkMovement.Instance;
        var cam = CameraManager.Instance?.inGameCamera;
        if (motion?.sharkTransform == null || motion.IsDestroyed || cam == null || cam.IsDestroyed) return null;
        var p = cam.WorldToScreenPoint(motion.sharkTransform.Position + new Vector3(0, height, 0));
        if (p.Z <= 0) return null;
        return new Vector2(p.X, p.Y);
    }

    protected override void LateUpdate()
    {
        if (badge == null) return;
        var pack = SharkController.Instance;
        var motion = SharkMovement.Instance;
        bool running = pack != null && !pack.IsDestroyed && motion != null && motion.canSharkMove && pack.sharkNum >= 0
                       && EndTriggerManager.Instance is not { IsFinished: true };
        var at = running ? PackScreenPoint(BadgeHeight) : null;
        if (at == null) { if (badge.SceneObject.ActiveSelf) badge.SceneObject.SetActive(false); return; }
        if (!badge.SceneObject.ActiveSelf) badge.SceneObject.SetActive(true);
        badge.anchoredPosition = at.Value / badge.CanvasScale;
        int n = pack!.sharkNum + 1;
        if (n != shownCount && countText != null)
        {
            shownCount = n;
            countText.text = n.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A number that floats up from the pack and shrinks away.</summary>
    public static void Float(string text, Color color)
    {
        var hud = Instance;
        if (hud == null || hud.IsDestroyed || hud.floaters == null) return;
        if (PackScreenPoint(1.5f) is not { } at) return;
        var f = hud.IdleFloater() ?? hud.NewFloater(text, color);
        f.Face.text = text;
        f.Face.color = color;
        var rt = f.Rect;
        // Beside the count badge, not over it.
        f.Start = at / rt.CanvasScale + new Vector2(FloatSide, 0);
        rt.anchoredPosition = f.Start;
        var obj = rt.SceneObject;
        obj.SetActive(true);
        obj.transform.SetAsLastSibling();
        bool gentle = Settings.ReducedMotion;
        obj.transform.LocalScale = new Vector3(gentle ? 1f : 0.4f);
        if (!gentle) obj.transform.PooledScaleTo(1f, 0.25f).SetEase(Ease.OutBack).SetLink(obj);
        PooledTweens.PooledValue(0f, 1f, FloatSeconds, f.Rise).SetLink(obj).OnComplete(f.Done);
    }

    // A floater is put away when it has shrunk and lent again by the next gate, so numbers
    // floating up make no new objects.
    private sealed class Floater
    {
        public RectTransform Rect = null!;
        public Text Face = null!;
        public Vector2 Start;
        public Action<float> Rise = null!;
        public Action Done = null!;
    }

    private readonly List<Floater> floaterPool = new();

    private Floater? IdleFloater()
    {
        for (int i = 0; i < floaterPool.Count; i++)
        {
            var obj = floaterPool[i].Rect.SceneObject;
            if (obj.IsDestroyed || obj.IsDestroyPending) { floaterPool.RemoveAt(i--); continue; }
            if (!obj.ActiveSelf) return floaterPool[i];
        }
        return null;
    }

    /// <summary>Floaters a run can have in the air at once, built with the HUD.</summary>
    public const int FloatersAhead = 3;

    /// <summary>Builds idle floaters up front, so the first numbers of a run build nothing.</summary>
    public void PrepareFloaters(int count)
    {
        if (floaters == null) return;
        while (floaterPool.Count < count) NewFloater("", Palette.Green).Rect.SceneObject.SetActive(false);
        // Laid out once now (hidden): the first number of a run then lays out into the same layouts.
        foreach (var f in floaterPool)
            foreach (var t in f.Rect.SceneObject.GetComponentsInChildren<Text>(includeInactive: true)) t.GetLayout();
    }

    private Floater NewFloater(string text, Color color)
    {
        var face = Label("Floater", floaters!, text, 110, Vector2.Zero, Vector2.Zero, new Vector2(400, 140), color: color, outline: 6f);
        var f = new Floater { Face = face, Rect = face.transform.Parent!.SceneObject.Rect() };
        var obj = f.Rect.SceneObject;
        f.Rise = k =>
        {
            f.Rect.anchoredPosition = f.Start + new Vector2(0, FloatRise * k);
            if (k > 0.6f) obj.transform.LocalScale = new Vector3(1f - (k - 0.6f) / 0.4f * 0.8f);
        };
        f.Done = () => obj.SetActive(false);
        floaterPool.Add(f);
        return f;
    }

    /// <summary>The number a gate shows: "+2", "-1", "+10%".</summary>
    public static string GateText(bool add, float value, bool percent)
        => gateTexts.GetOrAdd((add, BitConverter.SingleToInt32Bits(value), percent),
            static k => (k.add ? "+" : "-") + BitConverter.Int32BitsToSingle(k.bits).ToString("0.##", CultureInfo.InvariantCulture) + (k.percent ? "%" : ""));

    // A level's gates show a handful of numbers again and again: each text is made once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(bool add, int bits, bool percent), string> gateTexts = new();
}
