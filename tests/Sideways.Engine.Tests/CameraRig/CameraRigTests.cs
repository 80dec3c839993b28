/*
 * Checks how a CameraBrain chooses among virtual cameras and blends between their poses, and how
 * the following and drag orbit cameras place themselves. The enabled camera with the highest
 * priority wins, and among equals the one enabled last. The tests step the runtime in 0.02 s
 * frames and read the resulting transforms, so blend time is the frame count times 0.02. The
 * constructor resets the runtime, so that cameras from one test do not compete in another.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.CameraRig;

public class CameraRigTests
{
    public CameraRigTests() => Runtime.Reset();

    static VirtualCamera Vcam(string name, int priority, Vector3 at, bool enabled = true)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var v = go.AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.enabled = enabled;
        return v;
    }

    [Fact]
    public void BrainCutsToTheFirstCameraThenEasesToAHigherPriorityOne()
    {
        var low = Vcam("low", 10, new Vector3(0, 0, 0));
        low.fieldOfView = 40f;
        var high = Vcam("high", 20, new Vector3(10, 0, 0), enabled: false);
        high.fieldOfView = 80f;
        var camGo = new GameObject("cam");
        var lens = camGo.AddComponent<Camera>();
        var brain = camGo.AddComponent<CameraBrain>();
        // A blend of 2 s takes 100 frames of 0.02 s, which is what the loops below step through.
        brain.defaultBlend = 2f;
        Runtime.Step(0.02f);
        Assert.Same(low, brain.ActiveVirtualCamera);
        // The low camera stands at the origin and is taken at once, as there is no earlier camera
        // to blend from.
        Assert.Equal(Vector3.Zero, brain.transform.position);

        high.enabled = true;
        Runtime.Step(0.02f);
        Assert.Same(high, brain.ActiveVirtualCamera);
        // The step that makes the switch counts as zero blend time, so xs[0] is the start of the
        // blend and xs[100] its end.
        var xs = new List<float> { brain.transform.position.X };
        for (int i = 0; i < 100; i++) { Runtime.Step(0.02f); xs.Add(brain.transform.position.X); }
        // Frame k has blended for k × 0.02 s.
        Assert.Equal(CameraBrain.EaseInOut(0.25f) * 10.0, xs[25], 0.001);
        // Frame 25 is a quarter of the blend. Linear motion would be at 2.5 there and at 7.5 on
        // frame 75, so the curve has to lie below the line first and above it later.
        Assert.True(xs[25] < 2.5f, "eases in: slower than linear at the start");
        Assert.Equal(5.0, xs[50], 0.001);
        Assert.True(xs[75] > 7.5f, "eases out");
        Assert.Equal(10f, xs[100], 4);
        Assert.Equal(80f, brain.fieldOfView, 3);
        Assert.Equal(80f, lens.fieldOfView, 3);
        // Each frame may only move on towards the target, so an overshoot followed by a return
        // would fail even with the right end point.
        for (int i = 1; i < xs.Count; i++) Assert.True(xs[i] >= xs[i - 1]);
        Assert.False(brain.IsBlending);

        // The higher one going away hands back to the lower one, blended again.
        high.enabled = false;
        Runtime.Step(0.02f);
        Assert.Same(low, brain.ActiveVirtualCamera);
        // One frame after the switch the camera must still be near 10; a cut would already read 0.
        Assert.True(brain.transform.position.X > 9.9f);
        for (int i = 0; i < 100; i++) Runtime.Step(0.02f);
        Assert.Equal(0f, brain.transform.position.X, 4);
    }

    [Fact]
    public void EqualPriorityGoesToTheLastEnabledAndAnInterruptedBlendDoesNotJump()
    {
        var a = Vcam("a", 10, new Vector3(0, 0, 0));
        var brain = new GameObject("cam").AddComponent<CameraBrain>();
        Runtime.Step(0.02f);
        var b = Vcam("b", 10, new Vector3(0, 10, 0));
        for (int i = 0; i < 30; i++) Runtime.Step(0.02f);
        Assert.Same(b, brain.ActiveVirtualCamera);
        Vector3 before = brain.transform.position;
        // After 30 frames, or 0.6 s, the camera must be well between 0 and 10. This confirms that
        // the blend is still running when the third camera interrupts it.
        Assert.InRange(before.Y, 0.5f, 9.5f);

        var c = Vcam("c", 30, new Vector3(0, 0, 50));
        Runtime.Step(0.02f);
        Assert.Same(c, brain.ActiveVirtualCamera);
        // From the mid-blend pose, not from either camera.
        Assert.True(Vector3.Distance(before, brain.transform.position) < 0.1f);
    }

    [Fact]
    public void FollowingCameraKeepsItsOffsetBehindTheTurnedTargetAndLooksAtIt()
    {
        var car = new GameObject("car");
        car.transform.position = new Vector3(5, 0, 5);
        car.transform.rotation = Rot.Euler(0, 90, 0);
        var v = Vcam("chase", 10, Vector3.Zero);
        v.Follow = car.transform;
        v.LookAt = car.transform;
        // A yaw of 90 degrees turns local -z into world -x, so this offset becomes (-6, 2, 0).
        // Added to the car at (5, 0, 5) it gives (-1, 2, 5).
        v.followOffset = new Vector3(0, 2, -6);
        var brain = new GameObject("cam").AddComponent<CameraBrain>();
        Runtime.Step(0.02f);
        // Facing +x, "behind" is -x.
        Assert.True(Vector3.Distance(new Vector3(-1, 2, 5), brain.transform.position) < 1e-3f);
        var toCar = Vector3.Normalize(car.transform.position - brain.transform.position);
        Assert.True(Vector3.Dot(brain.transform.forward, toCar) > 0.9999f);
    }

    [Fact]
    public void DragOrbitKeepsPitchAndDistanceInLimitsAndIgnoresDragsWhenOff()
    {
        var car = new GameObject("car");
        var go = new GameObject("orbit");
        var orbit = go.AddComponent<DragOrbitCamera>();
        orbit.target = car.transform;
        orbit.targetOffset = Vector3.Zero;
        // Without damping the next step puts the camera right on the requested distance, so the
        // two can be compared.
        orbit.damping = 0f;
        Runtime.Step(0.02f);
        // Dragging with negative y raises the pitch. Fifty such drags push far past the limit, so
        // the value must stop exactly on it.
        for (int i = 0; i < 50; i++) orbit.OnDrag(new Vector2(10, -40));
        Assert.Equal(orbit.maxPitch, orbit.pitch);
        for (int i = 0; i < 50; i++) orbit.OnDrag(new Vector2(0, 400));
        Assert.Equal(orbit.minPitch, orbit.pitch);
        orbit.Zoom(-100);
        Assert.Equal(orbit.maxDistance, orbit.distance);
        Runtime.Step(0.02f);
        Assert.Equal(orbit.maxDistance, Vector3.Distance(go.transform.position, car.transform.position), 3);
        // The target is at the origin, so the direction to it is the camera's negated position.
        Assert.True(Vector3.Dot(go.transform.forward, Vector3.Normalize(-go.transform.position)) > 0.9999f);

        orbit.DragOff = true;
        float yaw = orbit.yaw, pitch = orbit.pitch;
        orbit.OnDrag(new Vector2(300, 300));
        Assert.Equal(yaw, orbit.yaw);
        Assert.Equal(pitch, orbit.pitch);
    }

    [Fact]
    public void DampedOrbitTakesTheShortWayRound()
    {
        var car = new GameObject("car");
        var orbit = new GameObject("orbit").AddComponent<DragOrbitCamera>();
        orbit.target = car.transform;
        orbit.yaw = 350f;
        // At this speed a drag of 20 asks for 20 degrees more, which crosses 360. Wrapped to 10,
        // the goal would seem 340 degrees away in the other direction.
        orbit.xSpeed = 1f;
        Runtime.Step(0.02f);
        orbit.OnDrag(new Vector2(20, 0));
        Runtime.Step(0.02f);
        // 350 → 370: a short step forward, never a sweep back through 180.
        Assert.InRange(orbit.CurrentYaw, 350f, 370f);
    }
}
