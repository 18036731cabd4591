using Shoal.Platform;

namespace Shoal.Game.UI;

/// <summary>A UI image that shows the picture of the chosen language (one per language, in header order).</summary>
public class ImageObserver : Observer
{
    public Image? targetImg;
    public Sprite[] sourceSprites = Array.Empty<Sprite>();

    public override void OnLanguageChanged(string value)
    {
        targetImg ??= GetComponent<Image>();
        if (targetImg == null || sourceSprites.Length == 0) return;
        targetImg.sprite = sourceSprites[LanguageHandler.DisplayedLanguageIndex(sourceSprites.Length)];
    }
}
