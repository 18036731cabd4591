using Shoal.Platform;

namespace Shoal.Game.UI;

/// <summary>The drop-down language picker: its captions are language names; a choice picks by name.</summary>
public class SelectLanguageHandler : Component
{
    public Dropdown? dropDownListMultiLanguage;

    protected override void Awake()
    {
        dropDownListMultiLanguage ??= GetComponent<Dropdown>();
        var list = dropDownListMultiLanguage;
        if (list == null) return;
        // An empty list takes the file's languages, so the captions always match the header.
        if (list.options.Count == 0 && Localization.TextReader.Instance is { } reader)
            list.AddOptions(reader.allLanguages.Select(l => l.name));
        list.SetValueWithoutNotify(LanguageHandler.currentLanguageIndex);
        list.onValueChanged.AddListener(_ => SelectLanguage());
    }

    public void SelectLanguage()
    {
        var list = dropDownListMultiLanguage;
        if (list == null || list.options.Count == 0) return;
        var caption = list.captionText?.text ?? list.options[list.value].text;
        LanguageHandler.Instance?.SetLanguageIndex(caption);
    }
}
