/*
 * Tests pooled tweens, whose objects are used again after they end, against the ordinary ones. A
 * handle must lose its effect once its tween has ended, a reused tween must play like a fresh one,
 * and a delayed call must respect its link. Hosts come from TweenTests and are advanced frame by
 * frame.
 */
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Tests.Platform.Tweening;

public class PooledTweenTests
{
    private static GameHost NewHost() => TweenTests.NewHost();

    [Fact]
    public void A_handle_kept_past_its_tweens_end_never_touches_the_reused_tween()
    {
        var host = NewHost();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var first = a.PooledMoveYTo(5f, 0.1f).SetEase(Ease.Linear);
        host.RunFrames(10);
        Assert.Equal(5f, a.Position.Y, 4);
        Assert.False(first.IsActive);

        // The same pooled tween now moves b; the old handle must leave it alone.
        var second = b.PooledMoveYTo(10f, 1f).SetEase(Ease.Linear);
        first.Kill();
        // If the old handle still reached the tween, Kill would stop b short of 10 and SetLoops
        // would keep it running.
        first.SetLoops(-1);
        host.RunFrames(70);
        Assert.Equal(10f, b.Position.Y, 4);
        Assert.Equal(5f, a.Position.Y, 4);
        // A count of 1 shows that the second move took over the first tween, so the stale handle
        // was really put to the test.
        Assert.Equal(1, host.World.GetSystem<TweenSystem>().PooledCount);
    }

    [Fact]
    public void A_pooled_move_plays_frame_for_frame_as_the_ordinary_one()
    {
        var host = NewHost();
        var plain = new SceneObject("plain").Transform;
        var pooled = new SceneObject("pooled").Transform;
        // A used pooled tween first, so the one compared is a second life.
        new SceneObject("warm").Transform.PooledLocalMoveXTo(1f, 0.05f);
        host.RunFrames(5);
        plain.LocalMoveXTo(3f, 0.5f).SetEase(Ease.OutBack).SetLoops(3, LoopType.Yoyo);
        pooled.PooledLocalMoveXTo(3f, 0.5f).SetEase(Ease.OutBack).SetLoops(3, LoopType.Yoyo);
        plain.RotateTo(new Vector3(180, 0, 40), 1f, RotateMode.Euler);
        pooled.PooledRotateTo(new Vector3(180, 0, 40), 1f, RotateMode.Euler);
        for (int f = 0; f < 120; f++)
        {
            host.Step();
            // Compared without a tolerance, so both kinds must do the same arithmetic in the same
            // order.
            Assert.Equal(plain.LocalPosition, pooled.LocalPosition);
            Assert.Equal(plain.LocalRotation, pooled.LocalRotation);
        }
    }

    [Fact]
    public void A_pooled_delayed_call_passes_its_argument_and_a_linked_one_dies_with_its_object()
    {
        var host = NewHost();
        var kept = new SceneObject("kept");
        var doomed = new SceneObject("doomed");
        var calls = new List<object>();
        PooledTweens.PooledDelayedCall(0.2f, o => calls.Add(o), kept, realTime: true).SetLink(kept);
        PooledTweens.PooledDelayedCall(0.2f, o => calls.Add(o), doomed, realTime: true).SetLink(doomed);
        // Destroyed before the 0.2 seconds are over, so its call must be dropped.
        SceneObject.Destroy(doomed);
        host.RunFrames(20);
        Assert.Equal(new object[] { kept }, calls);
    }
}
