using System.Numerics;
using Shoal.Platform;
using static Shoal.Game.UI.UiKit;

namespace Shoal.Game.Progression;

/// <summary>
/// Builds the shop page inside its container (1000 x 1480 at the reference): a clear preview
/// window on top, through which the 3D display shark is seen, the card grid and the buy button.
/// The screen's own backdrop is split around the window so the world shows only there.
/// </summary>
internal static class SharkShopView
{
    public const string CardTemplatePath = "UI/SharkCard";
    public const float WindowHeight = 520f;
    private static readonly Vector2 CardSize = new(300, 300);
    private const float CardGap = 20f, GridMargin = 16f, BuyHeight = 170f;

    public static void Build(SharkShopManager shop)
    {
        var root = shop.SceneObject;
        if (root.GetComponent<RectTransform>() == null) root.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(1000, 1480));
        var t = root.transform;
        var size = root.GetComponent<RectTransform>()!.sizeDelta;

        var window = Node("PreviewWindow", t, new Vector2(0, size.Y / 2 - WindowHeight / 2), new Vector2(size.X, WindowHeight));
        var frame = Picture(window, SharkArt.Card(false), Color.White.WithAlpha(0.0f), sliced: true);
        frame.fillCenter = false;
        root.AddComponent<ShopStage>().window = window.GetComponent<RectTransform>();
        OpenWindow(root, window);

        // The grid fills the space between the window and the buy button.
        float buyY = -size.Y / 2 + 110;
        float gridTop = size.Y / 2 - WindowHeight - GridMargin, gridBottom = buyY + BuyHeight / 2 + GridMargin;
        var grid = Node("SpownPointForCards", t, new Vector2(0, (gridTop + gridBottom) / 2), new Vector2(size.X, gridTop - gridBottom));
        shop.spownPointForCards = grid.transform;

        var buy = Node("BuyButton", t, new Vector2(0, buyY), new Vector2(520, BuyHeight));
        shop.buyButtonBGIMG = Picture(buy, SharkArt.BuyButton, Color.White, sliced: true);
        shop.buyButtonBGIMG.raycastTarget = true;
        shop.buyButton = buy.AddComponent<Button>();
        var icon = Node("PriceIcon", buy.transform, new Vector2(-150, 4), new Vector2(96, 96));
        shop.img = Picture(icon, SharkArt.Coin, Color.White);
        shop.buyButtonText = Caption("BuyButtonText", buy.transform, SharkShopManager.PlayLabel, 72, new Vector2(30, 4), new Vector2(360, 120), Color.White);

        var resources = shop.World.Resources;
        shop.SharkCardsINFOPF = resources.Load(CardTemplatePath) ?? resources.Register(CardTemplatePath, BuildCard);
    }

    /// <summary>The screen's full backdrop becomes two pieces, above and below the preview window.</summary>
    private static void OpenWindow(SceneObject root, SceneObject window)
    {
        var screen = root.transform.Parent?.SceneObject;
        var backdrop = screen?.GetComponent<Image>();
        if (screen == null || backdrop == null) return;
        var colour = backdrop.color;
        backdrop.color = Color.Clear;
        var canvasRect = screen.GetComponent<RectTransform>()!;
        var w = window.GetComponent<RectTransform>()!;
        // Window edges in the screen's coordinates, measured from its top.
        float screenH = canvasRect.rect.height;
        float rootCentre = root.GetComponent<RectTransform>()!.anchoredPosition.Y;
        float top = screenH / 2 - (rootCentre + w.anchoredPosition.Y + WindowHeight / 2);
        float bottom = top + WindowHeight;

        var above = new SceneObject("BackdropTop", screen.transform);
        var ra = above.AddComponent<RectTransform>();
        ra.anchorMin = new Vector2(0, 1); ra.anchorMax = new Vector2(1, 1); ra.pivot = new Vector2(0.5f, 1);
        ra.sizeDelta = new Vector2(0, top); ra.anchoredPosition = Vector2.Zero;
        Picture(above, null, colour).raycastTarget = true;
        var below = new SceneObject("BackdropBottom", screen.transform);
        var rb = below.AddComponent<RectTransform>();
        rb.anchorMin = new Vector2(0, 0); rb.anchorMax = new Vector2(1, 1); rb.pivot = new Vector2(0.5f, 0);
        rb.offsetMin = Vector2.Zero; rb.offsetMax = new Vector2(0, -bottom);
        Picture(below, null, colour).raycastTarget = true;
        below.transform.SetAsFirstSibling();
        above.transform.SetAsFirstSibling();
    }

    /// <summary>
    /// Cards in rows of three, centred in the grid; when the rows would run past the grid (more
    /// sharks than fit), the whole grid shrinks so every card stays clear of the buy button.
    /// </summary>
    public static void PlaceCard(SceneObject card, int i, int n)
    {
        const int columns = 3;
        int rows = Math.Max(1, (n + columns - 1) / columns);
        int row = i / columns, col = i % columns;
        int inRow = Math.Min(columns, n - row * columns);
        float blockH = rows * CardSize.Y + (rows - 1) * CardGap;
        float blockW = columns * CardSize.X + (columns - 1) * CardGap;
        if (card.transform.Parent?.SceneObject.GetComponent<RectTransform>() is { } grid)
        {
            var room = grid.sizeDelta;
            float fit = Math.Min(1f, Math.Min(room.X / blockW, room.Y / blockH));
            grid.transform.LocalScale = new Vector3(fit, fit, 1f);
        }
        float x = (col - (inRow - 1) / 2f) * (CardSize.X + CardGap);
        float y = blockH / 2 - CardSize.Y / 2 - row * (CardSize.Y + CardGap);
        card.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(x, y), CardSize);
    }

    private static SceneObject BuildCard()
    {
        var o = new SceneObject("SharkCard");
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize);
        var card = o.AddComponent<SharkCardsINFO>();
        card.sharkCardBGIMG = Picture(o, SharkArt.Card(false), Color.White, sliced: true);
        card.sharkCardBGIMG.raycastTarget = true;
        card.button = o.AddComponent<Button>();
        var pic = Node("SharkDPIMG", o.transform, new Vector2(0, 40), new Vector2(250, 156));
        card.sharkDPIMG = Picture(pic, null, Color.White);
        card.sharkDPIMG.preserveAspect = true;
        var strip = Node("DownPanel", o.transform, new Vector2(0, -100), new Vector2(250, 76));
        Picture(strip, SharkArt.Rounded, SharkArt.Deep.WithAlpha(0.8f), sliced: true);
        var icon = Node("AmountIconIMG", strip.transform, new Vector2(-78, 2), new Vector2(64, 64));
        card.amountIconIMG = Picture(icon, SharkArt.Coin, Color.White);
        // Left-aligned just after the icon, so four digits never run under it.
        card.sharkCostText = Caption("SharkCostText", strip.transform, "0", 48, new Vector2(53, 2), new Vector2(150, 70), Color.White, TextAnchor.MiddleLeft);
        card.downPanel = strip;
        return o;
    }
}

/// <summary>
/// Keeps the shop's display point in front of the in-game camera, centred on the preview window,
/// with a backdrop behind it, so the 3D shark shows through the overlay where the window is clear.
/// </summary>
public sealed class ShopStage : Component
{
    public RectTransform? window;
    public const float Depth = 5f;

    protected override void LateUpdate() => Place();

    public void Place()
    {
        var point = UICameraManager.Instance?.sharkForUISpownPoint;
        var cam = CameraManager.Instance?.inGameCamera ?? Camera.Main;
        if (window == null || point == null || cam == null || !point.ActiveSelf) return;
        var c = window.ScreenCenter;
        var r = window.ScreenRect;
        var at = cam.ScreenToWorldPoint(c.X, c.Y - r.height * 0.08f, Depth);
        var left = cam.ScreenToWorldPoint(r.xMin, c.Y, Depth);
        var right = cam.ScreenToWorldPoint(r.xMax, c.Y, Depth);
        float width = Vector3.Distance(left, right);
        var fwd = cam.Transform.Forward;
        var flat = Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z) + new Vector3(0, 0, 1e-4f));
        point.transform.Position = at;
        point.transform.Rotation = MathX.LookRotation(flat);
        // The shark (1.8 long at 0.6) spans about half the window.
        point.transform.LocalScale = new Vector3(Math.Clamp(width * 0.5f / (SharkModel.BodyLength * SharkShopManager.PreviewScale), 0.1f, 10f));
        var back = point.transform.Find("Backdrop");
        if (back != null)
        {
            back.Position = cam.Transform.Position + fwd * (Depth + 3f);
            back.Rotation = cam.Transform.Rotation;
            float s = 1f / point.transform.LocalScale.X;
            back.LocalScale = new Vector3(s);
        }
    }
}
