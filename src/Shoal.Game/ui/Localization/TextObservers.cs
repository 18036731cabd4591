using Shoal.Platform;

namespace Shoal.Game.UI;

/// <summary>A 3D text that shows its key's text.</summary>
public class TextObserver : Observer
{
    public TextMesh3D? textHolder;

    public override void OnLanguageChanged(string value)
    {
        textHolder ??= GetComponent<TextMesh3D>();
        if (textHolder != null) textHolder.text = value;
    }
}

/// <summary>
/// A UI label that shows its key's text. The label is looked up on its own object at every
/// change, so a label added later is found; with none, a 3D text there shows it instead.
/// </summary>
public class UITextObserver : Observer
{
    private Text? textHolder;

    public override void OnLanguageChanged(string value)
    {
        textHolder = GetComponent<Text>();
        if (textHolder != null) { textHolder.text = value; return; }
        var text3D = GetComponent<TextMesh3D>();
        if (text3D != null) text3D.text = value;
    }
}

/// <summary>A 3D text inside the UI that shows its key's text.</summary>
public class UITextObserver3D : Observer
{
    public TextMesh3D? textHolder;

    public override void OnLanguageChanged(string value)
    {
        textHolder ??= GetComponent<TextMesh3D>();
        if (textHolder != null) textHolder.text = value;
    }
}
