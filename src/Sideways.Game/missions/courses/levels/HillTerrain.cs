using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The ground of a hill course: a square of grassy hills from the course's height function, cut
/// level under the road and blended back into the slope beside it, solid for the car.
/// </summary>
public static class HillTerrain
{
    public const float Cell = 4f;

    public static GameObject Build(Transform root, LevelCourseSpec spec)
    {
        var hills = spec.Hills;
        var flat = spec.FlatLine();
        int n = (int)(hills.Size / Cell) + 1;
        float half = hills.Size * 0.5f;
        var verts = new Vector3[n * n];
        var colours = new Color[n * n];
        float near = spec.HalfWidth + 3f, far = spec.HalfWidth + 12f;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float u = -half + i * Cell, v = -half + j * Cell;
                var p = new Vector2(hills.Centre.X + u, hills.Centre.Y + v);
                float h = hills.Height(u, v);
                float d = Nearest(spec, flat, p, out float roadHeight);
                // Under the road the ground sits a little below the road's own surface.
                float w = d <= near ? 1f : d >= far ? 0f : 1f - (d - near) / (far - near);
                w = w * w * (3f - 2f * w);
                h = h + (roadHeight - 0.25f - h) * w;
                verts[j * n + i] = new Vector3(p.X, h, p.Y);
                float shade = 0.88f + 0.12f * MathF.Sin(u * 0.37f + v * 0.23f) * MathF.Cos(u * 0.11f - v * 0.19f);
                var grass = hills.Grass * shade;
                colours[j * n + i] = d < spec.HalfWidth + 2f ? new Color(0.42f, 0.38f, 0.3f) : new Color(grass.r, grass.g, grass.b, 1f);
            }
        var tris = new int[(n - 1) * (n - 1) * 6];
        int t = 0;
        for (int j = 0; j + 1 < n; j++)
            for (int i = 0; i + 1 < n; i++)
            {
                int a = j * n + i, b = a + 1, c = a + n, d = c + 1;
                // Wound so the faces look up.
                tris[t++] = a; tris[t++] = c; tris[t++] = b;
                tris[t++] = b; tris[t++] = c; tris[t++] = d;
            }
        var mesh = new Mesh("HillGround") { vertices = verts, colors = colours, uv = new Vector2[verts.Length], triangles = tris };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        var go = CourseKit.Child(root, "HillGround", Vector3.Zero, Quaternion.Identity, GameLayers.Ground);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = CourseKit.Plain;
        var mc = go.AddComponent<MeshCollider>();
        mc.vertices = verts;
        mc.triangles = tris;
        return go;
    }

    /// <summary>The distance from <paramref name="p"/> to the road's centre line and the road's height at the nearest point.</summary>
    static float Nearest(LevelCourseSpec spec, Vector2[] flat, Vector2 p, out float height)
    {
        float best = float.PositiveInfinity;
        height = 0f;
        int m = flat.Length;
        for (int i = 0; i < m; i++)
        {
            int k = (i + 1) % m;
            var a = flat[i];
            var ab = flat[k] - a;
            float len2 = ab.LengthSquared();
            float f = len2 > 1e-8f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            float d = Vector2.DistanceSquared(p, a + ab * f);
            if (d < best)
            {
                best = d;
                height = spec.Line[i].Y + (spec.Line[k].Y - spec.Line[i].Y) * f;
            }
        }
        return MathF.Sqrt(best);
    }
}
