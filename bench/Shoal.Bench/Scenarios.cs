using Shoal.Platform;

namespace Shoal.Bench;

public static class Scenarios
{
    public static readonly (string Name, Func<FrameBench.Result> Run)[] All =
    {
        ("empty world", EmptyWorld),
    };

    private static FrameBench.Result EmptyWorld()
    {
        var host = new GameHost();
        for (int i = 0; i < 200; i++) new SceneObject("o" + i);
        return FrameBench.Measure("empty world (200 objects)", host, 120, 3000);
    }
}
