using Shoal.Platform;

namespace Shoal.Game;

/// <summary>The world-bend setting the renderer applies: a pivot and a curvature size.</summary>
public sealed class CurvedWorldController
{
    public Transform? bendPivotPoint;
    public float bendCurvatureSize;
}
