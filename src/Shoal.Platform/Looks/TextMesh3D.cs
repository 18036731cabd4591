namespace Shoal.Platform;

public enum TextAlignment { Left, Center, Right }

/// <summary>Which point of the text block sits at the object's position.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// Text placed in the world (gate values, floating labels). Drawn in the object's xy plane,
/// readable from a camera looking along the object's +z, one line per '\n'.
/// Character height in world units = <see cref="CharacterSize"/> x <see cref="FontSize"/> / 10
/// x the object's scale, so the default (size 1, font 10) is one unit tall.
/// </summary>
public sealed class TextMesh3D : Component
{
    private string content = "";
    private Color tint = Color.White;
    private bool registered;

    public string Text { get => content; set { value ??= ""; if (content == value) return; content = value; Version++; } }
    public string text { get => Text; set => Text = value; }
    public Color Color { get => tint; set { if (tint == value) return; tint = value; Version++; } }
    public Color color { get => Color; set => Color = value; }
    public float CharacterSize { get; set; } = 1f;
    public int FontSize { get; set; } = 10;
    public float LineSpacing { get; set; } = 1f;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; } = true;
    /// <summary>Bumped when text or colour change (a cached text mesh knows to rebuild).</summary>
    public int Version { get; private set; } = 1;

    /// <summary>Character height in world units before the object's scale.</summary>
    public float LineHeight => CharacterSize * FontSize / 10f;

    protected override void OnEnabledChanged()
    {
        var list = World.GetSystem<RenderWorld>().Texts;
        if (enabledCalled && !registered) { list.Add(this); registered = true; }
        else if (!enabledCalled && registered) { list.Remove(this); registered = false; }
    }

    protected internal override void OnDestroy()
    {
        if (registered) { World.GetSystem<RenderWorld>().Texts.Remove(this); registered = false; }
    }
}
