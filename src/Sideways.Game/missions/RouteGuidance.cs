/*
 * Guides the player through missions with a wrong-way warning, two kinds of marker that scale with
 * distance, and a zone that offers a mission. The four behaviours share no state with one another;
 * each does its work in its own Update and finds the player through ScenesController, or through
 * VehicleSceneRegistry for the checkpoint's car. LevelManager owns the warning object and opens
 * the mission pop-up. The distance formulas are static and depend only on their arguments.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The wrong-way warning: every half second it checks whether the car is getting farther from the
/// next course point; the third such check in a row at speed shows the warning. Reaching a course
/// point gives 2 s of grace.
/// </summary>
public sealed class PathRouteCheck : Behaviour
{
    public Transform[] routePoints = Array.Empty<Transform>();
    public int currentWaypointIndex;
    public float waypointThreshold = 2f;
    public Transform carTransform;
    public float initialDistance, currentDistance;
    public float timeElapsed;
    public LevelManager LevelManager;
    public int delayfor2sec;
    public bool wrongWayDelayOnCheckPointReached;

    protected override void OnEnable()
    {
        var world = ScenesController.Instance;
        if (world && world.tempCar) carTransform = world.tempCar.transform;
        // The index names the last point reached and progress is measured to the one after it.
        // Without a car it is -1, which makes point 0 the next one.
        currentWaypointIndex = carTransform ? Nearest(routePoints, carTransform.position) : -1;
        delayfor2sec = 0;
    }

    protected override void Start()
    {
        // Sets the first baseline for Check, using the index chosen in OnEnable. With a baseline
        // left at 0, the first check would read as moving away.
        if (carTransform && currentWaypointIndex + 1 < routePoints.Length && currentWaypointIndex + 1 >= 0 && routePoints[currentWaypointIndex + 1])
            initialDistance = Vector3.Distance(carTransform.position, routePoints[currentWaypointIndex + 1].position);
        timeElapsed = 0f;
        if (!LevelManager) LevelManager = LevelManager.Instance ?? FindObjectOfType<LevelManager>();
    }

    /// <summary>The index of the point nearest to <paramref name="p"/> (the first wins a tie), -1 without points.</summary>
    public static int Nearest(Transform[] points, Vector3 p)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            if (!points[i]) continue;
            float d = Vector3.Distance(points[i].position, p);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    protected override void Update()
    {
        if (!carTransform) return;
        int next = currentWaypointIndex + 1;
        // With the last point as the current one there is no next point, so no check runs, while
        // ReachPoints still does.
        if (next >= 0 && next < routePoints.Length && routePoints[next])
        {
            currentDistance = Vector3.Distance(carTransform.position, routePoints[next].position);
            timeElapsed += Time.deltaTime;
            if (timeElapsed >= 0.5f) Check();
        }
        ReachPoints();
    }

    /// <summary>
    /// Compares the distance to the next point with that of the previous check. With a baseline of
    /// 50, a reading of 52 at 40 km/h raises the count from 0 to 1, a later one to 2, and the one
    /// after that shows the warning. A visible warning clears when the car gets closer above 10
    /// km/h, or when the distance is exactly unchanged.
    /// </summary>
    void Check()
    {
        float speed = CarSpeed();
        var warning = LevelManager ? LevelManager.WrongWayIdentifierUI : null;
        if (currentDistance > initialDistance)
        {
            if (speed > 30f && LevelManager && !wrongWayDelayOnCheckPointReached)
            {
                if (delayfor2sec < 2) delayfor2sec++;
                else if (warning && !warning.activeSelf) warning.SetActive(true);
            }
        }
        else if ((currentDistance == initialDistance || speed > 10f) && warning && warning.activeSelf)
        {
            delayfor2sec = 0;
            warning.SetActive(false);
        }
        timeElapsed = 0f;
        // Each reading becomes the next baseline, so the test covers the last interval and not the
        // progress since the start.
        initialDistance = currentDistance;
    }

    /// <summary>
    /// Takes the lowest-indexed point within the threshold, in whatever order points are reached,
    /// so the index can also jump ahead or back. Staying at the current point returns early and
    /// does not renew the grace.
    /// </summary>
    void ReachPoints()
    {
        var p = carTransform.position;
        for (int i = 0; i < routePoints.Length; i++)
        {
            if (!routePoints[i] || Vector3.Distance(routePoints[i].position, p) > waypointThreshold) continue;
            if (i == currentWaypointIndex) return;
            currentWaypointIndex = i;
            // This distance still belongs to the old next point. The new one may be farther off
            // and look like driving away; the grace keeps that from counting until Check has
            // stored a fresh baseline.
            initialDistance = currentDistance;
            wrongWayDelayOnCheckPointReached = true;
            // Drops a pending end of grace, so that a point reached 1 s after another still gets
            // its full 2 s.
            CancelInvoke(nameof(EndGrace));
            Invoke(nameof(EndGrace), 2f);
            return;
        }
    }

    void EndGrace() => wrongWayDelayOnCheckPointReached = false;

    /// <summary>km/h: the car's own reading, else its body's.</summary>
    float CarSpeed()
    {
        if (!carTransform) return 0f;
        var vc = carTransform.GetComponent<VehicleController>();
        if (vc) return MathF.Abs(vc.speed);
        var rb = carTransform.GetComponent<Rigidbody>();
        // 3.6 turns m/s into km/h, so 10 m/s reads 36; the limits in Check are in km/h.
        return rb ? rb.velocity.Length() * 3.6f : 0f;
    }
}

/// <summary>A floating mission marker: hidden far away, it grows and rises with distance and turns to face the player.</summary>
public sealed class MissionMarkerController : Behaviour
{
    public Transform player;
    public Transform markerVisual;
    public float maxDisplayDistance = 150f;
    public float minDisplayDistance = 20f;
    public float hideDistance = 200f;
    public float minScale = 1f;
    public float maxScale = 3f;
    public float maxHeight = 5f;
    public Vector3 initialPosition;
    public bool isVisible;
    public float currentDistance;

    protected override void Start()
    {
        // Must be stored before SetVisible, which moves the marker to this position.
        initialPosition = transform.position;
        SetVisible(false);
        CheckDistance();
    }

    const float CheckEvery = 0.05f;
    float sinceCheck;

    void CheckDistance()
    {
        if (!player) player = PlayerTransform();
        if (!player) return;
        currentDistance = Vector3.Distance(player.position, transform.position);
        if (currentDistance > hideDistance) { if (isVisible) SetVisible(false); }
        else if (!isVisible) SetVisible(true);
    }

    /// <summary>Who the marker looks at: the driven car, else the character.</summary>
    static Transform PlayerTransform()
    {
        var world = ScenesController.Instance;
        if (!world) return null;
        if (world.CarDriving && world.tempCar) return world.tempCar.transform;
        return world.TpsCharacter ? world.TpsCharacter.transform : null;
    }

    /// <summary>
    /// Resets scale and height along with visibility, so a marker that reappears starts at its base
    /// and rises from there.
    /// </summary>
    void SetVisible(bool on)
    {
        isVisible = on;
        if (markerVisual)
        {
            markerVisual.gameObject.SetActive(on);
            markerVisual.localScale = Vector3.One;
        }
        transform.position = initialPosition;
    }

    protected override void Update()
    {
        sinceCheck += Time.deltaTime;
        if (sinceCheck >= CheckEvery)
        {
            sinceCheck = 0f;
            CheckDistance();
        }
        // Refreshed every frame because the player can change between car and character; the last
        // one is kept while neither is found.
        var now = PlayerTransform();
        if (now) player = now;
        if (!isVisible || !player) return;
        float d = Vector3.Distance(player.position, transform.position);
        // With the defaults, d = 85 gives (85 - 150) / (20 - 150) = 0.5, hence scale 2 and a rise
        // of 2.5.
        float c = Closeness(d, maxDisplayDistance, minDisplayDistance);
        if (markerVisual) markerVisual.localScale = Vector3.One * ScaleAt(c, minScale, maxScale);
        var target = initialPosition + Vec.Up * (maxHeight * (1f - c));
        // Covers a share of the remaining gap each frame, about a twelfth at 60 fps; the clamp
        // stops a long frame from overshooting.
        transform.position = Vector3.Lerp(transform.position, target, Mathf.Clamp01(Time.deltaTime * 5f));
        if (d > minDisplayDistance)
        {
            // Taking the marker's own height keeps the look direction level, so it turns without
            // tilting. The length test below skips a direction too short to define a rotation.
            var look = new Vector3(player.position.X, transform.position.Y, player.position.Z) - transform.position;
            if (look.LengthSquared() > 1e-6f) transform.rotation = Rot.LookRotation(look, Vec.Up);
        }
    }

    /// <summary>0 at <paramref name="far"/> and beyond, 1 at <paramref name="near"/> and nearer.</summary>
    public static float Closeness(float d, float far, float near) => far == near ? 0f : Mathf.Clamp01((d - far) / (near - far));

    public static float ScaleAt(float closeness, float min, float max) => max + closeness * (min - max);
}

/// <summary>A checkpoint that grows and rises with the player's distance, so it reads from afar and clears the way up close.</summary>
public sealed class CheckpointScaler : Behaviour
{
    public Transform target;
    public float minDistance = 1f;
    public float maxDistance = 10f;
    public float minScale = 0.5f;
    public float maxScale = 2f;
    public float minYPosition;
    public float maxYPosition = 5f;

    protected override void Update()
    {
        var world = ScenesController.Instance;
        if (world && world.isTPSChar && world.TpsCam) target = world.TpsCam.transform;
        else
        {
            var vc = VehicleSceneRegistry.Instance ? VehicleSceneRegistry.Instance.activePlayerVehicle : null;
            if (vc) target = vc.transform;
        }
        if (!target) return;
        float f = Factor(Vector3.Distance(transform.position, target.position), minDistance, maxDistance);
        transform.localScale = Vector3.One * (minScale + f * (maxScale - minScale));
        var p = transform.position;
        // The heights are absolute world values, not offsets from where the checkpoint was placed.
        // With the defaults, a distance of 5.5 gives factor 0.5, scale 1.25 and height 2.5.
        transform.position = new Vector3(p.X, minYPosition + f * (maxYPosition - minYPosition), p.Z);
    }

    /// <summary>
    /// Rises from 0 at min to 1 at max, the reverse of Closeness; equal limits give 0 instead of
    /// dividing by zero.
    /// </summary>
    public static float Factor(float d, float min, float max) => max == min ? 0f : Mathf.Clamp01((d - min) / (max - min));
}

/// <summary>A mission marker's zone in the world: driving in rings the mission call; it re-arms 3 s later.</summary>
public sealed class MissionParticleEnv : Behaviour
{
    public int Delay;
    float sinceCount;

    protected override void OnEnable()
    {
        Delay = 0;
        sinceCount = 0f;
    }

    /// <summary>Once a second (game time), up to 3: the zone is armed.</summary>
    protected override void Update()
    {
        if (Delay > 2) return;
        sinceCount += Time.deltaTime;
        if (sinceCount < 1f) return;
        // Subtracting keeps the remainder, so frame lengths do not stretch the three seconds.
        sinceCount -= 1f;
        Delay++;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var world = ScenesController.Instance;
        var lm = LevelManager.Instance;
        // Entering before the count reaches 3 is ignored and not remembered; the car has to enter
        // again once the zone is armed.
        if (!world || !world.CarDriving || !lm || Delay != 3) return;
        lm.CanPlayDeclineAd = true;
        lm.EnableMissionPopUp();
        Delay = 0;
        sinceCount = 0f;
    }
}
