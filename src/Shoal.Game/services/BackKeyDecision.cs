namespace Shoal.Game;

public enum BackKeyOutcome { OwnAction, ExitPage, ShowWebView, HideWebView, ExitDialog }

/// <summary>What the back key does when pressed: the screen's own action first, then the configured exit.</summary>
public static class BackKeyDecision
{
    public static BackKeyOutcome Decide(bool hasOwnAction, bool online, BaseData? config, bool webViewShown)
    {
        if (hasOwnAction) return BackKeyOutcome.OwnAction;
        if (online && config != null)
        {
            switch (config.exitPageAdType)
            {
                case 2: return BackKeyOutcome.ExitPage;
                case 1: return webViewShown ? BackKeyOutcome.HideWebView : BackKeyOutcome.ShowWebView;
            }
            // 0, and any value the record check let through, offers the exit dialog.
        }
        return BackKeyOutcome.ExitDialog;
    }
}
