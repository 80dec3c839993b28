using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Static geometry gathered into one mesh, one submesh per material slot, with texture
/// coordinates chosen by the caller (world-scaled, so textures tile evenly across a city).
/// </summary>
public sealed class GeoBatch
{
    readonly List<Vector3> v = new();
    readonly List<Vector3> n = new();
    readonly List<Vector2> t = new();
    readonly List<Color> c = new();
    readonly List<int>[] tris;

    public GeoBatch(int slots)
    {
        tris = new List<int>[slots];
        for (int i = 0; i < slots; i++) tris[i] = new List<int>();
    }

    public int VertexCount => v.Count;
    public bool IsEmpty => v.Count == 0;

    int Vertex(Vector3 p, Vector3 normal, Vector2 uv, Color col)
    {
        v.Add(p); n.Add(normal); t.Add(uv); c.Add(col);
        return v.Count - 1;
    }

    void Tri(int slot, int a, int b, int d, Vector3 outward)
    {
        var f = Vector3.Cross(v[b] - v[a], v[d] - v[a]);
        if (f.LengthSquared() < 1e-12f) return;
        var list = tris[slot];
        if (Vector3.Dot(f, outward) >= 0) { list.Add(a); list.Add(b); list.Add(d); }
        else { list.Add(a); list.Add(d); list.Add(b); }
    }

    /// <summary>A flat quad facing along normal; corners go round its edge.</summary>
    public void Quad(int slot, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Color col,
        Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3)
    {
        normal = Vector3.Normalize(normal);
        int a = Vertex(p0, normal, t0, col), b = Vertex(p1, normal, t1, col), d = Vertex(p2, normal, t2, col), e = Vertex(p3, normal, t3, col);
        Tri(slot, a, b, d, normal);
        Tri(slot, a, d, e, normal);
    }

    /// <summary>A quad whose texture coordinates are its corners' world x and z over the scale (ground surfaces).</summary>
    public void Ground(int slot, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color col, float uvScale)
    {
        Quad(slot, p0, p1, p2, p3, Vec.Up, col, G(p0, uvScale), G(p1, uvScale), G(p2, uvScale), G(p3, uvScale));
    }

    static Vector2 G(Vector3 p, float s) => new(p.X / s, p.Z / s);

    /// <summary>A convex polygon on the ground, facing up, textured in world x and z.</summary>
    public void GroundPolygon(int slot, IReadOnlyList<Vector3> pts, Color col, float uvScale)
    {
        if (pts.Count < 3) return;
        int first = Vertex(pts[0], Vec.Up, G(pts[0], uvScale), col);
        int prev = Vertex(pts[1], Vec.Up, G(pts[1], uvScale), col);
        for (int i = 2; i < pts.Count; i++)
        {
            int cur = Vertex(pts[i], Vec.Up, G(pts[i], uvScale), col);
            Tri(slot, first, prev, cur, Vec.Up);
            prev = cur;
        }
    }

    /// <summary>
    /// An upright wall from a to b (on the ground plane) between two heights, facing along
    /// <paramref name="outward"/>; u runs along it and v up it, each over its own scale.
    /// </summary>
    public void Wall(int slot, Vector2 a, Vector2 b, float y0, float y1, Vector3 outward, Color col, float uScale = 1f, float vScale = 1f, float uStart = 0f, float vStart = 0f)
    {
        float len = Vector2.Distance(a, b);
        float u0 = uStart / uScale, u1 = (uStart + len) / uScale, v0 = vStart / vScale, v1 = (vStart + y1 - y0) / vScale;
        Quad(slot, new Vector3(a.X, y0, a.Y), new Vector3(a.X, y1, a.Y), new Vector3(b.X, y1, b.Y), new Vector3(b.X, y0, b.Y), outward, col,
            new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0));
    }

    /// <summary>An axis-aligned box of one colour; the bottom is left out unless asked for.</summary>
    public void Box(int slot, Vector3 min, Vector3 max, Color col, bool bottom = false, float uvScale = 1f)
    {
        var a = new Vector2(min.X, min.Z); var b = new Vector2(max.X, min.Z);
        var cc = new Vector2(max.X, max.Z); var d = new Vector2(min.X, max.Z);
        Wall(slot, a, b, min.Y, max.Y, Vec.Back, col, uvScale, uvScale);
        Wall(slot, b, cc, min.Y, max.Y, Vec.Right, col, uvScale, uvScale);
        Wall(slot, cc, d, min.Y, max.Y, Vec.Forward, col, uvScale, uvScale);
        Wall(slot, d, a, min.Y, max.Y, Vec.Left, col, uvScale, uvScale);
        Ground(slot, new Vector3(min.X, max.Y, min.Z), new Vector3(max.X, max.Y, min.Z), new Vector3(max.X, max.Y, max.Z), new Vector3(min.X, max.Y, max.Z), col, uvScale);
        if (bottom)
            Quad(slot, new Vector3(min.X, min.Y, min.Z), new Vector3(max.X, min.Y, min.Z), new Vector3(max.X, min.Y, max.Z), new Vector3(min.X, min.Y, max.Z), Vec.Down, col,
                Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
    }

    /// <summary>Another mesh's triangles placed by a matrix, tinted, all into one slot.</summary>
    public void Mesh(int slot, Mesh mesh, Matrix4x4 m, Color tint) => Mesh(mesh, m, tint, slot);

    /// <summary>Another mesh placed by a matrix and tinted, its submesh i going into slots[i] (the last slot for the rest).</summary>
    public void Mesh(Mesh mesh, Matrix4x4 m, Color tint, params int[] slots)
    {
        var mv = mesh.vertices; var mn = mesh.normals; var mc = mesh.colors; var mt = mesh.uv;
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        int start = v.Count;
        for (int i = 0; i < mv.Length; i++)
        {
            v.Add(Vector3.Transform(mv[i], m));
            n.Add(mn != null ? Vector3.Normalize(Vector3.TransformNormal(mn[i], nm)) : Vec.Up);
            t.Add(mt != null ? mt[i] : Vector2.Zero);
            c.Add(mc != null ? mc[i] * tint : tint);
        }
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var list = tris[slots[Math.Min(s, slots.Length - 1)]];
            foreach (var i in mesh.GetTriangles(s)) list.Add(start + i);
        }
    }

    /// <summary>The mesh, holding only the slots that have triangles; <paramref name="slots"/> says which.</summary>
    public Mesh Build(string name, out int[] slots)
    {
        var used = new List<int>();
        for (int i = 0; i < tris.Length; i++) if (tris[i].Count > 0) used.Add(i);
        slots = used.ToArray();
        var m = new Mesh(name);
        m.vertices = v.ToArray();
        m.normals = n.ToArray();
        m.uv = t.ToArray();
        m.colors = c.ToArray();
        m.subMeshCount = Math.Max(1, used.Count);
        for (int k = 0; k < used.Count; k++) m.SetTriangles(tris[used[k]].ToArray(), k);
        return m;
    }
}

/// <summary>Geometry sorted into square cells of the map, so each cell draws (and is culled) as one object.</summary>
public sealed class ChunkedGeometry
{
    readonly Dictionary<(int, int), GeoBatch> cells = new();
    readonly int slots;
    public readonly float CellSize;

    public ChunkedGeometry(int slots, float cellSize) { this.slots = slots; CellSize = cellSize; }

    public GeoBatch At(Vector3 p) => At(p.X, p.Z);

    public GeoBatch At(float x, float z)
    {
        var key = ((int)MathF.Floor(x / CellSize), (int)MathF.Floor(z / CellSize));
        if (!cells.TryGetValue(key, out var b)) cells[key] = b = new GeoBatch(slots);
        return b;
    }

    public IEnumerable<((int x, int z) cell, GeoBatch batch)> Cells
    {
        get { foreach (var kv in cells) if (!kv.Value.IsEmpty) yield return (kv.Key, kv.Value); }
    }
}
