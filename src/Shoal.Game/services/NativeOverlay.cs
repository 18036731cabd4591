using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Services;

/// <summary>
/// What the desktop plug-in draws in the game, on a canvas above every screen that lives with
/// the services object: the toast, the loading spinner, the two-button dialog and the exit page
/// that stands in for the exit web view. The buttons answer as the device would, by message.
/// </summary>
public sealed class NativeOverlay : Component
{
    public const float ToastSeconds = 2.5f;

    public SceneObject? toast;
    public Text? toastText;
    public SceneObject? spinner;
    /// <summary>Dots round a circle; a bright one runs round while it waits.</summary>
    public List<Image> spinnerDots = new();
    public SceneObject? dialog;
    public Text? dialogTitle;
    public Text? dialogMessage;
    public Text? dialogYes;
    public Text? dialogNo;
    public SceneObject? exitPage;
    public Image? exitPicture;
    public Text? exitGameName;

    /// <summary>Where the answers go (the receiver named at "Initilize").</summary>
    public Action<string, string>? answer;

    private float toastLeft;
    private CanvasGroup? toastGroup;

    public static NativeOverlay? Instance => World.CurrentOrNull?.Get<NativeOverlay>();

    protected override void Awake()
    {
        World.Set(this);
        toast?.SetActive(false);
        spinner?.SetActive(false);
        dialog?.SetActive(false);
        exitPage?.SetActive(false);
        toastGroup = toast?.GetComponent<CanvasGroup>();
    }

    public bool ToastShown => toast?.ActiveSelf == true;
    public string ToastText => toastText?.text ?? "";
    public bool SpinnerShown => spinner?.ActiveSelf == true;
    public bool DialogShown => dialog?.ActiveSelf == true;
    public bool ExitPageShown => exitPage?.ActiveSelf == true;

    public void ShowToast(string text)
    {
        if (toast == null || toastText == null) return;
        toastText.text = text;
        toast.SetActive(true);
        toastLeft = ToastSeconds;
        if (toastGroup != null) toastGroup.alpha = 1f;
    }

    public void ShowSpinner(bool shown) => spinner?.SetActive(shown);

    public void ShowDialog(string title, string message, string yes, string no)
    {
        if (dialog == null) return;
        if (dialogTitle != null) dialogTitle.text = title;
        if (dialogMessage != null) dialogMessage.text = message;
        if (dialogYes != null) dialogYes.text = yes;
        if (dialogNo != null) dialogNo.text = no;
        dialog.SetActive(true);
        // Back on an open dialog answers its second button, as a phone's would.
        dialogBackEntry ??= new CallMethod { MethodType = MethodType.NONPARAMETERIZED, fun = DialogNoBot };
        BackButtonHandler.PageOpened(dialogBackEntry);
    }

    private CallMethod? dialogBackEntry;

    public void ShowExitPage(bool shown) => exitPage?.SetActive(shown);

    /// <summary>The promoted game on the exit page: its picture when one was downloaded, and its name.</summary>
    public void SetPromotedGame(Texture2D? picture, string name)
    {
        if (exitPicture != null && picture != null) exitPicture.sprite = new Sprite(picture, pivot: Vector2.Zero);
        if (exitGameName != null) exitGameName.text = name;
    }

    // ---- buttons ---------------------------------------------------------------------------

    public void DialogYesBot() { CloseDialog(); answer?.Invoke("AlertCallback", "yes"); }
    public void DialogNoBot() { CloseDialog(); answer?.Invoke("AlertCallback", "no"); }

    private void CloseDialog()
    {
        dialog?.SetActive(false);
        BackButtonHandler.PageClosed(dialogBackEntry);
    }
    public void ExitCloseBot() => answer?.Invoke("WebViewCallback", "close");
    public void ExitNoBot() => answer?.Invoke("WebViewCallback", "no");
    public void ExitRateBot() => answer?.Invoke("WebViewCallback", "rateit");
    public void ExitGameBot(string package) => answer?.Invoke("WebViewCallback", package);

    // Real time: toasts and the spinner go on under a paused game.
    protected override void Update()
    {
        if (SpinnerShown && spinnerDots.Count > 0)
        {
            int n = spinnerDots.Count;
            float head = Time.unscaledTime * 1.5f * n % n;
            for (int i = 0; i < n; i++)
            {
                float behind = (head - i + n) % n;
                var c = spinnerDots[i].color;
                spinnerDots[i].color = c.WithAlpha(1f - 0.8f * behind / n);
            }
        }
        if (toastLeft <= 0 || toast == null) return;
        toastLeft -= Time.unscaledDeltaTime;
        if (toastGroup != null) toastGroup.alpha = MathX.Clamp01(toastLeft / 0.4f);
        if (toastLeft <= 0) toast.SetActive(false);
    }
}
