using System.Numerics;

namespace Shoal.Platform;

/// <summary>
/// A factory that builds a fresh object tree; registered by resource path. Components of the
/// tree wake only once it is complete and placed, as they would when loaded from an asset.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> build;
    public Template(string path, Func<SceneObject> build) { Path = path; this.build = build; }
    public string Path { get; }

    public SceneObject Instantiate(Transform? parent = null, bool worldPositionStays = false)
    {
        var world = World.Current;
        using (world.Building())
        {
            var root = build();
            if (parent != null) root.Transform.SetParent(parent, worldPositionStays);
            return root;
        }
    }

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var world = World.Current;
        using (world.Building())
        {
            var root = build();
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            if (parent != null) root.Transform.SetParent(parent, true);
            return root;
        }
    }
}

/// <summary>Templates by path and text resources of the installed game (the content folder).</summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);

    /// <summary>Folder of text resources; the content folder beside the binaries unless set.</summary>
    public string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    public Template Register(string path, Func<SceneObject> build)
    {
        var t = new Template(path, build);
        templates[path] = t;
        return t;
    }

    public Template? Load(string path) => templates.TryGetValue(path, out var t) ? t : null;
    public bool Has(string path) => templates.ContainsKey(path);
    public IEnumerable<string> Paths => templates.Keys;

    /// <summary>Reads a text resource below the content root; null when absent.</summary>
    public string? LoadText(string relativePath)
    {
        var full = ResolveContentPath(relativePath);
        if (full == null || !File.Exists(full)) return null;
        try { return SafeFile.ReadAllText(full, MaxTextBytes); }
        catch (FileTooLargeException e)
        {
            Log.Warning($"{relativePath}: {e.Message}; not read");
            return null;
        }
    }

    /// <summary>Every text of the content is a few kilobytes; a larger file is not one of ours.</summary>
    public const long MaxTextBytes = 4 << 20;

    /// <summary>Full path of a content file, refusing names that climb out of the content folder.</summary>
    public string? ResolveContentPath(string relativePath)
    {
        var root = Path.GetFullPath(ContentRoot);
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        return full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}

/// <summary>Static view of the current world's resources.</summary>
public static class Resources
{
    public static Template? Load(string path) => World.Current.Resources.Load(path);
    public static string? LoadText(string relativePath) => World.Current.Resources.LoadText(relativePath);
}
