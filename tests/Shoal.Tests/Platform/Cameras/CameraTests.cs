using System.Numerics;
using Shoal.Platform;

namespace Shoal.Tests.Platform.Cameras;

public class CameraTests
{
    private static Camera MakeCamera(World world)
    {
        var o = SceneObject.Create("cam", null, new Vector3(3, 7, -10));
        o.Transform.Rotation = MathX.Euler(20, 15, 0);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 60;
        cam.NearClipPlane = 0.5f;
        cam.FarClipPlane = 300;
        return cam;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, -2f, 30f)]
    [InlineData(-6f, 4f, 12f)]
    public void World_to_screen_and_back_is_the_same_point_and_agrees_with_the_matrices(float x, float y, float z)
    {
        var world = new World { ScreenWidth = 1080, ScreenHeight = 1920 };
        var cam = MakeCamera(world);
        var p = new Vector3(x, y, z);
        var screen = cam.WorldToScreenPoint(p);
        Assert.True(screen.Z > 0);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} -> {screen} -> {back}");

        // What a renderer gets from ViewMatrix * ProjectionMatrix: the same pixel, OpenGL depth.
        var clip = Vector4.Transform(new Vector4(p, 1), cam.ViewProjectionMatrix);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        Assert.Equal(screen.X, (ndc.X + 1) / 2 * 1080, 1);
        Assert.Equal(screen.Y, (ndc.Y + 1) / 2 * 1920, 1);
        Assert.InRange(ndc.Z, -1f, 1f);
    }

    [Fact]
    public void Screen_axes_point_right_and_up_from_the_bottom_left_corner()
    {
        var world = new World { ScreenWidth = 1080, ScreenHeight = 1920 };
        var o = new SceneObject("cam");
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 90;   // half-height at depth d is d
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(new Vector3(540, 960, 5), centre);
        Assert.Equal(1920f, cam.WorldToScreenPoint(new Vector3(0, 5, 5)).Y, 2);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 5)).X > 540);
        Assert.Equal(new Vector3(-5 * 1080f / 1920f, -5, 5), cam.ScreenToWorldPoint(0, 0, 5));
        Assert.Equal(new Vector3(0, 0, 5), cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 5)));

        var near = Vector4.Transform(new Vector4(0, 0, cam.NearClipPlane, 1), cam.ProjectionMatrix);
        var far = Vector4.Transform(new Vector4(0, 0, cam.FarClipPlane, 1), cam.ProjectionMatrix);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 3);
    }

    [Fact]
    public void Main_camera_prefers_the_tagged_one()
    {
        var world = new World();
        var ui = new SceneObject("ui").AddComponent<Camera>();
        var game = new SceneObject("game") { Tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(game, Camera.Main);
        game.Enabled = false;
        Assert.Same(ui, Camera.Main);
    }

    private static VirtualCamera Fixed(string name, Vector3 at, int priority, float fov)
    {
        var v = SceneObject.Create(name, null, at).AddComponent<VirtualCamera>();
        v.Body = null;
        v.Priority = priority;
        v.Lens.FieldOfView = fov;
        v.Lens.FarClipPlane = 200 + priority;
        return v;
    }

    [Fact]
    public void Brain_copies_the_highest_priority_virtual_camera_and_on_a_tie_the_latest_enabled()
    {
        var world = new World();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var brain = cam.SceneObject.AddComponent<CameraBrain>();
        brain.DefaultBlendTime = 0;
        var low = Fixed("low", new Vector3(1, 0, 0), 10, 50);
        var high = Fixed("high", new Vector3(2, 0, 0), 20, 70);
        world.Step(1 / 60f);
        Assert.Equal(new Vector3(2, 0, 0), cam.Transform.Position);
        Assert.Equal(70f, cam.FieldOfView);
        Assert.Equal(220f, cam.FarClipPlane);
        Assert.Same(high, brain.ActiveVirtualCamera);

        high.Enabled = false;
        world.Step(1 / 60f);
        Assert.Equal(new Vector3(1, 0, 0), cam.Transform.Position);

        var third = Fixed("third", new Vector3(3, 0, 0), 10, 40);   // ties with low, enabled later
        world.Step(1 / 60f);
        Assert.Equal(new Vector3(3, 0, 0), cam.Transform.Position);
        low.Enabled = false; low.Enabled = true;
        world.Step(1 / 60f);
        Assert.Equal(new Vector3(1, 0, 0), cam.Transform.Position);

        low.Enabled = false; third.Enabled = false;
        cam.Transform.Position = new Vector3(9, 9, 9);
        world.Step(1 / 60f);
        Assert.Equal(new Vector3(9, 9, 9), cam.Transform.Position);   // nothing live: the camera is the game's
    }

    [Fact]
    public void Switching_live_cameras_blends_over_the_blend_time()
    {
        var world = new World();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var brain = cam.SceneObject.AddComponent<CameraBrain>();
        brain.DefaultBlendTime = 1;
        var a = Fixed("a", new Vector3(0, 0, 0), 10, 40);
        world.Step(0.05f);
        Assert.Equal(Vector3.Zero, cam.Transform.Position);   // from nothing: a cut
        var b = Fixed("b", new Vector3(10, 0, 0), 20, 80);
        world.Step(0.05f);
        for (int i = 0; i < 9; i++) world.Step(0.05f);
        Assert.Equal(5f, cam.Transform.Position.X, 1);
        Assert.Equal(60f, cam.FieldOfView, 1);
        for (int i = 0; i < 11; i++) world.Step(0.05f);
        Assert.Equal(10f, cam.Transform.Position.X, 3);
        Assert.False(brain.IsBlending);
    }

    [Fact]
    public void Third_person_body_rides_behind_the_target_and_catches_up_after_damping()
    {
        var world = new World();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.SceneObject.AddComponent<CameraBrain>();
        var target = SceneObject.Create("pack", null, new Vector3(0, 0, 0));
        target.Transform.Rotation = MathX.Euler(0, 90, 0);   // facing +x
        var look = SceneObject.Create("look", target.Transform, new Vector3(0, 0, 4));
        var v = new SceneObject("vcam").AddComponent<VirtualCamera>();
        v.Follow = target.Transform;
        v.LookAt = look.Transform;
        var body = v.ThirdPersonFollow;
        body.ShoulderOffset = new Vector3(1, 2, 0);
        body.VerticalArmLength = 0.5f;
        body.CameraDistance = 6;
        body.Damping = new Vector3(0, 0, 0.5f);

        world.Step(1 / 60f);
        // Target frame: right is -z, up is y, back is -x.
        Assert.True(Vector3.Distance(new Vector3(-6, 2.5f, -1), cam.Transform.Position) < 1e-4f, cam.Transform.Position.ToString());
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(look.Transform.Position - cam.Transform.Position)) > 0.9999f);

        target.Transform.Position = new Vector3(10, 0, 0);
        world.Step(1 / 60f);
        Assert.True(cam.Transform.Position.X < 4 - 1, "forward motion is damped");
        for (int i = 0; i < 60; i++) world.Step(1 / 60f);
        Assert.True(Vector3.Distance(new Vector3(4, 2.5f, -1), cam.Transform.Position) < 0.05f, cam.Transform.Position.ToString());

        body.CameraDistance = 2;   // as a tween would write it
        world.Step(1 / 60f);
        Assert.Equal(8f, cam.Transform.Position.X, 2);
    }
}
