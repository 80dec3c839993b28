using System.Collections;
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

public enum RewardType { Coin = 0, FreeSpin = 1, Duck = 2, Healthkit = 3, CarKit = 4, Nos = 5 }

/// <summary>One entry of the wheel's prize list.</summary>
[Serializable]
public class RewardItem
{
    public Color itemBgColor = Color.white;
    public int amountOrID;
    public RewardType rewardType;

    public RewardItem() { }
    public RewardItem(RewardType type, int amount, Color background)
    {
        rewardType = type;
        amountOrID = amount;
        itemBgColor = background;
    }
}

/// <summary>One prize segment of the strip.</summary>
public class SpinPart : Behaviour
{
    public Image spRend;
    public Image iconSpRend;
    public Text valueText;
    public EndRewardObject endRewardObj;
    /// <summary>0 plays the coin animation, anything else the prize animation.</summary>
    public int rewardType;
    public RewardType TypeOfReward;
    public int reward;

    /// <summary>The pointer has come onto this segment.</summary>
    public void PointerEntered()
    {
        var wheel = SpinManager.Instance;
        if (wheel) wheel.currentReward = this;
    }

    /// <summary>Reading hands the prize to the wheel and shows it; writing sets the amount shown.</summary>
    public int rewardC
    {
        get
        {
            var wheel = SpinManager.Instance;
            if (wheel)
            {
                wheel.Current_rewardtype = TypeOfReward;
                wheel.reward_amount = reward;
                wheel.RewardObj = endRewardObj;
                wheel.CheckForRewtYP();
            }
            return reward;
        }
        set
        {
            reward = value;
            if (valueText) valueText.text = SpinWheelText.ValueLine(TypeOfReward, value);
        }
    }
}

/// <summary>The prize pop that plays when the strip stops; it hands back to the wheel when done.</summary>
public class EndRewardObject : Behaviour
{
    public const float Seconds = 1.2f;
    public string lastPlayed;
    /// <summary>The prize's picture, set from the segment that won.</summary>
    public Image icon;

    public void PlayAnim(string name)
    {
        lastPlayed = name;
        gameObject.SetActive(true);
        StartCoroutine(Play(name == "coinReward"));
    }

    public void SetActive(bool v) => gameObject.SetActive(v);

    IEnumerator Play(bool coins)
    {
        float t = 0f;
        while (t < Seconds)
        {
            t += Time.deltaTime;
            float k = Mathf.Clamp01(t / Seconds);
            // Pops past full size and settles; coins bounce twice.
            float s = coins ? 1f + 0.25f * MathF.Abs(MathF.Sin(k * MathF.PI * 2f)) * (1f - k) : 1f + 0.4f * MathF.Sin(k * MathF.PI) * (1f - k * 0.5f);
            transform.localScale = new Vector3(s, s, 1f);
            yield return null;
        }
        transform.localScale = Vector3.One;
        var wheel = SpinManager.Instance;
        if (wheel) wheel.ResetSpin();
        gameObject.SetActive(false);
    }
}

/// <summary>Easing shapes a spin can slow down by: all start fast and end at rest.</summary>
public enum SpinEase { OutCubic, OutQuart, OutQuint, OutSine }

/// <summary>Moves the prize strip past the pointer and pays when it stops.</summary>
public class AnimationList : Behaviour
{
    public const float SpinSeconds = 4f;

    public List<SpinEase> animCurves = new() { SpinEase.OutCubic, SpinEase.OutQuart, SpinEase.OutQuint, SpinEase.OutSine };
    public SpinEase animCurve;
    /// <summary>Length of one full strip of segments.</summary>
    public float tileSizeX;
    public Vector2 startPosition;
    /// <summary>The strip's current offset, 0 to <see cref="tileSizeX"/>.</summary>
    public float newPosition;
    public bool spinning;
    /// <summary>Random source of the spins; tests give it a seed.</summary>
    public Random random = new();
    public RectTransform strip;

    protected override void Awake()
    {
        if (!strip) strip = GetComponent<RectTransform>();
        if (strip) startPosition = strip.anchoredPosition;
    }

    public static float Evaluate(SpinEase ease, float t)
    {
        t = Mathf.Clamp01(t);
        float u = 1f - t;
        return ease switch
        {
            SpinEase.OutQuart => 1f - u * u * u * u,
            SpinEase.OutQuint => 1f - u * u * u * u * u,
            SpinEase.OutSine => MathF.Sin(t * MathF.PI * 0.5f),
            _ => 1f - u * u * u,
        };
    }

    /// <summary>The strip's offset at a travelled distance: wrapped into one strip length.</summary>
    public static float Wrap(float distance, float tile)
    {
        if (tile <= 0f) return 0f;
        return Mathf.Clamp(distance - tile * MathF.Floor(distance / tile), 0f, tile);
    }

    public void StartSpin()
    {
        var wheel = SpinManager.Instance;
        animCurve = animCurves.Count > 0 ? animCurves[random.Next(animCurves.Count)] : SpinEase.OutCubic;
        if (wheel && wheel.Backbtn) wheel.Backbtn.SetActive(false);
        int n = wheel ? Math.Max(1, wheel.rewarItem.Count) : 1;
        int a = random.Next(n);
        float unit = wheel ? wheel.unitXSize : 0f;
        int laps = wheel ? wheel.speed : 0;
        float travel = (unit + 5f) * a + tileSizeX * laps;
        StartCoroutine(Spin(travel));
    }

    IEnumerator Spin(float travel)
    {
        spinning = true;
        float t = 0f;
        while (t < SpinSeconds)
        {
            Place(Wrap(travel * Evaluate(animCurve, t / SpinSeconds), tileSizeX));
            t += Time.deltaTime;
            yield return null;
        }
        spinning = false;
        var wheel = SpinManager.Instance;
        if (wheel) wheel.RewardPlayer();
    }

    public void Place(float offset)
    {
        newPosition = offset;
        if (strip) strip.anchoredPosition = startPosition - new Vector2(offset, 0f);
        var pin = SpinManager.Instance ? SpinManager.Instance.pointer : null;
        if (pin) pin.Track();
    }
}

/// <summary>
/// The pointer pin: finds the segment under it as the strip moves, makes it the wheel's current
/// prize, and clicks at every segment edge it passes.
/// </summary>
public class PointCollider : Behaviour
{
    public const float HitSeconds = 0.08f;
    public Image pointSprite;
    /// <summary>The pin's x in the strip's space when the strip is at rest.</summary>
    public float pointerX;
    [System.NonSerialized] int under = -1;
    [System.NonSerialized] float hitLeft;

    protected override void Awake()
    {
        if (!pointSprite) pointSprite = GetComponent<Image>();
    }

    public void Track()
    {
        var wheel = SpinManager.Instance;
        if (!wheel || wheel.parts.Count == 0 || wheel.unitXSize <= 0f) return;
        int index = SegmentUnder(pointerX + wheel.listAnim.newPosition, wheel.unitXSize, wheel.parts.Count);
        if (index == under) return;
        under = index;
        wheel.parts[index].PointerEntered();
        wheel.PlayPointHit();
        hitLeft = HitSeconds;
        SetSprite(true);
    }

    /// <summary>The segment covering strip position <paramref name="x"/> on a strip of <paramref name="count"/> segments.</summary>
    public static int SegmentUnder(float x, float unit, int count)
    {
        int i = (int)MathF.Floor(x / unit) % count;
        return i < 0 ? i + count : i;
    }

    protected override void Update()
    {
        if (hitLeft <= 0f) return;
        hitLeft -= Time.deltaTime;
        if (hitLeft <= 0f) SetSprite(false);
    }

    void SetSprite(bool hit)
    {
        var wheel = SpinManager.Instance;
        if (!pointSprite || !wheel) return;
        pointSprite.color = hit ? wheel.pointHitColor : wheel.pointRestColor;
    }
}
