using Shoal.Platform;

namespace Shoal.Game.Core;

/// <summary>The world-bend setting the renderer applies: a pivot and a curvature size, kept in the world's bend.</summary>
public sealed class CurvedWorldController
{
    private readonly World world = World.Current;

    private WorldBend Bend => world.GetSystem<WorldBend>();

    public Transform? bendPivotPoint { get => Bend.Pivot; set => Bend.Pivot = value; }
    public float bendCurvatureSize { get => Bend.CurvatureSize; set => Bend.CurvatureSize = value; }
}
