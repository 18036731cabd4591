/*
 * Checks the tween helpers in Fading, the count-up routine and the amount format in bare worlds
 * without the full game. Target builds a world with one image under a canvas, a helper starts a
 * tween on it, and the test steps the world at 60 steps a second. Many checks look twice: right
 * after the call, where the start value must already be applied, and after the duration has
 * passed.
 */
using System.Numerics;
using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.Game.Screens;

[Collection("Game")]
public class FadingTests : BareWorlds
{
    private (World world, SceneObject obj, Image img) Target()
    {
        var world = Watched(new World());
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var obj = new SceneObject("Target", canvas.Transform);
        var img = obj.AddComponent<Image>();
        return (world, obj, img);
    }

    /// <summary>
    /// Rounds up to whole steps, so 0.5 s becomes 30 steps and a fraction of a step still counts as
    /// one.
    /// </summary>
    private static void Run(World w, float seconds) { for (int i = 0; i < (int)MathF.Ceiling(seconds * 60); i++) w.Step(1f / 60f); }

    [Fact]
    public void A_pop_from_a_scale_to_the_same_scale_holds_it()
    {
        var (w, obj, _) = Target();
        var s = new Vector3(0.6f);
        Fading.OnBubleFX(obj, 0.5f, s, s);
        // Forty steps are about 0.67 s, past the 0.5 s tween, and checking after each one catches
        // a bounce in the middle as well as a wrong end.
        for (int i = 0; i < 40; i++) { w.Step(1f / 60f); Assert.Equal(s, obj.transform.LocalScale); }
    }

    [Fact]
    public void A_pop_overshoots_then_settles_on_its_end_scale()
    {
        var (w, obj, _) = Target();
        Fading.OnBubleFX(obj, 0.5f, Vector3.Zero, Vector3.One);
        Assert.Equal(Vector3.Zero, obj.transform.LocalScale);
        float peak = 0;
        for (int i = 0; i < 40; i++) { w.Step(1f / 60f); peak = MathF.Max(peak, obj.transform.LocalScale.X); }
        Assert.True(peak > 1.02f, $"peak {peak}");
        Assert.Equal(1f, obj.transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_fade_ends_transparent_with_the_colour_kept()
    {
        var (w, obj, img) = Target();
        img.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        Fading.OnFade(obj, 0.5f, 0.8f, 0f);
        // No step has run yet: the call itself must set the starting alpha, or the old alpha would
        // show for a frame.
        Assert.Equal(0.8f, img.color.a);
        Run(w, 0.6f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), img.color);
    }

    [Fact]
    public void Fade_in_and_scale_up_starts_small_and_clear_and_ends_whole()
    {
        var (w, obj, img) = Target();
        Fading.OnFadeInAndScaleUP(obj, 0.5f);
        Assert.Equal(0f, img.color.a);
        Assert.Equal(new Vector3(0.1f), obj.transform.LocalScale);
        Run(w, 0.6f);
        Assert.Equal(1f, img.color.a, 4);
        Assert.Equal(1f, obj.transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_target_destroyed_mid_tween_is_dropped_quietly()
    {
        var (w, obj, _) = Target();
        // Makes an exception inside a step fail the test, so a tween that touches the destroyed
        // object cannot go unnoticed.
        w.RethrowExceptions = true;
        Fading.OnScaleOut(obj, 1f, Vector3.Zero);
        Fading.OnShakeFX(obj, 1f, Vector3.One);
        Run(w, 0.2f);
        SceneObject.Destroy(obj);
        Run(w, 1.2f);
        // The run goes beyond both one-second tweens, and neither may stay registered.
        Assert.Equal(0, w.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void The_count_up_writes_plain_integers_and_ends_the_step_after_its_tween_completes()
    {
        var (w, obj, _) = Target();
        var label = obj.AddComponent<Text>();
        var runner = obj.AddComponent<Canvas>();
        var seen = new List<string>();
        var routine = runner.StartCoroutine(Watch(Fading.LerpScoreRoutine(-5, 300, label, 0.5f), label, seen));
        // StartCoroutine runs the routine to its first yield at once, so the start value is
        // written before any step.
        Assert.Equal("-5", seen[0]);
        Run(w, 0.5f);
        Assert.False(routine.IsDone);
        w.Step(1f / 60f); // completion lands here at the latest; the routine sees it on its next step
        w.Step(1f / 60f);
        Assert.True(routine.IsDone);
        var values = seen.Select(int.Parse).ToList();
        // Equal to its own sorted copy means the count never runs backwards; int.Parse before it
        // rejects any text with a fraction.
        Assert.Equal(values.OrderBy(v => v), values);
        label.text = "kept";
        w.Step(1f / 60f);
        // A finished routine must leave the label alone, so text set afterwards survives the next
        // step.
        Assert.Equal("kept", label.text);
    }

    /// <summary>
    /// Passes the inner routine's waits through unchanged and notes the label after each of its
    /// steps.
    /// </summary>
    private static IEnumerator<Wait> Watch(IEnumerator<Wait> inner, Text label, List<string> seen)
    {
        while (inner.MoveNext()) { seen.Add(label.text); yield return inner.Current; }
    }

    [Theory]
    [InlineData(250f, "250")]
    [InlineData(12.5f, "12.5")]
    [InlineData(0f, "0")]
    [InlineData(1234567f, "1234567")]
    [InlineData(3e10f, "3E+10")]
    public void Amounts_show_in_general_form_with_up_to_seven_digits(float value, string shown)
        => Assert.Equal(shown, InGameUI.FormatAmount(value));
}
