using Shoal.Platform;

namespace Shoal.Game.UI;

/// <summary>The loading screen's progress bar (a slider whose maximum is 1).</summary>
public class LoadingPageUI : Component
{
    public Slider? loadingBar;

    public float sliderValue => loadingBar?.value ?? 0f;

    public void LoadingProgress(float percentage)
    {
        if (loadingBar != null) loadingBar.value = percentage;
    }
}
