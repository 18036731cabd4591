/*
 * Holds effect templates and panel text with colours, and gives obstacles and pick-ups calls for
 * showing a burst. The play methods have empty bodies here, so an effect appears only through an
 * override.
 */
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game;

/// <summary>The effects table: effect templates addressed by index.</summary>
public class ParticleSystemData
{
    /// <summary>
    /// Indexes run from 0 to 16; each slot is null until filled.
    /// </summary>
    public Template?[] FX = new Template?[17];
    public string[] showPanelText = Array.Empty<string>();
    public Color[] showPanelTextColor = Array.Empty<Color>();

    public virtual void PlayFXs(Vector3 pos, Vector3 posOffSet, int FxsId, Vector3 size, Transform prient) { }
    public virtual void PlayFXs(Vector3 pos, Vector3 posOffSet, int FxsId, Vector3 size) { }
    public virtual void PlayFXs(Vector3 pos, Vector3 posOffSet, int FxsId, Vector3 size, float daly) { }
    /// <summary>
    /// The fifth argument's type picks the overload: pick-ups pass the rotation (-90, 0, 0) and
    /// land here, while obstacles pass four arguments.
    /// </summary>
    public virtual void PlayFXs(Vector3 pos, Vector3 posOffSet, int FxsId, Vector3 size, Vector3 rot) { }
    public virtual void PlayEndFXs(Vector3 pos, Vector3 posOffSet, int FxsId, Vector3 size, Vector3 rot) { }
}
