using Shoal.Platform;

namespace Shoal.Game.Gates;

/// <summary>
/// The gates of one level. At the level's first frame it gives each gate the label picture of
/// its type and its place among the gates of its family.
/// </summary>
public class GatesSystem : Component
{
    public GatesData? _gatesData;
    /// <summary>Each entry holds one gate among its children.</summary>
    public SceneObject[] gates = Array.Empty<SceneObject>();

    protected override void Start() => SetUpGatesData();

    /// <summary>Adds a gate holder (level building).</summary>
    public void AddGate(SceneObject holder)
    {
        Array.Resize(ref gates, gates.Length + 1);
        gates[^1] = holder;
    }

    public void SetUpGatesData()
    {
        Span<int> counts = stackalloc int[4];
        var labels = _gatesData?.texture;
        foreach (var entry in gates)
        {
            if (entry == null || entry.IsDestroyed) continue;
            if (entry.GetComponentInChildren<GateBase>(true) is not { } gate) continue;
            var row = GateTypes.Row(gate.gateType);
            gate.num = counts[(int)row.Family]++;
            var mat = gate.textMaterial?.material;
            if (mat != null && labels != null && (int)gate.gateType < labels.Length)
                mat.SetTexture(Material.BaseMap, labels[(int)gate.gateType]);
        }
    }
}
