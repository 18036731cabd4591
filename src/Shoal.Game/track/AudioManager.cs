using Shoal.Platform;

namespace Shoal.Game;

/// <summary>Named sounds of the game scene.</summary>
public class AudioManager : Component
{
    public static AudioManager? Instance;
    protected override void Awake() => Instance = this;
    public void PlaySound(string name) { }
    public void StopSound(string name) { }
}
