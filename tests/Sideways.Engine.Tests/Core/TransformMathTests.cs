/*
 * Checks the conventions of the engine's transform and angle maths: +z is forward, +x is right,
 * and a positive yaw turns forward towards right. Transform tests set a pose and compare world and
 * local results through Near, which allows for rounding; the others call the static helpers
 * directly with worked values.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Core;

public class TransformMathTests
{
    public TransformMathTests() => Runtime.Reset();

    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void YawTurnsForwardToTheRightAndEulerRoundTrips()
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(0, 90, 0);
        Near(Vec.Right, t.forward);
        Near(Vec.Up, t.up);
        // Different angle triples can describe one rotation, for instance 350 and -10, so the
        // round trip compares the rotations and not the numbers.
        foreach (var e in new[] { new Vector3(10, 20, 30), new Vector3(350, 181, 5), new Vector3(0, 270, 0), new Vector3(45, 0, 0) })
        {
            var q = Rot.Euler(e);
            var back = Rot.ToEuler(q);
            Assert.True(Rot.Angle(q, Rot.Euler(back)) < 0.01f, $"{e} -> {back}");
        }
    }

    [Fact]
    public void ChildFollowsParentAndSpacesConvertBothWays()
    {
        var p = new GameObject("p").transform;
        var c = new GameObject("c").transform;
        c.SetParent(p);
        c.localPosition = new Vector3(0, 0, 2);
        // The parent moves after the child is attached. A yaw of 90 turns the child's local (0, 0,
        // 2) into +x, so it lands at 5 + 2 = 7.
        p.position = new Vector3(5, 0, 0);
        p.eulerAngles = new Vector3(0, 90, 0);
        Near(new Vector3(7, 0, 0), c.position);
        Near(new Vector3(0, 0, 2), p.InverseTransformPoint(c.position));
        Near(Vec.Right, p.TransformDirection(Vec.Forward));
        c.SetParent(null); // world pose stays
        Near(new Vector3(7, 0, 0), c.position);
        // Passing true keeps the world pose, so the local position is worked out again and returns
        // to (0, 0, 2).
        c.SetParent(p, true);
        Near(new Vector3(0, 0, 2), c.localPosition);
        // The target lies straight along +z from (7, 0, 0). The result must hold in world space
        // although the parent is turned by 90.
        c.LookAt(new Vector3(7, 0, 10));
        Near(Vec.Forward, c.forward);
    }

    /// <summary>
    /// Half turns come out as +180: from 90 to -90 the plain difference is -180. From 10 to 350 it
    /// is 340, which wraps to -20.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(90f, -90f, 180f)]
    public void DeltaAngleIsTheShortestSignedTurn(float from, float to, float expected)
        => Assert.Equal(expected, Mathf.DeltaAngle(from, to), 3);

    [Fact]
    public void SignedAngleIsPositiveTurningRightAboutUp()
    {
        Assert.Equal(90f, Vec.SignedAngle(Vec.Forward, Vec.Right, Vec.Up), 3);
        Assert.Equal(-90f, Vec.SignedAngle(Vec.Forward, Vec.Left, Vec.Up), 3);
    }

    [Fact]
    public void SmoothDampAndMoveTowardsReachTheTargetWithoutOvershoot()
    {
        float v = 0, x = 0;
        // v carries the velocity from call to call and must not be reset inside the loop. 300
        // steps cover 6 s, twenty times the smoothing time.
        for (int i = 0; i < 300; i++) { x = Mathf.SmoothDamp(x, 10f, ref v, 0.3f, 0.02f); Assert.True(x <= 10.0001f); }
        Assert.Equal(10f, x, 2);
        // The allowed step of 5 is larger than the gap of 3, so the result stops at the target.
        Assert.Equal(3f, Mathf.MoveTowards(0, 3, 5));
        Assert.Equal(2f, Mathf.MoveTowards(0, 3, 2));
        Assert.Equal(1f, Mathf.Clamp01(4));
        Assert.Equal(5f, Mathf.Lerp(0, 10, 0.5f));
    }

    [Fact]
    public void ParentingUnderOwnChildIsRefused()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        b.SetParent(a);
        // b is already under a, so this would close a loop in the parent chain.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
