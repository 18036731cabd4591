namespace Shoal.Game.UI;

/// <summary>
/// Keeps the language panel's two pickers in step: whichever one chose, the highlight moves and
/// the drop-down shows the chosen language. It listens as an observer (without a key), so it also
/// follows a choice made anywhere else.
/// </summary>
public sealed class LanguagePickerSync : Observer
{
    public LanguageSelection? selection;
    public SelectLanguageHandler? dropDown;

    public override void OnLanguageChanged(string value)
    {
        selection?.Highlight();
        if (dropDown?.dropDownListMultiLanguage is { } list && list.options.Count > 0)
        {
            int index = LanguageHandler.currentLanguageIndex;
            if (index >= 0 && index < list.options.Count) list.SetValueWithoutNotify(index);
        }
    }
}
