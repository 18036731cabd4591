using Shoal.Platform;

namespace Shoal.Game.UI;

/// <summary>
/// The drop-down language picker: its captions are the language names, each written in its own
/// language ("Русский", not "RUSSIAN"); a choice picks that language by its name in the file.
/// </summary>
public class SelectLanguageHandler : Component
{
    /// <summary>The key whose text in each column is that language's own name ("Español").</summary>
    public const string OwnNameKey = "Language name";

    public Dropdown? dropDownListMultiLanguage;

    /// <summary>The language's own name from the file, else its name in the header.</summary>
    public static string Caption(Localization.Language language)
        => language.keyValuePair.TryGetValue(OwnNameKey, out var own) && own.Trim().Length > 0 ? own.Trim() : language.name;

    protected override void Awake()
    {
        dropDownListMultiLanguage ??= GetComponent<Dropdown>();
        var list = dropDownListMultiLanguage;
        if (list == null) return;
        // An empty list takes the file's languages, so the captions always match the header.
        if (list.options.Count == 0 && Localization.TextReader.Instance is { } reader)
            list.AddOptions(reader.allLanguages.Select(Caption));
        list.SetValueWithoutNotify(LanguageHandler.currentLanguageIndex);
        list.onValueChanged.AddListener(_ => SelectLanguage());
    }

    public void SelectLanguage()
    {
        var list = dropDownListMultiLanguage;
        if (list == null || list.options.Count == 0) return;
        var caption = list.captionText?.text ?? list.options[list.value].text;
        // An own name stands for the language of that name in the file's header.
        var language = Localization.TextReader.Instance?.allLanguages.FirstOrDefault(l => Caption(l) == caption);
        LanguageHandler.Instance?.SetLanguageIndex(language?.name ?? caption);
    }
}
