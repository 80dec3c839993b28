/*
 * Tests trails, which record points as their object moves and drop them with age, and lines, whose
 * points are set by hand. Trail tests move the object and then step the engine, in that order,
 * because a point is recorded during the step. Line tests need no steps, as positions and widths
 * are read straight back.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Rendering;

public class RibbonTests
{
    public RibbonTests() => Runtime.Reset();

    [Fact]
    public void TrailRecordsMovementAndForgetsOldPoints()
    {
        var go = new GameObject("car");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 1f;
        trail.minVertexDistance = 0.5f;
        for (int i = 0; i < 10; i++)
        {
            // Points fall at 0, 0.6, 1.2 and 1.8, since 0.6 is the first multiple of 0.2 to reach
            // the minimum distance. The run lasts one second, so the first point may be about to
            // expire.
            go.transform.position = new Vector3(i * 0.2f, 0, 0);
            Runtime.Step(0.1f);
        }
        // Moved 1.8 m in 0.2 m steps: a point at least every 0.5 m, never closer.
        Assert.InRange(trail.positionCount, 4, 5);
        for (int i = 1; i < trail.positionCount; i++)
            Assert.True(Vector3.Distance(trail.GetPosition(i - 1), trail.GetPosition(i)) >= 0.5f - 1e-4f);

        trail.emitting = false;
        // Half a second leaves the newest points within their one second; the six further steps
        // bring the total to 1.1 and empty the trail.
        for (int i = 0; i < 5; i++) Runtime.Step(0.1f);
        Assert.True(trail.positionCount > 0);
        for (int i = 0; i < 6; i++) Runtime.Step(0.1f);
        Assert.Equal(0, trail.positionCount);

        trail.emitting = true;
        Runtime.Step(0.1f);
        Assert.Equal(1, trail.positionCount);
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void TrailSurvivesManyPointsAndCanDestroyItsObject()
    {
        var go = new GameObject("spark");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 100f;
        trail.minVertexDistance = 0.01f;
        // Each move of 1 m exceeds the minimum distance and so adds a point, and the long time
        // keeps them all.
        for (int i = 0; i < 300; i++) { go.transform.position = new Vector3(i, 0, 0); Runtime.Step(0.02f); }
        Assert.Equal(300, trail.positionCount);
        Assert.Equal(new Vector3(299, 0, 0), trail.GetPosition(299));

        // The shorter time applies to points already recorded, so five steps are enough to empty
        // the trail and trigger the destruction.
        trail.time = 0.05f;
        trail.autodestruct = true;
        trail.emitting = false;
        for (int i = 0; i < 5; i++) Runtime.Step(0.02f);
        // The variable still holds a reference; comparing with null is how a destroyed object
        // shows itself.
        Assert.True(go == null);
    }

    [Fact]
    public void LineKeepsPointsWhenResizedAndMapsLocalPoints()
    {
        var go = new GameObject("route");
        go.transform.position = new Vector3(10, 0, 0);
        var line = go.AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, Vec.Forward, Vec.Right });
        // Growing keeps the three existing points and fills the new slots with zero.
        line.positionCount = 5;
        Assert.Equal(Vec.Right, line.GetPosition(2));
        Assert.Equal(Vector3.Zero, line.GetPosition(4));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(5, Vector3.One));
        Assert.Equal(Vec.Forward, line.GetWorldPosition(1));
        line.useWorldSpace = false;
        // The local point (0, 0, 1) is moved by the object's position of (10, 0, 0).
        Assert.Equal(new Vector3(10, 0, 1), line.GetWorldPosition(1));
        line.startWidth = 1f; line.endWidth = 0f; line.widthMultiplier = 2f;
        // Halfway between 1 and 0 is 0.5, and the multiplier of 2 makes it 1.
        Assert.Equal(1f, line.GetWidthAt(0.5f), 4);
    }
}
