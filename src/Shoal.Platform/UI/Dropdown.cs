using System.Numerics;

namespace Shoal.Platform;

/// <summary>
/// A choice among text options. A click opens a list of items on top of the canvas with a
/// full-screen blocker behind it; choosing an item sets <see cref="value"/> and closes the list,
/// a click anywhere else just closes it. The caption shows the chosen option's text, and is
/// updated before <see cref="onValueChanged"/> fires.
/// </summary>
public sealed class Dropdown : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public sealed class OptionData
    {
        public string text;
        public OptionData(string text = "") { this.text = text; }
    }

    private int current;
    private SceneObject? blocker, list;

    public readonly List<OptionData> options = new();
    public readonly UIEvent<int> onValueChanged = new();
    public Text? captionText;
    /// <summary>Height of one item in canvas units; 0 uses the drop-down's own height.</summary>
    public float itemHeight;
    public Color listColor = Color.White;
    public Color itemColor = Color.White;
    public Color selectedItemColor = new(0.8f, 0.9f, 1f, 1f);
    public Color itemTextColor = Color.Black;
    public int itemFontSize = 40;

    public bool IsExpanded => list != null && !list.IsDestroyPending;
    /// <summary>The open list (its children are the items, named "Item i: text"), or null.</summary>
    public SceneObject? ListObject => IsExpanded ? list : null;

    public int value { get => current; set => Set(value, true); }
    public void SetValueWithoutNotify(int v) => Set(v, false);

    private void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        bool changed = v != current;
        current = v;
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> texts) { foreach (var t in texts) options.Add(new OptionData(t)); RefreshShownValue(); }
    public void ClearOptions() { options.Clear(); current = 0; RefreshShownValue(); }

    public void RefreshShownValue()
    {
        if (captionText != null) captionText.text = options.Count > 0 && current < options.Count ? options[current].text : "";
    }

    public void OnPointerDown(PointerEventData e) => Press();
    public void OnPointerUp(PointerEventData e) => Release();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled) return;
        var canvas = GetComponentInParent<Canvas>()?.rootCanvas;
        if (canvas == null) { Log.Warning($"Dropdown '{name}' is not under a canvas; it cannot open."); return; }
        var root = canvas.Transform;

        blocker = new SceneObject("Blocker", root);
        blocker.AddComponent<RectTransform>().Stretch();
        blocker.AddComponent<Image>().color = Color.Clear;
        blocker.AddComponent<DropdownBlocker>().owner = this;

        var box = rectTransform.CanvasRect;
        float h = itemHeight > 0 ? itemHeight : MathF.Max(1f, box.height);
        float total = h * options.Count;
        // Below the drop-down when there is room, else above it.
        bool below = box.yMin - total >= 0 || box.yMax + total > canvas.CanvasSize.Y;
        list = new SceneObject("Dropdown List", root);
        var lrt = list.AddComponent<RectTransform>();
        lrt.anchorMin = lrt.anchorMax = Vector2.Zero;
        lrt.pivot = new Vector2(0, below ? 1 : 0);
        lrt.anchoredPosition = new Vector2(box.xMin, below ? box.yMin : box.yMax);
        lrt.sizeDelta = new Vector2(box.width, total);
        list.AddComponent<Image>().color = listColor;

        for (int i = 0; i < options.Count; i++)
        {
            int index = i;
            var item = new SceneObject($"Item {i}: {options[i].text}", list.Transform);
            var irt = item.AddComponent<RectTransform>();
            irt.anchorMin = new Vector2(0, 1); irt.anchorMax = new Vector2(1, 1); irt.pivot = new Vector2(0.5f, 1);
            irt.anchoredPosition = new Vector2(0, -h * i);
            irt.sizeDelta = new Vector2(0, h);
            item.AddComponent<Image>().color = i == current ? selectedItemColor : itemColor;
            var b = item.AddComponent<Button>();
            b.onClick.AddListener(() => Choose(index));
            var label = new SceneObject("Item Label", item.Transform);
            label.AddComponent<RectTransform>().Stretch();
            var t = label.AddComponent<Text>();
            t.text = options[i].text;
            t.richText = false;
            t.color = itemTextColor;
            t.fontSize = itemFontSize;
            t.alignment = TextAnchor.MiddleCenter;
            t.raycastTarget = false;
        }
    }

    private void Choose(int index) { value = index; Hide(); }

    public void Hide()
    {
        // Deactivate now so the closing list takes no more hits this frame.
        if (list != null) { list.SetActive(false); SceneObject.Destroy(list); list = null; }
        if (blocker != null) { blocker.SetActive(false); SceneObject.Destroy(blocker); blocker = null; }
    }

    protected internal override void Start() => RefreshShownValue();
    protected internal override void OnDisable() { base.OnDisable(); Hide(); }
    protected internal override void OnDestroy() => Hide();
}

/// <summary>The full-screen catcher behind an open drop-down list: a click on it closes the list.</summary>
public sealed class DropdownBlocker : Component, IPointerClickHandler
{
    internal Dropdown? owner;
    public void OnPointerClick(PointerEventData e) => owner?.Hide();
}
