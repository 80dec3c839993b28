using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>What both HUDs share: the cash display, the gain animation and the pause button.</summary>
public static class CashAndPauseScreen
{
    // The cash plate spans 30..350 from the left edge; the gain starts 12 past it.
    const float CashGainWidth = 260f, CashGainX = 362f + CashGainWidth / 2f;

    public static void Build(ScenesController world, MiniGameController life, PlayHudRefs refs, int order)
    {
        var canvas = Widgets.Canvas("SameCanvas", order);
        world.SameCanvas = canvas.gameObject;
        life.SameCanvas = canvas.gameObject;

        // Below the top banners' strip, so a banner never covers the pause button or the cash.
        float top = -BannerLayout.TopBannerHeight;
        var cash = Widgets.Plate("CashDisplay", canvas.transform, TopLeft, new Vector2(190f, top - 58f), new Vector2(320f, 80f));
        var coin = Ui.Image("Coin", cash.transform, Theme.Gold, Theme.Circle);
        coin.raycastTarget = false;
        coin.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(48f, 48f));
        Widgets.Label("CoinMark", coin.transform, "$", 30, Centre, new Vector2(0f, 1f), new Vector2(48f, 48f), Theme.Ink, bold: true);
        life.TotalGamePlaycash = Widgets.Label("TotalGamePlaycash", cash.transform, "0", 40, new Vector2(0f, 0.5f), new Vector2(180f, 0f),
            new Vector2(200f, 56f), Color.white, bold: true, align: TextAnchor.MiddleLeft);
        life.AnimCashUpdate = Widgets.Label("AnimCashUpdate", cash.transform, "0", 40, new Vector2(0f, 0.5f), new Vector2(180f, 0f),
            new Vector2(200f, 56f), Theme.Cash, bold: true, align: TextAnchor.MiddleLeft);
        life.AnimCashUpdate.gameObject.AddComponent<DeActiveObj>().timetoOff = 1f;
        life.AnimCashUpdate.gameObject.SetActive(false);

        // Beside the cash figure, on its own dark plate: under the cash sits the car's gauge card,
        // which a "+N" there would cover.
        var gain = Widgets.Plate("CashAnim", canvas.transform, TopLeft, new Vector2(CashGainX, top - 58f), new Vector2(CashGainWidth, 64f));
        Widgets.Label("CashAnimText", gain.transform, "+0", 40, Centre, new Vector2(0f, 1f), new Vector2(CashGainWidth - 20f, 56f), Theme.Cash, bold: true);
        gain.gameObject.AddComponent<DeActiveObj>().timetoOff = 1.6f;
        gain.gameObject.SetActive(false);
        world.CashAnim = gain.gameObject;

        refs.PauseButton = Widgets.KeyButton("PauseButton", canvas.transform, "II", "Esc", life.DisplayPauseMenu,
            TopRight, new Vector2(-80f, top - 60f), new Vector2(96f, 84f), fontSize: 36);
        refs.PauseButton.GetComponentInChildren<Text>().localise = false; // a pause sign, not a word
        canvas.gameObject.SetActive(false);
    }
}
