using System.Text;

namespace Shoal.Game.Services;

/// <summary>
/// Merges the cloud copy of the services record with the device's. Field by field: rated is
/// true when either says so; the more-games icon list and its version belong to the device and
/// never travel. A record that still holds only its defaults counts as empty, so a fresh device
/// never overwrites the player's copy. Each side is written only when the merge changed it.
/// </summary>
public static class CloudMerge
{
    public readonly record struct Result(GameData Record, bool WriteLocal, bool WriteCloud, string Case);

    /// <summary>Largest cloud copy read, in bytes (the record is a few dozen).</summary>
    public const int MaxBytes = 64 * 1024;

    public static Result Merge(string? cloudText, GameData? local)
    {
        var cloud = string.IsNullOrWhiteSpace(cloudText) ? null : GameDataJson.FromJson(cloudText);
        bool cloudReal = cloud != null && !IsDefault(cloud);
        bool cloudRated = cloud?.isRated ?? false;
        string localCase = local == null ? "absent" : IsDefault(local) ? "default" : "real";

        var merged = local == null ? new GameData() : Copy(local);
        merged.isRated = (local?.isRated ?? false) || cloudRated;

        bool writeLocal = local == null || merged.isRated != local.isRated;
        bool writeCloud = merged.isRated != cloudRated;
        return new Result(merged, writeLocal, writeCloud, $"cloud {(cloudReal ? "real" : "empty")}, local {localCase}");
    }

    /// <summary>True for a record no one has changed yet.</summary>
    public static bool IsDefault(GameData g)
        => !g.isRated && (g.miniMoregames == null || g.miniMoregames.Count == 0) && g.miniMoregamesVersion == 0;

    /// <summary>What goes to the cloud: the shared fields, the device's own at their defaults; JSON as ASCII bytes.</summary>
    public static byte[] CloudBytes(GameData g)
        => Encoding.ASCII.GetBytes(GameDataJson.ToJson(new GameData { isRated = g.isRated }));

    /// <summary>The cloud copy's bytes as text; null when they are not plain ASCII (not a record of ours).</summary>
    public static string? CloudText(byte[] bytes)
    {
        foreach (var b in bytes) if (b > 0x7F) return null;
        return Encoding.ASCII.GetString(bytes);
    }

    private static GameData Copy(GameData g) => new()
    {
        isRated = g.isRated,
        miniMoregames = g.miniMoregames == null ? null : new List<string>(g.miniMoregames),
        miniMoregamesVersion = g.miniMoregamesVersion,
    };
}
