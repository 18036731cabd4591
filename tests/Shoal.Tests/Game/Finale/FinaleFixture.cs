using System.Numerics;
using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.Game.Finale;

/// <summary>
/// The real game on a normal level with its real finish, plus a stand-in pack: a carrier with
/// one leader shark (tag "Player", a trigger box and a kinematic body), the run camera and the
/// heads-up parts the finish touches.
/// </summary>
internal sealed class FinaleFixture : IDisposable
{
    public readonly TestGame Game = new();
    public SharkController Pack = null!;
    public SharkMovement Movement = null!;
    public Transform Carrier = null!;
    public SharkINFO Leader = null!;
    public VirtualCamera RunCamera = null!;
    public SceneObject SwipePrompt = null!;
    public SceneObject BoosterBar = null!;
    public Texture2D SharkTexture = null!;

    public GameHost Host => Game.Host;
    public EndTriggerManager Finish => EndTriggerManager.Instance!;
    public EndPoints Row => Finish.EndPoints!;

    public FinaleFixture Boot(int levelID = 1)
    {
        Game.Boot();
        Game.Store.LevelID = levelID;
        Game.Rebuild();
        Host.Step();

        var root = new SceneObject("TestPack", Game.Level.transform);
        RunCamera = new SceneObject("RunCamera", root.Transform).AddComponent<VirtualCamera>();
        Pack = root.AddComponent<SharkController>();
        Pack.virtualCamera = RunCamera;
        Movement = root.AddComponent<SharkMovement>();
        Carrier = new SceneObject("Carrier", root.Transform).Transform;
        Movement.sharkTransform = Carrier;
        Leader = AddShark("Leader");
        SharkTexture = new Texture2D(4, 4, new Color(0.9f, 0.2f, 0.6f), "PlayerShark");
        Leader.skinnedMeshRenderer!.sharedMaterial!.mainTexture = SharkTexture;

        var ui = UIManager.Instance!;
        SwipePrompt = ui.swipeTextIMG ??= new SceneObject("SwipeText");
        SwipePrompt.SetActive(false);
        BoosterBar = ui.inGameUI!.boosterBarOBJ ??= new SceneObject("BoosterBar");
        BoosterBar.SetActive(true);
        Host.Step();
        // The pack's own first frame may have laid out its slots; the stand-in leader is entry 0.
        Pack.sharks.Clear();
        Pack.sharks.Add(Leader);
        Assert.Same(Pack, SharkController.Instance);
        Assert.Same(Movement, SharkMovement.Instance);
        return this;
    }

    public SharkINFO AddShark(string name)
    {
        var o = new SceneObject(name, Carrier) { Tag = "Player" };
        var info = o.AddComponent<SharkINFO>();
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 1, 2);
        info.boxCollider = box;
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        info.skinnedMeshRenderer = o.AddComponent<SkinnedMeshRenderer>();
        info.skinnedMeshRenderer.Set(MeshBuilder.Box(Vector3.One), new Material(Color.White));
        return info;
    }

    /// <summary>Puts the carrier just before the finish line and lets it cross.</summary>
    public void CrossFinishLine()
    {
        Carrier.Position = Finish.transform.Position - new Vector3(0, 0, 4);
        Host.Step();
        Carrier.Position = Finish.transform.Position;
        Host.Step();
    }

    /// <summary>Places the carrier at the end path point, as the glide leaves it, ready for the dash.</summary>
    public void AtEndPathPoint()
    {
        Carrier.Position = Finish.sharkEndParthPoints[0].Position;
        Host.Step();
    }

    public void Dispose() => Game.Dispose();
}
