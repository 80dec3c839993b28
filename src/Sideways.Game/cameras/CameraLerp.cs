using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// A one-shot move of the chase camera that frames the player's car after a mission: the camera
/// slides by a set offset, turns onto the car and widens or narrows its view by the car's distance.
/// </summary>
public class CameraLerp : Behaviour
{
    public Vector3 localPositionIncrement;
    public float localHeightIncrement;
    public float lerpSpeed = 5f;
    public bool smoothLerp = true;
    public float smoothTime = 0.3f;
    public Transform targetTransform;
    public float lookAtSmoothness = 5f;
    public Quaternion targetLookRotation = Quaternion.Identity;
    public Vector3 initialLocalPosition;
    public Vector3 targetLocalPosition;
    public bool isLerping;
    public Vector3 velocity;
    public Camera targetCamera;
    public float minFOV = 40f;
    public float maxFOV = 60f;
    public float minDistance = 5f;
    public float maxDistance = 20f;
    public float fovSmoothness = 2f;
    public float targetFOV;

    protected override void Start()
    {
        if (!targetCamera) targetCamera = GetComponent<Camera>() ?? GetComponentInChildren<Camera>();
    }

    /// <summary>Starts the framing move onto the player's current car.</summary>
    public void kvcCameraLerp()
    {
        var world = ScenesController.Instance;
        if (world && world.tempCar) targetTransform = world.tempCar.transform;
        initialLocalPosition = transform.localPosition;
        var raised = initialLocalPosition + localPositionIncrement;
        raised.Y += localHeightIncrement;
        // The offset is taken in the camera's own parent space, so "up" is up from the rig.
        targetLocalPosition = raised;
        velocity = Vector3.Zero;
        if (targetTransform) targetLookRotation = LookAtCar();
        targetFOV = FovFor(targetTransform ? Vector3.Distance(transform.position, targetTransform.position) : minDistance);
        isLerping = true;
    }

    /// <summary>The view for a car at <paramref name="distance"/>: wide when close, narrow when far.</summary>
    public float FovFor(float distance)
    {
        float t = 0f;
        if (minDistance != maxDistance)
            t = Mathf.Clamp01((Mathf.Clamp(distance, minDistance, maxDistance) - minDistance) / (maxDistance - minDistance));
        return Mathf.Clamp(maxFOV + t * (minFOV - maxFOV), Math.Min(minFOV, maxFOV), Math.Max(minFOV, maxFOV));
    }

    Quaternion LookAtCar()
    {
        var to = targetTransform.position - transform.position;
        return to.LengthSquared() < 1e-8f ? transform.rotation : Rot.LookRotation(to);
    }

    protected override void Update()
    {
        if (!isLerping) return;
        float dt = Time.deltaTime;
        transform.localPosition = smoothLerp
            ? Vec.SmoothDamp(transform.localPosition, targetLocalPosition, ref velocity, smoothTime, dt)
            : transform.localPosition + (targetLocalPosition - transform.localPosition) * Mathf.Clamp01(lerpSpeed * dt);
        if (targetTransform)
        {
            transform.rotation = Quaternion.Slerp(transform.rotation, LookAtCar(), Mathf.Clamp01(lookAtSmoothness * dt));
            targetFOV = FovFor(Vector3.Distance(transform.position, targetTransform.position));
            if (targetCamera) targetCamera.fieldOfView += (targetFOV - targetCamera.fieldOfView) * Mathf.Clamp01(fovSmoothness * dt);
        }
        if (Vector3.Distance(transform.localPosition, targetLocalPosition) < 0.01f)
        {
            transform.localPosition = targetLocalPosition;
            if (targetTransform)
            {
                transform.rotation = LookAtCar();
                targetFOV = FovFor(Vector3.Distance(transform.position, targetTransform.position));
            }
            if (targetCamera) targetCamera.fieldOfView = targetFOV;
            isLerping = false;
            Log.Debug("Lerp Complete!");
        }
    }
}
