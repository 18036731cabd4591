using Shoal.Platform;

namespace Shoal.Game.Core;

public enum MethodType { PARAMETERIZED = 0, NONPARAMETERIZED = 1, GAMEOBJECT = 2 }

/// <summary>An entry of the services page stack: what to call when its page closes.</summary>
public sealed class CallMethod
{
    public string parameter = "";
    public MethodType MethodType = MethodType.NONPARAMETERIZED;
    public Action? fun;
    public Action<string>? function;
    public Action<SceneObject>? gameObjectFunction;
}

/// <summary>The back-navigation stack of the services pages.</summary>
public sealed class StackManager : Component
{
    public List<CallMethod> pages = new();

    protected override void Awake()
    {
        pages = new List<CallMethod>();
        var bridge = GetComponent<VantorLibHandler_Vantor>() ?? World.FindObjectOfType<VantorLibHandler_Vantor>(true);
        if (bridge != null) bridge.StackManager = this;
    }

    public void Push(CallMethod entry) => pages.Add(entry);

    public void Pop()
    {
        if (pages.Count > 0) pages.RemoveAt(pages.Count - 1);
    }
}
