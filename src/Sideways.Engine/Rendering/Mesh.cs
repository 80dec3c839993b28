using System.Numerics;

namespace Sideways.Engine;

public enum PrimitiveType { Cube, Cylinder, Sphere, Plane, Wedge, Quad }

/// <summary>One piece of a combined mesh: a mesh placed by a matrix, optionally tinted.</summary>
public struct CombineInstance
{
    public Mesh mesh;
    public Matrix4x4 transform;
    /// <summary>-1 takes every submesh.</summary>
    public int subMeshIndex;
    /// <summary>When set, every vertex of this piece gets this colour (multiplied into its own).</summary>
    public Color? color;

    public CombineInstance(Mesh mesh, Matrix4x4 transform, Color? color = null)
    {
        this.mesh = mesh; this.transform = transform; this.color = color; subMeshIndex = -1;
    }
}

/// <summary>
/// Triangles with positions, normals, texture coordinates and colours, in one or more submeshes
/// (one material each). Front faces wind clockwise seen from outside, so for a triangle a, b, c the
/// outward normal is cross(b - a, c - a). The arrays are held, not copied: after changing one in
/// place, call <see cref="MarkModified"/> so the backend uploads it again.
/// </summary>
public sealed class Mesh
{
    Vector3[] verts = Array.Empty<Vector3>();
    Vector3[] norms;
    Vector2[] uvs;
    Color[] cols;
    readonly List<int[]> subs = new() { Array.Empty<int>() };
    Bounds box;
    bool frozen;

    public string name = "";
    /// <summary>Bumped on every change; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }
    /// <summary>Backend handle; opaque to the engine.</summary>
    public object BackendHandle;

    static long created;
    /// <summary>How many meshes were ever made (copies included): tests check play makes none once the world is built.</summary>
    public static long CreatedCount => Interlocked.Read(ref created);

    public Mesh() => Interlocked.Increment(ref created);
    public Mesh(string name) : this() { this.name = name; }

    public int vertexCount => verts.Length;
    public Bounds bounds { get => box; set { CheckWritable(); box = value; } }

    public Vector3[] vertices
    {
        get => verts;
        set { CheckWritable(); verts = value ?? Array.Empty<Vector3>(); RecalculateBounds(); Changed(); }
    }

    public Vector3[] normals { get => norms; set { CheckWritable(); norms = value; Changed(); } }
    public Vector2[] uv { get => uvs; set { CheckWritable(); uvs = value; Changed(); } }
    public Color[] colors { get => cols; set { CheckWritable(); cols = value; Changed(); } }

    /// <summary>All triangles; with one submesh this is its own index array, otherwise a new joined copy.</summary>
    public int[] triangles
    {
        get
        {
            if (subs.Count == 1) return subs[0];
            int n = 0;
            foreach (var s in subs) n += s.Length;
            var all = new int[n];
            n = 0;
            foreach (var s in subs) { s.CopyTo(all, n); n += s.Length; }
            return all;
        }
        set
        {
            CheckWritable();
            Validate(value);
            subs.Clear();
            subs.Add(value ?? Array.Empty<int>());
            Changed();
        }
    }

    public int subMeshCount
    {
        get => subs.Count;
        set
        {
            CheckWritable();
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "A mesh has at least one submesh.");
            while (subs.Count < value) subs.Add(Array.Empty<int>());
            while (subs.Count > value) subs.RemoveAt(subs.Count - 1);
            Changed();
        }
    }

    public int[] GetTriangles(int submesh) => subs[submesh];

    public void SetTriangles(int[] tris, int submesh)
    {
        CheckWritable();
        if (submesh < 0) throw new ArgumentOutOfRangeException(nameof(submesh));
        Validate(tris);
        while (subs.Count <= submesh) subs.Add(Array.Empty<int>());
        subs[submesh] = tris ?? Array.Empty<int>();
        Changed();
    }

    void Validate(int[] tris)
    {
        if (tris == null) return;
        if (tris.Length % 3 != 0) throw new ArgumentException("A triangle list needs three indices per triangle.", nameof(tris));
        for (int i = 0; i < tris.Length; i++)
            if ((uint)tris[i] >= (uint)verts.Length)
                throw new ArgumentException($"Triangle index {tris[i]} is outside the {verts.Length} vertices; set the vertices first.", nameof(tris));
    }

    public void Clear()
    {
        CheckWritable();
        verts = Array.Empty<Vector3>(); norms = null; uvs = null; cols = null;
        subs.Clear(); subs.Add(Array.Empty<int>());
        box = default;
        Changed();
    }

    /// <summary>Tells the backend the arrays were changed in place.</summary>
    public void MarkModified() { CheckWritable(); Changed(); }

    void Changed() => Version++;

    void CheckWritable()
    {
        if (frozen) throw new InvalidOperationException($"The shared '{name}' mesh is used by every primitive of its kind; make your own copy (for example Mesh.Box()) to change it.");
    }

    public void RecalculateBounds()
    {
        if (verts.Length == 0) { box = default; return; }
        Vector3 mn = verts[0], mx = verts[0];
        for (int i = 1; i < verts.Length; i++) { mn = Vector3.Min(mn, verts[i]); mx = Vector3.Max(mx, verts[i]); }
        box = default;
        box.SetMinMax(mn, mx);
    }

    /// <summary>Smooth normals, each the area-weighted average of the faces that share the vertex.</summary>
    public void RecalculateNormals()
    {
        CheckWritable();
        var n = norms != null && norms.Length == verts.Length ? norms : new Vector3[verts.Length];
        ComputeNormals(verts, subs, n);
        norms = n;
        Changed();
    }

    internal static void ComputeNormals(Vector3[] v, List<int[]> submeshes, Vector3[] into)
    {
        Array.Clear(into);
        foreach (var t in submeshes)
        {
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
                var f = Vector3.Cross(b - a, c - a);
                into[t[i]] += f; into[t[i + 1]] += f; into[t[i + 2]] += f;
            }
        }
        for (int i = 0; i < into.Length; i++)
        {
            float l = into[i].Length();
            into[i] = l > 1e-12f ? into[i] / l : Vec.Up;
        }
    }

    internal IReadOnlyList<int[]> SubMeshes => subs;

    /// <summary>Joins pieces into this mesh. With mergeSubMeshes each piece's submeshes go into one; otherwise each piece becomes a submesh.</summary>
    public void CombineMeshes(CombineInstance[] pieces, bool mergeSubMeshes = true)
    {
        CheckWritable();
        var b = new MeshBuilder();
        int target = 0;
        foreach (var p in pieces)
        {
            if (p.mesh == null) continue;
            int first = p.subMeshIndex < 0 ? 0 : p.subMeshIndex;
            int last = p.subMeshIndex < 0 ? p.mesh.subMeshCount - 1 : p.subMeshIndex;
            for (int s = first; s <= last; s++)
            {
                b.AddMesh(p.mesh, p.transform, p.color, s, mergeSubMeshes ? 0 : target);
                if (!mergeSubMeshes) target++;
            }
        }
        b.WriteTo(this);
    }

    internal void Replace(Vector3[] v, Vector3[] n, Vector2[] t, Color[] c, List<int[]> submeshes)
    {
        CheckWritable();
        verts = v; norms = n; uvs = t; cols = c;
        subs.Clear();
        subs.AddRange(submeshes);
        if (subs.Count == 0) subs.Add(Array.Empty<int>());
        RecalculateBounds();
        Changed();
    }

    // ---- primitives ----

    /// <summary>A unit cube centred on the origin, one flat face per side.</summary>
    public static Mesh Box() => new MeshBuilder().AddBox(Vector3.Zero, Vector3.One).Build("Box");

    /// <summary>A cylinder of radius 0.5 and height 1 along y, centred on the origin.</summary>
    public static Mesh Cylinder(int segments = 24) => new MeshBuilder().AddCylinder(Vector3.Zero, 0.5f, 1f, segments).Build("Cylinder");

    /// <summary>A sphere of radius 0.5 centred on the origin.</summary>
    public static Mesh Sphere(int longitudeSegments = 24, int latitudeSegments = 16)
        => new MeshBuilder().AddSphere(Vector3.Zero, 0.5f, longitudeSegments, latitudeSegments).Build("Sphere");

    /// <summary>A 1 × 1 square on the XZ plane facing up, optionally split into a grid.</summary>
    public static Mesh Plane(int subdivisions = 1) => new MeshBuilder().AddPlane(Vector3.Zero, Vector2.One, subdivisions).Build("Plane");

    /// <summary>
    /// A unit ramp inside the unit cube: flat bottom at y = -0.5, rising along +z from the bottom
    /// front edge (z = -0.5) to the top back edge (y = 0.5, z = 0.5), with a vertical back face.
    /// </summary>
    public static Mesh Wedge() => new MeshBuilder().AddWedge(Vector3.Zero, Vector3.One).Build("Wedge");

    /// <summary>A 1 × 1 square on the XY plane facing -z (towards a camera that looks along +z).</summary>
    public static Mesh Quad() => new MeshBuilder().AddQuad(new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0), -Vec.Forward).Build("Quad");

    static readonly Mesh[] shared = new Mesh[6];

    /// <summary>One shared, unchangeable mesh per primitive type, so many objects upload it once.</summary>
    public static Mesh Shared(PrimitiveType type)
    {
        ref var m = ref shared[(int)type];
        if (m != null) return m;
        m = type switch
        {
            PrimitiveType.Cube => Box(),
            PrimitiveType.Cylinder => Cylinder(),
            PrimitiveType.Sphere => Sphere(),
            PrimitiveType.Plane => Plane(),
            PrimitiveType.Wedge => Wedge(),
            _ => Quad(),
        };
        m.frozen = true;
        return m;
    }

    public override string ToString() => $"Mesh '{name}' ({verts.Length} vertices)";
}
