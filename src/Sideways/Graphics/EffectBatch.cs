/*
 * Streams coloured, textured quads to the GPU and manages the sun's depth target. EffectBatch
 * gathers quads in a CPU array, and Flush copies the used part to the vertex buffer, draws it with
 * whatever shader and state are bound, and empties the batch. The index buffer is filled once,
 * since the pattern is the same for every quad. ShadowMap is separate: Ensure builds or resizes
 * its framebuffer on demand.
 */
using System.Numerics;
using Raylib_cs;

namespace Sideways.Desktop.Graphics;

/// <summary>
/// Camera-facing quads built on the CPU each frame (particles, trails, lines) and sent in one
/// dynamic buffer. The caller sets the shader's material values, adds quads, then flushes.
/// </summary>
internal sealed unsafe class EffectBatch : IDisposable
{
    /// <summary>
    /// 16384 quads make 65536 vertices, whose last index, 65535, is the largest a ushort holds.
    /// </summary>
    public const int MostQuads = 16384;
    readonly int MaxQuads;
    readonly GpuVertex[] verts;
    int quads;
    readonly uint vao, vbo, ibo;

    public EffectBatch(int maxQuads = MostQuads)
    {
        MaxQuads = Math.Clamp(maxQuads, 1, MostQuads);
        verts = new GpuVertex[MaxQuads * 4];
        var idx = new ushort[MaxQuads * 6];
        for (int q = 0; q < MaxQuads; q++)
        {
            // Corners run around the quad, which is split along p0 to p2: quad 1 owns vertices 4
            // to 7 and gets indices 4, 5, 6 and 4, 6, 7.
            int b = q * 4, i = q * 6;
            idx[i] = (ushort)b; idx[i + 1] = (ushort)(b + 1); idx[i + 2] = (ushort)(b + 2);
            idx[i + 3] = (ushort)b; idx[i + 4] = (ushort)(b + 2); idx[i + 5] = (ushort)(b + 3);
        }
        fixed (GpuVertex* pv = verts)
        fixed (ushort* pi = idx)
            (vao, vbo, ibo) = VertexLayout.Create(pv, verts.Length * GpuVertex.Size, pi, idx.Length * 2, true);
    }

    public int QuadCount => quads;

    public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector4 c0, Vector4 c1, Vector4 c2, Vector4 c3,
        Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3)
    {
        // A full batch is drawn at once with the bound shader, blend and texture, then refills
        // from vertex 0.
        if (quads == MaxQuads) Flush();
        int b = quads * 4;
        verts[b] = new GpuVertex { position = p0, uv = t0, color = c0 };
        verts[b + 1] = new GpuVertex { position = p1, uv = t1, color = c1 };
        verts[b + 2] = new GpuVertex { position = p2, uv = t2, color = c2 };
        verts[b + 3] = new GpuVertex { position = p3, uv = t3, color = c3 };
        quads++;
    }

    public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector4 color)
        => Quad(p0, p1, p2, p3, color, color, color, color, new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0));

    public void Flush()
    {
        if (quads == 0) return;
        fixed (GpuVertex* pv = verts) Rlgl.UpdateVertexBuffer(vbo, pv, quads * 4 * GpuVertex.Size, 0);
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArrayElements(0, quads * 6, null);
        Rlgl.DisableVertexArray();
        quads = 0;
    }

    public void Dispose() => VertexLayout.Destroy(vao, vbo, ibo);
}

/// <summary>The sun's depth map: a depth texture in its own framebuffer.</summary>
internal sealed class ShadowMap : IDisposable
{
    public uint fbo, depthTexture;
    public int size;
    public bool ok;
    bool failed;

    /// <summary>
    /// Returns whether a map of the clamped size is ready, rebuilding only when that size changes.
    /// A request for 100 yields 256. One failure is remembered, so later calls neither retry nor
    /// repeat the warning.
    /// </summary>
    public bool Ensure(int wanted)
    {
        if (failed) return false;
        wanted = Math.Clamp(wanted, 256, 8192);
        if (ok && size == wanted) return true;
        Dispose();
        fbo = Rlgl.LoadFramebuffer();
        depthTexture = Rlgl.LoadTextureDepth(wanted, wanted, false);
        Rlgl.FramebufferAttach(fbo, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        ok = Rlgl.FramebufferComplete(fbo);
        size = wanted;
        if (!ok)
        {
            failed = true;
            Engine.Log.Warn("The sun's shadow map could not be made on this GPU; only soft blob shadows are drawn.");
            Dispose();
        }
        return ok;
    }

    public void Dispose()
    {
        // Unloading the framebuffer deletes its attached depth texture too.
        if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
        else if (depthTexture != 0) Rlgl.UnloadTexture(depthTexture);
        // Zeroed handles make a second Dispose do nothing and let Ensure start afresh.
        fbo = depthTexture = 0;
        ok = false;
    }
}
