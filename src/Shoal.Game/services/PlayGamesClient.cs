using System.Text.Json;
using System.Text.Json.Nodes;
using Shoal.Platform;

namespace Shoal.Game.Services;

/// <summary>The Play Games library as the game uses it: sign-in, one saved game, scores and achievements.</summary>
public interface IPlayGamesClient
{
    /// <summary>Works without the network (the desktop's cloud is a folder).</summary>
    bool WorksOffline { get; }
    bool Authenticate();
    void SignOut();
    /// <summary>The saved game's bytes (empty for a new one); null when it cannot be opened or read.</summary>
    byte[]? ReadSavedGame(string name);
    bool WriteSavedGame(string name, byte[] data);
    void ReportScore(string leaderboardId, long score);
    void ReportProgress(string achievementId, double progress);
    void IncrementAchievement(string achievementId, int steps);
    /// <summary>What the leaderboards or achievements screen would list.</summary>
    string Describe(bool leaderboards);
}

/// <summary>
/// The desktop's Play Games: the "cloud" is a folder (by default inside the data folder, or the
/// one given by --cloud-dir), so two data folders sharing one cloud folder behave as two devices
/// of one player. Leaderboards and achievements are kept in "playgames.json" of the data folder
/// and shown as this computer's.
/// </summary>
public sealed class DesktopPlayGames : IPlayGamesClient
{
    public const string ScoresFile = "playgames.json";
    private readonly string cloudDir;

    public DesktopPlayGames(string cloudDir) { this.cloudDir = cloudDir; }

    public bool WorksOffline => true;

    public bool Authenticate()
    {
        try { Directory.CreateDirectory(cloudDir); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"Play Games: the cloud folder {cloudDir} cannot be used: {e.Message}");
            return false;
        }
    }

    public void SignOut() { }

    private string SavedGamePath(string name) => DataPaths.Combine(cloudDir, name);

    public byte[]? ReadSavedGame(string name)
    {
        try
        {
            var path = SavedGamePath(name);
            if (!File.Exists(path)) return Array.Empty<byte>();
            if (new FileInfo(path).Length > CloudMerge.MaxBytes) { Log.Warning($"Play Games: {path} is too large to be a saved record; left alone"); return null; }
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"Play Games: saved game {name} unreadable: {e.Message}");
            return null;
        }
    }

    public bool WriteSavedGame(string name, byte[] data)
    {
        try { SafeFile.WriteAllBytes(SavedGamePath(name), data); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"Play Games: saved game {name} not written: {e.Message}");
            return false;
        }
    }

    public void ReportScore(string leaderboardId, long score)
        => Update("leaderboards", leaderboardId, old => Math.Max(old, score));

    public void ReportProgress(string achievementId, double progress)
        => Update("achievements", achievementId, old => Math.Max(old, (long)Math.Clamp(progress, 0, 100)));

    public void IncrementAchievement(string achievementId, int steps)
        => Update("achievements", achievementId, old => old + Math.Max(0, steps));

    public string Describe(bool leaderboards)
    {
        var section = Read()[leaderboards ? "leaderboards" : "achievements"] as JsonObject;
        if (section == null || section.Count == 0) return leaderboards ? "No scores on this computer yet" : "No achievements on this computer yet";
        return string.Join(", ", section.Select(p => $"{p.Key}: {p.Value}"));
    }

    private static bool IsId(string id) => id.Length is > 0 and <= 128 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');

    private void Update(string section, string id, Func<long, long> change)
    {
        if (!IsId(id)) { Log.Warning($"Play Games: '{id}' is not an id"); return; }
        var root = Read();
        if (root[section] is not JsonObject s) root[section] = s = new JsonObject();
        long old = s[id] is JsonValue v && v.TryGetValue(out long n) ? n : 0;
        s[id] = change(old);
        try { SafeFile.WriteAllText(DataPaths.Combine(ScoresFile), root.ToJsonString()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Play Games: {ScoresFile} not written: {e.Message}");
        }
    }

    private static JsonObject Read()
    {
        var path = DataPaths.Combine(ScoresFile);
        try
        {
            if (File.Exists(path) && JsonNode.Parse(File.ReadAllText(path)) is JsonObject o) return o;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Play Games: {path} unreadable ({e.Message}); starting an empty one");
        }
        return new JsonObject();
    }
}

/// <summary>Where the desktop's Play Games cloud folder is: --cloud-dir, else "cloud" in the data folder.</summary>
public sealed class CloudFolder
{
    public string Directory = "";

    public static string For(World world)
        => world.Get<CloudFolder>() is { Directory: { Length: > 0 } d } ? Path.GetFullPath(d) : DataPaths.Combine("cloud");
}
