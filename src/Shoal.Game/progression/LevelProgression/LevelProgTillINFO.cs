using Shoal.Platform;

namespace Shoal.Game.Progression;

/// <summary>One tile of the level progression bar.</summary>
public class LevelProgTillINFO : Component
{
    public Image? bgIMG;
    public Image? glowIMG;
    public Image? inerIMG;
    public Text? text;
}
