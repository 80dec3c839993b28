/*
 * Handles three small reward effects that do not call one another. The counter takes its starting
 * figure from the Coins2 preference, adds the reward and lets Update animate the text; it only
 * displays and credits nothing. The wheel slot does pay: a trigger contact leads to Land, which
 * adds the bonus to the inventory, refreshes the cash labels and then hides the panel. The sound
 * player waits out a short delay whenever its object is enabled.
 */
using System.Collections;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>A text that counts up to a reward over a second and a half when it starts.</summary>
public class CashUpdate : Behaviour
{
    public const float CountSeconds = 1.5f;

    public Text CashText;
    public Text BountyText;
    public PlayerInventory database;
    public int CoinAMountToAdd;
    public bool Cash;

    [System.NonSerialized] float elapsed;
    [System.NonSerialized] int from, to;
    [System.NonSerialized] bool counting;

    protected override void Awake() => database = PlayerInventory.Instance;

    protected override void Start()
    {
        if (Cash) updateCash();
    }

    public void updateCash()
    {
        if (!database) database = PlayerInventory.Instance;
        if (CashText && database) CashText.text = database.GetCash().ToString();
        from = Prefs.GetInt(PrefKeys.Coins2, 0);
        // Adding as long and clamping keeps a large sum from wrapping: 2147483600 plus 200 becomes
        // 2147483647, not a negative number.
        to = (int)Math.Clamp((long)from + CoinAMountToAdd, int.MinValue, int.MaxValue);
        elapsed = 0f;
        counting = true;
        Show(from);
    }

    protected override void Update()
    {
        if (!counting) return;
        elapsed += Time.deltaTime;
        // The last step shows the target itself, so float rounding in the interpolation cannot
        // leave a wrong total on screen.
        if (elapsed >= CountSeconds)
        {
            Show(to);
            counting = false;
            return;
        }
        // Linear in time: 0.75 s into a count from 1000 to 1200 this shows 1100.
        Show((int)MathF.Floor(from + Mathf.Clamp01(elapsed / CountSeconds) * (float)((long)to - from)));
    }

    void Show(int value)
    {
        if (CashText) CashText.text = value.ToString();
    }
}

/// <summary>A slot of the small bonus wheel: slots "2", "3" and "4" pay a fixed bonus.</summary>
public class reward_triger : Behaviour
{
    public const int Bonus = 200;
    static readonly NewestWins<reward_triger> single = new();
    public static reward_triger instance => single.Current;
    public GameObject spin_panel;

    protected override void Start() => single.Claim(this);

    protected override void OnDestroy() => single.Release(this);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other) Land(other.gameObject);
    }

    /// <summary>The pointer came to rest on <paramref name="slot"/>.</summary>
    public void Land(GameObject slot)
    {
        if (!slot) return;
        // Index 1 is the second child, so a slot needs at least two children for this.
        if (slot.transform.childCount > 1) slot.transform.GetChild(1).gameObject.SetActive(true);
        Log.Debug("reward_system");
        if (slot.name is "2" or "3" or "4")
        {
            if (PlayerInventory.Instance) PlayerInventory.Instance.UpdateCash(Bonus);
            CashLabel.RefreshAll();
            Invoke(nameof(HidePanel), 0.5f);
        }
        else HidePanel();
    }

    void HidePanel()
    {
        if (spin_panel) spin_panel.SetActive(false);
    }
}

/// <summary>Plays its object's sound a moment after the panel it sits on opens.</summary>
public class playrewardpanelSound : Behaviour
{
    public const float Delay = 0.6f;

    protected override void OnEnable() => StartCoroutine(PlayLater());

    IEnumerator PlayLater()
    {
        // Waits in real time, so the sound still comes while the time scale is zero.
        yield return new WaitForSecondsRealtime(Delay);
        var source = GetComponent<AudioSource>();
        if (source) source.Play();
    }
}
