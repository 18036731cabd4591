namespace Shoal.Platform;

/// <summary>
/// Where the game keeps what it remembers between launches. Resolution order: a directory set
/// by the program (the <c>--data-dir</c> option), then <c>SHOAL_DATA_DIR</c>, then
/// <c>$XDG_DATA_HOME/ShoalRush</c>, then <c>~/.local/share/ShoalRush</c>. The directory is
/// created on first use.
/// </summary>
public static class DataPaths
{
    public const string EnvironmentVariable = "SHOAL_DATA_DIR";
    public const string FolderName = "ShoalRush";

    private static readonly object gate = new();
    private static string? overridePath;
    private static string? resolved;

    /// <summary>Sets the directory from the command line; null goes back to the environment's choice.</summary>
    public static void SetOverride(string? directory)
    {
        lock (gate)
        {
            overridePath = string.IsNullOrWhiteSpace(directory) ? null : Path.GetFullPath(directory);
            resolved = null;
        }
    }

    /// <summary>
    /// The persistent data directory (absolute, no trailing separator), created if missing: the
    /// current world's own (<see cref="DataFolder"/>) when its host gave it one, else the process's.
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            if (World.CurrentOrNull?.Get<DataFolder>() is { } own)
            {
                if (!Directory.Exists(own.Path)) Directory.CreateDirectory(own.Path);
                return own.Path;
            }
            lock (gate)
            {
                resolved ??= Resolve(overridePath, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
                if (!Directory.Exists(resolved)) Directory.CreateDirectory(resolved);
                return resolved;
            }
        }
    }

    internal static string Resolve(string? overridePath, Func<string, string?> env, string? home)
    {
        if (overridePath != null) return overridePath;
        var own = env(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(own)) return Path.GetFullPath(own);
        var xdg = env("XDG_DATA_HOME");
        // The XDG rules ignore a relative XDG_DATA_HOME.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FolderName);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", FolderName);
    }

    /// <summary>
    /// The full path of a file inside the data directory. Leading separators are dropped (the
    /// game writes names like "/GameSaveData.kb"); a name that climbs out of the directory
    /// (for example one built from downloaded text) is refused.
    /// </summary>
    public static string Combine(string fileName) => Combine(PersistentDataPath, fileName);

    /// <summary><see cref="Combine(string)"/> against an explicit root.</summary>
    public static string Combine(string root, string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        var rel = fileName.TrimStart('/', '\\');
        var full = Path.GetFullPath(Path.Combine(root, rel));
        var rootFull = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (rel.Length == 0 || !full.StartsWith(rootFull, StringComparison.Ordinal))
            throw new ArgumentException($"'{fileName}' is not a file name inside the data directory.", nameof(fileName));
        return full;
    }
}

/// <summary>A world's own data directory (see <see cref="GameHost.UseDataDirectory"/>).</summary>
public sealed class DataFolder
{
    public DataFolder(string path) { Path = System.IO.Path.GetFullPath(path).TrimEnd(System.IO.Path.DirectorySeparatorChar); }
    public string Path { get; }
}
