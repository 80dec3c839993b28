/*
 * Gathers geometry in four parallel vertex lists plus one index list per submesh, then copies it
 * all into a Mesh. Each shape method appends vertices first, then index triples that refer to
 * them, filed under the submesh selected at that moment. The generated shapes leave winding to
 * OrientedTri, which picks the corner order from an outward direction, while AddMesh keeps the
 * source order unless its matrix mirrors. Colour and submesh are sticky state, so set them before
 * adding the shapes they apply to. Building leaves the lists as they are, so more shapes can be
 * added and built again.
 */
using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// Collects shapes into one mesh: boxes, cylinders, spheres, ramps and other meshes, each placed
/// and coloured. Handy for models made of simple parts (a car body, a kerb, a fence) that should
/// draw as one object.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Entry i of v, n, t and c describes the same vertex, so the four lists must grow together.
    /// </summary>
    readonly List<Vector3> v = new();
    readonly List<Vector3> n = new();
    readonly List<Vector2> t = new();
    readonly List<Color> c = new();
    /// <summary>
    /// Starts with one list so that submesh 0 is valid before SetSubMesh is called.
    /// </summary>
    readonly List<List<int>> subs = new() { new List<int>() };
    int sub;

    /// <summary>The colour given to vertices added from now on.</summary>
    public Color color = Color.white;

    public int VertexCount => v.Count;

    /// <summary>Later shapes go into this submesh (material slot).</summary>
    public MeshBuilder SetSubMesh(int index)
    {
        while (subs.Count <= index) subs.Add(new List<int>());
        // The loop above has filled any gap, so selecting 3 on a new builder also creates 1 and 2,
        // and WriteTo passes these on even if they stay empty. The index must be zero or more.
        sub = index;
        return this;
    }

    public MeshBuilder SetColor(Color col) { color = col; return this; }

    int Vertex(Vector3 p, Vector3 normal, Vector2 uv)
    {
        v.Add(p); n.Add(normal); t.Add(uv); c.Add(color);
        return v.Count - 1;
    }

    /// <summary>
    /// Takes absolute positions in the vertex lists, so callers add their own start offset first.
    /// </summary>
    void Tri(int a, int b, int d) { var s = subs[sub]; s.Add(a); s.Add(b); s.Add(d); }

    /// <summary>A triangle, wound so that its front faces along <paramref name="outward"/>; degenerate ones are dropped.</summary>
    void OrientedTri(int a, int b, int d, Vector3 outward)
    {
        // The cross product is twice the triangle's area long, so the test below drops areas under
        // about 5e-8. The vertices stay in the lists, just unused by that triangle.
        var f = Vector3.Cross(v[b] - v[a], v[d] - v[a]);
        if (f.LengthSquared() < 1e-14f) return;
        // For corners (0,0,0), (1,0,0), (0,1,0) the cross product is (0,0,1): an outward of +z
        // keeps the order, -z swaps the last two.
        if (Vector3.Dot(f, outward) >= 0) Tri(a, b, d); else Tri(a, d, b);
    }

    /// <summary>A flat four-cornered face with the given outward normal; corners go round the edge.</summary>
    public MeshBuilder AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
    {
        normal = normal.Normalized();
        int a = Vertex(p0, normal, new Vector2(0, 0));
        int b = Vertex(p1, normal, new Vector2(0, 1));
        int d = Vertex(p2, normal, new Vector2(1, 1));
        int e = Vertex(p3, normal, new Vector2(1, 0));
        // Both halves share the p0-p2 diagonal, so the corners may run either way round but must
        // be consecutive, or the halves would overlap.
        OrientedTri(a, b, d, normal);
        OrientedTri(a, d, e, normal);
        return this;
    }

    /// <summary>
    /// The normal is not worked out from the corners; it sets the shading and also decides which
    /// side is the front.
    /// </summary>
    public MeshBuilder AddTriangle(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 normal)
    {
        normal = normal.Normalized();
        int a = Vertex(p0, normal, new Vector2(0, 0));
        int b = Vertex(p1, normal, new Vector2(0, 1));
        int d = Vertex(p2, normal, new Vector2(1, 0));
        OrientedTri(a, b, d, normal);
        return this;
    }

    static readonly Vector3[] faceNormals = { Vec.Right, Vec.Left, Vec.Up, Vec.Down, Vec.Forward, Vec.Back };

    /// <summary>An axis-aligned box, optionally rotated about its centre.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var r = rotation ?? Quaternion.Identity;
        var h = size * 0.5f;
        foreach (var fn in faceNormals)
        {
            // Two axes across the face.
            var u = MathF.Abs(fn.Y) > 0.5f ? Vec.Right : Vec.Up;
            var w = Vector3.Cross(fn, u);
            // The three axes are perpendicular, so the sum has only 1 or -1 in each component and
            // scaling by h lands on a corner. With size (2,4,6) the right face's P(-1,-1) is
            // (1,-2,-3) before rotation. Each face gets its own four vertices, which keeps the
            // edges hard.
            Vector3 P(float a, float b) => center + Vector3.Transform(h * (fn + u * a + w * b), r);
            var nn = Vector3.Transform(fn, r);
            AddQuadUV(P(-1, -1), P(-1, 1), P(1, 1), P(1, -1), nn, Vector2.Zero, new Vector2(0, 1), Vector2.One, new Vector2(1, 0));
        }
        return this;
    }

    /// <summary>
    /// Stores the normal as given, without normalising it as AddQuad does, so callers pass unit
    /// vectors.
    /// </summary>
    void AddQuadUV(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3)
    {
        int a = Vertex(p0, normal, t0), b = Vertex(p1, normal, t1), d = Vertex(p2, normal, t2), e = Vertex(p3, normal, t3);
        OrientedTri(a, b, d, normal);
        OrientedTri(a, d, e, normal);
    }

    /// <summary>An upright cylinder (along y) with closed ends.</summary>
    public MeshBuilder AddCylinder(Vector3 center, float radius, float height, int segments = 24, Quaternion? rotation = null)
    {
        if (segments < 3) segments = 3;
        var r = rotation ?? Quaternion.Identity;
        float hy = height * 0.5f;
        Vector3 P(Vector3 local) => center + Vector3.Transform(local, r);
        Vector3 N(Vector3 local) => Vector3.Transform(local, r);
        int ring = v.Count;
        // Runs one step past the last side: the final pair repeats the first position but has u =
        // 1 instead of 0, so the texture does not run backwards across the seam.
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            Vertex(P(d * radius + new Vector3(0, -hy, 0)), N(d), new Vector2((float)i / segments, 0));
            Vertex(P(d * radius + new Vector3(0, hy, 0)), N(d), new Vector2((float)i / segments, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            // Vertices were added bottom then top for each angle, so bottoms sit at even offsets
            // from ring and tops at odd ones.
            int b0 = ring + i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            // The half step gives the direction through the middle of this side.
            float a = MathF.Tau * (i + 0.5f) / segments;
            var outward = N(new Vector3(MathF.Cos(a), 0, MathF.Sin(a)));
            OrientedTri(b0, t0, t1, outward);
            OrientedTri(b0, t1, b1, outward);
        }
        // The caps need their own vertices, because their normals point along the axis and not
        // outwards from it.
        for (int cap = 0; cap < 2; cap++)
        {
            float y = cap == 0 ? -hy : hy;
            var nn = N(cap == 0 ? Vec.Down : Vec.Up);
            int mid = Vertex(P(new Vector3(0, y, 0)), nn, new Vector2(0.5f, 0.5f));
            int first = v.Count;
            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.Tau * i / segments;
                Vertex(P(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius)), nn, new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
            }
            for (int i = 0; i < segments; i++) OrientedTri(mid, first + i, first + i + 1, nn);
        }
        return this;
    }

    /// <summary>A UV sphere.</summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, int longitudeSegments = 24, int latitudeSegments = 16)
    {
        if (longitudeSegments < 3) longitudeSegments = 3;
        if (latitudeSegments < 2) latitudeSegments = 2;
        int start = v.Count;
        // Rows go from the top pole down. A pole is a full row of vertices at one point, each with
        // its own u.
        for (int j = 0; j <= latitudeSegments; j++)
        {
            float th = MathF.PI * j / latitudeSegments;
            for (int i = 0; i <= longitudeSegments; i++)
            {
                float ph = MathF.Tau * i / longitudeSegments;
                var d = new Vector3(MathF.Sin(th) * MathF.Cos(ph), MathF.Cos(th), MathF.Sin(th) * MathF.Sin(ph));
                Vertex(center + d * radius, d, new Vector2((float)i / longitudeSegments, 1f - (float)j / latitudeSegments));
            }
        }
        int row = longitudeSegments + 1;
        for (int j = 0; j < latitudeSegments; j++)
            for (int i = 0; i < longitudeSegments; i++)
            {
                // With the default 24 segments a row holds 25 vertices, so j = 1, i = 2 gives
                // offsets 27, 28, 52 and 53 from start.
                int a = start + j * row + i, b = a + 1, d = a + row, e = d + 1;
                // The cell's middle seen from the centre points outwards. In the top row a and b
                // coincide, so the second triangle has no area and is dropped.
                var outward = (v[a] + v[b] + v[d] + v[e]) * 0.25f - center;
                OrientedTri(a, d, e, outward);
                OrientedTri(a, e, b, outward);
            }
        return this;
    }

    /// <summary>A flat grid on the XZ plane facing up, <paramref name="size"/> in x and z.</summary>
    public MeshBuilder AddPlane(Vector3 center, Vector2 size, int subdivisions = 1, float uvScale = 1f)
    {
        if (subdivisions < 1) subdivisions = 1;
        int start = v.Count, row = subdivisions + 1;
        for (int j = 0; j <= subdivisions; j++)
            for (int i = 0; i <= subdivisions; i++)
            {
                // Fractions from 0 to 1 across the grid; two subdivisions give 9 vertices and 8
                // triangles.
                float fx = (float)i / subdivisions, fz = (float)j / subdivisions;
                Vertex(center + new Vector3((fx - 0.5f) * size.X, 0, (fz - 0.5f) * size.Y), Vec.Up, new Vector2(fx, fz) * uvScale);
            }
        for (int j = 0; j < subdivisions; j++)
            for (int i = 0; i < subdivisions; i++)
            {
                int a = start + j * row + i;
                OrientedTri(a, a + row, a + row + 1, Vec.Up);
                OrientedTri(a, a + row + 1, a + 1, Vec.Up);
            }
        return this;
    }

    /// <summary>A ramp filling the box of <paramref name="size"/>, rising along +z (see <see cref="Mesh.Wedge"/>).</summary>
    public MeshBuilder AddWedge(Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var r = rotation ?? Quaternion.Identity;
        var h = size * 0.5f;
        // Takes corner signs from -1 to 1, scaled by the half size before rotating.
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), r);
        Vector3 N(Vector3 d) => Vector3.Transform(d, r);
        // Bottom, back, slope, then the two sides.
        AddQuadUV(P(-1, -1, -1), P(-1, -1, 1), P(1, -1, 1), P(1, -1, -1), N(Vec.Down), Vector2.Zero, new Vector2(0, 1), Vector2.One, new Vector2(1, 0));
        // The upright wall stands at +z. At -z the slope meets the bottom in an edge, so no face
        // is needed there.
        AddQuadUV(P(-1, -1, 1), P(-1, 1, 1), P(1, 1, 1), P(1, -1, 1), N(Vec.Forward), Vector2.Zero, new Vector2(0, 1), Vector2.One, new Vector2(1, 0));
        // Perpendicular to the slope's direction (0, size.Y, size.Z). For size (1,3,4) it is (0,
        // 0.8, -0.6), facing up and towards -z.
        var slopeN = Vector3.Normalize(new Vector3(0, size.Z, -size.Y));
        AddQuadUV(P(-1, -1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, -1, -1), N(slopeN), Vector2.Zero, new Vector2(0, 1), Vector2.One, new Vector2(1, 0));
        for (int s = -1; s <= 1; s += 2)
        {
            var nn = N(new Vector3(s, 0, 0));
            int a = Vertex(P(s, -1, -1), nn, new Vector2(0, 0));
            int b = Vertex(P(s, -1, 1), nn, new Vector2(1, 0));
            int d = Vertex(P(s, 1, 1), nn, new Vector2(1, 1));
            OrientedTri(a, b, d, nn);
        }
        return this;
    }

    /// <summary>Another mesh's triangles (one submesh of it, or all), placed by a matrix and optionally tinted.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 transform, Color? tint = null, int sourceSubMesh = -1, int targetSubMesh = -1)
    {
        if (mesh == null) return this;
        // Remembered so that targetSubMesh applies to this call only.
        int saved = sub;
        if (targetSubMesh >= 0) SetSubMesh(targetSubMesh);
        var mv = mesh.vertices; var mn = mesh.normals; var mt = mesh.uv; var mc = mesh.colors;
        Matrix4x4.Invert(transform, out var inv);
        // The inverse transpose keeps normals perpendicular under uneven scale. Stretching x by 2
        // turns normal (1,1,0) into (0.5,1,0), still square to the surface direction (1,-1,0),
        // which becomes (2,-1,0).
        var nm = Matrix4x4.Transpose(inv);
        bool flip = transform.GetDeterminant() < 0;
        int start = v.Count;
        for (int i = 0; i < mv.Length; i++)
        {
            var nn = mn != null && i < mn.Length ? Vector3.TransformNormal(mn[i], nm).Normalized() : Vec.Up;
            // Colours come from the source mesh, or white where it has none; the builder's own
            // colour is not used here.
            var col = mc != null && i < mc.Length ? mc[i] : Color.white;
            if (tint.HasValue) col *= tint.Value;
            v.Add(Vector3.Transform(mv[i], transform)); n.Add(nn);
            t.Add(mt != null && i < mt.Length ? mt[i] : Vector2.Zero); c.Add(col);
        }
        // A negative source takes every submesh, and all of them merge into the one selected
        // target. The vertices above are copied in full even when one submesh is chosen.
        int first = sourceSubMesh < 0 ? 0 : sourceSubMesh, last = sourceSubMesh < 0 ? mesh.subMeshCount - 1 : sourceSubMesh;
        for (int s = first; s <= last; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                // A mirroring matrix turns the winding inside out; swap two corners to keep fronts outside.
                if (flip) Tri(start + tris[i], start + tris[i + 2], start + tris[i + 1]);
                else Tri(start + tris[i], start + tris[i + 1], start + tris[i + 2]);
            }
        }
        sub = saved;
        return this;
    }

    public Mesh Build(string name = "Mesh")
    {
        var m = new Mesh(name);
        WriteTo(m);
        return m;
    }

    /// <summary>
    /// The arrays are copies, so shapes added later do not reach a mesh already written.
    /// </summary>
    internal void WriteTo(Mesh m)
    {
        var lists = new List<int[]>(subs.Count);
        foreach (var s in subs) lists.Add(s.ToArray());
        m.Replace(v.ToArray(), n.ToArray(), t.ToArray(), c.ToArray(), lists);
    }
}
