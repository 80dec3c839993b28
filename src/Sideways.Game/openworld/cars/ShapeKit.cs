using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Small geometry helpers on top of <see cref="MeshBuilder"/>: lofts through cross-sections and
/// flat convex polygons, each facing outwards. Car bodies, kerbs and ramps are built from them.
/// </summary>
public static class ShapeKit
{
    /// <summary>Newell's normal of a polygon: right-handed for the order the corners are given in.</summary>
    public static Vector3 Newell(ReadOnlySpan<Vector3> p)
    {
        Vector3 n = Vector3.Zero;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            n.X += (a.Y - b.Y) * (a.Z + b.Z);
            n.Y += (a.Z - b.Z) * (a.X + b.X);
            n.Z += (a.X - b.X) * (a.Y + b.Y);
        }
        return n;
    }

    /// <summary>A flat convex polygon facing along <paramref name="outward"/> (its sign only).</summary>
    public static void Polygon(MeshBuilder b, ReadOnlySpan<Vector3> pts, Vector3 outward)
    {
        if (pts.Length < 3) return;
        var n = Newell(pts);
        if (n.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(n, outward) < 0) n = -n;
        if (pts.Length == 4) { b.AddQuad(pts[0], pts[1], pts[2], pts[3], n); return; }
        for (int i = 1; i + 1 < pts.Length; i++) b.AddTriangle(pts[0], pts[i], pts[i + 1], n);
    }

    /// <summary>
    /// A tube through cross-sections placed along z (increasing), each section the same number of
    /// points going counter-clockwise seen from the front (+z). Two sections at the same z with
    /// different outlines make a step face, which is how wheel arches are cut. Ends are capped when
    /// asked.
    /// </summary>
    public static void Loft(MeshBuilder b, IReadOnlyList<float> z, IReadOnlyList<Vector2[]> sections, bool capStart = true, bool capEnd = true)
    {
        int count = z.Count;
        if (count < 2) return;
        Span<Vector3> quad = stackalloc Vector3[4];
        for (int i = 0; i + 1 < count; i++)
        {
            var s0 = sections[i]; var s1 = sections[i + 1];
            int m = s0.Length;
            for (int k = 0; k < m; k++)
            {
                int k1 = (k + 1) % m;
                quad[0] = new Vector3(s0[k].X, s0[k].Y, z[i]);
                quad[1] = new Vector3(s1[k].X, s1[k].Y, z[i + 1]);
                quad[2] = new Vector3(s1[k1].X, s1[k1].Y, z[i + 1]);
                quad[3] = new Vector3(s0[k1].X, s0[k1].Y, z[i]);
                // The corners run clockwise seen from outside, so the outward normal is the reverse of Newell's.
                var n = -Newell(quad);
                if (n.LengthSquared() < 1e-14f) continue;
                b.AddQuad(quad[0], quad[1], quad[2], quad[3], n);
            }
        }
        if (capStart) Cap(b, sections[0], z[0], -Vec.Forward);
        if (capEnd) Cap(b, sections[count - 1], z[count - 1], Vec.Forward);
    }

    static void Cap(MeshBuilder b, Vector2[] s, float z, Vector3 normal)
    {
        for (int i = 1; i + 1 < s.Length; i++)
            b.AddTriangle(new Vector3(s[0].X, s[0].Y, z), new Vector3(s[i].X, s[i].Y, z), new Vector3(s[i + 1].X, s[i + 1].Y, z), normal);
    }

    /// <summary>A car-body cross-section: flat bottom, upright sides and a chamfered top edge.</summary>
    public static Vector2[] Section(float halfWidth, float bottom, float top, float chamfer)
    {
        chamfer = MathF.Min(chamfer, MathF.Min(halfWidth * 0.5f, (top - bottom) * 0.45f));
        return new[]
        {
            new Vector2(halfWidth, bottom),
            new Vector2(halfWidth, top - chamfer),
            new Vector2(halfWidth - chamfer, top),
            new Vector2(-(halfWidth - chamfer), top),
            new Vector2(-halfWidth, top - chamfer),
            new Vector2(-halfWidth, bottom),
        };
    }

    /// <summary>A point on the bilinear patch a (u0 v0), b (u1 v0), c (u1 v1), d (u0 v1).</summary>
    public static Vector3 Patch(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float u, float v)
        => Vector3.Lerp(Vector3.Lerp(a, b, u), Vector3.Lerp(d, c, u), v);
}
