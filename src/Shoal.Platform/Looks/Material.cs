using System.Numerics;

namespace Shoal.Platform;

/// <summary>How the renderer shades a material.</summary>
public enum ShaderKind
{
    /// <summary>Lit by the main light and the ambient colour; opaque.</summary>
    Lit,
    /// <summary>Colour times texture, no lighting; opaque.</summary>
    Unlit,
    /// <summary>Lit and alpha-blended, drawn after the opaque queue, far to near.</summary>
    TransparentLit,
    /// <summary>Unlit and alpha-blended (labels, glows, the sky).</summary>
    TransparentUnlit,
}

/// <summary>A flat floor of one colour, <paramref name="Depth"/> units under a see-through surface.</summary>
public readonly record struct Backdrop(Color Colour, float Depth);

/// <summary>
/// Looks of a surface: a shader kind plus colour, texture and float properties by name.
/// "_BaseColor" is the main colour, "_BaseMap" the main texture, "_EmissionColor" and
/// "_EmissionMap" add light of their own. The older names "_Color" and "_MainTex" address the
/// same two. Every change bumps <see cref="Version"/>.
/// </summary>
public sealed class Material
{
    public const string BaseColor = "_BaseColor";
    public const string BaseMap = "_BaseMap";
    public const string EmissionColor = "_EmissionColor";
    public const string EmissionMap = "_EmissionMap";

    public const int QueueOpaque = 2000;
    public const int QueueTransparent = 3000;

    private readonly Dictionary<string, Color> colors = new();
    private readonly Dictionary<string, Texture2D?> textures = new();
    private readonly Dictionary<string, float> floats = new();
    private ShaderKind shader;
    private int? renderQueue;

    public Material(ShaderKind shader = ShaderKind.Lit, string name = "Material")
    {
        Name = name;
        this.shader = shader;
        colors[BaseColor] = Color.White;
        colors[EmissionColor] = Color.Black;
        textures[BaseMap] = null;
        textures[EmissionMap] = null;
    }

    public Material(Color color, ShaderKind shader = ShaderKind.Lit, string name = "Material") : this(shader, name)
    {
        colors[BaseColor] = color;
    }

    public string Name { get; set; }
    public int Version { get; private set; } = 1;

    public ShaderKind Shader { get => shader; set { shader = value; Version++; } }
    public bool IsTransparent => shader is ShaderKind.TransparentLit or ShaderKind.TransparentUnlit;
    public bool IsLit => shader is ShaderKind.Lit or ShaderKind.TransparentLit;

    /// <summary>Draw order: lower first. Defaults to 2000 for opaque kinds and 3000 for transparent ones.</summary>
    public int RenderQueue
    {
        get => renderQueue ?? (IsTransparent ? QueueTransparent : QueueOpaque);
        set { renderQueue = value; Version++; }
    }

    /// <summary>Draw both sides (flat cards, fins).</summary>
    public bool DoubleSided { get => doubleSided; set { doubleSided = value; Version++; } }
    private bool doubleSided;

    /// <summary>
    /// For a see-through surface over deep water: what shows through it where nothing is drawn
    /// under it, a flat floor of one colour some depth below, fogged as it would be. The renderer
    /// clears to the colour instead of drawing such a floor, and the surface hides the sky.
    /// </summary>
    public Backdrop? Backdrop { get => backdrop; set { backdrop = value; Version++; } }
    private Backdrop? backdrop;

    /// <summary>Tiling and offset of the main texture (scrolling water).</summary>
    public Vector2 TextureScale { get => textureScale; set { textureScale = value; Version++; } }
    public Vector2 TextureOffset { get => textureOffset; set { textureOffset = value; Version++; } }
    private Vector2 textureScale = Vector2.One, textureOffset;

    public Color color { get => GetColor(BaseColor); set => SetColor(BaseColor, value); }
    public Texture2D? mainTexture { get => GetTexture(BaseMap); set => SetTexture(BaseMap, value); }
    public Color Color { get => color; set => color = value; }
    public Texture2D? MainTexture { get => mainTexture; set => mainTexture = value; }
    public Color Emission { get => GetColor(EmissionColor); set => SetColor(EmissionColor, value); }

    private static string Canon(string name) => name switch { "_Color" => BaseColor, "_MainTex" => BaseMap, _ => name };

    public bool HasProperty(string name)
    {
        name = Canon(name);
        return colors.ContainsKey(name) || textures.ContainsKey(name) || floats.ContainsKey(name);
    }

    /// <summary>The colour of that name; clear (0, 0, 0, 0) when the material has none.</summary>
    public Color GetColor(string name) => colors.TryGetValue(Canon(name), out var c) ? c : Color.Clear;

    public void SetColor(string name, Color value)
    {
        name = Canon(name);
        if (colors.TryGetValue(name, out var old) && old == value) return;
        colors[name] = value;
        Version++;
    }

    public Texture2D? GetTexture(string name) => textures.TryGetValue(Canon(name), out var t) ? t : null;

    public void SetTexture(string name, Texture2D? value)
    {
        name = Canon(name);
        if (textures.TryGetValue(name, out var old) && ReferenceEquals(old, value)) return;
        textures[name] = value;
        Version++;
    }

    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetFloat(string name, float value)
    {
        if (floats.TryGetValue(name, out var old) && old == value) return;
        floats[name] = value;
        Version++;
    }

    /// <summary>Names of every colour, texture and float property.</summary>
    public IEnumerable<string> PropertyNames => colors.Keys.Concat(textures.Keys).Concat(floats.Keys);

    /// <summary>An independent copy; textures are shared, not copied.</summary>
    public Material Clone(string? name = null)
    {
        var m = new Material(shader, name ?? Name) { renderQueue = renderQueue, doubleSided = doubleSided, backdrop = backdrop, textureScale = textureScale, textureOffset = textureOffset };
        foreach (var (k, v) in colors) m.colors[k] = v;
        foreach (var (k, v) in textures) m.textures[k] = v;
        foreach (var (k, v) in floats) m.floats[k] = v;
        return m;
    }

    public override string ToString() => $"{Name} ({shader})";
}
