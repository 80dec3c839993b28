using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// The chase camera. This object is the rig that follows the car; the view itself is a child
/// (<see cref="cameraTransform"/>) that other effects may move locally. Third person swings
/// round part of the way towards where a drifting car is going, so a slide is seen from the
/// side; first person sits on the bumper; top looks down from above.
/// </summary>
public sealed class VehicleCamera : Behaviour
{
    public enum CameraMode { TPS = 0, FPS = 1, TOP = 2 }

    /// <summary>The car followed; null leaves the camera where it is.</summary>
    public VehicleController playerCar;
    public CameraMode cameraMode = CameraMode.TPS;
    /// <summary>The mode seen last frame. A mode change snaps the camera to its new place; writing any other value here forces that snap.</summary>
    public CameraMode lastCameraMode = CameraMode.TPS;

    /// <summary>The view inside the rig (created as a child named "Camera" when missing).</summary>
    public Transform cameraTransform;
    /// <summary>The camera component on <see cref="cameraTransform"/> (added when missing).</summary>
    public Camera actualCamera;

    // Third person.
    public float TPSDistance = 6f;
    public float TPSHeight = 2f;
    /// <summary>Height above the car's origin the view looks at.</summary>
    public float TPSLookHeight = 1f;
    /// <summary>How quickly the camera swings round behind the car (1/s).</summary>
    public float TPSRotationDamping = 3.5f;
    public float TPSHeightDamping = 4f;
    /// <summary>Share of a drift's angle the camera swings towards the direction of travel.</summary>
    public float TPSDriftFollow = 0.55f;
    /// <summary>Extra distance at top speed.</summary>
    public float TPSSpeedDistance = 1.2f;
    /// <summary>Height added while the car is in the air (orbitUp / OrbitBack).</summary>
    public float orbitUpHeight = 2.5f;
    /// <summary>Layers the camera keeps out of (walls between it and the car pull it closer).</summary>
    public int collisionMask = ~0;

    // Top view.
    public float TOPHeight = 18f;
    public float TOPDistance = 6f;

    // Field of view.
    public float minimumFOV = 55f, maximumFOV = 70f;
    public float boostFOV = 8f;
    /// <summary>Widening and length (s) of the fake nitro effect.</summary>
    public float fakeNosFOV = 14f, fakeNosDuration = 2.5f;

    /// <summary>Vertical field of view in degrees: the camera component's.</summary>
    public float fieldOfView
    {
        get => actualCamera != null ? actualCamera.fieldOfView : fov;
        set { fov = value; ApplyFieldOfView(); }
    }

    [NonSerialized] float fov = 60f;
    [NonSerialized] VehicleController following;
    [NonSerialized] float yaw, height, distanceNow, extraFov, fakeNosTimer;
    [NonSerialized] bool orbitRaised;

    public bool isOrbitRaised => orbitRaised;
    public bool fakeNosActive => fakeNosTimer > 0f;

    protected internal override void Awake()
    {
        if (cameraTransform == null)
        {
            var child = transform.Find("Camera");
            if (child == null)
            {
                var go = new GameObject("Camera");
                go.transform.SetParent(transform, false);
                child = go.transform;
            }
            cameraTransform = child;
        }
        if (actualCamera == null) actualCamera = cameraTransform.GetComponent<Camera>() ?? cameraTransform.gameObject.AddComponent<Camera>();
        fov = minimumFOV;
        ApplyFieldOfView();
    }

    protected internal override void OnEnable()
    {
        // Shown again: take over from wherever the rig has been put meanwhile.
        following = null;
        var reg = VehicleSceneRegistry.Instance;
        if (reg.activePlayerCamera == null) reg.activePlayerCamera = this;
    }

    // ---- operations ----

    /// <summary>Follows a car from now on, framed by its <see cref="VehicleCameraConfig"/> when it has one.</summary>
    public void SetTarget(VehicleController car)
    {
        playerCar = car;
        if (car == null) return;
        var config = car.GetComponent<VehicleCameraConfig>();
        if (config != null) { TPSDistance = config.distance; TPSHeight = config.height; }
    }

    public void SetTarget(GameObject car) => SetTarget(car != null ? car.GetComponent<VehicleController>() : null);

    /// <summary>Stops following; the camera stays where it is (for scripted shots).</summary>
    public void RemoveTarget() => playerCar = null;

    /// <summary>Next view: third person, first person, top, and round again.</summary>
    public void ChangeCamera() => ChangeCamera((CameraMode)(((int)cameraMode + 1) % 3));

    public void ChangeCamera(CameraMode mode) => cameraMode = mode;

    /// <summary>Lifts the camera while the car flies (a jump).</summary>
    public void orbitUp() => orbitRaised = true;

    /// <summary>Back down after a jump.</summary>
    public void OrbitBack() => orbitRaised = false;

    /// <summary>A burst of speed on screen: the view widens and eases back.</summary>
    public void ActiveFakeNos() => fakeNosTimer = fakeNosDuration;

    // ---- following ----

    protected internal override void Update()
    {
        if (VehicleSettings.Instance.controllerType != VehicleSettings.ControllerType.Mobile && Input.GetKeyDown(Key.C) && playerCar != null)
            ChangeCamera();
    }

    protected internal override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (fakeNosTimer > 0f) fakeNosTimer -= dt;
        var car = playerCar != null ? playerCar : null;
        if (car == null) { following = null; return; }
        bool snap = lastCameraMode != cameraMode;
        if (!ReferenceEquals(car, following))
        {
            // A new car: swing round from wherever the camera stands now (it may have been placed
            // where the on-foot camera was), rather than cutting.
            if (following == null && cameraMode == CameraMode.TPS) Adopt(car);
            else snap = true;
        }
        following = car;
        lastCameraMode = cameraMode;
        Follow(car, snap, dt);
    }

    void Adopt(VehicleController car)
    {
        Vector3 carPos = car.transform.position;
        Vector3 off = transform.position - carPos;
        Vector3 flat = new(off.X, 0f, off.Z);
        if (flat.LengthSquared() < 0.01f) { Snap(); return; }
        yaw = MathF.Atan2(-flat.X, -flat.Z) * Mathf.Rad2Deg;
        distanceNow = flat.Length();
        height = off.Y;
        extraFov = 0f;
    }

    /// <summary>Puts the camera at once where it belongs (after a teleport).</summary>
    public void Snap()
    {
        if (playerCar != null) Follow(playerCar, true, 0f);
    }

    void Follow(VehicleController car, bool snap, float dt)
    {
        var ct = car.transform;
        Vector3 carPos = ct.position;
        Quaternion carRot = ct.rotation;
        Vector3 fwd = Vector3.Transform(Vec.Forward, carRot);
        float carYaw = MathF.Atan2(fwd.X, fwd.Z) * Mathf.Rad2Deg;
        float topSpeed = MathF.Max(car.maxspeed, 60f);
        float speed01 = Mathf.Clamp01(car.speed / topSpeed);
        var rig = transform;

        switch (cameraMode)
        {
            case CameraMode.FPS:
            {
                var config = car.GetComponent<VehicleCameraConfig>();
                Vector3 hood = config != null ? config.hoodPosition : new Vector3(0f, 1.05f, 0.9f);
                rig.SetPositionAndRotation(ct.TransformPoint(hood), carRot);
                yaw = carYaw; height = TPSHeight; distanceNow = TPSDistance;
                break;
            }
            case CameraMode.TOP:
            {
                float y = snap ? carYaw : Mathf.LerpAngle(yaw, carYaw, TPSRotationDamping * dt);
                yaw = y;
                Vector3 back = Vector3.Transform(Vec.Forward, Rot.Euler(0f, y, 0f));
                Vector3 p = carPos + Vec.Up * TOPHeight - back * TOPDistance;
                rig.position = p;
                rig.rotation = Rot.LookRotation(carPos - p, back);
                break;
            }
            default:
            {
                // Swing part of the way round towards where a sliding car is going.
                float desired = carYaw;
                if (car.forwardSpeed > 10f && car.driftAngle < 120f)
                    desired += Mathf.Clamp(car.signedDriftAngle * TPSDriftFollow, -60f, 60f);
                float wantHeight = TPSHeight + (orbitRaised ? orbitUpHeight : 0f);
                float wantDistance = TPSDistance + TPSSpeedDistance * speed01;
                if (snap) { yaw = desired; height = wantHeight; distanceNow = wantDistance; }
                else
                {
                    yaw = Mathf.LerpAngle(yaw, desired, TPSRotationDamping * dt);
                    height = Mathf.Lerp(height, wantHeight, TPSHeightDamping * dt);
                    distanceNow = Mathf.Lerp(distanceNow, wantDistance, 2f * dt);
                }
                Vector3 back = Vector3.Transform(Vec.Forward, Rot.Euler(0f, yaw, 0f));
                Vector3 look = carPos + Vec.Up * TPSLookHeight;
                Vector3 p = carPos - back * distanceNow + Vec.Up * height;
                p = KeepClear(look, p, car);
                rig.position = p;
                rig.rotation = Rot.LookRotation(look - p, Vec.Up);
                break;
            }
        }

        // Faster looks wider; nitro and the fake nitro effect widen it further.
        float boost = car.boosting ? boostFOV : 0f;
        float fake = fakeNosTimer > 0f ? fakeNosFOV * Mathf.Clamp01(fakeNosTimer / (fakeNosDuration * 0.5f)) : 0f;
        extraFov = snap ? boost + fake : Mathf.Lerp(extraFov, boost + fake, 4f * dt);
        float baseFov = cameraMode == CameraMode.FPS ? minimumFOV + 5f : Mathf.Lerp(minimumFOV, maximumFOV, speed01);
        fov = baseFov + extraFov;
        ApplyFieldOfView();
    }

    [NonSerialized] RaycastHit[] clearHits;

    // A wall between the car and the camera pulls the camera in front of it.
    Vector3 KeepClear(Vector3 from, Vector3 to, VehicleController car)
    {
        Vector3 d = to - from;
        float len = d.Length();
        if (len < 0.01f) return to;
        d /= len;
        clearHits ??= new RaycastHit[8];
        int n = Physics.RaycastNonAlloc(from, d, clearHits, len + 0.3f, QueryFilter.Solid(collisionMask).Ignoring(car.transform));
        float nearest = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            // Only the standing world pulls the camera in, not other cars passing between.
            var rb = clearHits[i].rigidbody;
            if (rb != null && rb != car.rigid) continue;
            nearest = MathF.Min(nearest, clearHits[i].distance);
        }
        if (nearest == float.MaxValue) return to;
        return from + d * MathF.Max(0.5f, nearest - 0.3f);
    }

    void ApplyFieldOfView()
    {
        if (actualCamera != null) actualCamera.fieldOfView = fov;
    }
}
