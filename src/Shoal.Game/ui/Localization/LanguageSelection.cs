using Shoal.Platform;

namespace Shoal.Game.UI;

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
        callMethod = BackButtonHandler.Entry(OnCloseClick);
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
        BackButtonHandler.PageOpened(callMethod);
    }

    protected override void OnDisable() => BackButtonHandler.PageClosed(callMethod);

    public void OnLanguageSelect(int indx)
    {
        LanguageHandler.Instance?.SetLanguageIndex(indx);
        Highlight();
    }

    public void OnCloseClick()
    {
        BackButtonHandler.PageClosed(callMethod);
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
}
