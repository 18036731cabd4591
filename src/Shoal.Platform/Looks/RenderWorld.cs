using System.Numerics;

namespace Shoal.Platform;

/// <summary>
/// What the renderer of one world needs to draw: the live renderers, 3D texts, particle
/// systems and lights, and the world's render settings. Obtain it with
/// <c>world.GetSystem&lt;RenderWorld&gt;()</c> or <see cref="Of"/>. It also steps the particle
/// systems, after the cameras, so that what is drawn matches the frame's final placement.
/// </summary>
public sealed class RenderWorld : WorldSystem
{
    public static RenderWorld Of(World world) => world.GetSystem<RenderWorld>();
    public static RenderWorld Current => World.Current.GetSystem<RenderWorld>();

    public RenderSettings Settings { get; } = new();
    public LiveList<MeshRenderer> Renderers { get; } = new();
    public LiveList<TextMesh3D> Texts { get; } = new();
    public LiveList<ParticleSystem> ParticleSystems { get; } = new();
    public LiveList<Light> Lights { get; } = new();

    /// <summary>The light the renderer uses: the first live directional light, or null (ambient only).</summary>
    public Light? MainLight
    {
        get
        {
            Light? best = null;
            for (int i = 0; i < Lights.Count; i++)
                if (best == null || Lights[i].Serial < best.Serial) best = Lights[i];
            return best;
        }
    }

    public override int Order => 1000;

    protected internal override void Step(FramePhase phase)
    {
        if (phase != FramePhase.Cameras || ParticleSystems.Count == 0) return;
        var list = ParticleSystems.Snapshot();
        int n = list.Length;
        for (int i = 0; i < n; i++)
        {
            var ps = list[i];
            if (!ps.IsDestroyed && ps.IsActiveAndEnabled) ps.StepFrame();
        }
        ParticleSystems.ClearScratch(n);
    }
}

/// <summary>Sky, fog and ambient light of one world.</summary>
public sealed class RenderSettings
{
    private SkyMaterial? skybox;
    private bool fog;
    private Color fogColor = new(0.6f, 0.8f, 0.95f);
    private float fogStart = 60f, fogEnd = 180f;
    private Color ambient = new(0.45f, 0.5f, 0.55f);

    /// <summary>The settings of the current world.</summary>
    public static RenderSettings Current => RenderWorld.Current.Settings;

    public int Version { get; private set; } = 1;

    /// <summary>The sky drawn behind everything; null clears to the fog colour.</summary>
    public SkyMaterial? Skybox { get => skybox; set { skybox = value; Version++; } }
    public bool Fog { get => fog; set { fog = value; Version++; } }
    public Color FogColor { get => fogColor; set { fogColor = value; Version++; } }
    /// <summary>Linear fog: none before <see cref="FogStart"/>, full at <see cref="FogEnd"/> (distances from the camera).</summary>
    public float FogStart { get => fogStart; set { fogStart = value; Version++; } }
    public float FogEnd { get => fogEnd; set { fogEnd = value; Version++; } }
    public Color AmbientLight { get => ambient; set { ambient = value; Version++; } }

    // Unity-style names, so ported code reads as described.
    public SkyMaterial? skyboxMaterial { get => Skybox; set => Skybox = value; }
    public Color fogColour { get => FogColor; set => FogColor = value; }

    /// <summary>Fog amount in [0, 1] at a distance from the camera (0 with fog off).</summary>
    public float FogFactor(float distance)
        => !fog ? 0f : fogEnd <= fogStart ? (distance >= fogStart ? 1f : 0f) : MathX.Clamp01((distance - fogStart) / (fogEnd - fogStart));
}

/// <summary>
/// A sky: a vertical gradient from <see cref="Top"/> through <see cref="Horizon"/> to
/// <see cref="Bottom"/>, optionally with a texture wrapped around the view (tinted by
/// <see cref="Tint"/>). <see cref="Sample"/> gives the gradient for a view direction.
/// </summary>
public sealed class SkyMaterial
{
    private Color top = new(0.25f, 0.55f, 0.95f), horizon = new(0.75f, 0.9f, 1f), bottom = new(0.1f, 0.35f, 0.6f);
    private Color tint = Color.White;
    private Texture2D? texture;
    private float exponent = 1f;

    public SkyMaterial(string name = "Sky") { Name = name; }
    public SkyMaterial(Color top, Color horizon, Color bottom, string name = "Sky") : this(name)
    {
        this.top = top; this.horizon = horizon; this.bottom = bottom;
    }

    public string Name { get; set; }
    public int Version { get; private set; } = 1;
    public Color Top { get => top; set { top = value; Version++; } }
    public Color Horizon { get => horizon; set { horizon = value; Version++; } }
    public Color Bottom { get => bottom; set { bottom = value; Version++; } }
    /// <summary>Optional panorama (longitude across, latitude down); replaces the gradient where opaque.</summary>
    public Texture2D? Texture { get => texture; set { texture = value; Version++; } }
    public Color Tint { get => tint; set { tint = value; Version++; } }
    /// <summary>Above 1 keeps the horizon colour in a narrower band.</summary>
    public float Exponent { get => exponent; set { exponent = MathF.Max(0.01f, value); Version++; } }

    /// <summary>The gradient colour for a view direction (y-up).</summary>
    public Color Sample(Vector3 direction)
    {
        float y = direction.LengthSquared() > 0 ? Vector3.Normalize(direction).Y : 0;
        float t = MathF.Pow(MathF.Abs(y), 1f / exponent);
        return y >= 0 ? Color.Lerp(horizon, top, t) : Color.Lerp(horizon, bottom, t);
    }
}
