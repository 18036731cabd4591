using Shoal.Platform;

namespace Shoal.Game.Core;

/// <summary>
/// Keeps a picture in the persistent key-value store as Base64 PNG text. The texture-typed
/// forms wrap these once textures exist; until then callers pass PNG bytes.
/// </summary>
// Offered with the design's names; nothing calls it yet.
public static class TextureStore
{
    public static void StorePng(string key, byte[] png)
    {
        Prefs.SetString(key, Convert.ToBase64String(png));
        Prefs.Save();
    }

    /// <summary>The PNG bytes under the key; null when there is none, it is empty or not Base64.</summary>
    public static byte[]? ReadPng(string key)
    {
        var text = Prefs.GetString(key, "");
        if (string.IsNullOrEmpty(text)) return null;
        try { return Convert.FromBase64String(text); }
        catch (FormatException) { return null; }
    }
}

/// <summary>Interchangeable textures the edible characters pick from.</summary>
public sealed class TextureMapData
{
    public Texture2D[] textures = Array.Empty<Texture2D>();
}
