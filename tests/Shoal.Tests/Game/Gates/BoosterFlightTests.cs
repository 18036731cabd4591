/*
 * Tests the spark that flies from a booster gate to the booster bar on screen. The test builds by
 * hand the camera and heads-up parts that the flight looks for, touches the gate with a shark,
 * then steps the host until the gate drops isTriggered, which marks the arrival. The icon's pop
 * and the removal of the spark's holder follow from there.
 */
using System.Numerics;
using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Platform.UI;

namespace Shoal.Tests.Game.Gates;

[Collection("Game")]
public class BoosterFlightTests
{
    [Fact]
    public void The_booster_spark_reaches_the_bar_pops_the_icon_and_is_gone_a_second_later()
    {
        using var f = new TrackFixture("""{ "kind": "gate", "gateType": "add10Booster", "position": [0, 0, 10] }""");
        var camObj = new SceneObject("Main Camera");
        camObj.Transform.Position = new Vector3(0, 8, -12);
        var cam = camObj.AddComponent<Camera>();
        new SceneObject("CameraManager").AddComponent<CameraManager>().inGameCamera = cam;

        var canvas = UITestKit.NewCanvas();
        var ui = canvas.SceneObject.AddComponent<UIManager>();
        ui.inGameUI = canvas.SceneObject.AddComponent<InGameUI>();
        var bar = UITestKit.Element("BoosterBar", canvas, new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(600, 60));
        ui.inGameUI.boosterSliderSlider = bar.SceneObject.AddComponent<Image>();
        ui.inGameUI.boosterIcon = UITestKit.Element("BoosterIcon", canvas, new Vector2(0.2f, 1f), new Vector2(0, -200), new Vector2(80, 80)).SceneObject;
        f.Host.Step();

        var gate = f.Find<AddBosterGate>();
        var holder = gate.fxHoulder!;
        var shark = f.Shark();
        TrackFixture.Put(shark, 0, 10);
        f.Host.Step();
        // The booster is credited on touch, before the spark has flown.
        Assert.Equal(new[] { 10f }, f.Pack.boostersAdded);
        Assert.True(gate.isTriggered);

        float flown = 0;
        // The arrival must come at least half a second before the flight's time limit, so a flight
        // ended by that limit fails.
        while (gate.isTriggered && flown < HudFlight.MaxFlightSeconds - 0.5f) { f.Host.Step(); flown += f.Host.FixedStep; }
        Assert.False(gate.isTriggered, "the spark never reached the bar");
        // The bar's centre, 2 units up on screen, turned into a world point at the flight's depth.
        var target = cam.ScreenToWorldPoint(bar.ScreenCenter.X, bar.ScreenCenter.Y + 2, HudFlight.Depth);
        Assert.True(Vector3.Distance(holder.Transform.Position, target) < 0.01f);

        f.Host.Step();
        // One step after arrival the icon is caught in mid-pop, below full size.
        Assert.InRange(ui.inGameUI.boosterIcon.Transform.LocalScale.X, 0.5f, 0.99f);
        f.Host.RunSeconds(1.05f);
        Assert.True(holder.IsDestroyed);
        Assert.Equal(Vector3.One, ui.inGameUI.boosterIcon.Transform.LocalScale);
    }
}
