using System.Globalization;
using Shoal.Platform;

namespace Shoal.Game.Progression;

/// <summary>
/// One upgrade card on the main menu: level label, description, buy button with its price, and
/// the upgrade arrow that bobs from the card's first frame on.
/// </summary>
public abstract class UpgradeCardView : Component
{
    public const string MaxLevelText = "Max Level";

    public Text? levelText;
    public Text? iNFOText;
    public Button? button;
    public Text? buttonText;
    public Transform? upGradeIMD;

    /// <summary>Local Y of the arrow at the top and at the bottom of its bob.</summary>
    public const float ArrowTopY = 2f, ArrowBottomY = -10f, ArrowHalfPeriod = 0.5f;

    /// <summary>The level label for a card at <paramref name="cardID"/> (a card at index n shows level n + 1).</summary>
    public static string LevelLabel(int cardID) => "LEVEL " + (cardID + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>A price in general decimal form, as the counters write amounts.</summary>
    public static string PriceLabel(float amount) => amount.ToString("G7", CultureInfo.InvariantCulture);

    public void Show(int cardID, float price)
    {
        if (levelText != null) levelText.text = LevelLabel(cardID);
        if (buttonText != null) buttonText.text = PriceLabel(price);
    }

    protected override void Start() => BobUp();

    // Up to the top, then one endless linear there-and-back that ends with the arrow's object:
    // the same bob without a new tween each half.
    private void BobUp()
    {
        if (upGradeIMD == null || upGradeIMD.SceneObject.IsDestroyed) return;
        upGradeIMD.LocalMoveYTo(ArrowTopY, ArrowHalfPeriod).SetEase(Ease.Linear).SetLink(upGradeIMD.SceneObject).OnComplete(BobForever);
    }

    private void BobForever()
    {
        if (upGradeIMD == null || upGradeIMD.SceneObject.IsDestroyed) return;
        upGradeIMD.LocalMoveYTo(ArrowBottomY, ArrowHalfPeriod).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetLink(upGradeIMD.SceneObject);
    }
}

/// <summary>The speed card: raises the pack's forward speed.</summary>
public class SpeedCard : UpgradeCardView { }

/// <summary>The booster card: raises the booster charge every run starts with.</summary>
public class BoosterCard : UpgradeCardView { }
