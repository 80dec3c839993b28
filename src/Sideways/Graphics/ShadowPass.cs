using System.Numerics;
using Raylib_cs;
using Sideways.Engine;
using ECamera = Sideways.Engine.Camera;
using EMaterial = Sideways.Engine.Material;

namespace Sideways.Desktop.Graphics;

/// <summary>
/// The sun's shadow map: the opaque casters seen from the sun, drawn once a frame into a depth
/// texture that covers the ground in front of the main camera.
/// </summary>
internal sealed class ShadowPass : IDisposable
{
    sealed class DepthUniforms
    {
        public readonly int model, viewProj;
        public DepthUniforms(ShaderProgram p) { model = p.Loc("matModel"); viewProj = p.Loc("matViewProj"); }
    }

    readonly ShaderProgram depth = new("shadow depth", Shaders.DepthVertex, Shaders.DepthFragment);
    readonly DepthUniforms u;
    readonly ShadowMap map = new();
    readonly EMaterial defaultMaterial;

    /// <summary>Whether this frame has a shadow map; the rest is only meaningful when it has.</summary>
    public bool active;
    public Matrix4x4 lightViewProj;
    /// <summary>World size of one shadow texel.</summary>
    public float texel;
    public uint DepthTexture => map.depthTexture;

    public ShadowPass(EMaterial defaultMaterial)
    {
        u = new DepthUniforms(depth);
        this.defaultMaterial = defaultMaterial;
    }

    /// <summary>Draws the map when the level and the sun ask for one; says whether there is one.</summary>
    public bool Render(ECamera cam, Light sun, RenderState state)
    {
        active = RenderQuality.shadows && sun != null && sun.shadows != LightShadows.None && map.Ensure(RenderQuality.shadowResolution);
        if (active) Draw(cam, sun, state);
        return active;
    }

    void Draw(ECamera cam, Light sun, RenderState state)
    {
        var L = sun.transform.forward;
        if (L.LengthSquared() < 1e-8f) L = Vec.Down;
        L = Vector3.Normalize(L);
        float dist = MathF.Max(5f, RenderQuality.shadowDistance);
        float radius = dist * 0.55f;
        var ct = cam.transform;
        var center = ct.position + ct.forward * (dist * 0.45f);
        var rot = Rot.LookRotation(L, MathF.Abs(L.Y) > 0.99f ? Vec.Forward : Vec.Up);

        // Snap the centre to whole texels in light space so shadow edges do not crawl as the camera moves.
        int size = map.size;
        float step = 2f * radius / size;
        var inv = Quaternion.Conjugate(rot);
        var lc = Vector3.Transform(center, inv);
        lc.X = MathF.Floor(lc.X / step) * step;
        lc.Y = MathF.Floor(lc.Y / step) * step;
        center = Vector3.Transform(lc, rot);

        float reach = radius + 150f;
        var view = RenderMath.View(center - L * reach, rot);
        var proj = RenderMath.Orthographic(radius, 1f, 0.5f, reach * 2f);
        lightViewProj = view * proj;
        texel = step;
        var frustum = Frustum.FromViewProjection(lightViewProj);

        Rlgl.EnableFramebuffer(map.fbo);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        state.NoCulling();
        depth.Use();
        ShaderProgram.Set(u.viewProj, lightViewProj);

        var meshes = RenderWorld.meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (r.IsDestroyed || !r.castShadows || r.mesh == null) continue;
            if (!frustum.Intersects(r.bounds)) continue;
            var gpu = GpuMesh.For(r.mesh);
            var model = r.transform.localToWorldMatrix;
            ShaderProgram.Set(u.model, model);
            var mats = r.materials;
            int subs = r.mesh.subMeshCount;
            bool allOpaque = mats.Length >= subs;
            for (int s = 0; s < subs && allOpaque; s++) allOpaque = mats[s] == null || !mats[s].IsBlended;
            // Depth alone does not care which material a triangle has: one draw for the lot.
            if (allOpaque) { state.DrawWhole(gpu); continue; }
            for (int s = 0; s < subs; s++)
            {
                var m = s < mats.Length ? mats[s] ?? defaultMaterial : null;
                if (m == null || m.IsBlended) continue;
                state.DrawSubmesh(gpu, s);
            }
        }
        Rlgl.DisableFramebuffer();
    }

    public void Dispose()
    {
        depth.Dispose();
        map.Dispose();
    }
}
