/*
 * Creates the ScoreManager on a new object, hands it the driving HUD's score, combo and air-time
 * widgets, and stores the object on the world controller. The HUD has to be built first, because
 * the references are copied here once and not looked up again.
 */
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The drift scorer of the open world, showing its combo, total and air time on the driving HUD.</summary>
public static class DriftScore
{
    public static ScoreManager Attach(ScenesController world, PlayHudRefs hud)
    {
        var go = new GameObject("ScoreManager");
        var scorer = go.AddComponent<ScoreManager>();
        scorer.ScoreText = hud.ScoreText;
        scorer.WithoutanimText = hud.WithoutanimText;
        scorer.ScoreBG = hud.ScoreBG;
        scorer.TotalScoreText = hud.TotalScoreText;
        scorer.ScoreMultiplierText = hud.ScoreMultiplierText;
        scorer.DriftFiller = hud.DriftFiller;
        scorer.AirTimeUi = hud.AirTimeUi;
        scorer.AirtimeText = hud.AirtimeText;
        scorer.WithOutAnimAirtimeText = hud.WithOutAnimAirtimeText;
        scorer.AirtimeMultiplierText = hud.AirtimeMultiplierText;
        scorer.AirtimeFill = hud.AirtimeFill;
        world.ScoreManagerObject = go;
        return scorer;
    }
}
