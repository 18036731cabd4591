using Shoal.Platform;

namespace Shoal.Game.Progression;

/// <summary>The shop's display sharks, by shark ID: the pack's model, turning on the spot, with no trigger.</summary>
public static class SharkDisplayModels
{
    public const string PathPrefix = "Sharks/SharkUI";

    public static List<Template> All(ResourceStore resources)
    {
        var list = new List<Template>();
        for (int i = 0; i < SharkKinds.All.Length; i++)
        {
            var kind = SharkKinds.All[i];
            int index = i;
            list.Add(resources.Load(PathPrefix + i) ?? resources.Register(PathPrefix + i, () => Build(kind, index)));
        }
        return list;
    }

    private static SceneObject Build(SharkKind kind, int index)
    {
        var shark = SharkModel.Build(kind, index);
        shark.Name = "SharkUI_" + kind.Name;
        shark.Tag = "Untagged";
        // A display shark must never meet the track's triggers.
        if (shark.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
        var ui = shark.AddComponent<SharkUIController>();
        ui.animator = shark.GetComponent<Animator>();
        // The display shark picks an idle now and then; the run's animator has no such choice.
        ui.animator?.AddInteger("RandomValue");
        ui.rotSpeed = 8f;
        return shark;
    }
}
