/*
 * Captures the meshes one camera sees and draws them again with plain raylib calls. Capture culls
 * the render world's meshes, has Upload turn each submesh into raylib meshes, and lists them with
 * their matrix and tint. Draw replays that list with the view-projection matrix saved by the same
 * Capture, so Capture must come first. Uploaded meshes are kept across captures until Dispose
 * frees them with the shader, and all of this needs a live graphics context.
 */
using System.Numerics;
using Raylib_cs;
using Sideways.Engine;
using EMesh = Sideways.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Sideways.Bench;

/// <summary>
/// The yardstick for the renderer: the meshes a camera sees, drawn by a plain Raylib-cs loop
/// (its own meshes, DrawMesh, one lambert shader, no sky, shadows, fog or UI).
/// </summary>
internal sealed unsafe class BareDraw : IDisposable
{
    /// <summary>
    /// Vectors stand to the left of the matrices, the row-vector convention of System.Numerics, so
    /// model applies first and viewProj second. Swapping the sides would transpose the transforms.
    /// </summary>
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 model;
        uniform mat4 viewProj;
        out vec3 vNormal;
        out vec4 vColor;
        void main()
        {
            vec4 wp = vec4(vertexPosition, 1.0) * model;
            vNormal = (vec4(vertexNormal, 0.0) * model).xyz;
            vColor = vertexColor;
            gl_Position = wp * viewProj;
        }
        """;

    /// <summary>
    /// Light runs from 0.35 on faces turned away to 1.0 on faces straight towards the fixed
    /// direction.
    /// </summary>
    const string Fragment = """
        #version 330
        in vec3 vNormal;
        in vec4 vColor;
        uniform vec4 tint;
        out vec4 finalColor;
        void main()
        {
            float ndl = max(dot(normalize(vNormal), normalize(vec3(0.4, 0.8, -0.3))), 0.0);
            finalColor = vec4(tint.rgb * vColor.rgb * (0.35 + 0.65 * ndl), 1.0);
        }
        """;

    struct Item
    {
        public RMesh[] pieces;
        public Matrix4x4 model;
        public Vector4 tint;
    }

    readonly Shader shader;
    Raylib_cs.Material material;
    readonly int modelLoc, viewProjLoc, tintLoc;
    /// <summary>
    /// Keyed by mesh and submesh index; an entry is not rebuilt if the mesh's data changes later.
    /// </summary>
    readonly Dictionary<(EMesh, int), RMesh[]> uploaded = new();
    readonly List<Item> items = new();
    Matrix4x4 viewProj;

    public int Draws { get; private set; }
    public long Triangles { get; private set; }
    /// <summary>Triangles seen per layer, when asked for (null otherwise).</summary>
    public Dictionary<int, long> ByLayer;

    public BareDraw()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        modelLoc = Raylib.GetShaderLocation(shader, "model");
        viewProjLoc = Raylib.GetShaderLocation(shader, "viewProj");
        tintLoc = Raylib.GetShaderLocation(shader, "tint");
    }

    /// <summary>Takes what <paramref name="cam"/> sees now (every submesh of every mesh that passes its culling).</summary>
    public void Capture(Engine.Camera cam)
    {
        // Items hold copies of matrices and tints, so objects that move afterwards are still drawn
        // where they stood until the next Capture.
        items.Clear();
        Draws = 0; Triangles = 0;
        viewProj = cam.viewProjectionMatrix;
        var frustum = Frustum.FromViewProjection(viewProj);
        var meshes = RenderWorld.meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            var mesh = r.mesh;
            if (r.IsDestroyed || mesh == null || mesh.vertexCount == 0) continue;
            if (!cam.ShouldDraw(r, frustum)) continue;
            var mats = r.materials;
            // Stops at the shorter of the two counts: three submeshes with two materials give two
            // drawn.
            for (int s = 0; s < mesh.subMeshCount && s < mats.Length; s++)
            {
                // Uploading here, on first sight, keeps mesh building out of Draw.
                var pieces = Upload(mesh, s);
                var c = mats[s]?.color ?? Engine.Color.white;
                items.Add(new Item { pieces = pieces, model = r.transform.localToWorldMatrix, tint = new Vector4(c.r, c.g, c.b, 1f) });
                foreach (var p in pieces) { Draws++; Triangles += p.TriangleCount; }
                // Capture does not clear this dictionary, so counts add up over captures that
                // share one.
                if (ByLayer != null) { int l = r.gameObject.layer; ByLayer[l] = ByLayer.GetValueOrDefault(l) + mesh.GetTriangles(s).Length / 3; }
            }
        }
    }

    /// <summary>One frame of the captured view.</summary>
    public void Draw()
    {
        Rlgl.ClearColor(120, 140, 170, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // The engine's clockwise front faces come out counter-clockwise here, as in the game's renderer.
        Rlgl.SetCullFace(0);
        Raylib.SetShaderValueMatrix(shader, viewProjLoc, viewProj);
        foreach (var it in items)
        {
            Raylib.SetShaderValueMatrix(shader, modelLoc, it.model);
            var tint = it.tint;
            Raylib.SetShaderValue(shader, tintLoc, &tint, ShaderUniformDataType.Vec4);
            // The shader takes its transform from the model uniform set above, so the matrix
            // passed here is not read by it.
            foreach (var p in it.pieces) Raylib.DrawMesh(p, material, Matrix4x4.Identity);
        }
        Rlgl.DrawRenderBatchActive();
        // Returns to culling back faces, for whatever draws next.
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
    }

    /// <summary>The submesh as raylib meshes of at most 65 535 vertices each (raylib indexes with 16 bits).</summary>
    RMesh[] Upload(EMesh mesh, int submesh)
    {
        if (uploaded.TryGetValue((mesh, submesh), out var done)) return done;
        var v = mesh.vertices; var n = mesh.normals; var col = mesh.colors;
        var tris = mesh.GetTriangles(submesh);
        var pieces = new List<RMesh>();
        var remap = new Dictionary<int, int>();
        var order = new List<int>();
        var idx = new List<ushort>();
        // Makes one raylib mesh from the vertices and indices gathered so far, then empties the
        // lists so the next piece numbers its vertices from 0. The buffers come from raylib's
        // allocator because UnloadMesh frees them with it.
        void Flush()
        {
            if (idx.Count == 0) return;
            var m = new RMesh { VertexCount = order.Count, TriangleCount = idx.Count / 3 };
            m.Vertices = (float*)Raylib.MemAlloc((uint)(order.Count * 12));
            m.Normals = (float*)Raylib.MemAlloc((uint)(order.Count * 12));
            m.Colors = (byte*)Raylib.MemAlloc((uint)(order.Count * 4));
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(idx.Count * 2));
            for (int i = 0; i < order.Count; i++)
            {
                int src = order[i];
                var p = v[src];
                // Missing or short normal arrays fall back to straight up, and colours to white.
                var nn = n != null && src < n.Length ? n[src] : Vector3.UnitY;
                var c = col != null && src < col.Length ? col[src] : Engine.Color.white;
                m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
                m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
                m.Colors[i * 4] = Engine.Color.ToByte(c.r); m.Colors[i * 4 + 1] = Engine.Color.ToByte(c.g);
                m.Colors[i * 4 + 2] = Engine.Color.ToByte(c.b); m.Colors[i * 4 + 3] = 255;
            }
            for (int i = 0; i < idx.Count; i++) m.Indices[i] = idx[i];
            // This writes the buffer handles into m. The mesh is a struct, so adding it to the
            // list before this call would store a copy without them.
            Raylib.UploadMesh(ref m, false);
            pieces.Add(m);
            remap.Clear(); order.Clear(); idx.Clear();
        }
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            // Room is checked for three new vertices even if the triangle shares some: at 65532 it
            // still fits, at 65533 a new piece starts. A triangle is thus never split, and the
            // highest index, 65534, fits a ushort.
            if (order.Count + 3 > 65535) Flush();
            for (int k = 0; k < 3; k++)
            {
                int src = tris[t + k];
                // Source indices are renumbered in order of first use: 70000, 12, 70000 becomes 0,
                // 1, 0.
                if (!remap.TryGetValue(src, out int at)) { at = order.Count; remap[src] = at; order.Add(src); }
                idx.Add((ushort)at);
            }
        }
        // Uploads the last, partly filled piece; a submesh without triangles ends up as an empty
        // array, which is cached too.
        Flush();
        var arr = pieces.ToArray();
        uploaded[(mesh, submesh)] = arr;
        return arr;
    }

    /// <summary>
    /// Must run while the graphics context still exists, since it releases GPU buffers and the
    /// shader.
    /// </summary>
    public void Dispose()
    {
        foreach (var pieces in uploaded.Values) foreach (var p in pieces) Raylib.UnloadMesh(p);
        material.Shader = default;
        Raylib.UnloadShader(shader);
    }
}
