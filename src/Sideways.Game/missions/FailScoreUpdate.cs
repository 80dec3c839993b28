using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The failure panel's record line: the best top speed and the drift points of this run.</summary>
public sealed class FailScoreUpdate : Behaviour
{
    public Text TopSpeed;
    public Text TOTALDirft;

    protected override void OnEnable()
    {
        if (TopSpeed) TopSpeed.text = Prefs.GetInt(PrefKeys.TopSpeed, 0).ToString();
        var score = ScoreManager.instance;
        if (TOTALDirft && score) TOTALDirft.text = score.TotalScoreCounter.ToString();
    }
}
