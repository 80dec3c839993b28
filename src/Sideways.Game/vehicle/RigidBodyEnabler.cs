using System.Collections;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>One prop of a <see cref="RigidBodyEnabler"/>.</summary>
[System.Serializable]
public sealed class DestroyAbleObject
{
    public GameObject target;
    public Rigidbody rb;
    public bool activated;
}

/// <summary>
/// Props that stand still until the player drives into the zone, then fall over under physics and
/// vanish once they have come to rest.
/// </summary>
public sealed class RigidBodyEnabler : Behaviour
{
    public DestroyAbleObject[] objects = System.Array.Empty<DestroyAbleObject>();
    /// <summary>Speed (m/s and rad/s) below which a fallen prop counts as at rest.</summary>
    public float stopThreshold = 0.05f;
    /// <summary>Real-time seconds between rest checks.</summary>
    public float checkInterval = 0.2f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        for (int i = 0; i < objects.Length; i++)
        {
            var o = objects[i];
            if (o == null || o.activated || !o.target) continue;
            o.rb = o.target.GetComponent<Rigidbody>() ?? o.target.AddComponent<Rigidbody>();
            o.rb.useGravity = true;
            o.rb.isKinematic = false;
            o.activated = true;
            StartCoroutine(WatchUntilAtRest(o));
        }
    }

    IEnumerator WatchUntilAtRest(DestroyAbleObject o)
    {
        var wait = new WaitForSecondsRealtime(checkInterval);
        while (true)
        {
            yield return wait;
            if (!o.target || !o.rb) yield break;
            if (o.rb.velocity.Length() < stopThreshold && o.rb.angularVelocity.Length() < stopThreshold)
            {
                o.target.SetActive(false);
                o.activated = false;
                Destroy(o.rb);
                o.rb = null;
                yield break;
            }
        }
    }
}
