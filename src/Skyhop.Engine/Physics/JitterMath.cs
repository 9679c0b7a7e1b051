/*
 * Copies vectors and rotations component by component in both directions, with no change of axes
 * or scale between transforms and rigid bodies.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Skyhop.Engine;

/// <summary>Conversions between our vectors and the physics library's.</summary>
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToVector3(this JVector v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// W, the scalar part, goes last on both sides; nothing is normalised here, so the caller's
    /// quaternion must already have unit length.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToQuaternion(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
