using System.Numerics;
using Sideways.Engine;

namespace Sideways.Desktop.Demo;

/// <summary>
/// Circles its object round a point on an ellipse (long along the street, so it stays clear of
/// the buildings), looking at the point.
/// </summary>
public sealed class OrbitCamera : Behaviour
{
    public Vector3 target;
    public float radiusX = 10f;
    public float radiusZ = 21f;
    public float height = 6.5f;
    public float degreesPerSecond = 5f;
    public float angle = -120f;

    protected internal override void LateUpdate()
    {
        angle += degreesPerSecond * Time.deltaTime;
        float a = angle * Mathf.Deg2Rad;
        transform.position = target + new Vector3(MathF.Cos(a) * radiusX, height, MathF.Sin(a) * radiusZ);
        transform.LookAt(target);
    }
}

/// <summary>Flies its object round a circle, bobbing, facing where it goes.</summary>
public sealed class CircleFlight : Behaviour
{
    public Vector3 center;
    public float radius = 6f;
    public float height = 3f;
    public float degreesPerSecond = 50f;
    public float angle;

    protected internal override void Update()
    {
        angle += degreesPerSecond * Time.deltaTime;
        float a = angle * Mathf.Deg2Rad;
        var p = center + new Vector3(MathF.Cos(a) * radius, height + MathF.Sin(a * 3f) * 0.4f, MathF.Sin(a) * radius);
        var ahead = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a));
        transform.position = p;
        transform.rotation = Rot.LookRotation(ahead);
    }
}

/// <summary>Turns its object about its own up axis.</summary>
public sealed class Spin : Behaviour
{
    public float degreesPerSecond = 30f;
    protected internal override void Update() => transform.Rotate(Vec.Up, degreesPerSecond * Time.deltaTime);
}
