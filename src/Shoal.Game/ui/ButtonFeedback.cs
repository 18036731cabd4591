namespace Shoal.Game.UI;

/// <summary>What every menu button press gives the player: the click and a light buzz.</summary>
public static class ButtonFeedback
{
    public static void Click()
    {
        AudioManager.Instance?.PlaySound("Button_Click");
        HapticTouchManager.LightHapticTouch();
    }
}
