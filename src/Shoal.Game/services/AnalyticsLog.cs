using Shoal.Platform;

namespace Shoal.Game.Services;

/// <summary>
/// Where the desktop's analytics sinks put what they would send: one JSON line per event in
/// "analytics.jsonl" of the data folder and the same line in the trace (`analytics`, with the
/// sink's name). Nothing here leaves the computer.
/// </summary>
public static class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";
    [ThreadStatic] private static bool warned;

    public static string FilePath => DataPaths.Combine(FileName);

    /// <summary>Records one event of <paramref name="sink"/>; <paramref name="fields"/> alternate keys and values.</summary>
    public static void Write(string sink, params object?[] fields)
    {
        var all = new object?[fields.Length + 2];
        all[0] = "sink";
        all[1] = sink;
        Array.Copy(fields, 0, all, 2, fields.Length);
        GameTrace.Emit("analytics", all);
        var line = GameTrace.Line("analytics", all);
        try { File.AppendAllText(FilePath, line + "\n"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!warned) Log.Warning($"Analytics: could not write {FilePath}: {e.Message}; events go to the trace only");
            warned = true;
        }
    }

    /// <summary>One named value, as the sinks' parameter lists are.</summary>
    public static Dictionary<string, object?> Pair(string key, object? value) => new() { [key] = value };
}
