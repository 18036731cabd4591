using System.Numerics;

namespace Shoal.Platform;

/// <summary>A rectangle of whole pixels; y counts down from the texture's top row.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public static PixelRect Of(Texture2D t) => new(0, 0, t.Width, t.Height);
}

/// <summary>
/// A picture for the UI: a rectangle of a texture, a pivot (0..1, (0, 0) the top-left; (0.5, 0.5)
/// the centre) and a border in pixels for nine-slicing (left, top, right, bottom).
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, PixelRect? rect = null, Vector2? pivot = null, Vector4 border = default, float pixelsPerUnit = 100f, string? name = null)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        var r = rect ?? PixelRect.Of(texture);
        if (r.Width <= 0 || r.Height <= 0 || r.X < 0 || r.Y < 0 || r.X + r.Width > texture.Width || r.Y + r.Height > texture.Height)
            throw new ArgumentException($"Sprite rectangle {r} lies outside texture '{texture.Name}' ({texture.Width} x {texture.Height}).");
        Rect = r;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
        Name = name ?? texture.Name;
    }

    public static Sprite Create(Texture2D texture, PixelRect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
        => new(texture, rect, pivot, border, pixelsPerUnit);

    public string Name { get; set; }
    public string name => Name;
    public Texture2D Texture { get; }
    public Texture2D texture => Texture;
    public PixelRect Rect { get; }
    public Vector2 Pivot { get; }
    /// <summary>Nine-slice border in pixels: X left, Y top, Z right, W bottom.</summary>
    public Vector4 Border { get; }
    public bool HasBorder => Border != Vector4.Zero;
    public float PixelsPerUnit { get; }

    /// <summary>Texture coordinates of the rectangle: top-left and bottom-right, (0, 0) the texture's top-left.</summary>
    public (Vector2 min, Vector2 max) UV
        => (new Vector2((float)Rect.X / Texture.Width, (float)Rect.Y / Texture.Height),
            new Vector2((float)(Rect.X + Rect.Width) / Texture.Width, (float)(Rect.Y + Rect.Height) / Texture.Height));
}
