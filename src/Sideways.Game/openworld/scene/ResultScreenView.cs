/*
 * Copies the ending score and cash held by MiniGameController into its own labels on every update,
 * writing a label only when its number differs from the one last written. Each enable forgets
 * those numbers and reads the best score once.
 */
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Fills the result screen from the finished run while it is shown (the multipliers change the cash).</summary>
public class ResultScreenView : Behaviour
{
    public Text BestText;

    /// <summary>
    /// -1 stands for nothing written yet, so a run that ends on 0 still gets its labels set.
    /// </summary>
    [NonSerialized] int shownScore = -1, shownCash = -1;

    protected override void OnEnable()
    {
        shownScore = shownCash = -1;
        var profile = PlayerInventory.Instance;
        if (BestText && profile) BestText.text = profile.GetHeighestScore().ToString();
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        var life = MiniGameController.Instance;
        if (!life) return;
        if (life.EndingScore != shownScore && life.HScore)
        {
            life.HScore.text = life.EndingScore.ToString();
            shownScore = life.EndingScore;
        }
        if (life.EndingCash != shownCash && life.EndingCashText)
        {
            life.EndingCashText.text = life.EndingCash.ToString();
            shownCash = life.EndingCash;
        }
    }
}
