using System.Numerics;
using Raylib_cs;
using Sideways.Engine;

namespace Sideways.Desktop.Graphics;

/// <summary>
/// The sky: one triangle over the screen at the far plane. Drawn after the opaque world with the
/// depth test on, so only the pixels nothing covers pay for its clouds.
/// </summary>
internal sealed unsafe class SkyPass : IDisposable
{
    sealed class SkyUniforms
    {
        public readonly int invViewProj, top, horizon, ground, sunDir, sunColor, showSun, fogOn, fogColor, camPos, fogParams, clouds, cloudOffset;

        public SkyUniforms(ShaderProgram p)
        {
            invViewProj = p.Loc("invViewProj"); top = p.Loc("skyTop"); horizon = p.Loc("skyHorizon"); ground = p.Loc("skyGround");
            sunDir = p.Loc("sunDir"); sunColor = p.Loc("sunColor"); showSun = p.Loc("showSun"); fogOn = p.Loc("fogOn");
            fogColor = p.Loc("fogColor"); camPos = p.Loc("camPos"); fogParams = p.Loc("fogParams");
            clouds = p.Loc("cloudiness"); cloudOffset = p.Loc("cloudOffset");
        }

        public void Apply(RenderState state, Light sun)
        {
            Matrix4x4.Invert(state.viewProj, out var inv);
            ShaderProgram.Set(invViewProj, inv);
            ShaderProgram.Set(top, Conv.Rgb(RenderSettings.skyTopColor));
            ShaderProgram.Set(horizon, Conv.Rgb(RenderSettings.skyHorizonColor));
            ShaderProgram.Set(ground, Conv.Rgb(RenderSettings.skyGroundColor));
            ShaderProgram.Set(sunDir, sun != null ? Vector3.Normalize(sun.transform.forward) : Vec.Down);
            ShaderProgram.Set(sunColor, sun != null ? Conv.Rgb(sun.color) * MathF.Min(sun.intensity, 1.5f) : Vector3.Zero);
            ShaderProgram.Set(showSun, RenderSettings.skySun && sun != null ? 1 : 0);
            ShaderProgram.Set(fogOn, RenderSettings.fog ? 1 : 0);
            ShaderProgram.Set(fogColor, Conv.Rgb(RenderSettings.fogColor));
            ShaderProgram.Set(camPos, state.camPos);
            ShaderProgram.Set(fogParams, Vector4.Zero);
            ShaderProgram.Set(clouds, Mathf.Clamp01(RenderSettings.cloudiness));
            ShaderProgram.Set(cloudOffset, RenderSettings.cloudDrift * Time.time);
        }
    }

    readonly ShaderProgram full = new("sky", Shaders.SkyVertex, Shaders.SkyFragmentFor(false));
    readonly ShaderProgram cheap = new("cheap sky", Shaders.SkyVertex, Shaders.SkyFragmentFor(true));
    readonly SkyUniforms fullU, cheapU;
    readonly uint vao, vbo, ibo;

    public SkyPass()
    {
        fullU = new SkyUniforms(full);
        cheapU = new SkyUniforms(cheap);
        // One triangle that covers the screen.
        var tri = new GpuVertex[]
        {
            new() { position = new Vector3(-1, -1, 0) }, new() { position = new Vector3(3, -1, 0) }, new() { position = new Vector3(-1, 3, 0) },
        };
        var idx = new ushort[] { 0, 1, 2 };
        fixed (GpuVertex* pv = tri)
        fixed (ushort* pi = idx)
            (vao, vbo, ibo) = VertexLayout.Create(pv, tri.Length * GpuVertex.Size, pi, 6, false);
    }

    /// <summary>Draws the sky behind what the depth buffer already holds; leaves depth writes on.</summary>
    public void Draw(RenderState state, Light sun)
    {
        bool low = RenderQuality.cheapShading;
        (low ? cheap : full).Use();
        (low ? cheapU : fullU).Apply(state, sun);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        state.NoCulling();
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArrayElements(0, 3, null);
        Rlgl.DisableVertexArray();
        state.drawCalls++;
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        full.Dispose();
        cheap.Dispose();
        VertexLayout.Destroy(vao, vbo, ibo);
    }
}
