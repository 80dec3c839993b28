using System.Numerics;
using Raylib_cs;
using Sideways.Engine;
using ECamera = Sideways.Engine.Camera;
using EMaterial = Sideways.Engine.Material;
using Mesh = Sideways.Engine.Mesh;
using Texture2D = Sideways.Engine.Texture2D;

namespace Sideways.Desktop.Graphics;

/// <summary>
/// The lit world of one camera: the meshes it sees, opaque front to back and blended back to
/// front, through the lit shader variant the quality level asks for.
/// </summary>
internal sealed class WorldPass : IDisposable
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

    const int MaxPointLights = 8;
    /// <summary>Things narrower than this many pixels of a map texture are left out of it at the cheapest level.</summary>
    const float MapPixels = 4f;

    /// <summary>One compiled variant of the lit shader and its uniform locations.</summary>
    sealed class LitVariant : IDisposable
    {
        public readonly ShaderProgram program;
        public readonly int maxBlobs;
        public readonly bool shadowMap;
        /// <summary>Blob shadows drawn as discs on the ground after the opaque pass, not in this shader.</summary>
        public readonly bool blobDecals;
        readonly int model, normal, viewProj, uv, diffuse, emission, hasTexture, unlit, useFog, gloss, metal,
            sunDir, sunColor, ambSky, ambGround, pointCount, pointPos, pointColor, pointDir, receive, shadowOn,
            matLight, shadowTexel, shadowStrength, blobCount, blobs, blobArea, blobStrength, camPos, blended,
            mvp, fogView, fogDensity, fogSquared;
        readonly FogUniforms fog;

        public LitVariant(string name, LitShading shading)
        {
            program = new ShaderProgram(name, Shaders.LitVertexFor(shading), Shaders.LitFragmentFor(shading));
            shadowMap = shading.ShadowMap;
            maxBlobs = shading.MaxBlobs;
            blobDecals = shading.BlobDecals;
            var p = program;
            model = p.Loc("matModel"); normal = p.Loc("matNormal"); viewProj = p.Loc("matViewProj"); uv = p.Loc("uvTransform");
            diffuse = p.Loc("colDiffuse"); emission = p.Loc("emission"); hasTexture = p.Loc("hasTexture");
            unlit = p.Loc("unlit"); useFog = p.Loc("useFog"); gloss = p.Loc("gloss"); metal = p.Loc("metal");
            sunDir = p.Loc("sunDir"); sunColor = p.Loc("sunColor"); ambSky = p.Loc("ambientSky"); ambGround = p.Loc("ambientGround");
            pointCount = p.Loc("pointCount"); pointPos = p.Loc("pointPos"); pointColor = p.Loc("pointColor"); pointDir = p.Loc("pointDir");
            receive = p.Loc("receiveShadows"); shadowOn = p.Loc("shadowOn"); matLight = p.Loc("matLight");
            shadowTexel = p.Loc("shadowTexel"); shadowStrength = p.Loc("shadowStrength"); blobCount = p.Loc("blobCount");
            blobs = p.Loc("blobs"); blobArea = p.Loc("blobArea"); blobStrength = p.Loc("blobStrength"); camPos = p.Loc("camPos"); blended = p.Loc("blended");
            mvp = p.Loc("matMVP"); fogView = p.Loc("fogView"); fogDensity = p.Loc("fogDensity"); fogSquared = p.Loc("fogSquared");
            fog = new FogUniforms(p);
            p.Use();
            ShaderProgram.Set(p.Loc("texture0"), 0);
            ShaderProgram.Set(p.Loc("shadowMap"), 1);
            Rlgl.DisableShader();
        }

        public void Frame(ECamera cam, WorldPass w, RenderState state, Light sun, ShadowPass shadow)
        {
            ForgetMaterial();
            viewProjection = state.viewProj;
            ShaderProgram.Set(viewProj, state.viewProj);
            if (fogView >= 0) SendFog(cam);
            ShaderProgram.Set(camPos, state.camPos);
            if (sun != null)
            {
                ShaderProgram.Set(sunDir, Vector3.Normalize(sun.transform.forward));
                ShaderProgram.Set(sunColor, Linear(Conv.Rgb(sun.color) * sun.intensity));
            }
            else
            {
                ShaderProgram.Set(sunDir, Vec.Down);
                ShaderProgram.Set(sunColor, Vector3.Zero);
            }
            float ai = RenderSettings.ambientIntensity;
            ShaderProgram.Set(ambSky, Linear(Conv.Rgb(RenderSettings.ambientLight) * ai));
            ShaderProgram.Set(ambGround, Linear(Conv.Rgb(RenderSettings.ambientGroundColor) * ai));
            ShaderProgram.Set(pointCount, w.pointCount);
            ShaderProgram.Set(pointPos, w.pointPos, w.pointCount);
            ShaderProgram.Set(pointColor, w.pointColor, w.pointCount);
            ShaderProgram.Set(pointDir, w.pointDir, w.pointCount);
            fog.Apply();
            bool shadows = shadowMap && shadow.active;
            ShaderProgram.Set(shadowOn, shadows ? 1 : 0);
            ShaderProgram.Set(shadowStrength, sun != null ? Mathf.Clamp01(sun.shadowStrength) : 0f);
            ShaderProgram.Set(matLight, shadow.lightViewProj);
            ShaderProgram.Set(shadowTexel, shadow.texel);
            ShaderProgram.Set(blobCount, w.blobCount);
            ShaderProgram.Set(blobs, w.blobs, w.blobCount);
            ShaderProgram.Set(blobArea, w.blobArea);
            ShaderProgram.Set(blobStrength, shadows ? 0.4f : 0.8f);
        }

        /// <summary>
        /// The cheap shader's fog, worked out from the clip position: the perspective's scales turn
        /// it back into the distance from the camera, and linear fog becomes one multiply-add. A map
        /// from straight above (orthographic) has no fog: its distances are height, not depth.
        /// </summary>
        void SendFog(ECamera cam)
        {
            var fv = Vector4.Zero;
            float density = 0f;
            if (RenderSettings.fog && !cam.orthographic)
            {
                var proj = cam.projectionMatrix;
                float start = RenderSettings.fogStartDistance, span = MathF.Max(RenderSettings.fogEndDistance - start, 0.001f);
                fv = new Vector4(1f / proj.M11, 1f / proj.M22, 1f / span, -start / span);
                if (RenderSettings.fogMode != FogMode.Linear) density = MathF.Max(RenderSettings.fogDensity, 1e-6f);
            }
            ShaderProgram.Set(fogView, fv);
            ShaderProgram.Set(fogDensity, density);
            ShaderProgram.Set(fogSquared, RenderSettings.fogMode == FogMode.ExponentialSquared ? 1 : 0);
        }

        Matrix4x4 viewProjection;

        /// <summary>Light colours squared once here rather than on every pixel (the shaders square for gamma).</summary>
        static Vector3 Linear(Vector3 c)
        {
            c = Vector3.Max(c, Vector3.Zero);
            return c * c;
        }

        public void Blended(bool on) => ShaderProgram.Set(blended, on ? 1 : 0);

        public void Object(Renderer r)
        {
            var m = r.transform.localToWorldMatrix;
            Matrix4x4.Invert(m, out var inv);
            ShaderProgram.Set(model, m);
            ShaderProgram.Set(normal, Matrix4x4.Transpose(inv));
            if (mvp >= 0) ShaderProgram.Set(mvp, m * viewProjection);
            int rc = r.receiveShadows ? 1 : 0;
            if (rc != sentReceive) { ShaderProgram.Set(receive, rc); sentReceive = rc; }
        }

        // What the material uniforms last held: most neighbouring materials share most of them, and
        // on a software renderer every uniform sent costs the drawing thread.
        Vector4 sentDiffuse, sentUv;
        Vector3 sentEmission;
        int sentUnlit, sentFog, sentHasTexture, sentReceive;
        float sentGloss, sentMetal;

        /// <summary>Forgets what was sent, so the next material sends everything.</summary>
        public void ForgetMaterial()
        {
            sentDiffuse = sentUv = new Vector4(float.NaN);
            sentEmission = new Vector3(float.NaN);
            sentUnlit = sentFog = sentHasTexture = sentReceive = -1;
            sentGloss = sentMetal = float.NaN;
        }

        public void Material(EMaterial m, uint tex)
        {
            var d = Conv.Rgba(m.color);
            if (d != sentDiffuse) { ShaderProgram.Set(diffuse, d); sentDiffuse = d; }
            var e = Conv.Rgb(m.emissionColor);
            if (e != sentEmission) { ShaderProgram.Set(emission, e); sentEmission = e; }
            int ul = m.unlit ? 1 : 0;
            if (ul != sentUnlit) { ShaderProgram.Set(unlit, ul); sentUnlit = ul; }
            int fg = m.fog && RenderSettings.fog ? 1 : 0;
            if (fg != sentFog) { ShaderProgram.Set(useFog, fg); sentFog = fg; }
            float gl = Mathf.Clamp01(m.glossiness);
            if (!gl.Equals(sentGloss)) { ShaderProgram.Set(gloss, gl); sentGloss = gl; }
            float mt = Mathf.Clamp01(m.metallic);
            if (!mt.Equals(sentMetal)) { ShaderProgram.Set(metal, mt); sentMetal = mt; }
            int ht = tex != 0 ? 1 : 0;
            if (ht != sentHasTexture) { ShaderProgram.Set(hasTexture, ht); sentHasTexture = ht; }
            var sc = m.mainTextureScale; var of = m.mainTextureOffset;
            // Texture rows start at the top of the picture; texture coordinates start at the bottom.
            bool flip = m.mainTexture is Texture2D;
            var u = flip ? new Vector4(sc.X, -sc.Y, of.X, 1f - of.Y) : new Vector4(sc.X, sc.Y, of.X, of.Y);
            if (u != sentUv) { ShaderProgram.Set(uv, u); sentUv = u; }
        }

        public void Dispose() => program.Dispose();
    }

    // Indexed by LitShading.Key.
    readonly LitVariant[] variants = new LitVariant[LitShading.Count];
    LitVariant lit;

    readonly List<DrawItem> opaque = new(2048), blended = new(256);
    readonly Vector4[] pointPos = new Vector4[MaxPointLights], pointColor = new Vector4[MaxPointLights], pointDir = new Vector4[MaxPointLights];
    readonly float[] pointScore = new float[MaxPointLights];
    int pointCount;
    readonly Vector4[] blobs = new Vector4[LitShading.MostBlobs];
    readonly float[] blobDistance = new float[LitShading.MostBlobs];
    int blobCount;
    Vector4 blobArea;
    readonly EMaterial defaultMaterial;
    readonly BlobDecals blobDecals = new();
    uint shadowTexture;
    bool toTexture;

    public WorldPass(EMaterial defaultMaterial)
    {
        this.defaultMaterial = defaultMaterial;
        for (int k = 0; k < variants.Length; k++)
        {
            var shading = LitShading.FromKey(k);
            if (shading.Valid) variants[k] = new LitVariant(shading.Name, shading);
        }
    }

    /// <summary>Picks what this camera sees and sets up the lit shader for it.</summary>
    public void Begin(ECamera cam, in Frustum frustum, RenderState state, Light sun, ShadowPass shadow)
    {
        SelectPointLights(frustum, state);
        toTexture = cam.targetTexture != null;
        // A map seen from above in a small texture shows nothing of per-pixel light: the cheap variant at every level.
        bool cheap = RenderQuality.cheapShading || toTexture;
        lit = variants[LitShading.For(shadow.active, cheap, RenderQuality.softShadows, pointCount > 0).Key];
        shadowTexture = lit.shadowMap && shadow.active ? shadow.DepthTexture : Rlgl.GetTextureIdDefault();
        Collect(cam, frustum, state);
        // Maps and mirrors drawn into textures are too small to show blob discs.
        if (lit.blobDecals && toTexture) blobCount = 0;
        else SelectBlobs(state, lit.maxBlobs);
        lit.program.Use();
        lit.Frame(cam, this, state, sun, shadow);
        BindShadowMap();
    }

    public void DrawOpaque(RenderState state)
    {
        lit.program.Use();
        BindShadowMap();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        DrawList(opaque, false, state);
        // As dark as the blobs of the lit shader at their centre (lighter beside real shadows).
        if (lit.blobDecals && !toTexture) blobDecals.Draw(blobs, blobCount, lit.shadowMap ? 0.25f : 0.34f, state);
    }

    public void DrawBlended(RenderState state)
    {
        lit.program.Use();
        BindShadowMap();
        Rlgl.EnableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        DrawList(blended, true, state);
    }

    public void End()
    {
        opaque.Clear();
        blended.Clear();
    }

    void Collect(ECamera cam, in Frustum frustum, RenderState state)
    {
        var camPos = state.camPos;
        var meshes = RenderWorld.meshes;
        // A map from above at the cheapest level leaves out what would be a few pixels wide in it
        // (people, lamps, litter, small props): half its draws, and nobody reads them on the map.
        float smallest = toTexture && cam.orthographic && RenderQuality.cheapShading && cam.targetTexture.width > 0
            ? MapPixels * cam.orthographicSize / cam.targetTexture.width
            : 0f;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            var mesh = r.mesh;
            if (r.IsDestroyed || mesh == null || mesh.vertexCount == 0) continue;
            if (!cam.ShouldDraw(r, frustum)) continue;
            var b = r.bounds;
            if (smallest > 0f && MathF.Max(b.extents.X, b.extents.Z) < smallest) continue;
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

    void SelectPointLights(in Frustum frustum, RenderState state)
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
            float score = Vector3.Distance(p, state.camPos) - l.range;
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
            // Squared: the shaders take light colours in linear terms.
            float cr = MathF.Max(0f, c.r * l.intensity), cg = MathF.Max(0f, c.g * l.intensity), cb = MathF.Max(0f, c.b * l.intensity);
            pointColor[at] = new Vector4(cr * cr, cg * cg, cb * cb, 1f);
            pointDir[at] = l.type == LightType.Spot
                ? new Vector4(Vector3.Normalize(l.transform.forward), MathF.Cos(l.spotAngle * 0.5f * Mathf.Deg2Rad))
                : new Vector4(0, 0, 0, -2f);
        }
    }

    /// <summary>
    /// The casters of soft blob shadows nearest the camera. Without the shadow map they are the
    /// shadows; with it a few of them only darken the ground where things touch it.
    /// </summary>
    void SelectBlobs(RenderState state, int max)
    {
        blobCount = 0;
        blobArea = new Vector4(1f, 1f, -1f, -1f);
        if (!RenderQuality.blobShadows) return;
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
            float d = Vector3.DistanceSquared(b.center, state.camPos);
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
        // The square that holds every blob: pixels outside it skip the loop.
        var area = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (int i = 0; i < blobCount; i++)
        {
            var bl = blobs[i];
            area = new Vector4(MathF.Min(area.X, bl.X - bl.W), MathF.Min(area.Y, bl.Z - bl.W), MathF.Max(area.Z, bl.X + bl.W), MathF.Max(area.W, bl.Z + bl.W));
        }
        blobArea = blobCount > 0 ? area : new Vector4(1f, 1f, -1f, -1f);
    }

    void BindShadowMap()
    {
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(shadowTexture);
        Rlgl.ActiveTextureSlot(0);
    }

    void DrawList(List<DrawItem> list, bool isBlended, RenderState state)
    {
        lit.Blended(isBlended);
        Renderer lastRenderer = null;
        EMaterial lastMaterial = null;
        for (int i = 0; i < list.Count; i++)
        {
            var it = list[i];
            var m = it.material;
            if (isBlended && state.SetBlend(m.additive ? BlendMode.Additive : BlendMode.Alpha))
            {
                lit.program.Use();
                BindShadowMap();
                lastMaterial = null;
            }
            state.SetCull(m.doubleSided);
            if (!ReferenceEquals(m, lastMaterial)) { SetMaterial(m); lastMaterial = m; }
            if (!ReferenceEquals(it.renderer, lastRenderer))
            {
                lit.Object(it.renderer);
                lastRenderer = it.renderer;
            }
            state.DrawSubmesh(GpuMesh.For(it.mesh), it.submesh);
        }
    }

    void SetMaterial(EMaterial m)
    {
        uint tex = m.mainTexture != null ? GpuTexture.IdFor(m.mainTexture) : 0;
        lit.Material(m, tex);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(tex != 0 ? tex : Rlgl.GetTextureIdDefault());
    }

    public void Dispose()
    {
        foreach (var v in variants) v?.Dispose();
        blobDecals.Dispose();
    }
}
