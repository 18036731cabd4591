using Shoal.Platform;

namespace Shoal.Game;

/// <summary>The chosen language and its texts; lives for the whole process.</summary>
public class LanguageHandler : Component
{
    public static LanguageHandler? Instance;
    protected override void Awake() => Instance = this;
    public static string GetCurrentLanguageText(string key) => "";
}
