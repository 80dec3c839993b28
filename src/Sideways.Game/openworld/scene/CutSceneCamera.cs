using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The opening fly-over: the camera glides through its shots (a position and a point to look at
/// each) and, at the end, hands over to the character's camera and the start objective.
/// </summary>
public class CutSceneCamera : Behaviour
{
    public Vector3[] positions = Array.Empty<Vector3>();
    public Vector3[] lookAt = Array.Empty<Vector3>();
    /// <summary>Seconds from one shot to the next.</summary>
    public float legSeconds = 3f;

    [NonSerialized] float elapsed;

    public float Duration => MathF.Max(0, positions.Length - 1) * legSeconds;

    protected override void OnEnable()
    {
        elapsed = 0f;
        Place(0f);
    }

    protected override void LateUpdate()
    {
        elapsed += Time.deltaTime;
        Place(elapsed);
        if (elapsed < Duration) return;
        var world = ScenesController.Instance;
        if (world) world.DisableCamera();
    }

    void Place(float t)
    {
        int n = Math.Min(positions.Length, lookAt.Length);
        if (n == 0) return;
        if (n == 1 || legSeconds <= 0f)
        {
            transform.SetPositionAndRotation(positions[0], Rot.LookRotation(lookAt[0] - positions[0]));
            return;
        }
        float u = Mathf.Clamp(t / legSeconds, 0f, n - 1);
        int i = Math.Min((int)u, n - 2);
        float f = Mathf.SmoothStep(0f, 1f, u - i);
        var p = Vector3.Lerp(positions[i], positions[i + 1], f);
        var target = Vector3.Lerp(lookAt[i], lookAt[i + 1], f);
        var d = target - p;
        if (d.LengthSquared() > 1e-6f) transform.SetPositionAndRotation(p, Rot.LookRotation(d));
        else transform.position = p;
    }
}
