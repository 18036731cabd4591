using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Track;

/// <summary>
/// Swimmers, surfers and riders: "SetAnimType" picks the pose (crawl, treading water, sitting
/// in a ring, on a jet-ski or in a boat, standing on a board); "Eat" starts the panic, arms
/// and legs thrashing, for as long as the character lives.
/// </summary>
public sealed class PersonAnimation : AnimationDriver
{
    private AnimatedPart? body, armL, armR, legL, legR, head;
    private bool panic;

    public override void Declare(Animator a)
    {
        a.AddInteger("SetAnimType", (int)AnimType.Swiming1);
        a.AddTrigger("Eat");
    }

    public override void Start(Animator a)
    {
        body = a.Part("Body"); armL = a.Part("ArmL"); armR = a.Part("ArmR");
        legL = a.Part("LegL"); legR = a.Part("LegR"); head = a.Part("Head");
    }

    public override void Evaluate(Animator a, float t, float dt)
    {
        if (a.ConsumeTrigger("Eat")) panic = true;
        var type = (AnimType)a.GetInteger("SetAnimType");
        float s = MathF.Sin(t * 6f), c = MathF.Cos(t * 6f);
        if (panic)
        {
            float f = MathF.Sin(t * 22f);
            body?.Pose(new Vector3(0, 0.1f * f, 0), new Vector3(-15, 0, 10 * f));
            armL?.Rotate(new Vector3(0, 0, -150 + 30 * f));
            armR?.Rotate(new Vector3(0, 0, 150 - 30 * f));
            legL?.Rotate(new Vector3(35 * f, 0, 0));
            legR?.Rotate(new Vector3(-35 * f, 0, 0));
            head?.Rotate(new Vector3(-20, 25 * f, 0));
            return;
        }
        switch (type)
        {
            case AnimType.Swiming1: // front crawl, lying on the water
                body?.Pose(new Vector3(0, -0.05f + 0.03f * s, 0), new Vector3(85, 8 * s, 0));
                armL?.Rotate(new Vector3(t * 300f % 360f, 0, 0));
                armR?.Rotate(new Vector3((t * 300f + 180f) % 360f, 0, 0));
                legL?.Rotate(new Vector3(20 * MathF.Sin(t * 12f), 0, 0));
                legR?.Rotate(new Vector3(-20 * MathF.Sin(t * 12f), 0, 0));
                break;
            case AnimType.Swiming2: // treading water, chest deep
                body?.Pose(new Vector3(0, -0.55f + 0.06f * s, 0), new Vector3(5, 0, 0));
                armL?.Rotate(new Vector3(0, 25 * c, -70 + 15 * s));
                armR?.Rotate(new Vector3(0, -25 * c, 70 - 15 * s));
                legL?.Rotate(new Vector3(30 * s, 0, 0));
                legR?.Rotate(new Vector3(-30 * s, 0, 0));
                break;
            case AnimType.Tube: // sitting in the ring, waving
                body?.Pose(new Vector3(0, -0.15f + 0.05f * s, 0), new Vector3(-10, 0, 0));
                armL?.Rotate(new Vector3(0, 0, -40));
                armR?.Rotate(new Vector3(0, 0, 150 + 20 * MathF.Sin(t * 8f)));
                Sit(10 * s);
                break;
            case AnimType.jet:
                body?.Pose(new Vector3(0, 0.54f + 0.03f * s, -0.3f), new Vector3(15, 0, 3 * c));
                armL?.Rotate(new Vector3(-70, 0, -10));
                armR?.Rotate(new Vector3(-70, 0, 10));
                Sit(0);
                break;
            case AnimType.boat:
                body?.Pose(new Vector3(0, 0.45f + 0.03f * s, -0.2f), new Vector3(0, 0, 3 * c));
                armL?.Rotate(new Vector3(-30 + 20 * s, 0, -15));
                armR?.Rotate(new Vector3(-30 - 20 * s, 0, 15));
                Sit(0);
                break;
            case AnimType.Surfer: // standing on the board, arms out for balance
                // Hips at leg length above the deck, so the feet stand on the board.
                body?.Pose(new Vector3(0, 0.86f, 0), new Vector3(0, 70, 6 * s));
                armL?.Rotate(new Vector3(0, 0, -80 + 10 * c));
                armR?.Rotate(new Vector3(0, 0, 80 + 10 * c));
                legL?.Rotate(new Vector3(0, 0, -12));
                legR?.Rotate(new Vector3(0, 0, 12));
                break;
            default: // sBoat: sitting low in the water
                body?.Pose(new Vector3(0, -0.35f + 0.05f * s, 0), Vector3.Zero);
                armL?.Rotate(new Vector3(0, 0, -30));
                armR?.Rotate(new Vector3(0, 0, 30));
                Sit(0);
                break;
        }
    }

    private void Sit(float kick)
    {
        legL?.Rotate(new Vector3(-80 + kick, 0, -5));
        legR?.Rotate(new Vector3(-80 - kick, 0, 5));
    }
}

/// <summary>
/// The diver lies at the surface (its model is laid along +Z, face down) with a slow flipper
/// kick; "Flee" makes the kick fast, "Eat" starts the panic.
/// </summary>
public sealed class DiverAnimation : AnimationDriver
{
    private AnimatedPart? body, armL, armR, legL, legR;
    private bool panic;

    public override void Declare(Animator a)
    {
        a.AddInteger("SetAnimType", (int)AnimType.Swiming1);
        a.AddTrigger("Eat");
        a.AddBool("Flee");
    }

    public override void Start(Animator a)
    {
        body = a.Part("Body"); armL = a.Part("ArmL"); armR = a.Part("ArmR");
        legL = a.Part("LegL"); legR = a.Part("LegR");
    }

    public override void Evaluate(Animator a, float t, float dt)
    {
        if (a.ConsumeTrigger("Eat")) panic = true;
        float rate = panic ? 24f : a.GetBool("Flee") ? 14f : 5f;
        float k = MathF.Sin(t * rate);
        body?.Pose(new Vector3(0, -0.1f, 0), new Vector3(90, 0, panic ? 20 * k : 0));
        legL?.Rotate(new Vector3(25 * k, 0, 0));
        legR?.Rotate(new Vector3(-25 * k, 0, 0));
        float arm = panic ? -140 + 40 * k : -10;
        armL?.Rotate(new Vector3(0, 0, arm));
        armR?.Rotate(new Vector3(0, 0, -arm));
    }
}

/// <summary>The duck bobs on the water and nods.</summary>
public sealed class DuckAnimation : AnimationDriver
{
    private AnimatedPart? model, head;

    public override void Declare(Animator a) { }

    public override void Start(Animator a)
    {
        model = a.Part("Model");
        head = a.Part("Head");
    }

    public override void Evaluate(Animator a, float t, float dt)
    {
        model?.Pose(new Vector3(0, 0.05f * MathF.Sin(t * 2.5f), 0), new Vector3(4 * MathF.Sin(t * 2.5f + 1f), 0, 3 * MathF.Sin(t * 1.7f)));
        // The duck faces -Z, so a forward nod is a negative turn about X.
        head?.Rotate(new Vector3(-12 * MathF.Max(0, MathF.Sin(t * 1.3f)), 0, 0));
    }
}
