using Shoal.Platform;

namespace Shoal.Game.Content;

/// <summary>
/// Reads the data files of the content folder, all by the platform's JSON rules (public fields
/// are the keys, a missing key keeps its default, an unknown key is ignored).
/// </summary>
public static class ContentTable
{
    /// <summary>
    /// The table in <paramref name="file"/>, or null when the file is missing or broken; then one
    /// warning names the file, what is wrong and <paramref name="consequence"/> (what the game
    /// does instead).
    /// </summary>
    public static T? Read<T>(ResourceStore resources, string file, string consequence, bool asError = false) where T : class
    {
        var text = resources.LoadText(file);
        string error;
        if (text == null) error = $"{file}: missing from the content folder";
        else if (Json.TryRead<T>(text, file, out var value, out error)) return value;
        if (asError) Log.Error($"{error}; {consequence}");
        else Log.Warning($"{error}; {consequence}");
        return null;
    }
}
