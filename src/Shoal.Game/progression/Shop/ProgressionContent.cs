using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Progression;

/// <summary>
/// Puts what the reward page and the shark shop show into the game scene: the display sharks
/// and the UI camera's display point.
/// </summary>
public static class ProgressionContent
{
    public static void Install(World world, LevelManager level, UIManager ui)
    {
        if (level._sharkData.allSharksUIPF.Count == 0) level._sharkData.allSharksUIPF.AddRange(SharkDisplayModels.All(world.Resources));

        if (world.FindObjectOfType<UICameraManager>(true) == null)
        {
            var holder = new SceneObject("UICameraManager");
            var cam = holder.AddComponent<UICameraManager>();
            var point = new SceneObject("SharkForUISpownPoint", holder.transform);
            var back = new SceneObject("Backdrop", point.transform);
            back.AddComponent<MeshRenderer>().Set(MeshBuilder.Quad(60, 40), new Material(Color.Lerp(SharkArt.Deep, SharkArt.Ocean, 0.6f), ShaderKind.Unlit, "ShopBackdrop"));
            back.Transform.LocalPosition = new Vector3(0, 0, 3);
            cam.sharkForUISpownPoint = point;
        }
    }
}
