/*
 * Copies vectors and quaternions component by component between System.Numerics and Jitter2, with
 * no change of scale, axes or handedness.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Sideways.Engine;

/// <summary>Conversions between our vector types and Jitter's (same layout, same conventions).</summary>
internal static class Jit
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);
    /// <summary>
    /// Both constructors take the scalar W last; nothing is normalised here, so a non-unit rotation
    /// passes through unchanged.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
