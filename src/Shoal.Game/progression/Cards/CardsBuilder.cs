/*
 * Assembles the speed and booster cards under the manager's transform and stores each view in the
 * manager's field. Card builds one panel with its header, icon, arrow and buy button, and hands
 * the parts that change later to the UpgradeCardView on it. The texts set here hold only until
 * UpgradeCardView.Show writes the real level and price.
 */
using System.Numerics;
using Shoal.Platform;
using static Shoal.Game.UI.UiKit;

namespace Shoal.Game.Progression;

/// <summary>
/// Builds the two card views side by side into the upgrade cards' container (the manager's own
/// object, sized by the main menu): speed on the left, booster on the right.
/// </summary>
public static class CardsBuilder
{
    /// <summary>
    /// With centres at x -250 and 250, the cards span -480..-20 and 20..480: a gap of 40, and 960
    /// of the container's 980 width.
    /// </summary>
    public static readonly Vector2 CardSize = new(460, 370);

    /// <summary>
    /// A field that already holds a card is kept, so a repeated call adds no second pair.
    /// </summary>
    public static void Build(AllCardsManager manager)
    {
        var root = manager.transform;
        // Only a container without a rect gets this one; an existing size and position stay
        // untouched.
        if (manager.GetComponent<RectTransform>() == null) manager.SceneObject.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), new Vector2(0, 290), new Vector2(980, 380));
        manager.speedCard ??= Card<SpeedCard>("SpeedCard", root, -250, "Speed", CardArt.Speed, CardArt.Ocean);
        manager.boosterCard ??= Card<BoosterCard>("BoosterCard", root, 250, "Booster", CardArt.Booster, CardArt.Ocean);
    }

    private static T Card<T>(string name, Transform parent, float x, string title, Sprite icon, Color tint) where T : UpgradeCardView, new()
    {
        var card = Node(name, parent, Center, new Vector2(x, 0), CardSize);
        Img(card, ScreenArt.Shape(ScreenArt.Panel, CardSize), tint, sliced: true);
        var view = card.AddComponent<T>();

        var header = Node("Header", card.transform, Center, new Vector2(0, 135), new Vector2(400, 80));
        Img(header, ScreenArt.Shape(ScreenArt.Pill, new Vector2(400, 80)), CardArt.Coral, sliced: true);
        // The title is its own language key, so it follows the chosen language.
        view.iNFOText = UiKit.Keyed(Label("INFOText", header.transform, title, 48, Center, new Vector2(0, 4), new Vector2(360, 70), outlineColor: CardArt.Outline, followScale: true), title);

        Img("Icon", card.transform, icon, Color.White, Center, new Vector2(-110, 10), new Vector2(150), sliced: true);
        // The view's Start tween moves this transform's local Y, so the height given here is only
        // where the arrow begins.
        view.upGradeIMD = Img("UpGradeIMD", card.transform, CardArt.Arrow, Color.White, Center, new Vector2(-30, 70), new Vector2(64), sliced: true).transform;
        view.levelText = Label("LevelText", card.transform, UpgradeCardView.LevelLabel(0), 46, Center, new Vector2(85, 10), new Vector2(250, 70), outlineColor: CardArt.Outline, followScale: true);

        var buy = Node(name + "BOT", card.transform, Center, new Vector2(0, -112), new Vector2(400, 116));
        // The only image here that asks for raycasts, on the same object as the Button that needs
        // the clicks.
        Img(buy, ScreenArt.Shape(ScreenArt.Button, new Vector2(400, 116)), CardArt.Green, raycast: true, sliced: true);
        view.button = buy.AddComponent<Button>();
        Img("Coin", buy.transform, CardArt.Coin, Color.White, Center, new Vector2(-120, 4), new Vector2(78), sliced: true);
        view.buttonText = Label("ButtonText", buy.transform, "0", 56, Center, new Vector2(40, 6), new Vector2(260, 90), outlineColor: CardArt.Outline, followScale: true);
        return view;
    }
}
