using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The ring course: its rings show one at a time, in order, each as the one before is driven through.</summary>
public sealed class levelonemission : Behaviour
{
    static readonly FirstWins<levelonemission> single = new();
    public static levelonemission instance => single.Current;

    public GameObject[] rings = Array.Empty<GameObject>();
    /// <summary>The index of the next ring.</summary>
    public int x;
    public AudioSource source;
    public AudioClip CheckpointSound;

    protected override void Start()
    {
        single.Claim(this);
        foreach (var ring in rings)
            if (ring) ring.SetActive(false);
        activenextchkpoint();
    }

    protected override void OnDestroy() => single.Release(this);

    public void activenextchkpoint()
    {
        if (rings != null && x < rings.Length && rings[x]) rings[x].SetActive(true);
    }

    /// <summary>A ring was driven through: the sound, and on to the next (or the one after, for a ring that skips).</summary>
    public void Passed(bool skipNext)
    {
        if (source && CheckpointSound != null) source.PlayOneShot(CheckpointSound);
        x++;
        activenextchkpoint();
        if (!skipNext) return;
        x++;
        activenextchkpoint();
    }

    /// <summary>At least one ring has been driven through.</summary>
    public bool AnyPassed => x > 0;
}

/// <summary>A ring of the ring course: driven through, it goes and the course moves on.</summary>
public sealed class ringactive : Behaviour
{
    /// <summary>Skips the ring after this one.</summary>
    public bool aho;

    protected override void OnTriggerEnter(Collider other)
    {
        var car = Entrant.PlayerCar(other);
        if (!car) return;
        gameObject.SetActive(false);
        // The reset button brings the car back here.
        var vc = car.GetComponent<VehicleController>();
        if (vc) vc.SetCheckpoint(transform);
        var course = levelonemission.instance;
        if (course) course.Passed(aho);
    }
}
