/*
 * Runs a short slow-motion camera shot when the player's car drifts through a trigger.
 * OnTriggerEnter checks the conditions, slows time, switches the chase camera off and picks a
 * random anchor from the car's slowmoObjects. Update then moves the camera towards that anchor
 * until the ReturnCamera coroutine puts it back and calls Restore. Timing of the shot uses real
 * time, since game time runs at a tenth meanwhile.
 */
using System.Collections;
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Camera anchors placed round a car for its slow-motion shots.</summary>
public sealed class slowmoObjects : Behaviour
{
    public GameObject[] slowmo = Array.Empty<GameObject>();
}

/// <summary>
/// A slow-motion drift zone: drifting through it fast, with slow motion on in the settings, the
/// world slows to a tenth and the camera swings to one of the car's anchors for a moment.
/// </summary>
public sealed class SlowMoTrigger : Behaviour
{
    public const float SlowScale = 0.1f, MinSpeed = 30f;

    public GameObject PlayerCar;
    public GameObject kvcCam;
    public GameObject slowMoo;
    public bool isStartLerping;
    public float speed = 0.5f;
    public float startTime;
    public float journeyLength;
    public int RandomPick;
    static readonly Random pick = new();
    Transform anchor;
    Behaviour chase;

    protected override void Awake() => FindCamera();

    void FindCamera()
    {
        var world = ScenesController.Instance;
        if (world && world.kvc_innerCamera) kvcCam = world.kvc_innerCamera;
        chase = world && world.KvcCamera ? world.KvcCamera.GetComponent<VehicleCamera>() : null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var car = Entrant.PlayerCar(other);
        if (!car) return;
        PlayerCar = car;
        var vc = car.GetComponent<VehicleController>();
        var score = ScoreManager.instance;
        var profile = PlayerInventory.Instance;
        // Speed must be above 30, not equal to it, and the drift state is the one ScoreManager
        // last set.
        if (!vc || MathF.Abs(vc.speed) <= MinSpeed || !score || !score.isDrifting || !profile || profile.GetSlowMo() != 1) return;

        if (Time.timeScale != SlowScale) Time.timeScale = SlowScale;
        // Looked up again because the scene's cameras may have changed since Awake.
        FindCamera();
        if (chase) chase.enabled = false;
        if (MiniGameController.Instance) MiniGameController.Instance.PlaySlowMoSoundEffect();

        slowMoo = car;
        var anchors = car.GetComponentInChildren<slowmoObjects>(true);
        // Time is already slowed and the chase camera off, so leaving from here on has to go
        // through Restore.
        if (!anchors || anchors.slowmo == null || anchors.slowmo.Length == 0) { Restore(); return; }
        RandomPick = pick.Next(anchors.slowmo.Length);
        var chosen = anchors.slowmo[RandomPick];
        if (!chosen || !kvcCam) { Restore(); return; }
        anchor = chosen.transform;
        startTime = Time.realtimeSinceStartup;
        // The lower bound keeps Update from dividing by zero when the camera already sits at the
        // anchor.
        journeyLength = MathF.Max(0.01f, Vector3.Distance(kvcCam.transform.position, anchor.position));
        isStartLerping = true;
        // Stops an earlier shot's coroutine, which would otherwise end this one too soon.
        StopAllCoroutines();
        StartCoroutine(ReturnCamera());
    }

    protected override void Update()
    {
        if (!isStartLerping || !kvcCam || !anchor) return;
        // With speed 0.5 the fraction grows by 3 / journeyLength per real second, so a 3 m journey
        // reaches 1 after 1 s. Blending from the current pose each frame closes the gap sooner,
        // and at 1 the camera stays on the moving anchor.
        float f = Mathf.Clamp01((Time.realtimeSinceStartup - startTime) * speed * 6f / journeyLength);
        var cam = kvcCam.transform;
        cam.position = Vector3.Lerp(cam.position, anchor.position, f);
        cam.rotation = Quaternion.Lerp(cam.rotation, anchor.rotation, f);
    }

    IEnumerator ReturnCamera()
    {
        yield return new WaitForSecondsRealtime(1.7f);
        if (kvcCam) kvcCam.transform.localPosition = Vector3.Zero;
        if (kvcCam) kvcCam.transform.localRotation = Quaternion.Identity;
        // Cleared before the coroutine waits again, so Update stops pulling the camera back to the
        // anchor.
        isStartLerping = false;
        Restore();
        var vc = PlayerCar ? PlayerCar.GetComponent<VehicleController>() : null;
        var score = ScoreManager.instance;
        if (vc && score && MathF.Abs(vc.speed) >= score.DriftSpeed) score.IncreaseMultiplier();
        // This wait is in game time, which Restore has just set back to normal speed.
        yield return new WaitForSeconds(1.5f);
        if (kvcCam) kvcCam.transform.localPosition = Vector3.Zero;
    }

    void Restore()
    {
        if (chase) chase.enabled = true;
        Time.timeScale = 1f;
    }

    protected override void OnDisable() => isStartLerping = false;
}
