using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.UI;

/// <summary>
/// A dark outline behind a label: copies of the face text drawn first at small offsets, kept in
/// step with the face (text, size, alignment, shown or hidden) every frame.
/// </summary>
public sealed class TextOutline : Component
{
    public Text? face;
    public List<Text> copies = new();
    public Color outlineColor = new(0.03f, 0.13f, 0.23f, 1f);
    /// <summary>Copy the face's scale too, for labels that pulse (copies are the face's siblings).</summary>
    public bool followScale;

    private string? lastFace;
    private string plain = "";

    protected override void LateUpdate() => Sync();

    public void Sync()
    {
        if (face == null) return;
        bool shown = face.IsActiveAndEnabled;
        if (!ReferenceEquals(lastFace, face.text))
        {
            lastFace = face.text;
            plain = face.richText ? RichText.Strip(face.text) : face.text;
        }
        foreach (var c in copies)
        {
            if (c.SceneObject.ActiveSelf != shown) c.SceneObject.SetActive(shown);
            if (!shown) continue;
            c.text = plain;
            c.fontSize = face.fontSize;
            c.alignment = face.alignment;
            c.bold = face.bold;
            c.richText = false;
            c.horizontalOverflow = face.horizontalOverflow;
            // Best fit too, so a long translation shrinks the outline with the face.
            c.resizeTextForBestFit = face.resizeTextForBestFit;
            c.resizeTextMinSize = face.resizeTextMinSize;
            c.resizeTextMaxSize = face.resizeTextMaxSize;
            c.color = outlineColor.WithAlpha(outlineColor.a * face.color.a);
            if (followScale) c.transform.LocalScale = face.transform.LocalScale;
        }
    }
}

/// <summary>Expands the canvas to the screen: portrait screens match the width, wider ones the height.</summary>
public sealed class CanvasFit : Component
{
    protected override void Awake() => Fit();
    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        if (GetComponent<Canvas>() is not { } canvas) return;
        float screen = World.ScreenWidth / (float)Math.Max(1, World.ScreenHeight);
        float reference = canvas.referenceResolution.X / Math.Max(1f, canvas.referenceResolution.Y);
        canvas.matchWidthOrHeight = screen > reference ? 1f : 0f;
    }
}

/// <summary>An underline as wide as its label's text, so it follows a translation's length.</summary>
public sealed class TextUnderline : Component
{
    public Text? label;
    public float margin = 10f;

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        if (label == null || GetComponent<RectTransform>() is not { } rt) return;
        var layout = label.GetLayout();
        rt.sizeDelta = new Vector2(layout.Width + margin, rt.sizeDelta.Y);
    }
}
