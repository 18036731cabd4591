using Shoal.Platform;

namespace Shoal.Game;

/// <summary>The bar of ten level tiles on the main menu.</summary>
public class LevelProgressionSystem : Component
{
    public static LevelProgressionSystem? Instance;

    protected override void Awake() => Instance = this;

    /// <summary>Rebuilds the bar.</summary>
    public virtual void OnstartCalls() { }
}
