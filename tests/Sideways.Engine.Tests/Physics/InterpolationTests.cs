/*
 * Checks that an interpolated body is drawn smoothly although physics runs in fixed steps that do
 * not match the frame rate. A drifting body moves at a known speed; the tests step the engine by
 * frames of 1/60 s and read the transform between frames, while a probe notes the pose seen in
 * FixedUpdate. Moving the transform from a script must still carry the body along.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Physics;

public class InterpolationTests : PhysicsTestBase
{
    /// <summary>Writes down where its object is when the fixed updates run.</summary>
    sealed class FixedProbe : Behaviour
    {
        public readonly List<float> xs = new();
        protected internal override void FixedUpdate() => xs.Add(transform.position.X);
    }

    /// <summary>
    /// Without gravity the body keeps its 10 m/s along x, so any later position can be worked out.
    /// </summary>
    static Rigidbody Drifting(RigidbodyInterpolation mode)
    {
        var rb = DynamicBox("Drifter", Vector3.Zero, Vector3.One);
        rb.useGravity = false;
        rb.interpolation = mode;
        rb.gameObject.AddComponent<FixedProbe>();
        rb.velocity = new Vector3(10f, 0, 0);
        return rb;
    }

    [Fact]
    public void An_interpolated_body_is_drawn_evenly_every_frame_while_fixed_updates_see_the_stepped_pose()
    {
        var rb = Drifting(RigidbodyInterpolation.Interpolate);
        var probe = rb.GetComponent<FixedProbe>();
        float frame = 1f / 60f;
        for (int i = 0; i < 30; i++) Runtime.Step(frame);
        float last = rb.transform.position.X;
        for (int i = 0; i < 60; i++)
        {
            Runtime.Step(frame);
            float x = rb.transform.position.X;
            // An even frame covers 10 / 60, about 0.167 m. Raw stepped poses would move by 0 or
            // 0.2 m, both outside the 10 % allowed.
            Assert.InRange(x - last, 0.9f * 10f * frame, 1.1f * 10f * frame);
            last = x;
        }
        // Stepped poses are whole steps of 0.2 m from the start.
        foreach (float x in probe.xs) Assert.Equal(0f, MathF.IEEERemainder(x, 0.2f), 3);
    }

    [Theory]
    [InlineData(RigidbodyInterpolation.Interpolate)]
    [InlineData(RigidbodyInterpolation.None)]
    public void A_script_moving_the_transform_between_steps_still_teleports_the_body(RigidbodyInterpolation mode)
    {
        var rb = Drifting(mode);
        float frame = 1f / 60f;
        for (int i = 0; i < 31; i++) Runtime.Step(frame);
        rb.transform.position = new Vector3(100f, 0, 0);
        Runtime.Step(frame);
        Runtime.Step(frame);
        // From the new place on, never drawn back towards the old one.
        Assert.InRange(rb.transform.position.X, 100f, 101f);
        for (int i = 0; i < 30; i++) Runtime.Step(frame);
        // 32 frames at 10 m/s make about 5.3 m; the range leaves room for a pose that lags or
        // leads by a fixed step.
        Assert.InRange(rb.transform.position.X, 104f, 106.5f);
    }
}
