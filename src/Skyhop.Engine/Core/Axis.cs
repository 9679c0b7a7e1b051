using System.Numerics;

namespace Skyhop.Engine;

/// <summary>The world's directions: y points up.</summary>
public static class Axis
{
    public static readonly Vector3 Up = new(0f, 1f, 0f);
    public static readonly Vector3 Down = new(0f, -1f, 0f);
}
