/*
 * Checks the camera components by building small scenes in code, stepping the runtime at a fixed
 * sixtieth of a second and reading the components' public state. Orbit cases start from one helper
 * that returns a camera already run for a frame, then push swipes, pinches, scroll, keys or a
 * focus pose at it. Tests that press keys or scroll must advance with Frames, which starts an
 * input frame before each step; the others can step the runtime directly. The rest cover framing
 * by distance, the demo path's frame counts, draw distances by memory size, the limited reflection
 * camera and the detail camera's switching.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Cameras;

/// <summary>The cameras' rules: orbit limits and turning, zoom, focus, framing, the demo path and draw distances.</summary>
public class CameraTests : GameTestBase
{
    const float Dt = 1f / 60f;

    /// <summary>Frames with the input read in, as the window's loop does.</summary>
    static void Frames(float seconds)
    {
        // Frames(Dt) runs exactly one frame, since t then equals the limit; Frames(0.5f) runs
        // about thirty.
        for (float t = 0f; t < seconds; t += Dt)
        {
            Input.BeginFrame();
            Runtime.Step(Dt);
        }
    }

    /// <summary>
    /// Gives a camera that already looks at its target and has run one frame. The target is
    /// assigned after the component is added but before the first step, so that frame already has
    /// something to orbit.
    /// </summary>
    static CameraRotationLerp Orbit(Vector3 at)
    {
        LoadEmptyScene();
        var target = new GameObject("Target");
        var cam = new GameObject("Cam");
        cam.transform.position = at;
        cam.transform.LookAt(target.transform);
        var orbit = cam.AddComponent<CameraRotationLerp>();
        orbit.target = target.transform;
        Runtime.Step(Dt);
        return orbit;
    }

    [Theory]
    [InlineData(5000f, -20f)]
    [InlineData(-5000f, 80f)]
    public void Orbit_pitch_stays_within_its_limits_whatever_the_swipe(float swipeUp, float limit)
    {
        var orbit = Orbit(new Vector3(0f, 3f, -8f));
        orbit.Swipe(new Vector2(0f, swipeUp));
        Assert.Equal(limit, orbit.targetPitch);
        // The pitch already sits on its limit here, so a further move the same way must not push
        // past it. An upward swipe lowers the pitch: 5000 ends at -20 and -5000 at 80.
        orbit.MouseMove(new Vector2(0f, swipeUp), 1f);
        Assert.Equal(limit, orbit.targetPitch);
        // The limits above hold for the target pitch; three seconds let the current pitch follow
        // it, with 0.01 of slack for rounding.
        Run(3f);
        Assert.InRange(orbit.currentPitch, -20.01f, 80.01f);
    }

    [Fact]
    public void Orbit_yaw_turns_the_short_way_round()
    {
        var orbit = Orbit(new Vector3(0f, 3f, -8f));
        // From 350 to 10 the short way is 20 degrees up, the long way 340 down. One frame is
        // enough to tell them apart, because the long way would drop below 350.
        orbit.currentYaw = 350f;
        orbit.targetYaw = 10f;
        Runtime.Step(Dt);
        Assert.True(orbit.currentYaw > 350f, $"turned to {orbit.currentYaw}");
        Run(3f);
        // The angle is not wrapped back: 350 plus 20 settles at 370, not at 10.
        Assert.Equal(370f, orbit.currentYaw, 1);
    }

    [Fact]
    public void A_pinch_zooms_only_once_both_fingers_are_down_and_stays_in_range()
    {
        var orbit = Orbit(new Vector3(0f, 3f, -8f));
        orbit.orbitDistance = 10f;
        // With no earlier finger distance, a first reading of 300 measured against 0 would zoom at
        // once. The call marked justBegan must only store it.
        orbit.lastTouchDistance = 0f;
        orbit.Pinch(300f, justBegan: true);
        Assert.Equal(10f, orbit.orbitDistance);
        orbit.Pinch(400f, justBegan: false);
        // The fingers spread from 300 to 400, and those 100 units bring the camera 2 nearer, from
        // 10 to 8.
        Assert.Equal(8f, orbit.orbitDistance, 3);
        orbit.Pinch(5000f, justBegan: false);
        Assert.Equal(orbit.minOrbitDistance, orbit.orbitDistance);
    }

    [Fact]
    public void The_wheel_zooms_within_range_and_the_keys_turn_the_view()
    {
        var orbit = Orbit(new Vector3(0f, 3f, -8f));
        orbit.orbitDistance = 10f;
        Input.AddScroll(1f);
        Frames(Dt);
        Assert.Equal(8f, orbit.orbitDistance, 3);
        float yaw = orbit.targetYaw;
        Input.SetKey(Key.D, true);
        Frames(0.5f);
        Input.SetKey(Key.D, false);
        // One more frame lets the release be read in, so the yaw no longer moves when it is
        // sampled for comparison.
        Frames(Dt);
        Assert.True(orbit.targetYaw > yaw + 30f);
        orbit.OffControllability();
        yaw = orbit.targetYaw;
        Input.SetKey(Key.D, true);
        Frames(0.5f);
        Input.SetKey(Key.D, false);
        Frames(Dt);
        // Exact equality is meant: with control switched off, half a second of a held key must not
        // shift the target at all.
        Assert.Equal(yaw, orbit.targetYaw);
    }

    [Fact]
    public void Focusing_ends_only_when_both_position_and_angle_are_reached()
    {
        var orbit = Orbit(new Vector3(0f, 3f, -8f));
        var pose = new GameObject("Pose");
        pose.transform.position = new Vector3(2f, 1f, -3f);
        pose.transform.rotation = Rot.Euler(10f, -30f, 0f);
        orbit.FocusOn(pose.transform);
        Assert.False(orbit.enableMouseInput);
        // On the spot but still turned away: not done.
        orbit.transform.position = pose.transform.position;
        orbit.transform.rotation = Rot.Euler(10f, 10f, 0f);
        // A speed of zero holds the camera in place for the frame, so the yaw stays 40 degrees off
        // (10 against -30) while the position already matches.
        orbit.focusLerpSpeed = 0f;
        Runtime.Step(Dt);
        Assert.True(orbit.isFocusing);
        orbit.focusLerpSpeed = 5f;
        RunUntil(() => !orbit.isFocusing, 10f);
        Assert.True(Rot.Angle(orbit.transform.rotation, pose.transform.rotation) < 1f);
        Assert.True(orbit.enableMouseInput);
        // The orbit distance has to match where the focus left the camera, not the value from
        // before it.
        Assert.Equal(Vector3.Distance(orbit.transform.position, orbit.target.position), orbit.orbitDistance, 3);
    }

    /// <summary>
    /// The view is 60 up to distance 5 and 40 from 20 on, with a straight line between: 12.5 is
    /// halfway, so 50.
    /// </summary>
    [Theory]
    [InlineData(3f, 60f)]
    [InlineData(5f, 60f)]
    [InlineData(12.5f, 50f)]
    [InlineData(20f, 40f)]
    [InlineData(90f, 40f)]
    public void Framing_widens_close_and_narrows_far(float distance, float fov)
    {
        LoadEmptyScene();
        var lerp = new GameObject("Chase").AddComponent<CameraLerp>();
        Assert.Equal(fov, lerp.FovFor(distance), 3);
        // Equal limits leave a range of zero width, which cannot be interpolated over; the widest
        // view is expected on both sides of 10.
        lerp.minDistance = lerp.maxDistance = 10f;
        Assert.Equal(lerp.maxFOV, lerp.FovFor(distance));
    }

    [Fact]
    public void The_framing_move_reaches_its_offset_and_looks_at_the_car()
    {
        LoadEmptyScene();
        var car = new GameObject("Car");
        car.transform.position = new Vector3(0f, 0f, 10f);
        var rig = new GameObject("Rig");
        var camGo = new GameObject("Camera");
        camGo.transform.SetParent(rig.transform, false);
        var cam = camGo.AddComponent<Camera>();
        var lerp = camGo.AddComponent<CameraLerp>();
        lerp.localPositionIncrement = new Vector3(2f, 0f, 0f);
        lerp.localHeightIncrement = 1.5f;
        Runtime.Step(Dt);
        lerp.kvcCameraLerp();
        lerp.targetTransform = car.transform;
        RunUntil(() => !lerp.isLerping, 10f);
        Assert.Equal(new Vector3(2f, 1.5f, 0f), camGo.transform.localPosition);
        Assert.True(Vec.Angle(camGo.transform.forward, car.transform.position - camGo.transform.position) < 0.5f);
        // The camera ends about 10.3 from the car, so with the default limits the view comes to
        // roughly 52.9 degrees.
        Assert.Equal(lerp.FovFor(Vector3.Distance(camGo.transform.position, car.transform.position)), cam.fieldOfView, 3);
    }

    [Fact]
    public void The_demo_path_takes_step_frames_for_its_first_leg_and_one_more_after()
    {
        LoadEmptyScene();
        var auto = new GameObject("Auto").AddComponent<AutoCamera>();
        auto.step = 10;
        Runtime.Step(Dt);
        // The first frame already ran one step of leg 0.
        int frames = 1;
        while (auto.posIndex.start == 0) { Runtime.Step(Dt); frames++; }
        // The last frame counted is the one that moved on to leg 1.
        Assert.Equal(10, frames - 1);
        // Starts at 1 because the frame that moved on already belongs to leg 1. The last frame is
        // taken off again, as for leg 0.
        int second = 1;
        while (auto.posIndex.start == 1) { Runtime.Step(Dt); second++; }
        Assert.Equal(11, second - 1);
        Assert.Equal(3, auto.ControlPoints.Count);
    }

    /// <summary>
    /// After the memory size come the world camera's distances for layers 11, 13 and 14 and its far
    /// plane, then the same four for the cutscene camera. The pairs 6143/6144 and 8191/8192 pin the
    /// steps: the world camera gains at both, the cutscene camera only at 8192.
    /// </summary>
    [Theory]
    [InlineData(1024, 100, 50, 40, 150, 100, 50, 40, 150)]
    [InlineData(2048, 150, 70, 50, 180, 150, 70, 50, 200)]
    [InlineData(4096, 200, 100, 50, 250, 200, 100, 50, 250)]
    [InlineData(6143, 200, 100, 50, 250, 200, 100, 50, 250)]
    [InlineData(6144, 300, 150, 150, 400, 200, 100, 50, 250)]
    [InlineData(8191, 300, 150, 150, 400, 200, 100, 50, 250)]
    [InlineData(8192, 350, 150, 200, 550, 300, 150, 200, 450)]
    public void Draw_distances_follow_the_memory_tiers(int mb, float t, float g, float c, float far, float ct, float cg, float cc, float cfar)
    {
        // The override is shared state, so it is set before the cameras exist and cleared in the
        // finally block even when a check fails.
        SystemInfo.OverrideMemorySize(mb);
        try
        {
            LoadEmptyScene();
            var world = new GameObject("World").AddComponent<Camera>();
            world.gameObject.AddComponent<CameraCullDistance>();
            var cut = new GameObject("Cut").AddComponent<Camera>();
            cut.gameObject.AddComponent<CameraCullCutscene>();
            var flyover = new GameObject("Flyover").AddComponent<Camera>();
            flyover.gameObject.AddComponent<CameraCullCutscene>().CutsceneCamera = true;
            Runtime.Step(Dt);
            Assert.Equal(new[] { t, g, c, far }, new[] { world.layerCullDistances[11], world.layerCullDistances[13], world.layerCullDistances[14], world.farClipPlane });
            Assert.Equal(new[] { ct, cg, cc, cfar }, new[] { cut.layerCullDistances[11], cut.layerCullDistances[13], cut.layerCullDistances[14], cut.farClipPlane });
            // A camera flagged as CutsceneCamera gets the same far plane in each memory row.
            Assert.Equal(500f, flyover.farClipPlane);
            // Every other layer draws to the far plane.
            Assert.Equal(0f, world.layerCullDistances[GameLayers.Buildings]);
        }
        finally { SystemInfo.OverrideMemorySize(null); }
    }

    [Fact]
    public void The_reflection_camera_renders_only_a_few_frames_a_second()
    {
        LoadEmptyScene();
        var cam = new GameObject("Reflection").AddComponent<Camera>();
        cam.gameObject.AddComponent<ReflectionCamLimiter>().FPS = 5f;
        int drawn = 0;
        // Sixty steps make one second, so 5 FPS means five drawn frames, or six if one falls on
        // the boundary.
        for (int i = 0; i < 60; i++)
        {
            Runtime.Step(Dt);
            if (cam.enabled) drawn++;
        }
        Assert.InRange(drawn, 5, 6);
    }

    [Fact]
    public void The_detail_camera_looks_at_a_part_and_goes_back_to_moving_two_seconds_after_the_whole_car()
    {
        LoadEmptyScene();
        var cam = new GameObject("Detail");
        var mover = cam.AddComponent<CameraMover>();
        var follow = cam.AddComponent<SmoothFollow>();
        // Follow starts off and the mover on, so the button has to change both for the next checks
        // to pass.
        follow.enabled = false;
        var changer = cam.AddComponent<TargetChanger>();
        var tyre = new GameObject("Tyre");
        tyre.transform.position = new Vector3(3f, 0.3f, 2f);
        tyre.AddComponent<TargetValues>();
        changer.Tyre = tyre.transform;
        changer.MainCar = new GameObject("Car").transform;
        changer.TyreBtn();
        Assert.False(mover.enabled);
        Assert.True(follow.enabled);
        Run(3f);
        Assert.True(Vec.Angle(cam.transform.forward, tyre.transform.position - cam.transform.position) < 2f);
        changer.MainCarBtn();
        // 1.9 and then 2.1 seconds bracket the two-second wait from both sides.
        Run(1.9f);
        Assert.False(mover.enabled);
        Run(0.2f);
        Assert.True(mover.enabled);
        Assert.False(follow.enabled);
    }
}
