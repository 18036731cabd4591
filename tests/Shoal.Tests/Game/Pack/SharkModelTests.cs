/*
 * Builds each shark kind in a bare World, without booting the game, and steps that world by hand.
 * For each kind it checks the animator parameters by name, then the tail and jaw poses between
 * steps, and last the finale model id carried by the built shark.
 */
using Shoal.Tests.Game.Core;
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Tests.Game.Pack;

[Collection("Game")]
public class SharkModelTests
{
    [Fact]
    public void Every_kind_declares_the_packs_parameters_and_animates_tail_and_jaw()
    {
        var world = new World();
        using var watch = new WarningWatch(world);
        for (int k = 0; k < SharkKinds.All.Length; k++)
        {
            var shark = SharkModel.Build(SharkKinds.All[k], k);
            var a = shark.GetComponent<Animator>()!;
            foreach (var p in new[] { "IsSharkSpawing", "IsRemoved", "IsDie", "IsAttack", "IsEating", "IsBooster", "IsSwimming", "IsUpGradeShark" })
                Assert.True(a.HasParameter(p), p);
            var tail = shark.Transform.FindDeep("Tail")!;
            var jaw = shark.Transform.FindDeep("Jaw")!;
            world.Step(0.1f);
            // Both poses are read after one step, so the tail is compared between two animated
            // frames, not with its pose as built.
            var tailBefore = tail.LocalRotation;
            var jawRest = jaw.LocalEulerAngles.X;
            world.Step(0.1f);
            Assert.NotEqual(tailBefore, tail.LocalRotation);
            a.SetTrigger("IsAttack");
            for (int i = 0; i < 4; i++) world.Step(0.05f);
            Assert.True(jaw.LocalEulerAngles.X > jawRest + 20f, "the jaw opens for the bite");
            // The bite is sampled 0.2 s after the trigger (4 x 0.05) and must be over 0.5 s later.
            for (int i = 0; i < 10; i++) world.Step(0.05f);
            Assert.InRange(jaw.LocalEulerAngles.X, jawRest - 1f, jawRest + 1f);
            Assert.Equal(SharkKinds.All[k].FinaleModel, shark.GetComponent<SharkINFO>()!.endPointCutSceanID);
            SceneObject.DestroyImmediate(shark);
        }
    }
}
