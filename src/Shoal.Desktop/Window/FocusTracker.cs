using Shoal.Platform;

namespace Shoal.Desktop;

/// <summary>
/// Turns the window's polled focus into the application hooks: losing focus pauses the game
/// (as a phone sends the app to the background), regaining it resumes.
/// </summary>
public sealed class FocusTracker
{
    private bool focused = true;

    public bool Focused => focused;

    public void Update(World world, bool nowFocused)
    {
        if (nowFocused == focused) return;
        focused = nowFocused;
        Shoal.QA.InputRecorder.Focus(world, nowFocused);
    }
}
