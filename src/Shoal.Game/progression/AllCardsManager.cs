using Shoal.Platform;

namespace Shoal.Game;

/// <summary>The two upgrade cards of the main menu (speed and booster).</summary>
public class AllCardsManager : Component
{
}
