using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Art;

/// <summary>
/// The pack template of each shark kind: the root rides the track (SharkMovement + follower),
/// the carrier <c>sharkTransform</c> holds five slots in an arrow, the run camera follows the root.
/// </summary>
public static class SharkPacks
{
    public const string SharkPathPrefix = "Sharks/Shark";

    /// <summary>Slot offsets in the carrier: the leader in front, two wings behind it.</summary>
    public static readonly Vector3[] SlotPositions =
    {
        new(0, 0, 0),
        new(-1.4f, 0, -1.4f),
        new(1.4f, 0, -1.4f),
        new(-2.8f, 0, -2.8f),
        new(2.8f, 0, -2.8f),
    };

    // High and well back: a portrait view is narrow, and the lane (about 17 wide) should fit at the pack.
    public static readonly Vector3 CameraShoulder = new(0, 8.5f, 0);
    public const float CameraDistance = 14f;
    public const float CameraArm = 1f;
    /// <summary>The run camera aims this far ahead of the pack, which puts the pack in the lower third.</summary>
    public const float LookAhead = 12f;

    public static void Register(ResourceStore resources)
    {
        for (int i = 0; i < SharkKinds.All.Length; i++)
        {
            var kind = SharkKinds.All[i];
            int index = i;
            var shark = resources.Register(SharkPathPrefix + i, () => SharkModel.Build(kind, index));
            resources.Register(PackTemplates.PathPrefix + i, () => BuildPack(kind, shark));
        }
    }

    public static SceneObject BuildPack(SharkKind kind, Template shark)
    {
        var root = new SceneObject("SharkGroup_" + kind.Name);
        var follower = root.AddComponent<SplineFollower>();
        var carrier = new SceneObject("sharkTransform", root.Transform);

        var slots = new Transform[SlotPositions.Length];
        for (int i = 0; i < slots.Length; i++)
            slots[i] = SceneObject.Create("Slot" + i, carrier.Transform, SlotPositions[i]).Transform;

        var lookAt = SceneObject.Create("camLookAtPlayer", root.Transform, new Vector3(0, 0, LookAhead));
        var camObj = SceneObject.Create("RunCamera", root.Transform, new Vector3(0, CameraShoulder.Y + CameraArm, -CameraDistance));
        var vcam = camObj.AddComponent<VirtualCamera>();
        var body = vcam.ThirdPersonFollow;
        body.ShoulderOffset = CameraShoulder;
        body.VerticalArmLength = CameraArm;
        body.CameraDistance = CameraDistance;
        body.Damping = new Vector3(0.3f, 0.3f, 0.1f);
        vcam.Lens.FieldOfView = 60;
        vcam.Lens.FarClipPlane = 300;

        var movement = root.AddComponent<SharkMovement>();
        movement.splinefollower = follower;
        movement.sharkTransform = carrier.Transform;

        root.AddComponent<PackFraming>();
        var controller = root.AddComponent<SharkController>();
        controller.virtualCamera = vcam;
        controller.camLookAtPlayer = lookAt.Transform;
        controller.sharkINFOPF = shark;
        controller.transforms = slots;
        return root;
    }
}
