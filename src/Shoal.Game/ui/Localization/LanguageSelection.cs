using Shoal.Platform;

namespace Shoal.Game;

/// <summary>
/// The language panel: one button per language under <see cref="Board"/>, in header order; the
/// chosen one is highlighted. While open it has an entry on the services page stack.
/// </summary>
public class LanguageSelection : Component
{
    public Transform? Board;
    public Sprite? normaltx;
    public Sprite? hilighttx;
    private CallMethod? callMethod;

    protected override void Awake()
    {
        callMethod = new CallMethod { MethodType = MethodType.NONPARAMETERIZED, fun = OnCloseClick };
        // The buttons are built by code, so the panel wires them itself: button i chooses language i.
        if (Board == null) return;
        for (int i = 0; i < Board.ChildCount; i++)
        {
            int indx = i;
            Board.GetChild(i).SceneObject.GetComponent<Button>()?.onClick.AddListener(() => OnLanguageSelect(indx));
        }
    }

    protected override void OnEnable()
    {
        Highlight();
        var stack = Stack();
        if (stack != null && callMethod != null && (stack.pages.Count == 0 || stack.pages[^1] != callMethod))
            stack.Push(callMethod);
    }

    public void OnLanguageSelect(int indx)
    {
        LanguageHandler.Instance?.SetLanguageIndex(indx);
        Highlight();
    }

    public void OnCloseClick()
    {
        Stack()?.Pop();
        SliderMenuAdHandler.Instance?.ShowMoreGamesSideOff();
        gameObject.SetActive(false);
    }

    internal void Highlight()
    {
        if (Board == null) return;
        int current = LanguageHandler.currentLanguageIndex;
        for (int i = 0; i < Board.ChildCount; i++)
        {
            var image = Board.GetChild(i).SceneObject.GetComponent<Image>();
            if (image != null) image.sprite = i == current ? hilighttx : normaltx;
        }
    }

    /// <summary>The services page stack, reached through the native bridge when it exists.</summary>
    private StackManager? Stack()
    {
        var bridge = VantorLibHandler_Vantor.Instance;
        if (bridge == null || bridge.IsDestroyed || bridge.World != World) return null;
        return bridge.StackManager is { IsDestroyed: false } stack ? stack : null;
    }
}
