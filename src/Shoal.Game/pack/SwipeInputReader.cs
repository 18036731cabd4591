using Shoal.Platform;

namespace Shoal.Game;

/// <summary>The end-swipe surface.</summary>
public class SwipeInputReader : Component
{
    public static SwipeInputReader? Instance;
    public bool isTriggered;

    protected override void Awake() => Instance = this;

    public void SwipeInputUnLock(bool value) => isTriggered = value;
}
