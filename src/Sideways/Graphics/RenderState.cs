using System.Numerics;
using Raylib_cs;
using Sideways.Engine;

namespace Sideways.Desktop.Graphics;

/// <summary>
/// What the passes of one frame share: the camera being drawn, the GL state we track to skip
/// redundant changes, and the draw-call count.
/// </summary>
internal sealed unsafe class RenderState
{
    // Our front faces are clockwise on screen (see WorldRenderer), so OpenGL's "front" is culled.
    public const int CullFront = 0, CullBack = 1;
    const int NoCull = 2, Unknown = -1;

    int cullState = Unknown;
    BlendMode blendState = BlendMode.Alpha;

    public Vector3 camPos, camRight, camUp, camForward;
    public Matrix4x4 viewProj;
    public int drawCalls;

    public void BeginFrame()
    {
        drawCalls = 0;
        sinceFlush = 0; flushes = 0;
        cullState = Unknown;
        blendState = BlendMode.Alpha;
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    public void SetCamera(Engine.Camera cam)
    {
        var t = cam.transform;
        camPos = t.position; camRight = t.right; camUp = t.up; camForward = t.forward;
        viewProj = cam.viewProjectionMatrix;
    }

    /// <summary>After something changed culling behind our back.</summary>
    public void ForgetCull() => cullState = Unknown;

    public void NoCulling()
    {
        Rlgl.DisableBackfaceCulling();
        cullState = NoCull;
    }

    public void SetCull(bool doubleSided)
    {
        int want = doubleSided ? NoCull : CullFront;
        if (want == cullState) return;
        cullState = want;
        if (doubleSided) Rlgl.DisableBackfaceCulling();
        else { Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(CullFront); }
    }

    /// <summary>
    /// Changes the blend mode. Raylib flushes its own batch on a change, which unbinds the shader
    /// program and textures; returns true when that happened so the caller binds them again.
    /// </summary>
    public bool SetBlend(BlendMode mode)
    {
        if (mode == blendState) return false;
        blendState = mode;
        Rlgl.SetBlendMode(mode);
        return true;
    }

    /// <summary>Every submesh at once: each chunk holds its submeshes one after another, so one draw a chunk.</summary>
    public void DrawWhole(GpuMesh gpu)
    {
        var chunks = gpu.chunks;
        for (int c = 0; c < chunks.Count; c++)
        {
            var ch = chunks[c];
            int end = 0;
            for (int s = 0; s < ch.subCount.Length; s++) end = Math.Max(end, ch.subStart[s] + ch.subCount[s]);
            if (end == 0) continue;
            Rlgl.EnableVertexArray(ch.vao);
            Rlgl.DrawVertexArrayElements(0, end, null);
            CountDraw();
        }
        Rlgl.DisableVertexArray();
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    static extern IntPtr glGetString(int name);

    /// <summary>
    /// A software renderer shades vertices on this thread and bins them; its other threads draw the
    /// pixels only once the work is handed over. Handing it over every few dozen draws lets them
    /// draw the near (first) part of the world while this thread works through the rest. Each
    /// hand-over costs this thread too, so the gaps double through the frame (after 48, 144, 336
    /// draws): a busy street is handed over three times instead of a dozen.
    /// </summary>
    const int SoftwareFlushEvery = 48;
    static int flushEvery = -1;
    int sinceFlush, flushes;

    static int FlushInterval()
    {
        if (flushEvery >= 0) return flushEvery;
        flushEvery = 0;
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            // GL_RENDERER
            var name = System.Runtime.InteropServices.Marshal.PtrToStringAnsi(glGetString(0x1F01)) ?? "";
            if (name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase))
            {
                flushEvery = SoftwareFlushEvery;
                Engine.Log.Info($"Software renderer ({name}): the world is handed over every {SoftwareFlushEvery} draws");
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return flushEvery;
    }

    void CountDraw()
    {
        drawCalls++;
        int every = FlushInterval();
        if (every == 0 || ++sinceFlush < every << Math.Min(flushes, 16)) return;
        sinceFlush = 0;
        flushes++;
        FrameLoop.Flush();
    }

    public void DrawSubmesh(GpuMesh gpu, int submesh)
    {
        var chunks = gpu.chunks;
        for (int c = 0; c < chunks.Count; c++)
        {
            var ch = chunks[c];
            if (submesh >= ch.subCount.Length || ch.subCount[submesh] == 0) continue;
            Rlgl.EnableVertexArray(ch.vao);
            Rlgl.DrawVertexArrayElements(ch.subStart[submesh], ch.subCount[submesh], null);
            CountDraw();
        }
        Rlgl.DisableVertexArray();
    }
}

/// <summary>The fog uniforms every world shader has, and the scene's fog sent to them.</summary>
internal readonly struct FogUniforms
{
    readonly int parameters, color;

    public FogUniforms(ShaderProgram p) { parameters = p.Loc("fogParams"); color = p.Loc("fogColor"); }

    public void Apply()
    {
        float mode = !RenderSettings.fog ? 0f : RenderSettings.fogMode switch { FogMode.Linear => 1f, FogMode.Exponential => 2f, _ => 3f };
        ShaderProgram.Set(parameters, new Vector4(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity, mode));
        ShaderProgram.Set(color, Conv.Rgb(RenderSettings.fogColor));
    }
}
