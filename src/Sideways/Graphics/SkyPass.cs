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

    readonly ShaderProgram program = new("sky", Shaders.SkyVertex, Shaders.SkyFragmentSource);
    readonly SkyUniforms u;
    readonly uint vao, vbo, ibo;
    readonly Raylib_cs.Texture2D cloudMap;

    public SkyPass()
    {
        u = new SkyUniforms(program);
        cloudMap = CloudMap.Upload();
        program.Use();
        ShaderProgram.Set(program.Loc("cloudMap"), 0);
        Rlgl.DisableShader();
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
        program.Use();
        u.Apply(state, sun);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(cloudMap.Id);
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
        program.Dispose();
        if (cloudMap.Id != 0) Raylib.UnloadTexture(cloudMap);
        VertexLayout.Destroy(vao, vbo, ibo);
    }
}

/// <summary>
/// The sky's cloud noise made once on the CPU: five layers of value noise that tile, so the
/// cheapest sky reads one texel a pixel instead of working out the noise.
/// </summary>
internal static unsafe class CloudMap
{
    /// <summary>Noise cells across the map at its coarsest layer (the sky shader's noise scale).</summary>
    public const int Span = 16;
    public const int Size = 256;
    const int Layers = 5;

    public static byte[] Build()
    {
        var px = new byte[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float v = 0f, a = 0.5f;
                for (int o = 0; o < Layers; o++)
                {
                    int period = Span << o;
                    float fx = (float)x / Size * period + 0.37f * o, fy = (float)y / Size * period + 0.71f * o;
                    v += a * Noise(fx, fy, period, o);
                    a *= 0.5f;
                }
                px[y * Size + x] = (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
            }
        return px;
    }

    public static Raylib_cs.Texture2D Upload()
    {
        var px = Build();
        fixed (byte* p = px)
        {
            var img = new Raylib_cs.Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }

    static float Noise(float x, float y, int period, int layer)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float ux = fx * fx * (3f - 2f * fx), uy = fy * fy * (3f - 2f * fy);
        float a = Hash(ix, iy, period, layer), b = Hash(ix + 1, iy, period, layer);
        float c = Hash(ix, iy + 1, period, layer), d = Hash(ix + 1, iy + 1, period, layer);
        return a + (b - a) * ux + (c - a) * uy + (a - b - c + d) * ux * uy;
    }

    static float Hash(int x, int y, int period, int layer)
    {
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        uint h = (uint)(x * 374761393 + y * 668265263 + layer * 1274126177);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777215f;
    }
}
