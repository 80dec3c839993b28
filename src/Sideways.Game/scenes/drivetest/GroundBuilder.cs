using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The drive-test ground as one height field: flat asphalt inside the loop road, grass outside,
/// and the hill. It is drawn as one mesh and collides as one welded triangle mesh, so a car
/// rolls across cell edges without catching on seams.
/// </summary>
public static class GroundBuilder
{
    /// <summary>Largest cell side on the flat, metres.</summary>
    public const float Cell = 20f;

    static readonly Color Asphalt = new(0.36f, 0.36f, 0.37f);
    static readonly Color HillPaving = new(0.45f, 0.44f, 0.42f);
    static readonly Color Grass = new(0.33f, 0.47f, 0.22f);
    static readonly Color HillGrass = new(0.36f, 0.5f, 0.24f);

    public static GameObject Build(DriveTestLayout layout)
    {
        var xs = Lines(layout.GroundHalfSize, layout.BreaksX(), layout.HillMinX - layout.HillShoulder, layout.HillMaxX + layout.HillShoulder);
        var zs = Lines(layout.GroundHalfSize, layout.BreaksZ(), layout.HillUpZ, layout.HillEndZ);

        var go = new GameObject("Ground");
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = RenderMesh(layout, xs, zs);
        r.material = new Material("Ground", Color.white) { mainTexture = AsphaltTexture(), glossiness = 0.12f };
        r.castShadows = false;
        var col = go.AddComponent<MeshCollider>();
        ColliderMesh(layout, xs, zs, out var verts, out var tris);
        col.SetMesh(verts, tris);
        return go;
    }

    /// <summary>Grid lines every <see cref="Cell"/> metres plus every break, finer (a quarter cell) across the hill so its shoulders curve.</summary>
    static float[] Lines(float half, float[] breaks, float hillFrom, float hillTo)
    {
        var set = new SortedSet<float>();
        for (float v = -half; v <= half + 1e-3f; v += Cell) set.Add(MathF.Round(v, 3));
        for (float v = hillFrom; v <= hillTo + 1e-3f; v += Cell * 0.25f) set.Add(MathF.Round(v, 3));
        foreach (var b in breaks) if (b > -half && b < half) set.Add(MathF.Round(b, 3));
        // Lines closer than a metre only make slivers.
        var list = new List<float>();
        foreach (var v in set) if (list.Count == 0 || v - list[^1] > 1f || v == half) list.Add(v);
        return list.ToArray();
    }

    static void ColliderMesh(DriveTestLayout layout, float[] xs, float[] zs, out Vector3[] verts, out int[] tris)
    {
        int nx = xs.Length, nz = zs.Length;
        verts = new Vector3[nx * nz];
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
                verts[j * nx + i] = new Vector3(xs[i], layout.HeightAt(xs[i], zs[j]), zs[j]);
        tris = new int[(nx - 1) * (nz - 1) * 6];
        int k = 0;
        for (int j = 0; j + 1 < nz; j++)
            for (int i = 0; i + 1 < nx; i++)
            {
                int a = j * nx + i, b = a + nx, c = b + 1, d = a + 1;
                // Wound so cross(b - a, c - a) points up: the face the wheels' rays hit.
                tris[k++] = a; tris[k++] = b; tris[k++] = c;
                tris[k++] = a; tris[k++] = c; tris[k++] = d;
            }
    }

    static Mesh RenderMesh(DriveTestLayout layout, float[] xs, float[] zs)
    {
        int cells = (xs.Length - 1) * (zs.Length - 1);
        var v = new Vector3[cells * 4];
        var n = new Vector3[cells * 4];
        var uv = new Vector2[cells * 4];
        var c = new Color[cells * 4];
        var t = new int[cells * 6];
        int q = 0;
        for (int j = 0; j + 1 < zs.Length; j++)
            for (int i = 0; i + 1 < xs.Length; i++, q++)
            {
                float x0 = xs[i], x1 = xs[i + 1], z0 = zs[j], z1 = zs[j + 1];
                var p00 = new Vector3(x0, layout.HeightAt(x0, z0), z0);
                var p01 = new Vector3(x0, layout.HeightAt(x0, z1), z1);
                var p11 = new Vector3(x1, layout.HeightAt(x1, z1), z1);
                var p10 = new Vector3(x1, layout.HeightAt(x1, z0), z0);
                var normal = Vector3.Normalize(Vector3.Cross(p01 - p10, p11 - p00));
                if (normal.Y < 0f) normal = -normal;
                var colour = CellColour(layout, (x0 + x1) * 0.5f, (z0 + z1) * 0.5f);
                int b = q * 4;
                v[b] = p00; v[b + 1] = p01; v[b + 2] = p11; v[b + 3] = p10;
                for (int k = 0; k < 4; k++) { n[b + k] = normal; c[b + k] = colour; uv[b + k] = new Vector2(v[b + k].X, v[b + k].Z) * 0.125f; }
                int o = q * 6;
                t[o] = b; t[o + 1] = b + 1; t[o + 2] = b + 2;
                t[o + 3] = b; t[o + 4] = b + 2; t[o + 5] = b + 3;
            }
        var m = new Mesh("Ground") { vertices = v };
        m.normals = n; m.uv = uv; m.colors = c; m.triangles = t;
        return m;
    }

    static Color CellColour(DriveTestLayout layout, float x, float z)
    {
        if (layout.OnHillRoad(x, z)) return HillPaving;
        if (layout.HeightAt(x, z) > 0.05f) return HillGrass;
        if (layout.OnPad(x, z))
        {
            // A faint patchwork of resurfaced squares, so speed shows on the flat.
            uint h = (uint)(MathF.Floor(x / Cell) * 73856093f) ^ (uint)(MathF.Floor(z / Cell) * 19349663f);
            float k = 0.965f + (h % 7) * 0.012f;
            return new Color(Asphalt.r * k, Asphalt.g * k, Asphalt.b * k);
        }
        return Grass;
    }

    /// <summary>A tiling grain: grey speckle that reads as asphalt (and as mown grass under green).</summary>
    static Texture2D AsphaltTexture()
    {
        const int size = 128;
        var tex = new Texture2D(size, size) { name = "Asphalt grain" };
        var rng = new Random(31);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float g = 0.88f + (float)rng.NextDouble() * 0.18f;
                if (rng.Next(60) == 0) g += 0.15f;
                tex.SetPixel(x, y, new Color(g, g, g));
            }
        tex.Apply();
        return tex;
    }
}
