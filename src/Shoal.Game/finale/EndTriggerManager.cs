using Shoal.Platform;

namespace Shoal.Game;

/// <summary>The finish of the current level: the finish line, its marker row and finale set.</summary>
public class EndTriggerManager : Component
{
    public static EndTriggerManager? Instance;
    public Transform? lastEndPoint;
    public float tempGetEndpointMultiplierCoins;
    public float tempGetEndpointMultiplierDiamonds;

    protected override void Awake() => Instance = this;

    /// <summary>The level's end interaction, fired by the finish swipe.</summary>
    public virtual void AddEndEvent() { }
}
