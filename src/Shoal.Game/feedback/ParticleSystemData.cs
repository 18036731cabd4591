using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Feedback;

/// <summary>
/// The indices of the effects table that the game plays, by name. The content check makes sure
/// the table holds each of them.
/// </summary>
public static class Fx
{
    public const int FinishBlast = 0, SharkAppears = 1, WallBurst = 2, PickUp = 5, DiverSplash = 6,
        Upgrade = 7, MineBlast = 9, BoosterSpark = 12, Merge = 13, ShopPreview = 15, CardBought = 16;
}

/// <summary>
/// The effects table: effect templates addressed by index. A play takes a finished copy of the
/// effect from its pool, or makes one; a copy switches itself off when its particles are gone
/// and waits to be played again, so a run makes no garbage for its effects.
/// </summary>
public class ParticleSystemData
{
    public Template?[] FX = new Template?[17];
    public string[] showPanelText = Array.Empty<string>();
    public Color[] showPanelTextColor = Array.Empty<Color>();

    /// <summary>Plays, then hangs the copy under <paramref name="prient"/> keeping its world placement.</summary>
    public virtual void PlayFXs(Vector3 pos, Vector3 posOffSet, int FxsId, Vector3 size, Transform prient)
    {
        var fx = Spawn(pos + posOffSet, FxsId, size, Quaternion.Identity);
        if (fx == null) return;
        Start(fx);
        if (prient != null && !prient.SceneObject.IsDestroyed) fx.Transform.SetParent(prient, true);
    }

    public virtual void PlayFXs(Vector3 pos, Vector3 posOffSet, int FxsId, Vector3 size)
    {
        var fx = Spawn(pos + posOffSet, FxsId, size, Quaternion.Identity);
        if (fx != null) Start(fx);
    }

    /// <summary>Creates the copy now and starts it after <paramref name="daly"/> seconds of real time.</summary>
    public virtual void PlayFXs(Vector3 pos, Vector3 posOffSet, int FxsId, Vector3 size, float daly)
    {
        var fx = Spawn(pos + posOffSet, FxsId, size, Quaternion.Identity);
        if (fx == null) return;
        if (!(daly > 0)) { Start(fx); return; }
        Tweens.DelayedCall(daly, () => { if (!fx.IsDestroyed) Start(fx); }, realTime: true).SetLink(fx);
    }

    /// <summary>Creates the copy with the rotation <paramref name="rot"/> (Euler degrees).</summary>
    public virtual void PlayFXs(Vector3 pos, Vector3 posOffSet, int FxsId, Vector3 size, Vector3 rot)
    {
        var fx = Spawn(pos + posOffSet, FxsId, size, MathX.Euler(rot));
        if (fx != null) Start(fx);
    }

    /// <summary>Rotates the copy about its own axes, plays it and leaves it to the current level's trash.</summary>
    // Offered with the design's names; nothing calls it.
    public virtual void PlayEndFXs(Vector3 pos, Vector3 posOffSet, int FxsId, Vector3 size, Vector3 rot)
    {
        var fx = Spawn(pos + posOffSet, FxsId, size, Quaternion.Identity);
        if (fx == null) return;
        fx.Transform.Rotate(rot, worldSpace: false);
        Start(fx);
        var trash = LevelManager.Instance?.currenterLevelContainer?.trash;
        if (trash != null && !trash.SceneObject.IsDestroyed) fx.Transform.SetParent(trash, true);
    }

    private SceneObject? Spawn(Vector3 at, int id, Vector3 size, Quaternion rotation)
    {
        var template = id >= 0 && id < FX.Length ? FX[id] : null;
        if (template == null)
        {
            Log.Warning($"ParticleSystemData: no effect at index {id} (the table has {FX.Length}).");
            return null;
        }
        var fx = Reuse(template);
        if (fx == null)
        {
            fx = template.Instantiate(at, rotation);
            if (fx.GetComponent<ParticleSystem>() is { StopAction: ParticleStopAction.Destroy } root)
            {
                root.StopAction = ParticleStopAction.Disable;
                root.Stopped += LeaveParent;
                PoolOf(template).Add(fx);
            }
        }
        else
        {
            fx.Transform.SetParent(null, false);
            fx.Transform.Position = at;
            fx.Transform.Rotation = rotation;
            fx.SetActive(true);
        }
        fx.Transform.LocalScale = size;
        return fx;
    }

    private readonly Dictionary<Template, List<SceneObject>> pools = new();

    // A finished copy leaves whatever it was hung under (a spark's flying holder, say), so the
    // holder's end does not take the copy out of the pool with it.
    private static readonly Action<ParticleSystem> LeaveParent = ps =>
    {
        if (ps.Transform.Parent != null && !ps.SceneObject.IsDestroyPending) ps.Transform.SetParent(null, true);
    };

    /// <summary>
    /// Makes <paramref name="copies"/> idle copies of every self-ending effect up front, so the
    /// first plays in a run take a finished copy instead of building one (and its particle
    /// buffers) mid-run. The copies stay asleep until played, so they draw no random numbers.
    /// </summary>
    public void Prewarm(int copies)
    {
        var world = World.Current;
        using (world.Building())
            for (int id = 0; id < FX.Length; id++)
            {
                var template = FX[id];
                if (template == null) continue;
                var pool = PoolOf(template);
                for (int n = 0, want = Math.Max(copies, PlayedAtOnce(id)); n < want; n++)
                {
                    var fx = template.Instantiate();
                    if (fx.GetComponent<ParticleSystem>() is not { StopAction: ParticleStopAction.Destroy } root)
                    {
                        // Not self-ending: it is never pooled, so it is not kept either.
                        fx.SetActive(false);
                        SceneObject.Destroy(fx);
                        break;
                    }
                    root.StopAction = ParticleStopAction.Disable;
                    root.Stopped += LeaveParent;
                    foreach (var ps in fx.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) ps.Reserve();
                    fx.SetActive(false);
                    pool.Add(fx);
                }
            }
    }

    /// <summary>
    /// Copies of an effect a run can have playing at the same moment: a shark's appearance on
    /// every shark of a full pack, for up to three adds in a row; coins picked close together;
    /// the finish and the mines two at a time.
    /// </summary>
    public static int PlayedAtOnce(int id) => id switch
    {
        Fx.SharkAppears => 3 * Pack.SharkController.MaxSharks,
        Fx.PickUp => 5,
        Fx.FinishBlast or Fx.MineBlast => 2,
        _ => 1,
    };

    private List<SceneObject> PoolOf(Template template)
    {
        if (!pools.TryGetValue(template, out var list)) pools[template] = list = new List<SceneObject>();
        return list;
    }

    /// <summary>A copy that has finished playing (switched itself off); copies gone with a parent leave the pool.</summary>
    private SceneObject? Reuse(Template template)
    {
        if (!pools.TryGetValue(template, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o.IsDestroyed || o.IsDestroyPending) { list.RemoveAt(i--); continue; }
            if (!o.ActiveSelf) return o;
        }
        return null;
    }

    // The root system plays its child systems with it.
    private static void Start(SceneObject fx)
    {
        var root = fx.GetComponent<ParticleSystem>();
        if (root != null) { root.Play(withChildren: true); return; }
        foreach (var ps in fx.GetComponentsInChildren<ParticleSystem>()) ps.Play(withChildren: false);
    }
}
