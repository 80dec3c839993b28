using System.Numerics;

namespace Sideways.Engine;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A view of the world drawn to the window or into a <see cref="RenderTexture"/>. Enabled cameras
/// draw every frame in order of <see cref="depth"/>, texture cameras first. Screen points are window
/// pixels with the origin at the top left (as pointer positions are); viewport points run 0 to 1
/// the same way.
/// </summary>
public sealed class Camera : Behaviour, IRegistrySlot
{
    public const string MainCameraTag = "MainCamera";

    [NonSerialized] int slot;
    int IRegistrySlot.RegistrySlot { get => slot; set => slot = value; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;
    /// <summary>Half the visible height in world units when <see cref="orthographic"/>.</summary>
    public float orthographicSize = 5f;
    /// <summary>Layers drawn, one bit per layer.</summary>
    public int cullingMask = -1;
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    /// <summary>Where on the target the camera draws, as fractions of its size (origin top left).</summary>
    public Rect rect = new(0, 0, 1, 1);
    public RenderTexture targetTexture;
    /// <summary>Measure per-layer cull distances as straight-line distance rather than depth along the view.</summary>
    public bool layerCullSpherical;

    /// <summary>
    /// A camera drawing into a texture draws only every this many frames and keeps its last
    /// picture in between (1 = every frame). Window cameras draw every frame regardless.
    /// </summary>
    public int renderInterval = 1;

    float[] cullDistances = new float[32];
    float aspectOverride = -1f;

    /// <summary>Whether the camera draws on frame <paramref name="frame"/> (see <see cref="renderInterval"/>).</summary>
    public bool DrawsOnFrame(int frame) => renderInterval <= 1 || frame % renderInterval == 0;

    /// <summary>
    /// Per-layer draw distance: things on layer i further than entry i are not drawn; 0 uses the far
    /// plane. Setting copies the values (32 layers; a shorter array leaves the rest at 0).
    /// </summary>
    public float[] layerCullDistances
    {
        get => cullDistances;
        set
        {
            var d = new float[32];
            if (value != null) Array.Copy(value, d, Math.Min(32, value.Length));
            cullDistances = d;
        }
    }

    protected internal override void OnEnable() => RenderWorld.cameras.Add(this);
    protected internal override void OnDisable() => RenderWorld.cameras.Remove(this);

    // ---- the cameras of the scene ----

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera; null when none.</summary>
    public static Camera main
    {
        get
        {
            var list = RenderWorld.cameras;
            Camera first = null;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.IsDestroyed || !c.isActiveAndEnabled) continue;
                if (c.CompareTag(MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    public static int allCamerasCount
    {
        get
        {
            int n = 0;
            var list = RenderWorld.cameras;
            for (int i = 0; i < list.Count; i++) if (!list[i].IsDestroyed && list[i].isActiveAndEnabled) n++;
            return n;
        }
    }

    public static Camera[] allCameras
    {
        get
        {
            var a = new Camera[allCamerasCount];
            GetAllCameras(a);
            return a;
        }
    }

    /// <summary>Fills the array with the enabled cameras; returns how many were written.</summary>
    public static int GetAllCameras(Camera[] into)
    {
        int n = 0;
        var list = RenderWorld.cameras;
        for (int i = 0; i < list.Count && n < into.Length; i++)
            if (!list[i].IsDestroyed && list[i].isActiveAndEnabled) into[n++] = list[i];
        return n;
    }

    // ---- size ----

    public int pixelWidth => Math.Max(1, (int)MathF.Round((targetTexture?.width ?? Screen.width) * Mathf.Clamp01(rect.width)));
    public int pixelHeight => Math.Max(1, (int)MathF.Round((targetTexture?.height ?? Screen.height) * Mathf.Clamp01(rect.height)));
    /// <summary>Where the camera draws on its target, in pixels (origin top left).</summary>
    public Rect pixelRect
    {
        get
        {
            float w = targetTexture?.width ?? Screen.width, h = targetTexture?.height ?? Screen.height;
            return new Rect(rect.x * w, rect.y * h, pixelWidth, pixelHeight);
        }
    }

    public float aspect
    {
        get => aspectOverride > 0 ? aspectOverride : (float)pixelWidth / pixelHeight;
        set => aspectOverride = value;
    }
    public void ResetAspect() => aspectOverride = -1f;

    // ---- matrices ----

    /// <summary>World to camera space (+z forward).</summary>
    public Matrix4x4 worldToCameraMatrix => RenderMath.View(transform.position, transform.rotation);

    /// <summary>The far plane after the quality's draw-distance scale.</summary>
    public float effectiveFarClipPlane => MathF.Max(nearClipPlane + 0.01f, farClipPlane * RenderQuality.drawDistanceScale);

    public Matrix4x4 projectionMatrix => orthographic
        ? RenderMath.Orthographic(orthographicSize, aspect, nearClipPlane, effectiveFarClipPlane)
        : RenderMath.Perspective(fieldOfView, aspect, nearClipPlane, effectiveFarClipPlane);

    public Matrix4x4 viewProjectionMatrix => worldToCameraMatrix * projectionMatrix;

    // ---- points and rays ----

    /// <summary>Window pixels (origin top left); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var ndc = WorldToNdc(world, out float z);
        var r = pixelRect;
        return new Vector3(r.x + (ndc.X * 0.5f + 0.5f) * r.width, r.y + (0.5f - ndc.Y * 0.5f) * r.height, z);
    }

    /// <summary>0 to 1 across the camera's view (origin top left); z is the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var ndc = WorldToNdc(world, out float z);
        return new Vector3(ndc.X * 0.5f + 0.5f, 0.5f - ndc.Y * 0.5f, z);
    }

    Vector2 WorldToNdc(Vector3 world, out float z)
    {
        var cam = Vector3.Transform(world, worldToCameraMatrix);
        z = cam.Z;
        var clip = Vector4.Transform(new Vector4(cam, 1f), projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector2(clip.X / w, clip.Y / w);
    }

    Vector2 ScreenToNdc(Vector2 screen)
    {
        var r = pixelRect;
        return new Vector2((screen.X - r.x) / r.width * 2f - 1f, 1f - (screen.Y - r.y) / r.height * 2f);
    }

    /// <summary>The camera-space point under a screen point at distance <paramref name="distance"/> along the view.</summary>
    Vector3 CameraPoint(Vector2 ndc, float distance)
    {
        if (orthographic) return new Vector3(ndc.X * orthographicSize * aspect, ndc.Y * orthographicSize, distance);
        float t = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        return new Vector3(ndc.X * t * aspect * distance, ndc.Y * t * distance, distance);
    }

    /// <summary>The ray from the near plane through a screen point (pointer positions can be passed as they are).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => NdcRay(ScreenToNdc(screen));
    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Ray ViewportPointToRay(Vector2 viewport) => NdcRay(new Vector2(viewport.X * 2f - 1f, 1f - viewport.Y * 2f));

    Ray NdcRay(Vector2 ndc)
    {
        var t = transform;
        var rot = t.rotation;
        var near = CameraPoint(ndc, nearClipPlane);
        var origin = t.position + Vector3.Transform(near, rot);
        var dir = orthographic ? Vector3.Transform(Vec.Forward, rot) : Vector3.Transform(CameraPoint(ndc, 1f), rot);
        return new Ray(origin, dir);
    }

    /// <summary>The world point under a screen point, z being the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ndc = ScreenToNdc(new Vector2(screen.X, screen.Y));
        return transform.position + Vector3.Transform(CameraPoint(ndc, screen.Z), transform.rotation);
    }

    // ---- what it draws ----

    /// <summary>Whether this camera draws <paramref name="r"/>: its distance band, its layer and the frustum.</summary>
    public bool ShouldDraw(Renderer r, in Frustum frustum)
    {
        var b = r.bounds;
        if (r.drawDistanceMin > 0f || r.drawDistanceMax > 0f)
        {
            float scale = RenderQuality.drawDistanceScale;
            var p = transform.position;
            var nearest = Vector3.Clamp(p, b.min, b.max);
            float d2 = Vector3.DistanceSquared(p, nearest);
            float min = r.drawDistanceMin * scale, max = r.drawDistanceMax * scale;
            if (r.drawDistanceMin > 0f && d2 < min * min) return false;
            if (r.drawDistanceMax > 0f && d2 >= max * max) return false;
        }
        return ShouldDraw(b, r.gameObject.layer, frustum);
    }

    /// <summary>Whether something on <paramref name="layer"/> with these world bounds is drawn by this camera.</summary>
    public bool ShouldDraw(in Bounds worldBounds, int layer, in Frustum frustum)
    {
        if ((cullingMask & (1 << (layer & 31))) == 0) return false;
        float limit = cullDistances[layer & 31];
        if (limit > 0f)
        {
            limit *= RenderQuality.drawDistanceScale;
            var t = transform;
            var d = worldBounds.center - t.position;
            float dist = layerCullSpherical ? d.Length() : Vector3.Dot(d, t.forward);
            if (dist > limit) return false;
        }
        return frustum.Intersects(worldBounds);
    }
}
