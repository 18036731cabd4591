using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game;

/// <summary>The track of a level: its control points in the level's local space.</summary>
public sealed class TrackSpline : Component
{
    public List<Vector3> points = new();

    public Vector3 WorldPoint(int index) => transform.TransformPoint(points[index]);
}
