using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// A top-down orthographic camera over the object it sits on, drawing into a texture for the
/// minimap. The camera lives on an object of its own so the followed object's roll and pitch never
/// tilt the map; it turns with the object's heading when <see cref="rotateWithTarget"/> is set.
/// </summary>
public sealed class MapCamera : Behaviour
{
    /// <summary>Metres above the followed object.</summary>
    public float height = 150f;
    /// <summary>Half the side of the square of ground shown, in metres.</summary>
    public float orthographicSize = 70f;
    /// <summary>The map turns so the followed object always points up.</summary>
    public bool rotateWithTarget = true;
    public int textureSize = 256;
    /// <summary>Layers drawn on the map (leave out what only clutters it).</summary>
    public int cullingMask = -1;
    public Color background = new(0.13f, 0.15f, 0.17f);
    /// <summary>
    /// The map is drawn every this many frames: it redraws the whole world seen from above, and
    /// at a third of the frame rate it still follows the car smoothly enough.
    /// </summary>
    public int redrawInterval = 3;

    [NonSerialized] GameObject cameraObject;
    [NonSerialized] Camera cam;
    [NonSerialized] RenderTexture target;

    /// <summary>The picture the map is drawn into (null until first enabled).</summary>
    public RenderTexture texture => target;
    public Camera Camera => cam;

    /// <summary>The point of the world at the map's centre.</summary>
    public Vector3 Centre => transform.position;

    /// <summary>Degrees the map is turned: the heading that points up on it.</summary>
    public float Yaw
    {
        get
        {
            if (!rotateWithTarget) return 0f;
            var f = transform.forward;
            return new Vector2(f.X, f.Z).LengthSquared() < 1e-8f ? 0f : MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        }
    }

    /// <summary>
    /// Where a world point shows on the map: x to the right and y up, -1..1 across the shown square
    /// (beyond ±1 it is off the map).
    /// </summary>
    public Vector2 WorldToMap(Vector3 world)
    {
        float size = MathF.Max(1e-3f, orthographicSize);
        Vector3 d = world - Centre;
        float yaw = Yaw * Mathf.Deg2Rad;
        float s = MathF.Sin(yaw), c = MathF.Cos(yaw);
        // Up on the map is the heading (sin, cos); right is (cos, -sin).
        float up = d.X * s + d.Z * c;
        float right = d.X * c - d.Z * s;
        return new Vector2(right / size, up / size);
    }

    /// <summary>The angle an icon with world heading <paramref name="forward"/> shows at, clockwise from up.</summary>
    public float MapAngle(Vector3 forward)
    {
        if (new Vector2(forward.X, forward.Z).LengthSquared() < 1e-8f) return 0f;
        return Mathf.DeltaAngle(Yaw, MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg);
    }

    protected internal override void OnEnable()
    {
        if (cameraObject == null)
        {
            cameraObject = new GameObject(name + " map camera");
            cam = cameraObject.AddComponent<Camera>();
            cam.orthographic = true;
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.depth = -10f;
            cam.nearClipPlane = 1f;
            target = new RenderTexture(Math.Max(16, textureSize), Math.Max(16, textureSize)) { name = name + " map" };
            cam.targetTexture = target;
        }
        cameraObject.SetActive(true);
        Follow();
    }

    protected internal override void OnDisable()
    {
        if (cameraObject != null) cameraObject.SetActive(false);
    }

    protected internal override void OnDestroy()
    {
        if (cameraObject != null) Destroy(cameraObject);
    }

    protected internal override void LateUpdate() => Follow();

    void Follow()
    {
        if (cam == null) return;
        cam.orthographicSize = orthographicSize;
        cam.cullingMask = cullingMask;
        cam.backgroundColor = background;
        cam.farClipPlane = height + 200f;
        cam.renderInterval = redrawInterval;
        // Looking straight down; the camera's up is the map's up.
        cameraObject.transform.SetPositionAndRotation(Centre + new Vector3(0f, height, 0f), Rot.Euler(90f, Yaw, 0f));
    }
}
