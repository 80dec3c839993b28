/*
 * Handles what the car drives through on the road and the timed widgets that go with it. A coin
 * checks that the collider belongs to the driven car, hands itself to CoinKeeper and hides; the
 * keeper, on an object of its own, pays and reactivates it from Update. The other pickups pass
 * their kind to Coll_Controller and destroy themselves. A bonus button runs its ring down and
 * reports to the same controller when disabled, while GO steps through its signs with delayed
 * calls.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

public enum PickupKind { Fuel, Cash, Nitro }

/// <summary>A coin on the road: 1000 cash half a second after the car drives through, back five seconds later.</summary>
public sealed class CoinTrigger : Behaviour
{
    public const int Reward = 1000;
    public const float PayDelay = 0.5f, BackDelay = 5f;

    public AudioSource audioSource;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other || !Tags.FindTagged(other.transform, Tags.Car)) return;
        var world = ScenesController.Instance;
        // Only the car the player drives collects.
        if (!world || !world.CarDriving || Tags.FindTagged(other.transform, Tags.Car) != world.tempCar) return;
        // The coin's own object is hidden, so its keeper waits for it.
        var keeper = CoinKeeper.Get();
        keeper.Schedule(gameObject);
        var burst = Coll_Controller.Instance ? Coll_Controller.Instance.CashParticles : null;
        if (burst)
        {
            // The burst object is shared through the controller, so it is moved to this coin
            // before it plays.
            burst.transform.SetPositionAndRotation(transform.position, transform.rotation);
            burst.SetActive(true);
            var ps = burst.GetComponent<ParticleSystem>();
            if (ps) ps.Play();
        }
        if (audioSource) audioSource.Play();
        gameObject.SetActive(false);
    }
}

/// <summary>Pays and brings back the coins (a hidden coin runs no timers of its own).</summary>
public sealed class CoinKeeper : Behaviour
{
    struct Pending
    {
        public GameObject coin;
        public float payAt, backAt;
        public bool paid;
    }

    static readonly FirstWins<CoinKeeper> single = new();
    readonly List<Pending> pending = new(16);

    /// <summary>
    /// The keeper is built on first use and claimed in single, so later calls return it while it
    /// lives; OnDestroy gives the place up again.
    /// </summary>
    public static CoinKeeper Get()
    {
        var keeper = single.Current;
        if (keeper) return keeper;
        keeper = new GameObject("CoinKeeper").AddComponent<CoinKeeper>();
        single.Claim(keeper);
        return keeper;
    }

    protected override void OnDestroy()
    {
        single.Release(this);
    }

    public int PendingCount => pending.Count;

    public void Schedule(GameObject coin)
    {
        // Real time ignores the time scale, so a paused game does not hold payments back. A coin
        // taken at 10.0 pays at 10.5 and returns at 15.0.
        float now = Time.realtimeSinceStartup;
        pending.Add(new Pending { coin = coin, payAt = now + CoinTrigger.PayDelay, backAt = now + CoinTrigger.BackDelay });
    }

    protected override void Update()
    {
        float now = Time.realtimeSinceStartup;
        // Runs backwards so that RemoveAt shifts only entries already handled.
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            var p = pending[i];
            if (!p.paid && now >= p.payAt)
            {
                p.paid = true;
                if (ScenesController.Instance) ScenesController.Instance.UpdateCashWithAnim(CoinTrigger.Reward);
                // Pending is a struct and p a copy: without this write-back the coin would be paid
                // again on the next frame.
                pending[i] = p;
            }
            // Tested separately from the payment, so after a six-second stall one pass pays first
            // and then brings the coin back.
            if (now >= p.backAt)
            {
                if (p.coin) p.coin.SetActive(true);
                pending.RemoveAt(i);
            }
        }
    }
}

/// <summary>A fuel, cash or nitro pickup: it brings up its bonus button and is gone.</summary>
public sealed class Collectables : Behaviour
{
    public bool fuel, coin, Nos;
    public VehicleController Player;

    /// <summary>
    /// Fuel is tested before coin, and with neither set the kind is Nitro.
    /// </summary>
    public PickupKind Kind => fuel ? PickupKind.Fuel : coin ? PickupKind.Cash : PickupKind.Nitro;

    protected override void Awake() => Player = FindObjectOfType<VehicleController>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other) return;
        var car = Tags.FindTagged(other.transform, Tags.Car);
        var world = ScenesController.Instance;
        if (!car || !world || !world.CarDriving || car != world.tempCar) return;
        var controller = Coll_Controller.Instance;
        if (controller) controller.ShowBonus(Kind);
        Destroy(gameObject);
    }
}

/// <summary>The countdown ring on a bonus button: five seconds, then it hides and the base reward is paid.</summary>
public sealed class DoubleRewardButton : Behaviour
{
    public const float Rate = 0.2f;
    public static readonly Vector2 ParkedPosition = new(0f, 20f);

    public bool fuel, coin, Nos;
    public Image Fill;
    public bool OneTime;

    public PickupKind Kind => fuel ? PickupKind.Fuel : coin ? PickupKind.Cash : PickupKind.Nitro;

    protected override void OnEnable()
    {
        if (Fill) Fill.fillAmount = 1f;
        OneTime = true;
    }

    protected override void Update()
    {
        if (!OneTime) return;
        // The ring's fill is itself the timer: it loses 0.2 a second, so a frame of 0.1 s takes
        // 0.02 off. Without a Fill image the result is never above zero and the button closes on
        // its first update.
        float left = (Fill ? Fill.fillAmount : 0f) - Rate * Time.deltaTime;
        if (Fill) Fill.fillAmount = MathF.Max(0f, left);
        if (left > 0f) return;
        OneTime = false;
        var rt = RectTransform.Of(gameObject);
        if (rt != null) rt.anchoredPosition = ParkedPosition;
        // Deactivating runs OnDisable, which tells the controller; hiding the button by other
        // means therefore reports it too.
        gameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        OneTime = false;
        var controller = Coll_Controller.Instance;
        if (controller) controller.BonusButtonGone(Kind);
    }
}

/// <summary>The "3, 2, 1, GO" indicator on the driving screen.</summary>
public sealed class GO : Behaviour
{
    public GameObject T3, T2, T1, go;

    protected override void OnEnable()
    {
        HideAll();
        // Enabling leads straight to go after 0.2 s; the count through T2 and T1 runs only when
        // T2Active is called.
        Invoke(nameof(GoActive), 0.2f);
    }

    protected override void OnDisable()
    {
        // Drops steps still waiting, so none lights a sign after the indicator has closed.
        CancelInvoke();
        HideAll();
    }

    public void T2Active()
    {
        Show(T2, true);
        Invoke(nameof(T1Active), 1f);
    }

    public void T1Active()
    {
        Show(T2, false);
        Show(T1, true);
        Invoke(nameof(GoActive), 1f);
    }

    public void GoActive()
    {
        Show(T1, false);
        Show(go, true);
    }

    void HideAll()
    {
        Show(go, false); Show(T1, false); Show(T2, false); Show(T3, false);
    }

    static void Show(GameObject o, bool on)
    {
        if (o) o.SetActive(on);
    }
}
