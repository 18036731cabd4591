using Shoal.Platform;

namespace Shoal.Game;

/// <summary>
/// Base of a scene component of which one instance lives. The first one recorded survives;
/// a later copy (a reloaded scene brings one) destroys itself and its object.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    protected static T? _instance;

    public static T Instance
    {
        get
        {
            if (!IsLive(_instance)) _instance = World.CurrentOrNull?.FindObjectOfType<T>();
            return _instance!;
        }
    }

    /// <summary>True on a copy that lost to an earlier instance and is on its way out.</summary>
    protected bool IsDuplicate => _instance != this;

    // An instance of another world (an earlier test host) counts as gone.
    private static bool IsLive(T? c) => c != null && !c.IsDestroyed && !c.SceneObject.IsDestroyPending && c.World == World.CurrentOrNull;

    protected override void Awake()
    {
        if (!IsLive(_instance)) { _instance = (T)this; return; }
        if (_instance == this) return;
        Enabled = false;
        SceneObject.Destroy(gameObject);
    }
}
