using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>A plain chase view behind a target, started by <see cref="setBool"/>.</summary>
public class CameraController : Behaviour
{
    public Transform target;
    public float distance = 5f;
    public float height = 2f;
    public float rotationDamping = 3f;
    public float heightDamping = 2f;
    public bool StartCam;
    public GameObject player;

    protected override void Start() => Invoke(nameof(FindPlayer), 1f);

    public void FindPlayer()
    {
        var car = FindObjectOfType<VehicleController>();
        if (!car) return;
        player = car.gameObject;
        car.canControl = true;
    }

    /// <summary>Starts following whatever the argument says.</summary>
    public void setBool(bool Cam) => StartCam = true;

    protected override void LateUpdate()
    {
        if (!StartCam || !target) return;
        float dt = Time.deltaTime;
        float yaw = transform.eulerAngles.Y;
        yaw += Mathf.Clamp01(rotationDamping * dt) * Mathf.DeltaAngle(yaw, target.eulerAngles.Y);
        float h = transform.position.Y;
        h += (target.position.Y + height - h) * Mathf.Clamp01(heightDamping * dt);
        var back = Vector3.Transform(Vec.Forward, Rot.Euler(0f, yaw, 0f)) * distance;
        var p = target.position - back;
        transform.position = new Vector3(p.X, h, p.Z);
        transform.LookAt(target);
    }
}

/// <summary>Trails a target's position, eased by <see cref="speed"/>.</summary>
public class CameraRotation : Behaviour
{
    public GameObject target;
    public float speed = 5f;

    protected override void LateUpdate()
    {
        if (!target) return;
        transform.position += (target.transform.position - transform.position) * Mathf.Clamp01(speed * Time.deltaTime);
    }
}

/// <summary>A top-down camera that drifts after the player at a fixed height.</summary>
public class IsoCamera : Behaviour
{
    public GameObject player;
    public float offsetX = -5f;
    public float offsetZ;
    public float maximumDistance = 2f;
    public float playerVelocity = 10f;
    public float movementX, movementZ;

    protected override void Update()
    {
        if (!player) return;
        var p = player.transform.position;
        var c = transform.position;
        movementX = (p.X + offsetX - c.X) / maximumDistance;
        movementZ = (p.Z + offsetZ - c.Z) / maximumDistance;
        transform.position = c + new Vector3(movementX, 0f, movementZ) * playerVelocity * Time.deltaTime;
    }
}

/// <summary>Keeps a virtual camera in front of the first obstacle along its view.</summary>
public class CameraAvoid : Behaviour
{
    public VirtualCamera virtualCamera;
    public LayerMask obstacleLayer = Physics.DefaultRaycastLayers;
    public float offset = 0.5f;

    protected override void Update()
    {
        if (!virtualCamera) return;
        var t = virtualCamera.transform;
        if (Physics.Raycast(t.position, t.forward, out var hit, float.PositiveInfinity, obstacleLayer))
            t.position = hit.point - hit.normal * offset;
    }
}

/// <summary>Turns a reflection object with the main camera's heading, keeping its own tilt.</summary>
public class RotateToCamera : Behaviour
{
    public GameObject mainCamera;
    public Vector3 ownAngles;
    public Vector3 cameraAngles;

    protected override void Start()
    {
        if (!mainCamera) mainCamera = GameObject.FindWithTag(Camera.MainCameraTag);
        ownAngles = transform.eulerAngles;
    }

    protected override void LateUpdate()
    {
        if (!mainCamera)
        {
            Log.Error("RotateToCamera: add a main camera or assign one to the reflection camera.");
            return;
        }
        cameraAngles = mainCamera.transform.eulerAngles;
        transform.rotation = Rot.Euler(ownAngles.X, cameraAngles.Y, ownAngles.Z);
    }
}

/// <summary>Renders its camera only <see cref="FPS"/> times a second: a reflection need not be live.</summary>
public class ReflectionCamLimiter : Behaviour
{
    public float FPS = 5f;
    public Camera renderCam;

    protected override void Start()
    {
        if (!renderCam) renderCam = GetComponent<Camera>();
        if (FPS > 0f) InvokeRepeating(nameof(Shoot), 0f, 1f / FPS);
    }

    public void Shoot()
    {
        if (!renderCam) return;
        renderCam.enabled = true;
    }

    // Delayed calls run after Update, so the frame that switched it on has been drawn by now.
    protected override void Update()
    {
        if (renderCam && renderCam.enabled) renderCam.enabled = false;
    }

    protected override void OnDestroy() => CancelInvoke();
}
