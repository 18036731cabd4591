using System.Numerics;
using Shoal.Platform;

namespace Shoal.Tests.Platform.Animation;

public class AnimatorTests
{
    private sealed class BiteDriver : AnimationDriver
    {
        public readonly OneShot Shot = new();
        public int Bites;
        public override void Declare(Animator a) { a.AddTrigger("IsAttack"); a.AddBool("IsSwimming"); }
        public override void Evaluate(Animator a, float time, float dt)
        {
            Shot.Advance(dt);
            if (Shot.PlayOnTrigger(a, "IsAttack", "bite", 0.3f)) Bites++;
            var jaw = a.Part("Jaw");
            if (Shot.Is("bite")) jaw?.Rotate(new Vector3(30 * MathF.Sin(Shot.NormalizedTime * MathF.PI), 0, 0));
            else jaw?.Reset();
        }
    }

    [Fact]
    public void A_trigger_is_consumed_once_and_its_one_shot_runs_out()
    {
        var world = new World();
        var shark = new SceneObject("Shark");
        var jaw = new SceneObject("Jaw", new SceneObject("Body", shark.Transform).Transform);
        var a = shark.AddComponent<Animator>();
        var d = new BiteDriver();
        a.Driver = d;

        a.SetTrigger("IsAttack");
        world.Step(1 / 60f);
        world.Step(1 / 60f);
        Assert.Equal(1, d.Bites);
        Assert.False(a.IsTriggerSet("IsAttack"));
        Assert.True(d.Shot.Is("bite"));
        Assert.NotEqual(Quaternion.Identity, jaw.Transform.LocalRotation);

        for (int i = 0; i < 20; i++) world.Step(1 / 60f);
        Assert.False(d.Shot.IsPlaying);
        Assert.Equal(Quaternion.Identity, jaw.Transform.LocalRotation);

        a.SetTrigger("IsAttack");
        world.Step(1 / 60f);
        Assert.Equal(2, d.Bites);
    }

    [Fact]
    public void Unknown_or_mistyped_names_do_nothing_and_warn_once_each()
    {
        var world = new World();
        var warnings = new List<string>();
        void Sink(LogLevel l, string m) { if (l == LogLevel.Warning && m.StartsWith("Animator")) lock (warnings) warnings.Add(m); }
        var a = new SceneObject("Prey").AddComponent<Animator>();
        a.Driver = new BiteDriver();
        Log.AddSink(Sink);
        try
        {
            a.SetInteger("SetAnimType", 3);
            a.SetInteger("SetAnimType", 4);
            a.SetBool("IsAttack", true);
            Assert.Equal(0, a.GetInteger("SetAnimType"));
            Assert.False(a.IsTriggerSet("IsAttack"));
            a.SetBool("IsSwimming", true);
            Assert.True(a.GetBool("IsSwimming"));
        }
        finally { Log.RemoveSink(Sink); }
        Assert.Equal(2, warnings.Count(w => w.Contains("'Prey'")));
    }
}
