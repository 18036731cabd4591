using Shoal.Platform;

namespace Shoal.Game.UI;

/// <summary>An on-screen element that follows the chosen language; registered while enabled.</summary>
public abstract class Observer : Component
{
    /// <summary>The text key (the English phrase).</summary>
    public string key = "";

    protected override void OnEnable()
    {
        LanguageHandler.observers.Add(this);
        // While a scene loads the handler pushes every text once the load is done.
        if (!LanguageHandler.isSceneLoading) OnLanguageChanged(LanguageHandler.GetCurrentLanguageText(key));
    }

    protected override void OnDisable() => LanguageHandler.observers.Remove(this);

    public abstract void OnLanguageChanged(string value);
}
