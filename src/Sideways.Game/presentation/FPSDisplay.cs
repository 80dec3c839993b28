using Sideways.Engine;

namespace Sideways.Game;

/// <summary>A smoothed frame-rate readout ("60 FPS"); without a text it writes the rate to the log.</summary>
public class FPSDisplay : Behaviour
{
    public Text fpsText;
    public float deltaTime;

    [NonSerialized] int shown = -1;
    // Ready-made labels, so a changing rate costs no new text.
    static readonly string[] Labels = BuildLabels(1000);

    static string[] BuildLabels(int n)
    {
        var a = new string[n + 1];
        for (int i = 0; i <= n; i++) a[i] = i + " FPS";
        return a;
    }

    /// <summary>
    /// The rate shown now, rounded up. The smoothed time nears a steady frame time from one side and
    /// never quite gets there, so a thousandth of a frame is not a frame: a steady 60 reads 60.
    /// </summary>
    public int Rate => deltaTime > 0f ? (int)MathF.Ceiling(1f / deltaTime - 0.001f) : 0;

    protected override void Update()
    {
        deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;
        int rate = Rate;
        if (fpsText)
        {
            if (rate == shown) return;
            shown = rate;
            fpsText.text = rate >= 0 && rate < Labels.Length ? Labels[rate] : rate + " FPS";
        }
        else Log.Debug("FPS: " + rate);
    }
}
