using System.Numerics;
using Raylib_cs;
using Sideways.Engine;
using ECamera = Sideways.Engine.Camera;
using EColor = Sideways.Engine.Color;
using EMaterial = Sideways.Engine.Material;
using Mesh = Sideways.Engine.Mesh;
using Texture2D = Sideways.Engine.Texture2D;

namespace Sideways.Desktop.Graphics;

/// <summary>
/// Draws the world for every enabled camera: texture cameras first, then the window's cameras by
/// depth. Each camera: clear or sky, opaque meshes, blended meshes back to front, then particles,
/// trails and lines. The sun's shadow map is drawn once per frame around the main camera.
///
/// The engine's world is left-handed (+x right, +y up, +z forward) and its matrices map it to clip
/// space directly, so +x lands on the right of the screen. That mirror image of OpenGL's habit
/// makes our clockwise front faces look clockwise on screen; we therefore cull OpenGL's "front"
/// (counter-clockwise) faces.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    struct DrawItem
    {
        public Renderer renderer;
        public Mesh mesh;
        public int submesh;
        public EMaterial material;
        public int queue;
        public float distance;
    }

    // Cached delegates: sorting with an IComparer would make a new delegate on every sort.
    static readonly Comparison<DrawItem> opaqueOrder = static (a, b) =>
        a.queue != b.queue ? a.queue.CompareTo(b.queue) : a.distance.CompareTo(b.distance);
    static readonly Comparison<DrawItem> blendedOrder = static (a, b) =>
        a.queue != b.queue ? a.queue.CompareTo(b.queue) : b.distance.CompareTo(a.distance);

    const int CullFront = 0, CullBack = 1;
    const int MaxPointLights = 8, MaxBlobs = 24, ContactBlobs = 8;

    readonly ShaderProgram lit, depth, sky, effect;
    readonly EffectBatch batch = new();
    readonly ShadowMap shadowMap = new();
    readonly uint fsVao, fsVbo, fsIbo;

    readonly List<DrawItem> opaque = new(2048), blended = new(256);
    ECamera[] cams = new ECamera[8];
    int camCount;
    ParticleSystem[] systems = new ParticleSystem[64];
    float[] systemDistance = new float[64];

    readonly Vector4[] pointPos = new Vector4[MaxPointLights], pointColor = new Vector4[MaxPointLights], pointDir = new Vector4[MaxPointLights];
    readonly float[] pointScore = new float[MaxPointLights];
    int pointCount;
    readonly Vector4[] blobs = new Vector4[MaxBlobs];
    readonly float[] blobDistance = new float[MaxBlobs];
    int blobCount;

    Matrix4x4 lightViewProj;
    float shadowTexel;
    bool shadowsThisFrame;

    readonly EMaterial defaultMaterial = new("Default", new EColor(0.8f, 0.8f, 0.8f));
    readonly EMaterial defaultParticle = new("Default particle", EColor.white) { transparent = true };
    readonly EMaterial defaultRibbon = new("Default line", EColor.white) { transparent = true };
    readonly EMaterial flareMaterial = new("Flare", EColor.white) { transparent = true, additive = true, fog = false };

    // Lit shader uniforms.
    readonly int lModel, lNormal, lViewProj, lUv, lDiffuse, lEmission, lTexture, lHasTexture, lUnlit, lUseFog, lGloss, lMetal,
        lSunDir, lSunColor, lAmbSky, lAmbGround, lPointCount, lPointPos, lPointColor, lPointDir, lReceive, lShadowOn, lShadowMap,
        lMatLight, lShadowTexel, lShadowStrength, lBlobCount, lBlobs, lBlobStrength, lCamPos, lFogParams, lFogColor, lBlended;
    readonly int dModel, dViewProj;
    readonly int sInvVp, sTop, sHorizon, sGround, sSunDir, sSunColor, sShowSun, sFogOn, sFogColor, sCamPos, sFogParams, sClouds, sCloudOffset;
    readonly int eViewProj, eDiffuse, eTexture, eHasTexture, eUseFog, eAdditive, eCamPos, eFogParams, eFogColor;

    // Per-frame state shared by the passes of one camera.
    int cullState = -1;
    BlendMode blendState = BlendMode.Alpha;
    Vector3 camPos, camRight, camUp, camForward;
    Matrix4x4 viewProj;

    public int DrawCalls { get; private set; }

    public WorldRenderer()
    {
        lit = new ShaderProgram("lit", Shaders.LitVertex, Shaders.LitFragment);
        depth = new ShaderProgram("shadow depth", Shaders.DepthVertex, Shaders.DepthFragment);
        sky = new ShaderProgram("sky", Shaders.SkyVertex, Shaders.SkyFragment);
        effect = new ShaderProgram("effect", Shaders.EffectVertex, Shaders.EffectFragment);

        lModel = lit.Loc("matModel"); lNormal = lit.Loc("matNormal"); lViewProj = lit.Loc("matViewProj"); lUv = lit.Loc("uvTransform");
        lDiffuse = lit.Loc("colDiffuse"); lEmission = lit.Loc("emission"); lTexture = lit.Loc("texture0"); lHasTexture = lit.Loc("hasTexture");
        lUnlit = lit.Loc("unlit"); lUseFog = lit.Loc("useFog"); lGloss = lit.Loc("gloss"); lMetal = lit.Loc("metal");
        lSunDir = lit.Loc("sunDir"); lSunColor = lit.Loc("sunColor"); lAmbSky = lit.Loc("ambientSky"); lAmbGround = lit.Loc("ambientGround");
        lPointCount = lit.Loc("pointCount"); lPointPos = lit.Loc("pointPos"); lPointColor = lit.Loc("pointColor"); lPointDir = lit.Loc("pointDir");
        lReceive = lit.Loc("receiveShadows"); lShadowOn = lit.Loc("shadowOn"); lShadowMap = lit.Loc("shadowMap"); lMatLight = lit.Loc("matLight");
        lShadowTexel = lit.Loc("shadowTexel"); lShadowStrength = lit.Loc("shadowStrength"); lBlobCount = lit.Loc("blobCount");
        lBlobs = lit.Loc("blobs"); lBlobStrength = lit.Loc("blobStrength"); lCamPos = lit.Loc("camPos"); lFogParams = lit.Loc("fogParams");
        lFogColor = lit.Loc("fogColor"); lBlended = lit.Loc("blended");
        dModel = depth.Loc("matModel"); dViewProj = depth.Loc("matViewProj");
        sInvVp = sky.Loc("invViewProj"); sTop = sky.Loc("skyTop"); sHorizon = sky.Loc("skyHorizon"); sGround = sky.Loc("skyGround");
        sSunDir = sky.Loc("sunDir"); sSunColor = sky.Loc("sunColor"); sShowSun = sky.Loc("showSun"); sFogOn = sky.Loc("fogOn");
        sFogColor = sky.Loc("fogColor"); sCamPos = sky.Loc("camPos"); sFogParams = sky.Loc("fogParams");
        sClouds = sky.Loc("cloudiness"); sCloudOffset = sky.Loc("cloudOffset");
        eViewProj = effect.Loc("matViewProj"); eDiffuse = effect.Loc("colDiffuse"); eTexture = effect.Loc("texture0");
        eHasTexture = effect.Loc("hasTexture"); eUseFog = effect.Loc("useFog"); eAdditive = effect.Loc("additive");
        eCamPos = effect.Loc("camPos"); eFogParams = effect.Loc("fogParams"); eFogColor = effect.Loc("fogColor");

        lit.Use();
        ShaderProgram.Set(lTexture, 0);
        ShaderProgram.Set(lShadowMap, 1);
        effect.Use();
        ShaderProgram.Set(eTexture, 0);
        Rlgl.DisableShader();

        // One triangle that covers the screen, for the sky.
        var tri = new GpuVertex[]
        {
            new() { position = new Vector3(-1, -1, 0) }, new() { position = new Vector3(3, -1, 0) }, new() { position = new Vector3(-1, 3, 0) },
        };
        var idx = new ushort[] { 0, 1, 2 };
        fixed (GpuVertex* pv = tri)
        fixed (ushort* pi = idx)
            (fsVao, fsVbo, fsIbo) = VertexLayout.Create(pv, tri.Length * GpuVertex.Size, pi, 6, false);
    }

    // ---- the frame ----

    /// <summary>Draws every camera; the window's framebuffer is <paramref name="fbWidth"/> × <paramref name="fbHeight"/>.</summary>
    public void Render(int fbWidth, int fbHeight)
    {
        Rlgl.DrawRenderBatchActive();
        RenderWorld.Compact();
        GpuSweep.Tick();
        DrawCalls = 0;
        cullState = -1;
        blendState = BlendMode.Alpha;
        Rlgl.SetBlendMode(BlendMode.Alpha);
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
        shadowsThisFrame = RenderQuality.shadows && sun != null && sun.shadows != LightShadows.None && shadowMap.Ensure(RenderQuality.shadowResolution);
        if (shadowsThisFrame) RenderShadowMap(main, sun);

        for (int i = 0; i < camCount; i++) RenderCamera(cams[i], fbWidth, fbHeight, sun);

        Restore(fbWidth, fbHeight);
        for (int i = 0; i < camCount; i++) cams[i] = null;
    }

    void GatherCameras()
    {
        camCount = 0;
        var list = RenderWorld.cameras;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled) continue;
            if (camCount == cams.Length) Array.Resize(ref cams, cams.Length * 2);
            // Insertion keeps it stable: texture cameras first, then by depth.
            int j = camCount++;
            while (j > 0 && Before(c, cams[j - 1])) { cams[j] = cams[j - 1]; j--; }
            cams[j] = c;
        }
    }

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
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableColorBlend();
        SetBlend(BlendMode.Alpha);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
    }

    // ---- shadows ----

    void RenderShadowMap(ECamera cam, Light sun)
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
        int size = shadowMap.size;
        float texel = 2f * radius / size;
        var inv = Quaternion.Conjugate(rot);
        var lc = Vector3.Transform(center, inv);
        lc.X = MathF.Floor(lc.X / texel) * texel;
        lc.Y = MathF.Floor(lc.Y / texel) * texel;
        center = Vector3.Transform(lc, rot);

        float reach = radius + 150f;
        var view = RenderMath.View(center - L * reach, rot);
        var proj = RenderMath.Orthographic(radius, 1f, 0.5f, reach * 2f);
        lightViewProj = view * proj;
        shadowTexel = texel;
        var frustum = Frustum.FromViewProjection(lightViewProj);

        Rlgl.EnableFramebuffer(shadowMap.fbo);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableBackfaceCulling();
        cullState = -1;
        depth.Use();
        ShaderProgram.Set(dViewProj, lightViewProj);

        var meshes = RenderWorld.meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (r.IsDestroyed || !r.castShadows || r.mesh == null) continue;
            if (!frustum.Intersects(r.bounds)) continue;
            var gpu = GpuMesh.For(r.mesh);
            var model = r.transform.localToWorldMatrix;
            ShaderProgram.Set(dModel, model);
            var mats = r.materials;
            int subs = r.mesh.subMeshCount;
            for (int s = 0; s < subs; s++)
            {
                var m = s < mats.Length ? mats[s] ?? defaultMaterial : null;
                if (m == null || m.IsBlended) continue;
                DrawSubmesh(gpu, s);
            }
        }
        Rlgl.DisableFramebuffer();
    }

    // ---- one camera ----

    void RenderCamera(ECamera cam, int fbWidth, int fbHeight, Light sun)
    {
        int tw, th;
        if (cam.targetTexture != null)
        {
            var rt = GpuRenderTarget.For(cam.targetTexture);
            if (rt.target.Id == 0) return;
            Rlgl.EnableFramebuffer(rt.target.Id);
            tw = rt.width; th = rt.height;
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

        var t = cam.transform;
        camPos = t.position; camRight = t.right; camUp = t.up; camForward = t.forward;
        viewProj = cam.viewProjectionMatrix;
        var frustum = Frustum.FromViewProjection(viewProj);

        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                Rlgl.EnableDepthMask();
                Rlgl.ClearScreenBuffers();
                DrawSky(sun);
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

        Collect(cam, frustum);
        SelectPointLights(frustum);
        SelectBlobs();

        lit.Use();
        SetLitFrameUniforms(sun);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        DrawList(opaque, false);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        DrawList(blended, true);

        DrawEffects(cam);

        Rlgl.EnableDepthMask();
        SetBlend(BlendMode.Alpha);
        opaque.Clear();
        blended.Clear();
        if (cam.targetTexture != null) Rlgl.DisableFramebuffer();
    }

    void DrawSky(Light sun)
    {
        Matrix4x4.Invert(viewProj, out var inv);
        sky.Use();
        ShaderProgram.Set(sInvVp, inv);
        ShaderProgram.Set(sTop, Conv.Rgb(RenderSettings.skyTopColor));
        ShaderProgram.Set(sHorizon, Conv.Rgb(RenderSettings.skyHorizonColor));
        ShaderProgram.Set(sGround, Conv.Rgb(RenderSettings.skyGroundColor));
        var dir = sun != null ? Vector3.Normalize(sun.transform.forward) : Vec.Down;
        ShaderProgram.Set(sSunDir, dir);
        ShaderProgram.Set(sSunColor, sun != null ? Conv.Rgb(sun.color) * MathF.Min(sun.intensity, 1.5f) : Vector3.Zero);
        ShaderProgram.Set(sShowSun, RenderSettings.skySun && sun != null ? 1 : 0);
        ShaderProgram.Set(sFogOn, RenderSettings.fog ? 1 : 0);
        ShaderProgram.Set(sFogColor, Conv.Rgb(RenderSettings.fogColor));
        ShaderProgram.Set(sCamPos, camPos);
        ShaderProgram.Set(sFogParams, Vector4.Zero);
        ShaderProgram.Set(sClouds, Mathf.Clamp01(RenderSettings.cloudiness));
        var wind = RenderSettings.cloudDrift * Time.time;
        ShaderProgram.Set(sCloudOffset, wind);
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        cullState = -1;
        Rlgl.EnableVertexArray(fsVao);
        Rlgl.DrawVertexArrayElements(0, 3, null);
        Rlgl.DisableVertexArray();
        DrawCalls++;
        Rlgl.EnableDepthMask();
    }

    void Collect(ECamera cam, in Frustum frustum)
    {
        var meshes = RenderWorld.meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            var mesh = r.mesh;
            if (r.IsDestroyed || mesh == null || mesh.vertexCount == 0) continue;
            var b = r.bounds;
            if (!cam.ShouldDraw(b, r.gameObject.layer, frustum)) continue;
            r.isVisible = true;
            float d = Vector3.DistanceSquared(b.center, camPos);
            var mats = r.materials;
            int subs = mesh.subMeshCount;
            for (int s = 0; s < subs && s < mats.Length; s++)
            {
                var m = mats[s] ?? defaultMaterial;
                var item = new DrawItem { renderer = r, mesh = mesh, submesh = s, material = m, queue = m.renderQueue, distance = d };
                if (m.IsBlended) blended.Add(item); else opaque.Add(item);
            }
        }
        opaque.Sort(opaqueOrder);
        blended.Sort(blendedOrder);
    }

    void SelectPointLights(in Frustum frustum)
    {
        pointCount = 0;
        int limit = Math.Clamp(RenderQuality.pixelLightCount, 0, MaxPointLights);
        var lights = RenderWorld.lights;
        for (int i = 0; i < lights.Count && limit > 0; i++)
        {
            var l = lights[i];
            if (l.IsDestroyed || !l.isActiveAndEnabled || l.type == LightType.Directional || l.intensity <= 0f || l.range <= 0f) continue;
            var p = l.transform.position;
            if (!frustum.Intersects(new Bounds(p, new Vector3(l.range * 2f)))) continue;
            float score = Vector3.Distance(p, camPos) - l.range;
            int at = pointCount < limit ? pointCount++ : -1;
            if (at < 0)
            {
                // Full: replace the furthest if this one is nearer.
                int worst = 0;
                for (int k = 1; k < pointCount; k++) if (pointScore[k] > pointScore[worst]) worst = k;
                if (pointScore[worst] <= score) continue;
                at = worst;
            }
            pointScore[at] = score;
            pointPos[at] = new Vector4(p, l.range);
            var c = l.color;
            pointColor[at] = new Vector4(c.r * l.intensity, c.g * l.intensity, c.b * l.intensity, 1f);
            pointDir[at] = l.type == LightType.Spot
                ? new Vector4(Vector3.Normalize(l.transform.forward), MathF.Cos(l.spotAngle * 0.5f * Mathf.Deg2Rad))
                : new Vector4(0, 0, 0, -2f);
        }
    }

    /// <summary>
    /// The casters of soft blob shadows nearest the camera. Without the shadow map they are the
    /// shadows; with it a few of them only darken the ground where things touch it.
    /// </summary>
    void SelectBlobs()
    {
        blobCount = 0;
        if (!RenderQuality.blobShadows) return;
        int max = shadowsThisFrame ? ContactBlobs : MaxBlobs;
        float reach = MathF.Max(10f, RenderQuality.shadowDistance);
        float reach2 = reach * reach;
        var meshes = RenderWorld.meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (r.IsDestroyed || !r.castShadows || r.mesh == null) continue;
            var b = r.bounds;
            var e = b.extents;
            // Blobs are for things that stand on something: not the ground, not whole buildings, not flat decals.
            if (e.X > 4f || e.Z > 4f || e.Y < 0.05f) continue;
            var m = r.material;
            if (m != null && m.IsBlended) continue;
            float d = Vector3.DistanceSquared(b.center, camPos);
            if (d > reach2) continue;
            int at;
            if (blobCount < max) at = blobCount++;
            else
            {
                int worst = 0;
                for (int k = 1; k < blobCount; k++) if (blobDistance[k] > blobDistance[worst]) worst = k;
                if (blobDistance[worst] <= d) continue;
                at = worst;
            }
            blobDistance[at] = d;
            blobs[at] = new Vector4(b.center.X, b.center.Y - e.Y, b.center.Z, MathF.Max(0.3f, MathF.Max(e.X, e.Z) * 1.25f));
        }
    }

    void SetLitFrameUniforms(Light sun)
    {
        ShaderProgram.Set(lViewProj, viewProj);
        ShaderProgram.Set(lCamPos, camPos);
        if (sun != null)
        {
            ShaderProgram.Set(lSunDir, Vector3.Normalize(sun.transform.forward));
            ShaderProgram.Set(lSunColor, Conv.Rgb(sun.color) * sun.intensity);
        }
        else
        {
            ShaderProgram.Set(lSunDir, Vec.Down);
            ShaderProgram.Set(lSunColor, Vector3.Zero);
        }
        float ai = RenderSettings.ambientIntensity;
        ShaderProgram.Set(lAmbSky, Conv.Rgb(RenderSettings.ambientLight) * ai);
        ShaderProgram.Set(lAmbGround, Conv.Rgb(RenderSettings.ambientGroundColor) * ai);
        ShaderProgram.Set(lPointCount, pointCount);
        ShaderProgram.Set(lPointPos, pointPos, pointCount);
        ShaderProgram.Set(lPointColor, pointColor, pointCount);
        ShaderProgram.Set(lPointDir, pointDir, pointCount);
        SetFog(lFogParams, lFogColor);
        ShaderProgram.Set(lShadowOn, shadowsThisFrame ? 1 : 0);
        ShaderProgram.Set(lShadowStrength, sun != null ? Mathf.Clamp01(sun.shadowStrength) : 0f);
        ShaderProgram.Set(lMatLight, lightViewProj);
        ShaderProgram.Set(lShadowTexel, shadowTexel);
        BindShadowMap();
        ShaderProgram.Set(lBlobCount, blobCount);
        ShaderProgram.Set(lBlobs, blobs, blobCount);
        ShaderProgram.Set(lBlobStrength, shadowsThisFrame ? 0.4f : 0.8f);
    }

    static void SetFog(int paramsLoc, int colorLoc)
    {
        float mode = !RenderSettings.fog ? 0f : RenderSettings.fogMode switch { FogMode.Linear => 1f, FogMode.Exponential => 2f, _ => 3f };
        ShaderProgram.Set(paramsLoc, new Vector4(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity, mode));
        ShaderProgram.Set(colorLoc, Conv.Rgb(RenderSettings.fogColor));
    }

    /// <summary>
    /// Changes the blend mode. Raylib flushes its own batch on a change, which unbinds the shader
    /// program and textures; returns true when that happened so the caller binds them again.
    /// </summary>
    bool SetBlend(BlendMode mode)
    {
        if (mode == blendState) return false;
        blendState = mode;
        Rlgl.SetBlendMode(mode);
        return true;
    }

    void BindShadowMap()
    {
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(shadowsThisFrame ? shadowMap.depthTexture : Rlgl.GetTextureIdDefault());
        Rlgl.ActiveTextureSlot(0);
    }

    void SetCull(bool doubleSided)
    {
        int want = doubleSided ? 2 : CullFront;
        if (want == cullState) return;
        cullState = want;
        if (doubleSided) Rlgl.DisableBackfaceCulling();
        else { Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(CullFront); }
    }

    void DrawList(List<DrawItem> list, bool isBlended)
    {
        ShaderProgram.Set(lBlended, isBlended ? 1 : 0);
        Renderer lastRenderer = null;
        EMaterial lastMaterial = null;
        for (int i = 0; i < list.Count; i++)
        {
            var it = list[i];
            var m = it.material;
            if (isBlended && SetBlend(m.additive ? BlendMode.Additive : BlendMode.Alpha))
            {
                lit.Use();
                BindShadowMap();
                lastMaterial = null;
            }
            SetCull(m.doubleSided);
            if (!ReferenceEquals(m, lastMaterial)) { SetMaterial(m); lastMaterial = m; }
            if (!ReferenceEquals(it.renderer, lastRenderer))
            {
                var model = it.renderer.transform.localToWorldMatrix;
                Matrix4x4.Invert(model, out var inv);
                ShaderProgram.Set(lModel, model);
                ShaderProgram.Set(lNormal, Matrix4x4.Transpose(inv));
                ShaderProgram.Set(lReceive, it.renderer.receiveShadows ? 1 : 0);
                lastRenderer = it.renderer;
            }
            DrawSubmesh(GpuMesh.For(it.mesh), it.submesh);
        }
    }

    void SetMaterial(EMaterial m)
    {
        ShaderProgram.Set(lDiffuse, Conv.Rgba(m.color));
        ShaderProgram.Set(lEmission, Conv.Rgb(m.emissionColor));
        ShaderProgram.Set(lUnlit, m.unlit ? 1 : 0);
        ShaderProgram.Set(lUseFog, m.fog && RenderSettings.fog ? 1 : 0);
        ShaderProgram.Set(lGloss, Mathf.Clamp01(m.glossiness));
        ShaderProgram.Set(lMetal, Mathf.Clamp01(m.metallic));
        uint tex = m.mainTexture != null ? GpuTexture.IdFor(m.mainTexture) : 0;
        ShaderProgram.Set(lHasTexture, tex != 0 ? 1 : 0);
        var sc = m.mainTextureScale; var of = m.mainTextureOffset;
        // Texture rows start at the top of the picture; texture coordinates start at the bottom.
        bool flip = m.mainTexture is Texture2D;
        ShaderProgram.Set(lUv, flip ? new Vector4(sc.X, -sc.Y, of.X, 1f - of.Y) : new Vector4(sc.X, sc.Y, of.X, of.Y));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(tex != 0 ? tex : Rlgl.GetTextureIdDefault());
    }

    void DrawSubmesh(GpuMesh gpu, int submesh)
    {
        var chunks = gpu.chunks;
        for (int c = 0; c < chunks.Count; c++)
        {
            var ch = chunks[c];
            if (submesh >= ch.subCount.Length || ch.subCount[submesh] == 0) continue;
            Rlgl.EnableVertexArray(ch.vao);
            Rlgl.DrawVertexArrayElements(ch.subStart[submesh], ch.subCount[submesh], null);
            DrawCalls++;
        }
        Rlgl.DisableVertexArray();
    }

    // ---- particles, trails, lines ----

    void DrawEffects(ECamera cam)
    {
        effect.Use();
        ShaderProgram.Set(eViewProj, viewProj);
        ShaderProgram.Set(eCamPos, camPos);
        SetFog(eFogParams, eFogColor);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.DisableBackfaceCulling();
        cullState = -1;

        // Particle systems back to front, so soft puffs blend over each other in order.
        int n = 0;
        var list = RenderWorld.particles;
        for (int i = 0; i < list.Count; i++)
        {
            var ps = list[i];
            if (ps.IsDestroyed || ps.particleCount == 0 || !Visible(cam, ps)) continue;
            var r = ps.RendererOrNull;
            if (r != null && !r.enabled) continue;
            if (n == systems.Length) { Array.Resize(ref systems, n * 2); Array.Resize(ref systemDistance, n * 2); }
            float d = Vector3.DistanceSquared(ps.transform.position, camPos);
            int j = n++;
            while (j > 0 && systemDistance[j - 1] < d) { systems[j] = systems[j - 1]; systemDistance[j] = systemDistance[j - 1]; j--; }
            systems[j] = ps; systemDistance[j] = d;
        }
        for (int i = 0; i < n; i++) { DrawParticles(systems[i]); systems[i] = null; }

        var trails = RenderWorld.trails;
        for (int i = 0; i < trails.Count; i++)
        {
            var tr = trails[i];
            if (tr.IsDestroyed || !Visible(cam, tr)) continue;
            DrawTrail(tr);
        }
        var lines = RenderWorld.lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var ln = lines[i];
            if (ln.IsDestroyed || ln.positionCount < 2 || !Visible(cam, ln)) continue;
            DrawLine(ln);
        }
        DrawFlares(cam);
    }

    void DrawFlares(ECamera cam)
    {
        var flares = RenderWorld.flares;
        bool any = false;
        for (int i = 0; i < flares.Count; i++)
        {
            var f = flares[i];
            if (f.IsDestroyed || f.brightness <= 0f || f.size <= 0f || !Visible(cam, f)) continue;
            if (!any) { SetEffectMaterial(flareMaterial, false); any = true; }
            var p = f.transform.position;
            // Pulled a little towards the camera so the lamp's own surface does not hide its glow.
            var toCam = camPos - p;
            float d = toCam.Length();
            if (d > 1e-3f) p += toCam / d * MathF.Min(0.3f, d * 0.5f);
            float h = f.size * 0.5f * MathF.Sqrt(f.brightness);
            var right = camRight * h; var up = camUp * h;
            var c = f.color;
            var col = new Vector4(c.r, c.g, c.b, Mathf.Clamp01(f.brightness) * c.a);
            batch.Quad(p - right - up, p - right + up, p + right + up, p + right - up, col);
        }
        if (any) { batch.Flush(); DrawCalls++; }
    }

    static bool Visible(ECamera cam, Component c) => (cam.cullingMask & (1 << (c.gameObject.layer & 31))) != 0;

    void SetEffectMaterial(EMaterial m, bool ribbon)
    {
        batch.Flush();
        if (SetBlend(m.additive ? BlendMode.Additive : BlendMode.Alpha)) effect.Use();
        ShaderProgram.Set(eDiffuse, Conv.Rgba(m.color));
        uint tex = m.mainTexture != null ? GpuTexture.IdFor(m.mainTexture) : 0;
        ShaderProgram.Set(eHasTexture, tex != 0 ? 1 : ribbon ? 2 : 0);
        ShaderProgram.Set(eUseFog, m.fog && RenderSettings.fog ? 1 : 0);
        ShaderProgram.Set(eAdditive, m.additive ? 1 : 0);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(tex != 0 ? tex : Rlgl.GetTextureIdDefault());
    }

    void DrawParticles(ParticleSystem ps)
    {
        var r = ps.RendererOrNull;
        SetEffectMaterial(r?.material ?? defaultParticle, false);
        var mode = r?.renderMode ?? ParticleSystemRenderMode.Billboard;
        bool local = ps.main.simulationSpace == ParticleSystemSimulationSpace.Local;
        var world = ps.transform.localToWorldMatrix;
        var parts = ps.particles;
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly var p = ref parts[i];
            var pos = local ? Vector3.Transform(p.position, world) : p.position;
            float h = p.size * 0.5f;
            if (h <= 0f || p.color.a <= 0.002f) continue;
            var col = Conv.Rgba(p.color);
            Vector3 right, up;
            if (mode == ParticleSystemRenderMode.HorizontalBillboard)
            {
                right = Vec.Right; up = Vec.Forward;
            }
            else if (mode == ParticleSystemRenderMode.Stretch && p.velocity.LengthSquared() > 1e-6f)
            {
                var v = local ? Vector3.TransformNormal(p.velocity, world) : p.velocity;
                float speed = v.Length();
                var axis = v / speed;
                var side = Vector3.Cross(axis, pos - camPos);
                side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : camRight;
                right = side;
                up = axis * ((r?.lengthScale ?? 1f) + speed * (r?.velocityScale ?? 0f));
            }
            else
            {
                right = camRight; up = camUp;
            }
            if (p.rotation != 0f && mode != ParticleSystemRenderMode.Stretch)
            {
                float a = p.rotation * Mathf.Deg2Rad, cs = MathF.Cos(a), sn = MathF.Sin(a);
                var r2 = right * cs + up * sn;
                up = up * cs - right * sn;
                right = r2;
            }
            right *= h; up *= h;
            batch.Quad(pos - right - up, pos - right + up, pos + right + up, pos + right - up, col);
        }
        batch.Flush();
        DrawCalls++;
    }

    void DrawTrail(TrailRenderer tr)
    {
        int count = tr.positionCount;
        var head = tr.transform.position;
        bool withHead = tr.emitting && (count == 0 || Vector3.DistanceSquared(head, tr.GetPosition(count - 1)) > 1e-8f);
        int total = count + (withHead ? 1 : 0);
        if (total < 2) return;
        SetEffectMaterial(tr.material ?? defaultRibbon, true);
        float now = Time.time, life = MathF.Max(1e-4f, tr.time);
        Vector3 prevL = default, prevR = default, prevP = default;
        Vector4 prevC = default;
        float prevU = 0f;
        for (int i = 0; i < total; i++)
        {
            var p = i < count ? tr.GetPosition(i) : head;
            var pPrev = i > 0 ? (i - 1 < count ? tr.GetPosition(i - 1) : head) : p;
            var pNext = i + 1 < total ? (i + 1 < count ? tr.GetPosition(i + 1) : head) : p;
            // t = 0 at the object, 1 at the oldest point.
            float age = i < count ? now - tr.GetPointTime(i) : 0f;
            float t = Mathf.Clamp01(age / life);
            var side = RibbonSide(pPrev, pNext, p) * (tr.GetWidthAt(t) * 0.5f);
            var c = Conv.Rgba(tr.GetColorAt(t));
            float u = t;
            if (i > 0) batch.Quad(prevL, prevR, p + side, p - side, prevC, prevC, c, c, new Vector2(prevU, 0), new Vector2(prevU, 1), new Vector2(u, 1), new Vector2(u, 0));
            prevL = p - side; prevR = p + side; prevC = c; prevU = u; prevP = p;
        }
        batch.Flush();
        DrawCalls++;
    }

    void DrawLine(LineRenderer ln)
    {
        int n = ln.positionCount;
        SetEffectMaterial(ln.material ?? defaultRibbon, true);
        float total = 0f;
        for (int i = 1; i < n; i++) total += Vector3.Distance(ln.GetWorldPosition(i - 1), ln.GetWorldPosition(i));
        if (ln.loop) total += Vector3.Distance(ln.GetWorldPosition(n - 1), ln.GetWorldPosition(0));
        if (total <= 1e-6f) return;
        int steps = ln.loop ? n + 1 : n;
        Vector3 prevL = default, prevR = default;
        Vector4 prevC = default;
        float run = 0f, prevT = 0f;
        for (int k = 0; k < steps; k++)
        {
            int i = k % n;
            var p = ln.GetWorldPosition(i);
            int ip = k == 0 ? (ln.loop ? n - 1 : 0) : (k - 1) % n;
            int inx = k + 1 < steps ? (k + 1) % n : (ln.loop ? 1 % n : i);
            if (k > 0) run += Vector3.Distance(ln.GetWorldPosition((k - 1) % n), p);
            float t = run / total;
            var side = RibbonSide(ln.GetWorldPosition(ip), ln.GetWorldPosition(inx), p) * (ln.GetWidthAt(t) * 0.5f);
            var c = Conv.Rgba(ln.GetColorAt(t));
            if (k > 0) batch.Quad(prevL, prevR, p + side, p - side, prevC, prevC, c, c, new Vector2(prevT, 0), new Vector2(prevT, 1), new Vector2(t, 1), new Vector2(t, 0));
            prevL = p - side; prevR = p + side; prevC = c; prevT = t;
        }
        batch.Flush();
        DrawCalls++;
    }

    /// <summary>The unit vector across a ribbon at <paramref name="p"/>, square to its direction and to the view.</summary>
    Vector3 RibbonSide(Vector3 before, Vector3 after, Vector3 p)
    {
        var dir = after - before;
        if (dir.LengthSquared() < 1e-12f) dir = camRight;
        var side = Vector3.Cross(dir, p - camPos);
        return side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : camUp;
    }

    public void Dispose()
    {
        lit.Dispose(); depth.Dispose(); sky.Dispose(); effect.Dispose();
        batch.Dispose();
        shadowMap.Dispose();
        VertexLayout.Destroy(fsVao, fsVbo, fsIbo);
    }
}
