using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.UI;

/// <summary>Finds UI elements the way a finger would see them.</summary>
public static class UiLookup
{
    /// <summary>The screen centre (pixels) of the first active UI element of that name, or null.</summary>
    public static Vector2? CenterOf(World world, string name)
        => Find(world, name) is { } rt ? rt.ScreenCenter : null;

    public static RectTransform? Find(World world, string name)
    {
        var all = world.Objects;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o.IsDestroyed || o.Name != name || !o.ActiveInHierarchy) continue;
            if (o.GetComponent<RectTransform>() is { } r) return r;
        }
        return null;
    }

    public static bool IsShown(World world, string name) => Find(world, name) != null;
}

/// <summary>
/// <see cref="UiLookup.Find"/> for a few names, asked again and again (a bot looking for its
/// buttons every frame): it remembers which objects bear those names and walks only the objects
/// made since, until an object is renamed or the world's list is compacted.
/// </summary>
public sealed class NameWatch(params string[] names)
{
    private readonly List<SceneObject> bearers = new();
    private World? world;
    private int version, walked;

    /// <summary><paramref name="found"/>[i] gets what UiLookup.Find(world, names[i]) would give.</summary>
    public void FindEach(World world, Span<RectTransform?> found)
    {
        var all = world.Objects;
        if (world != this.world || world.ObjectsVersion != version || all.Count < walked)
        {
            bearers.Clear();
            walked = 0;
            this.world = world;
            version = world.ObjectsVersion;
        }
        for (; walked < all.Count; walked++)
            if (Array.IndexOf(names, all[walked].Name) >= 0) bearers.Add(all[walked]);
        found.Clear();
        int left = names.Length;
        for (int i = 0; i < bearers.Count && left > 0; i++)
        {
            var o = bearers[i];
            if (o.IsDestroyed) continue;
            int k = Array.IndexOf(names, o.Name);
            if (found[k] != null) continue;
            if (o.ActiveInHierarchy && o.GetComponent<RectTransform>() is { } r) { found[k] = r; left--; }
        }
    }
}
