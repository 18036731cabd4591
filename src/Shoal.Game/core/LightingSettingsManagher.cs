using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Core;

/// <summary>One sky: its material and the fog colour that goes with it.</summary>
public sealed class SkyBoxData
{
    public SkyMaterial? skyBoxMat;
    public Color skyColor = Color.White;
    // The light that goes with the sky; an intensity of 0 leaves the scene's light and ambient alone.
    public float fogStart = 60f, fogEnd = 180f;
    public Color lightColor = Color.White;
    public float lightIntensity;
    public Vector3 lightEuler = new(50, -30, 0);
    public Color ambientColor = new(0.45f, 0.5f, 0.55f);
}

/// <summary>Sky and fog of the game scene.</summary>
public sealed class LightingSettingsManagher : Component
{
    public static LightingSettingsManagher? Instance => World.CurrentOrNull?.Get<LightingSettingsManagher>();
    public SkyBoxData[] skyBoxDatas = Array.Empty<SkyBoxData>();

    /// <summary>The sky last applied, -1 before any.</summary>
    public int CurrentSky { get; private set; } = -1;
    public Color FogColor { get; private set; }

    protected override void Awake() => World.Set(this);

    public void SkyBoxUpdate(int ID)
    {
        if (ID < 0 || ID >= skyBoxDatas.Length) { Log.Warning($"LightingSettingsManagher: no sky {ID}"); return; }
        CurrentSky = ID;
        var sky = skyBoxDatas[ID];
        FogColor = sky.skyColor;
        var render = RenderSettings.Current;
        if (sky.skyBoxMat != null) render.Skybox = sky.skyBoxMat;
        render.FogColor = sky.skyColor;
        render.Fog = true;
        if (sky.fogEnd > sky.fogStart) { render.FogStart = sky.fogStart; render.FogEnd = sky.fogEnd; }
        if (sky.lightIntensity <= 0) return;
        render.AmbientLight = sky.ambientColor;
        var sun = RenderWorld.Current.MainLight;
        if (sun == null) return;
        sun.Color = sky.lightColor;
        sun.Intensity = sky.lightIntensity;
        sun.Transform.EulerAngles = sky.lightEuler;
    }

    /// <summary>A random sky index; applies nothing.</summary>
    // Offered with the design's names; nothing calls it.
    public int SkyBoxRandomUpdate() => Rand.Range(0, skyBoxDatas.Length);
}
