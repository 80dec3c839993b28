/*
 * Keeps a half-line whose direction is normalized by both constructor and setter, so GetPoint's
 * distance is a true length, and a negative one lies behind the origin.
 */
using System.Numerics;

namespace Sideways.Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
public struct Ray
{
    Vector3 dir;
    public Vector3 origin;
    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; dir = direction.Normalized(); }
    public Vector3 direction { get => dir; set => dir = value.Normalized(); }
    public Vector3 GetPoint(float distance) => origin + dir * distance;
    public override string ToString() => $"Origin: {origin}, Dir: {dir}";
}
