using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sideways.Engine;
using EColor = Sideways.Engine.Color;
using Mesh = Sideways.Engine.Mesh;
using Texture2D = Sideways.Engine.Texture2D;
using RColor = Raylib_cs.Color;

namespace Sideways.Desktop.Graphics;

/// <summary>The vertex layout every draw uses: position, normal, uv, colour (12 floats).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct GpuVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Vector2 uv;
    public Vector4 color;
    public const int Size = 48;
}

internal static unsafe class VertexLayout
{
    const int GlFloat = 0x1406;

    /// <summary>Makes a vertex array with one interleaved buffer and an index buffer; both sized in bytes.</summary>
    public static (uint vao, uint vbo, uint ibo) Create(void* vertices, int vertexBytes, void* indices, int indexBytes, bool dynamic)
    {
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo = Rlgl.LoadVertexBuffer(vertices, vertexBytes, dynamic);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, GpuVertex.Size, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(2, 3, GlFloat, false, GpuVertex.Size, 12);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, GpuVertex.Size, 24);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, GlFloat, false, GpuVertex.Size, 32);
        Rlgl.EnableVertexAttribute(3);
        uint ibo = Rlgl.LoadVertexBufferElement(indices, indexBytes, false);
        Rlgl.DisableVertexArray();
        return (vao, vbo, ibo);
    }

    public static void Destroy(uint vao, uint vbo, uint ibo)
    {
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ibo);
    }
}

/// <summary>
/// A mesh on the GPU. Index buffers hold 16-bit indices, so a mesh of more than 65 535 vertices is
/// split into chunks; each chunk keeps the index range of every submesh.
/// </summary>
internal sealed class GpuMesh
{
    public sealed class Chunk
    {
        public uint vao, vbo, ibo;
        public int[] subStart, subCount;
        /// <summary>The chunk's vertices as last sent, and the mesh vertex each came from.</summary>
        public GpuVertex[] staging;
        public int[] source;
    }

    public int version = -1;
    public readonly List<Chunk> chunks = new();
    // The triangles of the last full upload: a mesh whose triangles are unchanged (skid marks,
    // anything moved in place) only has its vertex buffers rewritten, with no allocation.
    int[][] uploadedTriangles;
    int uploadedVertices;

    const int MaxVertices = 65535;

    /// <summary>Told of every upload (the mesh, and whether only its vertex buffers were rewritten); for the drawing benchmark.</summary>
    public static Action<Mesh, bool> uploaded;

    public static GpuMesh For(Mesh mesh)
    {
        var g = mesh.BackendHandle as GpuMesh;
        if (g == null) { g = new GpuMesh(); mesh.BackendHandle = g; GpuSweep.Track(mesh, g.Release); }
        if (g.version != mesh.Version) g.Upload(mesh);
        return g;
    }

    unsafe void Upload(Mesh mesh)
    {
        if (Refresh(mesh)) { version = mesh.Version; uploaded?.Invoke(mesh, true); return; }
        Release();
        uploaded?.Invoke(mesh, false);
        version = mesh.Version;
        var v = mesh.vertices;
        if (v.Length == 0) return;
        var n = mesh.normals;
        if (n == null || n.Length != v.Length)
        {
            n = new Vector3[v.Length];
            var subsList = new List<int[]>();
            for (int s = 0; s < mesh.subMeshCount; s++) subsList.Add(mesh.GetTriangles(s));
            SmoothNormals(v, subsList, n);
        }
        var uv = mesh.uv; var col = mesh.colors;
        int subCount = mesh.subMeshCount;

        var remap = new int[v.Length];
        var verts = new List<GpuVertex>(Math.Min(v.Length, MaxVertices));
        var order = new List<int>(Math.Min(v.Length, MaxVertices));
        var idx = new List<ushort>();
        var starts = new int[subCount]; var counts = new int[subCount];
        int stamp = 0;
        Array.Fill(remap, -1);

        void Flush()
        {
            if (verts.Count == 0) return;
            var va = verts.ToArray(); var ia = idx.ToArray();
            fixed (GpuVertex* pv = va)
            fixed (ushort* pi = ia)
            {
                var (vao, vbo, ibo) = VertexLayout.Create(pv, va.Length * GpuVertex.Size, pi, ia.Length * 2, false);
                chunks.Add(new Chunk { vao = vao, vbo = vbo, ibo = ibo, subStart = (int[])starts.Clone(), subCount = (int[])counts.Clone(), staging = va, source = order.ToArray() });
            }
            verts.Clear(); idx.Clear(); order.Clear();
            Array.Clear(starts); Array.Clear(counts);
            Array.Fill(remap, -1);
            stamp++;
        }

        for (int s = 0; s < subCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            starts[s] = idx.Count;
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int fresh = 0;
                for (int k = 0; k < 3; k++) if (remap[tris[t + k]] < 0) fresh++;
                if (verts.Count + fresh > MaxVertices)
                {
                    counts[s] = idx.Count - starts[s];
                    Flush();
                    starts[s] = 0;
                }
                for (int k = 0; k < 3; k++)
                {
                    int src = tris[t + k];
                    if (remap[src] < 0)
                    {
                        remap[src] = verts.Count;
                        order.Add(src);
                        var c = col != null && src < col.Length ? col[src] : EColor.white;
                        verts.Add(new GpuVertex
                        {
                            position = v[src], normal = n[src],
                            uv = uv != null && src < uv.Length ? uv[src] : Vector2.Zero,
                            color = new Vector4(c.r, c.g, c.b, c.a),
                        });
                    }
                    idx.Add((ushort)remap[src]);
                }
            }
            counts[s] = idx.Count - starts[s];
        }
        Flush();
        // Only meshes with their own normals can be refreshed in place (smoothed ones depend on every vertex).
        if (mesh.normals != null && mesh.normals.Length == v.Length)
        {
            uploadedTriangles = new int[subCount][];
            for (int s = 0; s < subCount; s++) uploadedTriangles[s] = (int[])mesh.GetTriangles(s).Clone();
            uploadedVertices = v.Length;
        }
    }

    /// <summary>Rewrites the vertex buffers in place when only vertex data changed since the last upload.</summary>
    unsafe bool Refresh(Mesh mesh)
    {
        var tris = uploadedTriangles;
        var v = mesh.vertices; var n = mesh.normals;
        if (tris == null || chunks.Count == 0 || v.Length != uploadedVertices || n == null || n.Length != v.Length) return false;
        if (mesh.subMeshCount != tris.Length) return false;
        for (int s = 0; s < tris.Length; s++)
            if (!mesh.GetTriangles(s).AsSpan().SequenceEqual(tris[s])) return false;
        var uv = mesh.uv; var col = mesh.colors;
        foreach (var c in chunks)
        {
            var st = c.staging; var from = c.source;
            for (int i = 0; i < st.Length; i++)
            {
                int src = from[i];
                var k = col != null && src < col.Length ? col[src] : EColor.white;
                st[i] = new GpuVertex
                {
                    position = v[src], normal = n[src],
                    uv = uv != null && src < uv.Length ? uv[src] : Vector2.Zero,
                    color = new Vector4(k.r, k.g, k.b, k.a),
                };
            }
            fixed (GpuVertex* pv = st) Rlgl.UpdateVertexBuffer(c.vbo, pv, st.Length * GpuVertex.Size, 0);
        }
        return true;
    }

    static void SmoothNormals(Vector3[] v, List<int[]> subs, Vector3[] into)
    {
        foreach (var t in subs)
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                var f = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                into[t[i]] += f; into[t[i + 1]] += f; into[t[i + 2]] += f;
            }
        for (int i = 0; i < into.Length; i++) into[i] = into[i].LengthSquared() > 1e-20f ? Vector3.Normalize(into[i]) : Vector3.UnitY;
    }

    public void Release()
    {
        foreach (var c in chunks) VertexLayout.Destroy(c.vao, c.vbo, c.ibo);
        chunks.Clear();
        uploadedTriangles = null;
        version = -1;
    }
}

/// <summary>A texture on the GPU, uploaded again when the picture's version changes.</summary>
internal sealed class GpuTexture
{
    public Raylib_cs.Texture2D texture;
    public int version = -1;
    public bool valid;
    bool cheapFilter;

    /// <summary>Blending two mipmap levels doubles a software renderer's texture reads; the lowest level reads one.</summary>
    void SetFilter(bool cheap)
    {
        Raylib.SetTextureFilter(texture, cheap ? TextureFilter.Bilinear : TextureFilter.Trilinear);
        cheapFilter = cheap;
    }

    public static unsafe uint IdFor(Engine.Texture t)
    {
        switch (t)
        {
            case Engine.RenderTexture rt:
                return GpuRenderTarget.For(rt).target.Texture.Id;
            case Texture2D tex:
            {
                var g = tex.BackendHandle as GpuTexture;
                if (g == null) { g = new GpuTexture(); tex.BackendHandle = g; GpuSweep.Track(tex, g.Release); }
                if (g.version != tex.Version) g.Upload(tex);
                if (g.valid && g.cheapFilter != RenderQuality.cheapShading) g.SetFilter(RenderQuality.cheapShading);
                return g.valid ? g.texture.Id : 0;
            }
            default:
                return 0;
        }
    }

    public void Release()
    {
        if (valid) Raylib.UnloadTexture(texture);
        valid = false;
        version = -1;
    }

    unsafe void Upload(Texture2D tex)
    {
        var bytes = new byte[tex.width * tex.height * 4];
        var px = tex.pixels;
        for (int i = 0; i < px.Length; i++)
        {
            bytes[i * 4] = EColor.ToByte(px[i].r); bytes[i * 4 + 1] = EColor.ToByte(px[i].g);
            bytes[i * 4 + 2] = EColor.ToByte(px[i].b); bytes[i * 4 + 3] = EColor.ToByte(px[i].a);
        }
        fixed (byte* p = bytes)
        {
            if (valid && texture.Width == tex.width && texture.Height == tex.height)
            {
                Raylib.UpdateTexture(texture, p);
            }
            else
            {
                if (valid) Raylib.UnloadTexture(texture);
                var img = new Raylib_cs.Image { Data = p, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(img);
                valid = texture.Id != 0;
            }
        }
        if (valid)
        {
            Raylib.GenTextureMipmaps(ref texture);
            SetFilter(RenderQuality.cheapShading);
            Raylib.SetTextureWrap(texture, tex.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        version = tex.Version;
    }
}

/// <summary>A render texture's framebuffer (colour texture and depth buffer), made again when resized.</summary>
internal sealed class GpuRenderTarget
{
    public RenderTexture2D target;
    public int version = -1, width, height;
    /// <summary>Whether a camera has drawn into it since it was made (until then it must be drawn).</summary>
    public bool drawn;

    public static GpuRenderTarget For(Engine.RenderTexture rt)
    {
        var g = rt.BackendHandle as GpuRenderTarget;
        if (g == null) { g = new GpuRenderTarget(); rt.BackendHandle = g; GpuSweep.Track(rt, g.Release); }
        if (g.version != rt.Version || g.width != rt.width || g.height != rt.height)
        {
            if (g.target.Id != 0) Raylib.UnloadRenderTexture(g.target);
            g.target = Raylib.LoadRenderTexture(rt.width, rt.height);
            Raylib.SetTextureFilter(g.target.Texture, TextureFilter.Bilinear);
            g.version = rt.Version; g.width = rt.width; g.height = rt.height;
            g.drawn = false;
            rt.IsCreated = g.target.Id != 0;
        }
        return g;
    }

    public void Release()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        version = -1;
    }
}

/// <summary>
/// Frees the GPU side of meshes and textures the game has let go of. Each upload is tracked by a
/// weak reference to its engine object; a sweep every few seconds releases those that were collected.
/// </summary>
internal static class GpuSweep
{
    static readonly List<(WeakReference owner, Action release)> tracked = new();
    static int frame;
    const int Every = 600;

    public static void Track(object owner, Action release) => tracked.Add((new WeakReference(owner), release));

    public static int Count => tracked.Count;

    /// <summary>Called once a frame; does its work every <see cref="Every"/> frames.</summary>
    public static void Tick()
    {
        if (++frame % Every != 0) return;
        Sweep();
    }

    public static void Sweep()
    {
        for (int i = tracked.Count - 1; i >= 0; i--)
        {
            if (tracked[i].owner.IsAlive) continue;
            tracked[i].release();
            tracked[i] = tracked[^1];
            tracked.RemoveAt(tracked.Count - 1);
        }
    }
}

internal static class Conv
{
    public static RColor ToRaylib(EColor c) => new(EColor.ToByte(c.r), EColor.ToByte(c.g), EColor.ToByte(c.b), EColor.ToByte(c.a));
    public static Vector3 Rgb(EColor c) => new(c.r, c.g, c.b);
    public static Vector4 Rgba(EColor c) => new(c.r, c.g, c.b, c.a);
}
