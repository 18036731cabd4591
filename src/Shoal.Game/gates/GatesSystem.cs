using Shoal.Platform;

namespace Shoal.Game;

/// <summary>
/// The gates of one level. At the level's first frame it registers every gate by class and
/// gives each the label picture and the value of its type.
/// </summary>
public class GatesSystem : Component
{
    public GatesData? _gatesData;
    /// <summary>Each entry holds one gate among its children.</summary>
    public SceneObject[] gates = Array.Empty<SceneObject>();

    private readonly List<AddSharkGate> addSharkGates = new();
    private readonly List<RemoveSharkGate> removeSharkGates = new();
    private readonly List<AddBosterGate> addBosterGates = new();
    private readonly List<RemoveBosterGate> removeBosterGates = new();

    protected override void Start() => SetUpGatesData();

    /// <summary>Adds a gate holder (level building).</summary>
    public void AddGate(SceneObject holder)
    {
        Array.Resize(ref gates, gates.Length + 1);
        gates[^1] = holder;
    }

    public void SetUpGatesData()
    {
        addSharkGates.Clear(); removeSharkGates.Clear(); addBosterGates.Clear(); removeBosterGates.Clear();
        foreach (var entry in gates)
        {
            if (entry == null || entry.IsDestroyed) continue;
            if (entry.GetComponentInChildren<AddSharkGate>(true) is { } a) Register(addSharkGates, a);
            else if (entry.GetComponentInChildren<RemoveSharkGate>(true) is { } r) Register(removeSharkGates, r);
            else if (entry.GetComponentInChildren<AddBosterGate>(true) is { } ab) Register(addBosterGates, ab);
            else if (entry.GetComponentInChildren<RemoveBosterGate>(true) is { } rb) Register(removeBosterGates, rb);
        }
    }

    private void Register<T>(List<T> list, T gate) where T : GateBase
    {
        list.Add(gate);
        for (int j = 0; j < list.Count; j++)
        {
            var g = list[j];
            var labels = _gatesData?.texture;
            var mat = g.textMaterial?.material;
            if (mat != null && labels != null && (uint)g.gateType < (uint)labels.Length)
                mat.SetTexture(Material.BaseMap, labels[(int)g.gateType]);
            SetGetValues(g.gateType, j);
        }
    }

    /// <summary>Gives entry <paramref name="ID"/> of the list of <paramref name="gateType"/>'s class the value of that type.</summary>
    public void SetGetValues(GateType gateType, int ID)
    {
        if (!GateTypes.IsDefined(gateType)) return;
        float v = GateTypes.ValueOf(gateType);
        switch (GateTypes.FamilyOf(gateType))
        {
            case GateFamily.AddShark when ID >= 0 && ID < addSharkGates.Count: addSharkGates[ID].value = v; addSharkGates[ID].num = ID; break;
            case GateFamily.RemoveShark when ID >= 0 && ID < removeSharkGates.Count: removeSharkGates[ID].value = v; removeSharkGates[ID].num = ID; break;
            case GateFamily.AddBooster when ID >= 0 && ID < addBosterGates.Count: addBosterGates[ID].value = v; addBosterGates[ID].num = ID; break;
            case GateFamily.RemoveBooster when ID >= 0 && ID < removeBosterGates.Count: removeBosterGates[ID].value = v; removeBosterGates[ID].num = ID; break;
            default: Log.Warning($"GatesSystem: gate {ID} of type {gateType} is not in that type's list; a gate of the wrong class for its type?"); break;
        }
    }
}
