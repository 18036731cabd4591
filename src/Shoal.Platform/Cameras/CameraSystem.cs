namespace Shoal.Platform;

/// <summary>
/// The world's cameras, virtual cameras and brains. In the frame's camera phase (after every
/// update and tween) each brain copies the live virtual camera into its camera.
/// </summary>
public sealed class CameraSystem : WorldSystem
{
    private readonly List<Camera> cameras = new();
    private readonly List<Camera> sorted = new();
    private readonly List<VirtualCamera> virtualCameras = new();
    private readonly List<CameraBrain> brains = new();
    private long enableCounter;

    /// <summary>Every registered camera, including disabled ones.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<VirtualCamera> VirtualCameras => virtualCameras;

    /// <summary>Enabled cameras on active objects, by ascending depth (draw order). Reuses one list.</summary>
    public IReadOnlyList<Camera> CamerasByDepth
    {
        get
        {
            sorted.Clear();
            foreach (var c in cameras) if (c.IsActiveAndEnabled) sorted.Add(c);
            // Stable for equal depths: registration order.
            for (int i = 1; i < sorted.Count; i++)
            {
                var c = sorted[i]; int j = i - 1;
                while (j >= 0 && sorted[j].Depth > c.Depth) { sorted[j + 1] = sorted[j]; j--; }
                sorted[j + 1] = c;
            }
            return sorted;
        }
    }

    public Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The enabled virtual camera of highest priority; on a tie the most recently enabled.</summary>
    public VirtualCamera? LiveVirtualCamera
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var v in virtualCameras)
            {
                if (!v.IsActiveAndEnabled) continue;
                if (best == null || v.Priority > best.Priority || (v.Priority == best.Priority && v.enableStamp > best.enableStamp)) best = v;
            }
            return best;
        }
    }

    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(VirtualCamera v) => virtualCameras.Add(v);
    internal void Remove(VirtualCamera v) => virtualCameras.Remove(v);
    internal void Add(CameraBrain b) => brains.Add(b);
    internal void Remove(CameraBrain b) => brains.Remove(b);
    internal long NextEnableStamp() => ++enableCounter;

    protected internal override void Step(FramePhase phase)
    {
        if (phase != FramePhase.Cameras) return;
        float dt = World.Clock.DeltaTime;
        for (int i = 0; i < brains.Count; i++)
        {
            var b = brains[i];
            if (b.IsActiveAndEnabled) b.Step(dt);
        }
    }
}
