/*
 * Gives physics tests a clean runtime, small scene builders and a component that records contact
 * notifications. The base class resets the runtime in its constructor and again in Dispose, so
 * objects and settings do not pass from one test to the next. The builders only set a scene up;
 * nothing falls or collides until Steps or Runtime.Step advances time. A Recorder has to be on its
 * object before those steps run and is read after them.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Engine.Tests.Physics;

/// <summary>A fresh runtime and default physics settings for every test, plus scene-building helpers.</summary>
public abstract class PhysicsTestBase : IDisposable
{
    // Physics settings and layer names register their own reset with the runtime.
    protected PhysicsTestBase() => Runtime.Reset();

    public void Dispose() => Runtime.Reset();

    protected static void Steps(int n)
    {
        // Fifty of these steps make one simulated second, so Steps(150) covers 3 s.
        for (int i = 0; i < n; i++) Runtime.Step(0.02f);
    }

    protected static GameObject Ground(float top = 0f, float size = 40f)
    {
        var g = new GameObject("Ground");
        // The slab is 1 m thick, so its centre goes half a metre below the wanted surface: top = 0
        // gives faces at -1 and 0.
        g.transform.position = new Vector3(0, top - 0.5f, 0);
        g.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        return g;
    }

    protected static GameObject StaticBox(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var g = new GameObject(name) { layer = layer };
        g.transform.position = position;
        g.AddComponent<BoxCollider>().size = size;
        return g;
    }

    protected static Rigidbody DynamicBox(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var g = new GameObject(name);
        g.transform.position = position;
        g.AddComponent<BoxCollider>().size = size;
        var rb = g.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    protected static Rigidbody DynamicSphere(string name, Vector3 position, float radius, float mass = 1f)
    {
        var g = new GameObject(name);
        g.transform.position = position;
        var rb = g.AddComponent<Rigidbody>();
        rb.mass = mass;
        g.AddComponent<SphereCollider>().radius = radius;
        return rb;
    }
}

/// <summary>Writes down every trigger and collision notification its object receives.</summary>
public sealed class Recorder : Behaviour
{
    public readonly List<string> log = new();
    /// <summary>
    /// Filled on enter and exit but not on stay, so its indexes stop matching those of log once a
    /// stay is logged.
    /// </summary>
    public readonly List<Collider> others = new();
    public Vector3 firstNormal;
    public Vector3 firstRelativeVelocity;
    public Vector3 firstImpulse;
    public int firstContacts;

    public int Count(string kind) => log.Count(s => s == kind);

    protected internal override void OnTriggerEnter(Collider other) { log.Add("TriggerEnter"); others.Add(other); }
    protected internal override void OnTriggerStay(Collider other) => log.Add("TriggerStay");
    protected internal override void OnTriggerExit(Collider other) { log.Add("TriggerExit"); others.Add(other); }

    protected internal override void OnCollisionEnter(Collision c)
    {
        // Must run before the log.Add below, or the entry would already be there and the first
        // values would stay unset.
        if (!log.Contains("CollisionEnter"))
        {
            firstNormal = c.contactCount > 0 ? c.GetContact(0).normal : Vector3.Zero;
            firstRelativeVelocity = c.relativeVelocity;
            firstImpulse = c.impulse;
            firstContacts = c.contactCount;
        }
        log.Add("CollisionEnter");
        others.Add(c.collider);
    }
    protected internal override void OnCollisionStay(Collision c) => log.Add("CollisionStay");
    protected internal override void OnCollisionExit(Collision c) { log.Add("CollisionExit"); others.Add(c.collider); }
}
