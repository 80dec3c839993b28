using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Tells a player whose slide does not score yet what it is missing: "MORE ANGLE" below the drift
/// scorer's angle, "FASTER" below its speed. Shown briefly once per slide, so it teaches without nagging.
/// </summary>
public class DriftHint : Behaviour
{
    public const string MoreAngle = "MORE ANGLE", Faster = "FASTER";

    public Text HintText;
    /// <summary>A slide is a slip this wide (degrees) at this speed (km/h) or more.</summary>
    public float SlideAngle = 12f, SlideSpeed = 30f;
    /// <summary>How long one slide's hint stays up, and how long the car must run straight before the next.</summary>
    public float ShowSeconds = 1.8f, RearmSeconds = 0.6f;

    [System.NonSerialized] float shown, straight;
    [System.NonSerialized] bool spent;

    /// <summary>The hint on screen now, or null.</summary>
    public string Current => HintText && HintText.gameObject.activeSelf ? HintText.text : null;

    protected override void Update()
    {
        var scorer = ScoreManager.instance;
        var car = scorer ? scorer.carController : null;
        string say = null;
        if (car && car.isGrounded && !scorer.isDrifting)
        {
            float angle = scorer.DriftAngle();
            if (angle > SlideAngle && angle < 120f && car.speed > SlideSpeed)
                say = angle < scorer.DriftAngleOffset ? MoreAngle : car.speed < scorer.DriftSpeed ? Faster : null;
        }
        float dt = Time.deltaTime;
        if (say == null)
        {
            straight += dt;
            if (straight >= RearmSeconds) { spent = false; shown = 0f; }
        }
        else
        {
            straight = 0f;
            shown += dt;
            if (shown > ShowSeconds) spent = true;
        }
        Show(spent ? null : say);
    }

    void Show(string text)
    {
        if (!HintText) return;
        bool on = text != null;
        if (on && !ReferenceEquals(HintText.text, text)) HintText.text = text;
        if (HintText.gameObject.activeSelf != on) HintText.gameObject.SetActive(on);
    }
}
