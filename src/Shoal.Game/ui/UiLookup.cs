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

    /// <summary>
    /// <see cref="Find"/> for several names in one walk over the objects: <paramref name="found"/>[i]
    /// gets what Find(<paramref name="names"/>[i]) would give.
    /// </summary>
    public static void FindEach(World world, ReadOnlySpan<string> names, Span<RectTransform?> found)
    {
        found.Clear();
        int left = names.Length;
        var all = world.Objects;
        for (int i = 0; i < all.Count && left > 0; i++)
        {
            var o = all[i];
            if (o.IsDestroyed) continue;
            var name = o.Name;
            for (int k = 0; k < names.Length; k++)
            {
                if (found[k] != null || name != names[k]) continue;
                if (o.ActiveInHierarchy && o.GetComponent<RectTransform>() is { } r) { found[k] = r; left--; }
                break;
            }
        }
    }
}
