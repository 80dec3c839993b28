using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Plays a list of sprites on the image of its object at <see cref="fps"/>, in real time, so it keeps
/// its pace over a paused game (loading spinners, glows).
/// </summary>
public class UISpriteSheetAnim : Behaviour
{
    public List<Sprite> frames = new();
    public float fps = 12f;
    public bool loop = true;
    public Image img;
    public int index;
    /// <summary>Whether the frame sequence runs (it stops at the end when not looping, and when hidden).</summary>
    public bool animRoutine;

    [NonSerialized] float timer;

    protected override void Awake() => img = GetComponent<Image>();

    protected override void OnEnable()
    {
        if (frames == null || frames.Count == 0) return;
        index = 0;
        timer = 0f;
        animRoutine = true;
    }

    protected override void OnDisable() => animRoutine = false;

    protected override void Update()
    {
        if (!animRoutine || fps <= 0f) return;
        float period = 1f / fps;
        timer += Time.unscaledDeltaTime;
        // One sprite change a frame at most, even after a long frame.
        if (timer < period) return;
        timer -= period;
        if (img && index < frames.Count) img.sprite = frames[index];
        index++;
        if (index >= frames.Count)
        {
            if (loop) index = 0;
            else animRoutine = false;
        }
    }
}
