using System.Numerics;
using Raylib_cs;
using Sideways.Engine;
using ECamera = Sideways.Engine.Camera;
using EColor = Sideways.Engine.Color;
using EMaterial = Sideways.Engine.Material;

namespace Sideways.Desktop.Graphics;

/// <summary>
/// Draws the world for every enabled camera: texture cameras first, then the window's cameras by
/// depth. The sun's shadow map is drawn once per frame around the main camera (<see cref="ShadowPass"/>);
/// then each camera clears, draws its opaque meshes (<see cref="WorldPass"/>), the sky behind them
/// (<see cref="SkyPass"/>), its blended meshes back to front, and particles, trails and lines
/// (<see cref="EffectsPass"/>).
///
/// The engine's world is left-handed (+x right, +y up, +z forward) and its matrices map it to clip
/// space directly, so +x lands on the right of the screen. That mirror image of OpenGL's habit
/// makes our clockwise front faces look clockwise on screen; we therefore cull OpenGL's "front"
/// (counter-clockwise) faces.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    readonly RenderState state = new();
    readonly EMaterial defaultMaterial = new("Default", new EColor(0.8f, 0.8f, 0.8f));
    readonly ShadowPass shadow;
    readonly SkyPass sky = new();
    readonly WorldPass world;
    readonly EffectsPass effects = new();

    /// <summary>For the benchmark: called after each pass with its number (0 shadows, 1 opaque, 2 sky, 3 blended, 4 effects), when set.</summary>
    public static Action<int> passDone;

    ECamera[] cams = new ECamera[8];
    int camCount;
    int warmedLoads = -1;

    public int DrawCalls => state.drawCalls;

    public WorldRenderer()
    {
        shadow = new ShadowPass(defaultMaterial);
        world = new WorldPass(defaultMaterial);
    }

    /// <summary>Draws every camera; the window's framebuffer is <paramref name="fbWidth"/> × <paramref name="fbHeight"/>.</summary>
    public void Render(int fbWidth, int fbHeight)
    {
        Rlgl.DrawRenderBatchActive();
        RenderWorld.Compact();
        GpuSweep.Tick();
        if (SceneManager.LoadCount != warmedLoads)
        {
            warmedLoads = SceneManager.LoadCount;
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            int n = MeshWarmUp.Run();
            Log.Debug($"Uploaded the scene's {n} meshes in {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms.");
        }
        state.BeginFrame();
        var meshes = RenderWorld.meshes;
        for (int i = 0; i < meshes.Count; i++) meshes[i].isVisible = false;

        GatherCameras();
        if (camCount == 0)
        {
            Rlgl.ClearColor(16, 18, 22, 255);
            Rlgl.ClearScreenBuffers();
            return;
        }

        var sun = RenderSettings.sun;
        var main = ECamera.main;
        if (main == null || main.targetTexture != null) main = cams[camCount - 1];
        shadow.Render(main, sun, state);
        passDone?.Invoke(0);

        for (int i = 0; i < camCount; i++) RenderCamera(cams[i], fbWidth, fbHeight, sun);

        Restore(fbWidth, fbHeight);
        for (int i = 0; i < camCount; i++) cams[i] = null;
    }

    void GatherCameras()
    {
        camCount = 0;
        var list = RenderWorld.cameras;
        int frame = Time.frameCount;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled) continue;
            // A texture camera drawn less often keeps its last picture in between.
            if (c.targetTexture != null && !DrawsOnFrame(c, frame) && GpuRenderTarget.For(c.targetTexture).drawn) continue;
            if (camCount == cams.Length) Array.Resize(ref cams, cams.Length * 2);
            // Insertion keeps it stable: texture cameras first, then by depth.
            int j = camCount++;
            while (j > 0 && Before(c, cams[j - 1])) { cams[j] = cams[j - 1]; j--; }
            cams[j] = c;
        }
    }

    /// <summary>The cheapest level draws texture cameras that may skip frames (the minimap) half as often again.</summary>
    static bool DrawsOnFrame(ECamera c, int frame) =>
        RenderQuality.cheapShading && c.renderInterval > 1 ? frame % (c.renderInterval * 2) == 0 : c.DrawsOnFrame(frame);

    static bool Before(ECamera a, ECamera b)
    {
        bool at = a.targetTexture != null, bt = b.targetTexture != null;
        if (at != bt) return at;
        return a.depth < b.depth;
    }

    void Restore(int fbWidth, int fbHeight)
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, fbWidth, fbHeight);
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(RenderState.CullBack);
        Rlgl.EnableColorBlend();
        state.SetBlend(BlendMode.Alpha);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
    }

    void RenderCamera(ECamera cam, int fbWidth, int fbHeight, Light sun)
    {
        int tw, th;
        if (cam.targetTexture != null)
        {
            var rt = GpuRenderTarget.For(cam.targetTexture);
            if (rt.target.Id == 0) return;
            Rlgl.EnableFramebuffer(rt.target.Id);
            tw = rt.width; th = rt.height;
            rt.drawn = true;
        }
        else
        {
            Rlgl.DisableFramebuffer();
            tw = fbWidth; th = fbHeight;
        }
        var rc = cam.rect;
        int vx = (int)MathF.Round(Mathf.Clamp01(rc.x) * tw), vw = Math.Max(1, (int)MathF.Round(Mathf.Clamp01(rc.width) * tw));
        int vh = Math.Max(1, (int)MathF.Round(Mathf.Clamp01(rc.height) * th));
        int vy = th - (int)MathF.Round(Mathf.Clamp01(rc.y) * th) - vh;
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);

        state.SetCamera(cam);
        var frustum = Frustum.FromViewProjection(state.viewProj);

        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                Rlgl.EnableDepthMask();
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.SolidColor:
            {
                var bg = cam.backgroundColor;
                Rlgl.ClearColor(EColor.ToByte(bg.r), EColor.ToByte(bg.g), EColor.ToByte(bg.b), 255);
                Rlgl.EnableDepthMask();
                Rlgl.ClearScreenBuffers();
                break;
            }
            case CameraClearFlags.Depth:
                // glClear honours the colour mask: with colour writes off only depth is cleared.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.EnableDepthMask();
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        world.Begin(cam, frustum, state, sun, shadow);
        world.DrawOpaque(state);
        passDone?.Invoke(1);
        if (cam.clearFlags == CameraClearFlags.Skybox) sky.Draw(state, sun);
        passDone?.Invoke(2);
        world.DrawBlended(state);
        world.End();
        passDone?.Invoke(3);

        effects.Draw(cam, state);
        passDone?.Invoke(4);

        Rlgl.EnableDepthMask();
        state.SetBlend(BlendMode.Alpha);
        if (cam.targetTexture != null) Rlgl.DisableFramebuffer();
    }

    public void Dispose()
    {
        shadow.Dispose(); sky.Dispose(); world.Dispose(); effects.Dispose();
    }
}

