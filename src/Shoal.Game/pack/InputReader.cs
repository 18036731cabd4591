using Shoal.Platform;

namespace Shoal.Game;

/// <summary>The steering surface.</summary>
public class InputReader : Component
{
    public static InputReader? Instance;
    public bool ishold;
    /// <summary>Whether the surface takes pointer events (stand-in until the surface exists).</summary>
    public bool inputUnlocked;

    protected override void Awake() => Instance = this;

    public void InputUnLock(bool value) => inputUnlocked = value;
}
