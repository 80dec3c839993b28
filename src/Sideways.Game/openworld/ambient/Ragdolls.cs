using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The colours a pedestrian wears; a ragdoll put in its place takes them on.</summary>
[Serializable]
public struct PedestrianLook
{
    public Color shirt, trousers, skin, hair;

    public PedestrianLook(Color shirt, Color trousers, Color skin, Color hair)
    {
        this.shirt = shirt; this.trousers = trousers; this.skin = skin; this.hair = hair;
    }
}

/// <summary>
/// Turns a pedestrian hit by the player's car into a ragdoll that tumbles and settles, keeping a
/// fresh ragdoll for the next time; enabled again, the pedestrian stands and walks once more.
/// The ragdolls are few and shared (<see cref="RagdollPool"/>): a hit borrows one, nothing is made.
/// </summary>
public class RagdollSwitcher : Behaviour
{
    public GameObject NoramlPed;
    /// <summary>The ragdoll shown when hit: while walking, the one it will take; while down, the one lying there.</summary>
    public Ragdoll RagdollPed;
    /// <summary>The fresh ragdoll kept ready for the next hit (set by a hit, taken up when the pedestrian stands again).</summary>
    public Ragdoll RagdollClone;
    public BoxCollider trigger;
    public PedestrianLook look;
    public bool knocked;

    protected override void Awake()
    {
        if (!trigger) trigger = GetComponent<BoxCollider>();
    }

    protected override void OnEnable()
    {
        if (!RagdollClone) return;
        // The body lying in the road goes back to the pool unless a later hit has taken it already.
        if (RagdollPed && RagdollPed.owner == this) RagdollPed.Recycle();
        RagdollPed = RagdollClone;
        RagdollClone = null;
        if (NoramlPed) NoramlPed.SetActive(true);
        if (trigger) trigger.enabled = true;
        knocked = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (knocked || !other) return;
        var car = Tags.FindTagged(other.transform, Tags.Car);
        if (!car) return;
        var body = car.GetComponent<Rigidbody>();
        Switch(body ? body.velocity : Vector3.Zero);
    }

    public void Switch() => Switch(Vector3.Zero);

    public void Switch(Vector3 hitVelocity)
    {
        if (knocked) return;
        var pool = RagdollPool.instance;
        var rig = pool ? pool.Take(RagdollPed) : null;
        if (!rig) return;
        knocked = true;
        var at = NoramlPed ? NoramlPed.transform : transform;
        var walker = GetComponent<PedestrianWalker>();
        var legL = walker && walker.legL ? walker.legL.localRotation : Quaternion.Identity;
        var legR = walker && walker.legR ? walker.legR.localRotation : Quaternion.Identity;
        if (NoramlPed) NoramlPed.SetActive(false);
        rig.Throw(this, at.position, at.rotation, legL, legR, hitVelocity);
        RagdollPed = rig;
        RagdollClone = pool.Peek();
        if (trigger) trigger.enabled = false;
    }
}

/// <summary>
/// A body of jointed parts (pelvis, chest, head, arms and legs in two pieces each) that lies parked
/// and asleep under the world until a hit throws it, then tumbles, folds at its joints, settles
/// and goes back to its pool once it has lain still a while.
/// </summary>
public class Ragdoll : Behaviour
{
    public Rigidbody[] parts = Array.Empty<Rigidbody>();
    /// <summary>Each part's pose standing, relative to the feet, facing +z.</summary>
    public Vector3[] restPositions = Array.Empty<Vector3>();
    /// <summary>Index of the hip each leg part turns about (-1 for the rest), so it falls in its stride.</summary>
    public int[] legOf = Array.Empty<int>();
    public Vector3 hipLeft, hipRight;
    public Material shirt, trousers, skin, hair;
    public Vector3 parkedAt;

    [NonSerialized] public RagdollSwitcher owner;
    [NonSerialized] public float inUseSeconds, stillSeconds;
    [NonSerialized] public int takenOrder;
    /// <summary>True when it was put to sleep for lying too long without settling by itself.</summary>
    [NonSerialized] public bool forcedAsleep;
    [NonSerialized] MeshRenderer[] renderers;

    public bool InUse { get; private set; }

    /// <summary>Every part has come to rest and the physics sleeps it.</summary>
    public bool Settled
    {
        get
        {
            for (int i = 0; i < parts.Length; i++) if (!parts[i].IsSleeping()) return false;
            return parts.Length > 0;
        }
    }

    protected override void Awake() => renderers = GetComponentsInChildren<MeshRenderer>(true);

    protected override void Start()
    {
        if (!InUse) Park();
    }

    protected override void Update()
    {
        if (!InUse) return;
        float dt = Time.deltaTime;
        inUseSeconds += dt;
        stillSeconds = Settled ? stillSeconds + dt : 0f;
        var pool = RagdollPool.instance;
        float linger = pool ? pool.settledSeconds : 5f;
        float most = pool ? pool.maxTumbleSeconds : 20f;
        if (stillSeconds >= linger) { Recycle(); return; }
        if (inUseSeconds >= most && stillSeconds <= 0f)
        {
            // Caught on something that keeps it twitching: lay it still rather than let it buzz for ever.
            forcedAsleep = true;
            for (int i = 0; i < parts.Length; i++) parts[i].Sleep();
        }
    }

    /// <summary>Puts the parts where the pedestrian stood, in its clothes, moving with the car that hit it.</summary>
    public void Throw(RagdollSwitcher by, Vector3 feet, Quaternion facing, Quaternion legLeft, Quaternion legRight, Vector3 hitVelocity)
    {
        owner = by;
        InUse = true;
        inUseSeconds = stillSeconds = 0f;
        forcedAsleep = false;
        if (by) Dress(by.look);
        Pose(feet, facing, legLeft, legRight);
        float speed = hitVelocity.Length();
        var along = speed > 0.01f ? hitVelocity / speed : Vector3.Zero;
        var up = Vector3.UnitY * (1.5f + speed * 0.12f);
        for (int i = 0; i < parts.Length; i++)
        {
            var rb = parts[i];
            rb.useGravity = true;
            rb.WakeUp();
            // The bumper takes the legs faster than the chest: the body folds over the bonnet.
            float low = 1f - Math.Clamp(restPositions[i].Y / 1.7f, 0f, 1f);
            rb.velocity = hitVelocity * (0.55f + 0.45f * low) + up * (0.6f + 0.6f * (1f - low));
            rb.angularVelocity = Vector3.Cross(Vector3.UnitY, along) * (speed * 0.35f);
        }
        Show(true);
    }

    /// <summary>Back to the pool: hidden, standing straight, asleep under the world.</summary>
    public void Recycle()
    {
        Park();
    }

    void Park()
    {
        InUse = false;
        owner = null;
        Show(false);
        Pose(parkedAt, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity);
        // Joints are made when the bodies first enter the world; they must exist before sleeping.
        Physics.SyncTransforms();
        for (int i = 0; i < parts.Length; i++)
        {
            var rb = parts[i];
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
            rb.useGravity = false;
            rb.Sleep();
        }
    }

    void Pose(Vector3 feet, Quaternion facing, Quaternion legLeft, Quaternion legRight)
    {
        for (int i = 0; i < parts.Length; i++)
        {
            var p = restPositions[i];
            var r = Quaternion.Identity;
            if (legOf[i] != 0)
            {
                var hip = legOf[i] < 0 ? hipLeft : hipRight;
                r = legOf[i] < 0 ? legLeft : legRight;
                p = hip + Vector3.Transform(p - hip, r);
            }
            var t = parts[i].transform;
            t.SetPositionAndRotation(feet + Vector3.Transform(p, facing), facing * r);
        }
    }

    void Dress(in PedestrianLook look)
    {
        if (shirt != null) shirt.color = look.shirt;
        if (trousers != null) trousers.color = look.trousers;
        if (skin != null) skin.color = look.skin;
        if (hair != null) hair.color = look.hair;
    }

    void Show(bool on)
    {
        renderers ??= GetComponentsInChildren<MeshRenderer>(true);
        for (int i = 0; i < renderers.Length; i++) renderers[i].enabled = on;
    }
}

/// <summary>
/// The few ragdolls the city shares. A hit takes a ready one; when none is ready the one taken
/// longest ago leaves its spot for the new hit, so no more than <see cref="rigs"/> lie about at once.
/// </summary>
public class RagdollPool : Behaviour
{
    static readonly FirstWins<RagdollPool> single = new();
    public static RagdollPool instance => single.Current;

    public Ragdoll[] rigs = Array.Empty<Ragdoll>();
    /// <summary>Seconds a settled body lies still before it is taken away.</summary>
    public float settledSeconds = 5f;
    public float maxTumbleSeconds = 20f;
    [NonSerialized] int taken;

    protected override void Awake() => single.Claim(this);

    protected override void OnDestroy() => single.Release(this);

    public int InUse
    {
        get
        {
            int n = 0;
            for (int i = 0; i < rigs.Length; i++) if (rigs[i] && rigs[i].InUse) n++;
            return n;
        }
    }

    /// <summary>The ragdoll the next hit gets: a ready one, else the one taken longest ago.</summary>
    public Ragdoll Peek() => Peek(null);

    Ragdoll Peek(Ragdoll preferred)
    {
        if (preferred && !preferred.InUse && Array.IndexOf(rigs, preferred) >= 0) return preferred;
        Ragdoll oldest = null;
        for (int i = 0; i < rigs.Length; i++)
        {
            var r = rigs[i];
            if (!r) continue;
            if (!r.InUse) return r;
            if (!oldest || r.takenOrder < oldest.takenOrder) oldest = r;
        }
        return oldest;
    }

    /// <summary>Hands out a ragdoll for a hit (<paramref name="preferred"/> when it is ready).</summary>
    public Ragdoll Take(Ragdoll preferred)
    {
        var r = Peek(preferred);
        if (!r) return null;
        if (r.InUse) r.Recycle();
        r.takenOrder = ++taken;
        return r;
    }
}
