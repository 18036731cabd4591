using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Art;

/// <summary>Placing the pieces of the models built in code.</summary>
internal static class ModelParts
{
    /// <summary>A child of <paramref name="parent"/> that draws <paramref name="mesh"/> at a local pose.</summary>
    public static MeshRenderer Part(string name, Transform parent, Mesh mesh, Material material, Vector3 position, Vector3? euler = null)
    {
        var o = SceneObject.Create(name, parent, position);
        if (euler is { } e) o.Transform.LocalEulerAngles = e;
        return o.AddComponent<MeshRenderer>().Set(mesh, material);
    }
}
