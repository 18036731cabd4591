using System.Numerics;

namespace Shoal.Platform;

/// <summary>
/// Draws a mesh with a material at its object's transform. Only the first material is drawn
/// (a model of several materials is several renderers on child objects); the rest are kept
/// so that code indexing <c>materials[i]</c> still works.
/// <see cref="sharedMaterial"/> may be shared by many renderers; the first read of
/// <see cref="material"/> gives this renderer its own copy, so a change (a gate's fade) touches
/// this renderer alone. Enabled and active-in-hierarchy decide whether it is drawn.
/// </summary>
public class MeshRenderer : Component
{
    private Material?[] shared = new Material?[1];
    private bool[] owned = new bool[1];
    private bool registered;

    public Mesh? Mesh { get; set; }
    public Mesh? mesh { get => Mesh; set => Mesh = value; }
    public Mesh? sharedMesh { get => Mesh; set => Mesh = value; }

    /// <summary>
    /// A coarser mesh drawn instead of <see cref="Mesh"/> while the object's middle is farther
    /// than <see cref="FarFrom"/> from the camera, where the detail is smaller than a pixel or two.
    /// </summary>
    public Mesh? FarMesh { get; set; }
    public float FarFrom { get; set; }

    /// <summary>Kept for ported code; the renderer draws no shadows.</summary>
    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Drawn on top in this order within its queue (a small offset for labels on surfaces).</summary>
    public int SortingOrder { get; set; }

    public Material? sharedMaterial
    {
        get => shared[0];
        set { shared[0] = value; owned[0] = false; }
    }

    /// <summary>This renderer's own copy of the first material, made on first access.</summary>
    public Material? material
    {
        get => Own(0);
        set { shared[0] = value; owned[0] = value != null; }
    }

    public Material?[] sharedMaterials
    {
        get => (Material?[])shared.Clone();
        set
        {
            shared = value.Length == 0 ? new Material?[1] : (Material?[])value.Clone();
            owned = new bool[shared.Length];
        }
    }

    /// <summary>Own copies of every material.</summary>
    public Material?[] materials
    {
        get
        {
            for (int i = 0; i < shared.Length; i++) Own(i);
            return (Material?[])shared.Clone();
        }
        set { sharedMaterials = value; Array.Fill(owned, true); }
    }

    /// <summary>The material the renderer draws with, without making a copy.</summary>
    public Material? DrawMaterial => shared[0];

    /// <summary>True when the renderer has made its own copy of the first material.</summary>
    public bool HasOwnMaterial => owned[0];

    private Material? Own(int i)
    {
        if (!owned[i] && shared[i] != null)
        {
            shared[i] = shared[i]!.Clone(shared[i]!.Name + " (Instance)");
            owned[i] = true;
        }
        return shared[i];
    }

    /// <summary>The mesh's bounds in world space (empty box at the position when there is no mesh).</summary>
    public MeshBounds WorldBounds
    {
        get
        {
            var m = Transform.LocalToWorld;
            return Mesh == null ? new MeshBounds(m.Translation, m.Translation) : Mesh.Bounds.Transformed(m);
        }
    }

    /// <summary>Whether the renderer is drawn this frame.</summary>
    public bool IsVisible => registered && Mesh != null && shared[0] != null;

    protected override void OnEnabledChanged()
    {
        var list = World.GetSystem<RenderWorld>().Renderers;
        if (enabledCalled && !registered) { list.Add(this); registered = true; }
        else if (!enabledCalled && registered) { list.Remove(this); registered = false; }
    }

    protected internal override void OnDestroy()
    {
        if (registered) { World.GetSystem<RenderWorld>().Renderers.Remove(this); registered = false; }
    }

    /// <summary>Sets mesh and material in one go (model set-up code).</summary>
    public MeshRenderer Set(Mesh mesh, Material material)
    {
        Mesh = mesh;
        sharedMaterial = material;
        return this;
    }
}

/// <summary>A mesh renderer under the name ported code uses for character bodies; no bones.</summary>
public class SkinnedMeshRenderer : MeshRenderer
{
}

/// <summary>
/// A directional light shining along its object's forward axis. The renderer uses the first
/// live one (the oldest), plus the world's ambient light.
/// </summary>
public sealed class Light : Component
{
    private static long serials;
    private bool registered;

    internal long Serial { get; } = Interlocked.Increment(ref serials);

    public Color Color { get; set; } = new(1f, 0.96f, 0.9f);
    public Color color { get => Color; set => Color = value; }
    public float Intensity { get; set; } = 1f;
    public float intensity { get => Intensity; set => Intensity = value; }

    /// <summary>Direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnabledChanged()
    {
        var list = World.GetSystem<RenderWorld>().Lights;
        if (enabledCalled && !registered) { list.Add(this); registered = true; }
        else if (!enabledCalled && registered) { list.Remove(this); registered = false; }
    }

    protected internal override void OnDestroy()
    {
        if (registered) { World.GetSystem<RenderWorld>().Lights.Remove(this); registered = false; }
    }
}
