/*
 * Draws the sky background and makes the cloud noise texture it samples. The SkyPass constructor
 * compiles a full and a cheap program, uploads the cloud map and builds a triangle for the full
 * program and a grid for the cheap one. Each frame Draw picks one program with its matching
 * geometry, sends the uniforms through SkyUniforms.Apply, and draws with the depth test on and
 * depth writes off. CloudMap.Build fills a byte image by summing Noise layers whose corner values
 * come from Hash, and Upload turns it into a repeating texture that SkyPass owns and unloads.
 */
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
    /// <summary>
    /// Locations belong to one linked program, so each of the two programs needs its own instance.
    /// </summary>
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

        /// <summary>
        /// Set takes only a location and writes to the program in use, so the matching program must
        /// be bound before this call.
        /// </summary>
        public void Apply(RenderState state, Light sun)
        {
            Matrix4x4.Invert(state.viewProj, out var inv);
            ShaderProgram.Set(invViewProj, inv);
            ShaderProgram.Set(top, Conv.Rgb(RenderSettings.skyTopColor));
            ShaderProgram.Set(horizon, Conv.Rgb(RenderSettings.skyHorizonColor));
            ShaderProgram.Set(ground, Conv.Rgb(RenderSettings.skyGroundColor));
            ShaderProgram.Set(sunDir, sun != null ? Vector3.Normalize(sun.transform.forward) : Vec.Down);
            // The sun's brightness is capped: an intensity of 3 counts as 1.5. Without a sun the
            // colour is black, so no value from an earlier frame lingers.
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

    /// <summary>Cells of the cheapest level's sky grid across and down the screen.</summary>
    public const int GridColumns = 24, GridRows = 14;

    readonly ShaderProgram program = new("sky", Shaders.SkyVertex, Shaders.SkyFragmentSource);
    readonly ShaderProgram cheap = new("sky (cheap)", Shaders.SkyVertexCheapSource, Shaders.SkyFragmentCheap);
    readonly SkyUniforms u, uCheap;
    readonly uint vao, vbo, ibo, gridVao, gridVbo, gridIbo;
    readonly int gridIndices;
    readonly Raylib_cs.Texture2D cloudMap;

    public SkyPass()
    {
        u = new SkyUniforms(program);
        uCheap = new SkyUniforms(cheap);
        cloudMap = CloudMap.Upload();
        // A sampler uniform keeps its value in the program, so slot 0 is set once here and Draw
        // only has to bind the texture there.
        foreach (var p in new[] { program, cheap })
        {
            p.Use();
            ShaderProgram.Set(p.Loc("cloudMap"), 0);
        }
        Rlgl.DisableShader();
        // One triangle that covers the screen.
        var tri = new GpuVertex[]
        {
            new() { position = new Vector3(-1, -1, 0) }, new() { position = new Vector3(3, -1, 0) }, new() { position = new Vector3(-1, 3, 0) },
        };
        var idx = new ushort[] { 0, 1, 2 };
        // Buffer sizes are in bytes: three ushort indices make 6.
        fixed (GpuVertex* pv = tri)
        fixed (ushort* pi = idx)
            (vao, vbo, ibo) = VertexLayout.Create(pv, tri.Length * GpuVertex.Size, pi, 6, false);
        var (gv, gi) = Grid(GridColumns, GridRows);
        gridIndices = gi.Length;
        fixed (GpuVertex* pv = gv)
        fixed (ushort* pi = gi)
            (gridVao, gridVbo, gridIbo) = VertexLayout.Create(pv, gv.Length * GpuVertex.Size, pi, gi.Length * 2, false);
    }

    /// <summary>A grid of <paramref name="columns"/> × <paramref name="rows"/> cells over the screen, in clip coordinates.</summary>
    public static (GpuVertex[] vertices, ushort[] indices) Grid(int columns, int rows)
    {
        // Cells share corners, so 24 × 14 cells need 25 × 15 = 375 vertices. Indices are ushort,
        // so a grid may not exceed 65536 vertices.
        var v = new GpuVertex[(columns + 1) * (rows + 1)];
        for (int y = 0; y <= rows; y++)
            for (int x = 0; x <= columns; x++)
                v[y * (columns + 1) + x] = new GpuVertex { position = new Vector3(-1f + 2f * x / columns, -1f + 2f * y / rows, 0f) };
        var idx = new ushort[columns * rows * 6];
        int k = 0;
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < columns; x++)
            {
                // Corners of the cell: a and b on its lower edge, c and d above them. With 24
                // columns the first cell has 0, 1, 25, 26 and gives triangles 0-1-26 and 0-26-25,
                // both wound the same way.
                ushort a = (ushort)(y * (columns + 1) + x), b = (ushort)(a + 1), c = (ushort)(a + columns + 1), d = (ushort)(c + 1);
                idx[k++] = a; idx[k++] = b; idx[k++] = d;
                idx[k++] = a; idx[k++] = d; idx[k++] = c;
            }
        return (v, idx);
    }

    /// <summary>Draws the sky behind what the depth buffer already holds; leaves depth writes on.</summary>
    public void Draw(RenderState state, Light sun)
    {
        bool grid = RenderQuality.cheapShading;
        (grid ? cheap : program).Use();
        (grid ? uCheap : u).Apply(state, sun);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(cloudMap.Id);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        state.NoCulling();
        Rlgl.EnableVertexArray(grid ? gridVao : vao);
        Rlgl.DrawVertexArrayElements(0, grid ? gridIndices : 3, null);
        Rlgl.DisableVertexArray();
        state.drawCalls++;
        // The depth mask also governs clearing, so leaving it off would keep a later depth clear
        // from working.
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        program.Dispose();
        cheap.Dispose();
        if (cloudMap.Id != 0) Raylib.UnloadTexture(cloudMap);
        VertexLayout.Destroy(vao, vbo, ibo);
        VertexLayout.Destroy(gridVao, gridVbo, gridIbo);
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
    /// <summary>
    /// The finest layer has 16 &lt;&lt; 4 = 256 cells, exactly one per texel.
    /// </summary>
    public const int Size = 256;
    const int Layers = 5;

    public static byte[] Build()
    {
        var px = new byte[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // The weights 0.5, 0.25 down to 0.03125 add up to 0.96875, so the brightest
                // possible texel is 247.
                float v = 0f, a = 0.5f;
                for (int o = 0; o < Layers; o++)
                {
                    // A whole number of cells spans the map in each layer (16, 32, 64, 128, 256),
                    // which is what lets the edges meet.
                    int period = Span << o;
                    // The shift keeps the layers' cell corners from lining up. It does not break
                    // the tiling, because Hash wraps the cell numbers.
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
        // The image only borrows the managed array, which must stay pinned until the texture is
        // loaded and must not be freed with UnloadImage.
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
        // Smoothstep weights have zero slope at both ends, so no creases show at cell borders;
        // 0.25 becomes 0.15625.
        float ux = fx * fx * (3f - 2f * fx), uy = fy * fy * (3f - 2f * fy);
        float a = Hash(ix, iy, period, layer), b = Hash(ix + 1, iy, period, layer);
        float c = Hash(ix, iy + 1, period, layer), d = Hash(ix + 1, iy + 1, period, layer);
        // Bilinear blend of the four corners, multiplied out: both weights at 0 give a, both at 1
        // give d.
        return a + (b - a) * ux + (c - a) * uy + (a - b - c + d) * ux * uy;
    }

    static float Hash(int x, int y, int period, int layer)
    {
        // The remainder keeps the sign in C#, so the period is added and the remainder taken
        // again: with period 16, -1 becomes 15 and 16 becomes 0.
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        // The products are meant to overflow and wrap, so this must stay in an unchecked context.
        uint h = (uint)(x * 374761393 + y * 668265263 + layer * 1274126177);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // The low 24 bits fit a float exactly, and dividing by 2^24 - 1 gives 0 to 1 with both
        // ends included.
        return (h & 0xFFFFFF) / 16777215f;
    }
}
