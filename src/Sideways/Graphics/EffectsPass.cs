/*
 * Draws the transparent effects over the finished world, in a fixed order: sorted particle
 * systems, trails, lines, then flares. Draw binds the shader, sets the per-pass uniforms and
 * stores the render state, which the helpers read for the camera position and axes. Each helper
 * calls SetEffectMaterial, adds its quads to the shared batch and flushes before the next material
 * takes over. Only particle systems are sorted; the others keep their list order.
 */
using System.Numerics;
using Raylib_cs;
using Sideways.Engine;
using ECamera = Sideways.Engine.Camera;
using EColor = Sideways.Engine.Color;
using EMaterial = Sideways.Engine.Material;

namespace Sideways.Desktop.Graphics;

/// <summary>
/// Particles, trails, lines and lamp flares: camera-facing quads built on the CPU into one
/// streaming batch, blended over the world without writing depth.
/// </summary>
internal sealed class EffectsPass : IDisposable
{
    sealed class EffectUniforms
    {
        readonly int viewProj, diffuse, hasTexture, useFog, additive, camPos;
        readonly FogUniforms fog;

        public EffectUniforms(ShaderProgram p)
        {
            viewProj = p.Loc("matViewProj"); diffuse = p.Loc("colDiffuse"); hasTexture = p.Loc("hasTexture");
            useFog = p.Loc("useFog"); additive = p.Loc("additive"); camPos = p.Loc("camPos");
            fog = new FogUniforms(p);
            // Uniform writes go to the bound program, so it is bound before the sampler is pointed
            // at texture unit 0, the slot SetEffectMaterial fills.
            p.Use();
            ShaderProgram.Set(p.Loc("texture0"), 0);
            Rlgl.DisableShader();
        }

        /// <summary>
        /// Values that hold for the whole pass; the effect program must already be bound. Material
        /// then sets those that change between draws.
        /// </summary>
        public void Apply(RenderState state)
        {
            ShaderProgram.Set(viewProj, state.viewProj);
            ShaderProgram.Set(camPos, state.camPos);
            fog.Apply();
        }

        /// <summary><paramref name="kind"/>: 0 soft round puff, 1 texture, 2 plain ribbon.</summary>
        public void Material(EMaterial m, int kind)
        {
            ShaderProgram.Set(diffuse, Conv.Rgba(m.color));
            ShaderProgram.Set(hasTexture, kind);
            // Fog needs both the material's own switch and the scene's, so a flare stays unfogged
            // in a foggy scene.
            ShaderProgram.Set(useFog, m.fog && RenderSettings.fog ? 1 : 0);
            ShaderProgram.Set(additive, m.additive ? 1 : 0);
        }
    }

    readonly ShaderProgram effect = new("effect", Shaders.EffectVertex, Shaders.EffectFragment);
    readonly EffectUniforms u;
    readonly EffectBatch batch = new();
    /// <summary>
    /// Three parallel arrays, one slot per visible system, kept between frames so that sorting
    /// allocates only when they grow.
    /// </summary>
    ParticleSystem[] systems = new ParticleSystem[64];
    float[] systemDistance = new float[64];
    int[] systemQueue = new int[64];
    RenderState state;

    readonly EMaterial defaultParticle = new("Default particle", EColor.white) { transparent = true };
    readonly EMaterial defaultRibbon = new("Default line", EColor.white) { transparent = true };
    readonly EMaterial flareMaterial = new("Flare", EColor.white) { transparent = true, additive = true, fog = false };

    public EffectsPass() { u = new EffectUniforms(effect); }

    public void Draw(ECamera cam, RenderState state)
    {
        this.state = state;
        effect.Use();
        u.Apply(state);
        // The depth test stays on so that solid things hide effects, while depth writes are off so
        // that overlapping quads blend instead of cutting each other out.
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();
        state.NoCulling();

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
            if (n == systemQueue.Length) Array.Resize(ref systemQueue, systems.Length);
            float d = Vector3.DistanceSquared(ps.transform.position, state.camPos);
            // A lower render queue draws first (smoke under sparks), then back to front.
            int q = r?.material?.renderQueue ?? EMaterial.TransparentQueue;
            // Insertion sort, moving all three arrays together. With queue 20 at squared distances
            // 100 and then 400, the second moves ahead of the first; a queue 10 system arriving
            // next moves ahead of both, however near it is. Equal entries keep their list order.
            int j = n++;
            while (j > 0 && (systemQueue[j - 1] > q || (systemQueue[j - 1] == q && systemDistance[j - 1] < d)))
            {
                systems[j] = systems[j - 1]; systemDistance[j] = systemDistance[j - 1]; systemQueue[j] = systemQueue[j - 1]; j--;
            }
            systems[j] = ps; systemDistance[j] = d; systemQueue[j] = q;
        }
        // Clearing the slot keeps the reused array from holding on to a system after the game
        // drops it.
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
            // All flares share one material, so it is set once, at the first visible flare, and
            // they normally go out in a single draw.
            if (!any) { SetEffectMaterial(flareMaterial, false); any = true; }
            var p = f.transform.position;
            // Pulled a little towards the camera so the lamp's own surface does not hide its glow.
            var toCam = state.camPos - p;
            float d = toCam.Length();
            // The shift is at most 0.3 and at most half the distance, so the flare cannot pass the
            // camera: at 10 units it moves 0.3, at 0.4 units 0.2. The test on d avoids dividing by
            // zero.
            if (d > 1e-3f) p += toCam / d * MathF.Min(0.3f, d * 0.5f);
            // The width grows with the square root of brightness, so brightness 4 doubles it,
            // while the alpha below stops growing at 1.
            float h = f.size * 0.5f * MathF.Sqrt(f.brightness);
            var right = state.camRight * h; var up = state.camUp * h;
            var c = f.color;
            var col = new Vector4(c.r, c.g, c.b, Mathf.Clamp01(f.brightness) * c.a);
            batch.Quad(p - right - up, p - right + up, p + right + up, p + right - up, col);
        }
        if (any) { batch.Flush(); state.drawCalls++; }
    }

    /// <summary>
    /// Tests only the camera's layer mask, not whether the object is in view: layer 5 checks bit
    /// value 32.
    /// </summary>
    static bool Visible(ECamera cam, Component c) => (cam.cullingMask & (1 << (c.gameObject.layer & 31))) != 0;

    void SetEffectMaterial(EMaterial m, bool ribbon)
    {
        // Quads already waiting belong to the previous material and must be drawn before blend,
        // uniforms or texture change.
        batch.Flush();
        // When SetBlend returns true, the effect shader is bound again so that the uniforms below
        // reach the right program.
        if (state.SetBlend(m.additive ? BlendMode.Additive : BlendMode.Alpha)) effect.Use();
        uint tex = m.mainTexture != null ? GpuTexture.IdFor(m.mainTexture) : 0;
        // A usable texture wins over the ribbon flag. Without one, a ribbon is drawn plain and
        // anything else as a soft puff, with the default texture bound in place of the last
        // draw's.
        u.Material(m, tex != 0 ? 1 : ribbon ? 2 : 0);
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
            // Local simulation keeps positions relative to the system, so they go through its
            // matrix; otherwise they are world positions already.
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
                // The width runs square to both the motion and the view, which turns the streak's
                // face to the camera. Motion straight along the view gives a zero cross product,
                // hence the fallback to the camera's right.
                var side = Vector3.Cross(axis, pos - state.camPos);
                side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : state.camRight;
                right = side;
                // Length is a multiple of size. With size 0.2, length scale 2, velocity scale 0.1
                // and speed 10 the factor is 3, so the streak is 0.6 long and 0.2 wide.
                up = axis * ((r?.lengthScale ?? 1f) + speed * (r?.velocityScale ?? 0f));
            }
            else
            {
                right = state.camRight; up = state.camUp;
            }
            // Stretched particles take their angle from their velocity, so their rotation is
            // ignored, even when they are too slow to stretch.
            if (p.rotation != 0f && mode != ParticleSystemRenderMode.Stretch)
            {
                float a = p.rotation * Mathf.Deg2Rad, cs = MathF.Cos(a), sn = MathF.Sin(a);
                // The new right is held in r2 because up must be turned using the old right. At 90
                // degrees right becomes up, and up becomes minus right.
                var r2 = right * cs + up * sn;
                up = up * cs - right * sn;
                right = r2;
            }
            right *= h; up *= h;
            batch.Quad(pos - right - up, pos - right + up, pos + right + up, pos + right - up, col);
        }
        batch.Flush();
        state.drawCalls++;
    }

    void DrawTrail(TrailRenderer tr)
    {
        int count = tr.positionCount;
        var head = tr.transform.position;
        // Stored points run from oldest to newest. The object's present position is added as a
        // last point while emitting, unless it is within 0.0001 of the newest one, which would
        // make a degenerate segment.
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
            // One value drives width, colour and texture: with a life of 2 seconds, a point 0.5
            // seconds old gets 0.25. The floor on life avoids dividing by zero.
            float t = Mathf.Clamp01(age / life);
            var side = RibbonSide(pPrev, pNext, p) * (tr.GetWidthAt(t) * 0.5f);
            var c = Conv.Rgba(tr.GetColorAt(t));
            float u = t;
            // Each segment starts from the previous point's two corners, so neighbouring segments
            // share an edge and leave no gap at bends.
            if (i > 0) batch.Quad(prevL, prevR, p + side, p - side, prevC, prevC, c, c, new Vector2(prevU, 0), new Vector2(prevU, 1), new Vector2(u, 1), new Vector2(u, 0));
            prevL = p - side; prevR = p + side; prevC = c; prevU = u; prevP = p;
        }
        batch.Flush();
        state.drawCalls++;
    }

    void DrawLine(LineRenderer ln)
    {
        int n = ln.positionCount;
        SetEffectMaterial(ln.material ?? defaultRibbon, true);
        float total = 0f;
        for (int i = 1; i < n; i++) total += Vector3.Distance(ln.GetWorldPosition(i - 1), ln.GetWorldPosition(i));
        if (ln.loop) total += Vector3.Distance(ln.GetWorldPosition(n - 1), ln.GetWorldPosition(0));
        // A line whose points all coincide has no length to divide by below, so nothing is drawn.
        if (total <= 1e-6f) return;
        // A loop visits its first point again to draw the closing segment: four points give
        // indices 0, 1, 2, 3, 0.
        int steps = ln.loop ? n + 1 : n;
        Vector3 prevL = default, prevR = default;
        Vector4 prevC = default;
        float run = 0f, prevT = 0f;
        for (int k = 0; k < steps; k++)
        {
            int i = k % n;
            var p = ln.GetWorldPosition(i);
            // Neighbours set the ribbon's direction. In a loop of four, the first and last steps
            // both use points 3 and 1, so the ends meet with the same slant; an open line's ends
            // use themselves as the missing neighbour.
            int ip = k == 0 ? (ln.loop ? n - 1 : 0) : (k - 1) % n;
            int inx = k + 1 < steps ? (k + 1) % n : (ln.loop ? 1 % n : i);
            if (k > 0) run += Vector3.Distance(ln.GetWorldPosition((k - 1) % n), p);
            // Progress follows distance, not point number: points at 0, 1 and 4 along a line get
            // 0, 0.25 and 1.
            float t = run / total;
            var side = RibbonSide(ln.GetWorldPosition(ip), ln.GetWorldPosition(inx), p) * (ln.GetWidthAt(t) * 0.5f);
            var c = Conv.Rgba(ln.GetColorAt(t));
            if (k > 0) batch.Quad(prevL, prevR, p + side, p - side, prevC, prevC, c, c, new Vector2(prevT, 0), new Vector2(prevT, 1), new Vector2(t, 1), new Vector2(t, 0));
            prevL = p - side; prevR = p + side; prevC = c; prevT = t;
        }
        batch.Flush();
        state.drawCalls++;
    }

    /// <summary>The unit vector across a ribbon at <paramref name="p"/>, square to its direction and to the view.</summary>
    Vector3 RibbonSide(Vector3 before, Vector3 after, Vector3 p)
    {
        var dir = after - before;
        // Coincident neighbours give no direction, so the camera's right stands in. A ribbon seen
        // end on has no cross product either, and then the camera's up is returned, so the result
        // is not a normalized zero vector.
        if (dir.LengthSquared() < 1e-12f) dir = state.camRight;
        var side = Vector3.Cross(dir, p - state.camPos);
        return side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : state.camUp;
    }

    public void Dispose()
    {
        effect.Dispose();
        batch.Dispose();
    }
}
