/*
 * Builds the daily reward calendar in code and wires it to the RewardTimer it returns. One loop
 * makes the seven day tiles and hands the timer each tile's glow, claim button and claimed cover
 * under the same zero-based index, so the three arrays must stay in step. The glows, claim
 * buttons, covers and the panel itself all start hidden, and the timer holds the references needed
 * to show them. Clicks go back to the timer through GetBonus and CloseDailyRewardPanel.
 */
using System.Globalization;
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The seven-day calendar: a card per day with its prize, the claim button and the countdown.</summary>
public static class DailyRewardScreen
{
    const float CardW = 196f, CardH = 330f, Gap = 18f;

    public static RewardTimer Build(int order, RewardPanel announcement)
    {
        var canvas = Widgets.Canvas("DailyRewardCanvas", order);
        // The timer sits on its own object outside the canvas, so hiding the panel does not
        // deactivate it.
        var host = new GameObject("DailyReward");
        var timer = host.AddComponent<RewardTimer>();
        timer.BonusPanel = announcement ? announcement.gameObject : null;

        var panel = Widgets.Dim("Bonuspanel", canvas.transform, new Color(0f, 0f, 0f, 0.72f));
        var card = Widgets.Card("BonusCard", panel.transform, new Vector2(1560f, 760f));
        Widgets.Paragraph("DailyTitle", card.transform, "DAILY REWARDS", 64, new Vector2(0f, 300f), new Vector2(1000f, 84f), Theme.Accent, bold: true);
        Widgets.Paragraph("DailyHint", card.transform, "Come back every day: a new reward waits each day, and the seventh brings a car.", 26,
            new Vector2(0f, 235f), new Vector2(1300f, 40f), Theme.Muted);

        var claims = new Button[7];
        // Centres the row on the card: with a step of 214 the tiles run from -642 through 0 for
        // the fourth day to 642. They span 1480 units, which fits the card's 1560; a wider tile or
        // gap has to respect that.
        float x0 = -3f * (CardW + Gap);
        for (int i = 0; i < 7; i++)
        {
            var pos = new Vector2(x0 + i * (CardW + Gap), 10f);
            // Made before the tile, at the same position and 14 units larger, so it shows as a
            // 7-unit border around it.
            var glow = Ui.Image("CurrentRewardToCollect" + i, card.transform, Theme.Accent);
            glow.raycastTarget = false;
            glow.rectTransform.Place(Theme.Centre, pos, new Vector2(CardW + 14f, CardH + 14f));
            glow.gameObject.SetActive(false);
            timer.CurrentRewardToCollect[i] = glow.gameObject;

            // The calendar table needs at least seven entries, and so do the timer's three arrays
            // filled in this loop.
            var day = RewardTables.Calendar[i];
            var tile = Widgets.Plate("Day" + (i + 1), card.transform, Theme.Centre, pos, new Vector2(CardW, CardH), new Color(0.08f, 0.09f, 0.14f, 1f));
            Widgets.Label("DayLabel", tile.transform, "DAY " + (i + 1), 28, Theme.Top, new Vector2(0f, -30f), new Vector2(CardW, 36f), Color.white, bold: true);
            // A car day shows the car's picture and no amount; any other day shows a coin and its
            // cash, with 1500 written as "1,500" whatever the system's culture.
            if (day.IsCar)
            {
                RewardPanelScreen.CarPlate("CarPicture", tile.transform, day.CarNumber, new Vector2(0f, 30f), new Vector2(CardW - 24f, 110f));
                Widgets.Label("Prize", tile.transform, "CAR", 26, Theme.Centre, new Vector2(0f, -55f), new Vector2(CardW, 34f), Theme.Gold, bold: true);
            }
            else
            {
                var coin = Ui.Image("Coin", tile.transform, Color.white, PrizeIcons.For(RewardType.Coin));
                coin.raycastTarget = false;
                coin.rectTransform.Place(Theme.Centre, new Vector2(0f, 30f), new Vector2(100f, 100f));
                Widgets.Label("Prize", tile.transform, day.Cash.ToString("N0", CultureInfo.InvariantCulture), 30, Theme.Centre, new Vector2(0f, -55f), new Vector2(CardW, 36f), Theme.Cash, bold: true);
            }
            // The lambda needs its own copy: a for loop shares one i between its closures, so
            // after the loop every button would ask for day index 7.
            int index = i;
            claims[i] = Widgets.PrimaryButton("BtnsToClaimReward" + i, tile.transform, "CLAIM", () => timer.GetBonus(index), new Vector2(0f, -122f), new Vector2(CardW - 30f, 76f), "Enter");
            // The word sits under the wide "Enter" cap instead of behind it.
            var word = claims[i].GetComponentInChildren<Text>(true);
            word.fontSize = 28;
            word.rectTransform.Stretch(0f, 22f, 0f, 0f);
            claims[i].gameObject.SetActive(false);
            timer.BtnsToClaimReward[i] = claims[i].gameObject;

            // Added to the tile last and at its full size, so that it covers the picture, the
            // prize and the claim button.
            var done = Widgets.Plate("AlreadyClaimed" + i, tile.transform, Theme.Centre, Vector2.Zero, new Vector2(CardW, CardH), new Color(0.05f, 0.25f, 0.10f, 0.82f));
            Widgets.Label("ClaimedText", done.transform, "CLAIMED", 28, Theme.Centre, Vector2.Zero, new Vector2(CardW, 40f), Theme.Cash, bold: true);
            done.gameObject.SetActive(false);
            timer.AlreadyClaimed[i] = done.gameObject;
        }

        var clock = Widgets.Plate("NextRewardPlate", card.transform, Theme.Centre, new Vector2(-300f, -285f), new Vector2(560f, 80f));
        Widgets.Label("NextRewardLabel", clock.transform, "NEXT REWARD IN", 24, Theme.Left, new Vector2(140f, 0f), new Vector2(260f, 40f), Theme.Muted, bold: true);
        timer.PanelRemaningTimeTxt = Widgets.Label("PanelRemaningTimeTxt", clock.transform, "00:00:00", 36, Theme.Left, new Vector2(410f, 0f), new Vector2(220f, 44f), Color.white, bold: true);
        timer.RemainingTimePlate = clock.gameObject;
        var close = Widgets.SecondaryButton("DailyRewbackbtns0", card.transform, "CLOSE", timer.CloseDailyRewardPanel, new Vector2(450f, -285f), new Vector2(300f, 84f), "Esc");
        timer.DailyRewbackbtns.Add(close.gameObject);
        timer.Bonuspanel = panel.gameObject;

        var screen = panel.gameObject.AddComponent<UiScreen>();
        screen.backButton = close;
        var keys = panel.gameObject.AddComponent<HudKeys>();
        // Must come after the loop, since the claims array holds nulls until then. The seven
        // buttons share Enter and Space, so no key belongs to a particular day.
        keys.Bind(Key.Enter, GamepadButton.South, claims);
        keys.Bind(Key.Space, claims);
        keys.Bind(Key.Escape, GamepadButton.East, close);
        panel.gameObject.SetActive(false);
        return timer;
    }
}
