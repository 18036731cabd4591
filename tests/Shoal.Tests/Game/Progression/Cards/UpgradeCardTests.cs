/*
 * Drives the speed and booster upgrade cards of the main menu with real taps and checks the coins,
 * stored level, stat, labels, sound and haptic pulse that follow. Each theory runs once per Kind:
 * it boots a MenuFixture, takes the AllCardsManager from it and lets Of pair the card's view with
 * its store fields and its price and value columns, so one test body serves both cards. Timed
 * effects, such as the lock after a refused tap, are checked by running the host to just before or
 * just after they should end.
 */
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Tests.Game.Progression.Cards;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that, because they
/// reach the game through static state such as UIManager.Instance and Haptics.Current.
/// </summary>
[Collection("Game")]
public class UpgradeCardTests
{
    public enum Kind { Speed, Booster }

    private sealed class Card
    {
        public required UpgradeCardView View;
        public required Func<int> ID;
        public required Action<int> SetID;
        public required Func<float> Stat;
        public required float[] Prices;
        public required float[] Values;
    }

    /// <summary>
    /// ID and Stat are lambdas, so each call reads the store as it is then, even after a purchase
    /// or a reload, while Prices and Values are copied once here. Both arrays are indexed by level
    /// ID: Prices[0] is paid to leave level 0, and Values[1] is the stat that level 1 gives.
    /// </summary>
    private static Card Of(Kind kind, AllCardsManager m, SaveDataHandler s) => kind == Kind.Speed
        ? new Card { View = m.speedCard!, ID = () => s.SpeedCardID, SetID = v => s.SpeedCardID = v, Stat = () => s.SharkSpeed,
            Prices = m._cardsData!.speedCardinfo.Select(e => e.amount).ToArray(), Values = m._cardsData.speedCardinfo.Select(e => e.incrementValue).ToArray() }
        : new Card { View = m.boosterCard!, ID = () => s.BoosterCardID, SetID = v => s.BoosterCardID = v, Stat = () => s.BoosterValue,
            Prices = m._cardsData!.boosterCardinfo.Select(e => e.amount).ToArray(), Values = m._cardsData.boosterCardinfo.Select(e => e.incrementValue).ToArray() };

    // A real tap on the card's buy button, through the pointer events a player makes.
    private static void Tap(MenuFixture f, Card c)
    {
        Assert.True(f.Host.Tap(c.View.button!.SceneObject.Name), "the tap reached no button");
    }

    [Theory]
    [InlineData(Kind.Speed)]
    [InlineData(Kind.Booster)]
    public void Exactly_the_price_buys_the_next_level_once_and_then_the_next_tap_only_warns(Kind kind)
    {
        using var f = new MenuFixture();
        var m = f.Cards();
        var c = Of(kind, m, f.Store);
        Assert.Equal("LEVEL 1", c.View.levelText!.text);
        // The exact price makes the purchase leave 0, so the second tap below has nothing to pay
        // Prices[1] with.
        f.Store.Cash = c.Prices[0];
        float before = c.Stat();

        Tap(f, c);

        Assert.Equal(0f, f.Store.Cash);
        Assert.Equal(1, c.ID());
        Assert.Equal(c.Values[1], c.Stat());
        // Without this, a table whose first two values were equal would pass the check above with
        // no visible upgrade.
        Assert.NotEqual(before, c.Stat());
        Assert.Equal("LEVEL 2", c.View.levelText.text);
        Assert.Equal(UpgradeCardView.PriceLabel(c.Prices[1]), c.View.buttonText!.text);
        Assert.Equal(1, f.Audio.CountPlayed(AllCardsManager.UpgradeSound));
        Assert.Contains(HapticPulse.Medium, f.Pulses.Pulses);

        // The record on disk holds the purchase, not just the record in memory.
        f.Store.ReadData();
        Assert.Equal(1, c.ID());

        Tap(f, c);
        Assert.Equal(1, c.ID());
        Assert.Equal(0f, f.Store.Cash);
        Assert.Equal(1, f.Audio.CountPlayed(AllCardsManager.UpgradeSound));
    }

    [Theory]
    [InlineData(Kind.Speed)]
    [InlineData(Kind.Booster)]
    public void Too_few_coins_warn_and_lock_both_buttons_and_the_screen_briefly_and_change_nothing(Kind kind)
    {
        using var f = new MenuFixture();
        var m = f.Cards();
        var c = Of(kind, m, f.Store);
        // One coin short is the closest balance that must still be refused.
        f.Store.Cash = c.Prices[0] - 1;
        float stat = c.Stat();
        var locker = UIManager.Instance!.inputLocker!;
        // The locker is put down first, so finding it up after the tap proves that the tap raised
        // it.
        locker.SetActive(false);

        Tap(f, c);

        Assert.Equal(c.Prices[0] - 1, f.Store.Cash);
        Assert.Equal(0, c.ID());
        Assert.Equal(stat, c.Stat());
        Assert.Equal("LEVEL 1", c.View.levelText!.text);
        Assert.Contains(HapticPulse.Warning, f.Pulses.Pulses);
        Assert.DoesNotContain(HapticPulse.Medium, f.Pulses.Pulses);
        // Both buttons are checked whichever card was tapped, since a warning on one card locks
        // the other as well.
        Assert.False(m.speedCard!.button!.interactable);
        Assert.False(m.boosterCard!.button!.interactable);
        Assert.True(locker.ActiveSelf);

        f.Host.RunSeconds(AllCardsManager.WarningLockSeconds + 0.1f);
        Assert.True(m.speedCard.button.interactable);
        Assert.True(m.boosterCard.button.interactable);
        Assert.False(locker.ActiveSelf);
        Assert.False(f.Audio.WasPlayed(AllCardsManager.UpgradeSound));
    }

    [Theory]
    [InlineData(Kind.Speed)]
    [InlineData(Kind.Booster)]
    public void A_card_the_coins_cannot_pay_for_is_greyed_and_a_tap_on_it_is_heard_and_shaken(Kind kind)
    {
        using var f = new MenuFixture();
        var m = f.Cards();
        var c = Of(kind, m, f.Store);
        var look = c.View.button!.targetGraphic!;
        f.Store.Cash = c.Prices[0] - 1;
        // Cash is written straight to the store, so the host takes a step before the tint is read.
        f.Host.Step();
        Assert.Equal(AllCardsManager.Unaffordable, look.tint);
        var rest = c.View.transform.LocalPosition;

        Tap(f, c);
        // Samples the card in the middle of its shake, when it must be away from its rest
        // position.
        f.Host.RunSeconds(0.1f);
        Assert.NotEqual(rest, c.View.transform.LocalPosition);
        Assert.True(f.Audio.WasPlayed("Button_Click"));

        // The coins arrive while the lock still runs; afterwards the card must be both back in
        // place and no longer grey.
        f.Store.Cash = c.Prices[0];
        f.Host.RunSeconds(AllCardsManager.WarningLockSeconds + 0.1f);
        Assert.Equal(Color.White, look.tint);
        Assert.Equal(rest, c.View.transform.LocalPosition);
    }

    [Theory]
    [InlineData(Kind.Speed)]
    [InlineData(Kind.Booster)]
    public void At_the_last_level_a_tap_shows_Max_Level_for_two_seconds_and_buys_nothing(Kind kind)
    {
        using var f = new MenuFixture();
        var m = f.Cards();
        var c = Of(kind, m, f.Store);
        int last = c.Prices.Length - 1;
        c.SetID(last);
        // SetID changes only the store, so both cards are set up again to make their labels show
        // the new level.
        m.SetUpSpeedCard();
        m.SetUpboosterCard();
        f.Store.Cash = 1_000_000;
        float stat = c.Stat();
        string label = UpgradeCardView.LevelLabel(last);
        Assert.Equal(label, c.View.levelText!.text);
        Assert.Equal(UpgradeCardView.PriceLabel(c.Prices[last]), c.View.buttonText!.text);

        Tap(f, c);

        Assert.Equal("Max Level", c.View.levelText.text);
        Assert.Equal(1_000_000f, f.Store.Cash);
        Assert.Equal(last, c.ID());
        Assert.Equal(stat, c.Stat());
        Assert.False(m.speedCard!.button!.interactable);
        Assert.False(m.boosterCard!.button!.interactable);

        // 1.5 and then 0.7 more seconds bracket the two-second message: still there at 1.5, gone
        // by 2.2.
        f.Host.RunSeconds(1.5f);
        Assert.Equal("Max Level", c.View.levelText.text);
        f.Host.RunSeconds(0.7f);
        Assert.Equal(label, c.View.levelText.text);
        Assert.True(m.speedCard.button.interactable);
        Assert.Equal(UpgradeCardView.PriceLabel(c.Prices[last]), c.View.buttonText.text);
    }

    [Fact]
    public void The_upgrade_arrow_bobs_between_its_two_heights()
    {
        using var f = new MenuFixture();
        var arrow = f.Cards().speedCard!.upGradeIMD!;
        // The extremes start inverted, so the first sample replaces both.
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 90; i++)
        {
            f.Host.Step();
            lo = MathF.Min(lo, arrow.LocalPosition.Y);
            hi = MathF.Max(hi, arrow.LocalPosition.Y);
        }
        // The limits are one-sided: the arrow may never pass a height, but must come within 0.5 of
        // it at some step.
        Assert.InRange(hi, UpgradeCardView.ArrowTopY - 0.5f, UpgradeCardView.ArrowTopY);
        Assert.InRange(lo, UpgradeCardView.ArrowBottomY, UpgradeCardView.ArrowBottomY + 0.5f);
    }
}
