/*
 * Builds the end-of-run panel and ties it to MiniGameController. The score and cash labels are
 * stored in life, where ResultScreenView finds them again to fill them in. The garage, restart and
 * home buttons call life directly, while the four multiplier buttons go through Rewarded, which
 * hands the matching life method to ads as the reward. The panel starts hidden and is shown
 * through life.ResultScreen.
 */
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>The end of a run: score, cash, the video multipliers and the ways out.</summary>
public static class RunResultScreen
{
    public static void Build(MiniGameController life, AdsManager ads, int order)
    {
        var canvas = Widgets.Canvas("ResultCanvas", order);
        var panel = Widgets.Dim("ResultScreen", canvas.transform, new Color(0f, 0f, 0f, 0.7f));
        var card = Widgets.Card("ResultCard", panel.transform, new Vector2(1100f, 760f));
        Widgets.Paragraph("ResultTitle", card.transform, "RUN COMPLETE", 64, new Vector2(0f, 310f), new Vector2(1000f, 90f), Theme.Accent, bold: true);

        Widgets.Paragraph("ScoreLabel", card.transform, "DRIFT SCORE", 26, new Vector2(-250f, 215f), new Vector2(400f, 36f), Theme.Muted, bold: true);
        life.HScore = Widgets.Paragraph("HScore", card.transform, "0", 64, new Vector2(-250f, 160f), new Vector2(400f, 80f), Color.white, bold: true);
        Widgets.Paragraph("CashLabel", card.transform, "CASH EARNED", 26, new Vector2(250f, 215f), new Vector2(400f, 36f), Theme.Muted, bold: true);
        life.EndingCashText = Widgets.Paragraph("EndingCashText", card.transform, "0", 64, new Vector2(250f, 160f), new Vector2(400f, 80f), Theme.Cash, bold: true);
        Widgets.Paragraph("BestLabel", card.transform, "BEST SCORE", 22, new Vector2(0f, 95f), new Vector2(400f, 30f), Theme.Muted);
        // Placed on the panel itself, so its OnEnable runs whenever the panel is shown and the
        // best score is read afresh.
        var view = panel.gameObject.AddComponent<ResultScreenView>();
        view.BestText = Widgets.Paragraph("BestText", card.transform, "0", 32, new Vector2(0f, 60f), new Vector2(400f, 44f), Color.white, bold: true);

        Widgets.Paragraph("BoostLabel", card.transform, "WATCH A SHORT VIDEO TO MULTIPLY YOUR CASH", 24, new Vector2(0f, -5f), new Vector2(1000f, 34f), Theme.Muted, bold: true);
        var doubleCoins = Widgets.KeyButton("DoubleCoinsButton", card.transform, "DOUBLE", "1", () => Rewarded(ads, life.DoubleCoins),
            Centre, new Vector2(-390f, -90f), new Vector2(230f, 90f), primary: true);
        // Of the four multiplier buttons only this one is handed to life, which can then switch
        // it.
        life.DoubleCoinsButton = doubleCoins.gameObject;
        // The four centres are 260 apart and each button is 230 wide, so the gaps are 30 and the
        // row spans -505 to 505 on a card that reaches 550 each way.
        var two = Widgets.KeyButton("TwoXButton", card.transform, "2X", "2", () => Rewarded(ads, life._two_x), Centre, new Vector2(-130f, -90f), new Vector2(230f, 90f), primary: true);
        var three = Widgets.KeyButton("ThreeXButton", card.transform, "3X", "3", () => Rewarded(ads, life._three_x), Centre, new Vector2(130f, -90f), new Vector2(230f, 90f), primary: true);
        var four = Widgets.KeyButton("FourXButton", card.transform, "4X", "4", () => Rewarded(ads, life._Four_x), Centre, new Vector2(390f, -90f), new Vector2(230f, 90f), primary: true);

        var garage = Widgets.KeyButton("GarageButton", card.transform, "GARAGE", "G", life.ReturnToGarage, Centre, new Vector2(-340f, -260f), new Vector2(300f, 84f));
        var restart = Widgets.KeyButton("RestartResultButton", card.transform, "RESTART", "T", life.RestartGame, Centre, new Vector2(0f, -260f), new Vector2(300f, 84f));
        var home = Widgets.KeyButton("HomeResultButton", card.transform, "HOME", "H", life.ReturnToMainMenu, Centre, new Vector2(340f, -260f), new Vector2(300f, 84f));
        // Each button has a key of its own; the arrows, the D-pad and Enter still walk them.
        var keys = panel.gameObject.AddComponent<HudKeys>();
        // The caption on a button and the key bound here are set separately, so change them as a
        // pair. Restart is on T here but on R in the pause menu.
        keys.Bind(Key.Alpha1, doubleCoins);
        keys.Bind(Key.Alpha2, two);
        keys.Bind(Key.Alpha3, three);
        keys.Bind(Key.Alpha4, four);
        keys.Bind(Key.G, garage);
        keys.Bind(Key.T, restart);
        keys.Bind(Key.H, home);
        panel.gameObject.AddComponent<UiScreen>().navigation = ScreenNavigation.On;
        panel.gameObject.SetActive(false);
        life.ResultScreen = panel.gameObject;
    }

    /// <summary>A cash multiplier is paid only when its video pays out.</summary>
    static void Rewarded(AdsManager ads, Action onReward)
    {
        // Without an AdsManager the press does nothing: no video starts and no cash is added.
        if (ads) ads.ShowRewardedWithLoading(onReward, true);
    }
}
