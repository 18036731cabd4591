using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Art;

/// <summary>
/// Procedural animation of a shark: the tail always sweeps (faster while swimming or
/// boosting); triggers play one-shots on the body and jaw. One driver per shark.
/// </summary>
public sealed class SharkAnimation : AnimationDriver
{
    public const string Spawn = "IsSharkSpawing", Removed = "IsRemoved", Die = "IsDie", Attack = "IsAttack",
        Eating = "IsEating", Booster = "IsBooster", UpGrade = "IsUpGradeShark", Swimming = "IsSwimming";

    private readonly OneShot shot = new();
    private AnimatedPart? body, tail, jaw;
    private bool boosting;
    private float phase;

    public string? State => shot.Name;
    // Offered with the design's names; nothing calls it.
    public bool Boosting => boosting;

    public override void Declare(Animator a)
    {
        a.AddTrigger(Spawn); a.AddTrigger(Removed); a.AddTrigger(Die); a.AddTrigger(Attack);
        a.AddTrigger(Eating); a.AddTrigger(Booster); a.AddTrigger(UpGrade);
        a.AddBool(Swimming);
    }

    public override void Start(Animator a)
    {
        body = a.Part("Body");
        tail = a.Part("Tail");
        jaw = a.Part("Jaw");
    }

    /// <summary>
    /// Looks up the parts a shark built ahead and kept asleep will move, so its first frame
    /// awake finds them ready (their rest pose is the built one either way).
    /// </summary>
    public static void Prepare(Animator a)
    {
        a.Part("Body");
        a.Part("Tail");
        a.Part("Jaw");
    }

    public override void Evaluate(Animator a, float time, float dt)
    {
        // Death outranks everything; a spawn clears any held pose (a shark back from a gate).
        if (shot.PlayOnTrigger(a, Die, Die, 0.6f, hold: true)) boosting = false;
        else if (shot.PlayOnTrigger(a, Spawn, Spawn, 0.5f)) boosting = false;
        else if (shot.PlayOnTrigger(a, Removed, Removed, 1f, hold: true)) { }
        else if (shot.PlayOnTrigger(a, UpGrade, UpGrade, 0.8f)) { }
        else if (shot.PlayOnTrigger(a, Attack, Attack, 0.45f)) { }
        else if (shot.PlayOnTrigger(a, Eating, Eating, 0.6f)) { }
        if (a.ConsumeTrigger(Booster)) boosting = true;
        shot.Advance(dt);
        // Triggers that lost this frame's contest are dropped, as a state machine would.
        a.ResetTrigger(Spawn); a.ResetTrigger(Removed); a.ResetTrigger(UpGrade); a.ResetTrigger(Attack); a.ResetTrigger(Eating);

        bool dead = shot.Is(Die);
        float freq = dead ? 0f : boosting ? 4f : a.GetBool(Swimming) ? 2.6f : 1.6f;
        phase += dt * freq * MathF.Tau;
        if (phase > MathF.Tau * 1000) phase -= MathF.Tau * 1000;
        float sweep = MathF.Sin(phase);
        float tailYaw = sweep * (boosting ? 30f : 22f);
        if (dead) tailYaw = MathF.Sin(time * 30f) * 25f * (1f - shot.NormalizedTime);

        Vector3 offset = new(0, MathF.Sin(time * 2.1f) * 0.03f, 0);
        Vector3 euler = new(0, -sweep * 4f, 0);
        Vector3 scale = boosting ? new Vector3(0.95f, 0.95f, 1.12f) : Vector3.One;
        float jawOpen = 4f;
        float u = shot.NormalizedTime;
        switch (shot.Name)
        {
            case Spawn:
                offset.Y += MathF.Sin(u * MathF.PI) * 0.35f;
                euler.Z = u * 360f;
                break;
            case Removed:
                offset += new Vector3(0, -1.5f * u, -0.5f * u);
                euler.X = 30f * u;
                scale *= MathF.Max(0.01f, 1f - u);
                break;
            case Die:
                jawOpen = 28f;
                break;
            case UpGrade:
                euler.Y = 360f * u;
                scale *= 1f + 0.25f * MathF.Sin(u * MathF.PI);
                break;
            case Attack:
                jawOpen = 4f + 40f * MathF.Sin(u * MathF.PI);
                offset.Z += 0.25f * MathF.Sin(u * MathF.PI);
                break;
            case Eating:
                jawOpen = 4f + 30f * MathF.Abs(MathF.Sin(u * MathF.Tau));
                break;
        }
        body?.Pose(offset, euler, scale);
        tail?.Rotate(new Vector3(0, tailYaw, 0));
        jaw?.Rotate(new Vector3(jawOpen, 0, 0));
    }
}
