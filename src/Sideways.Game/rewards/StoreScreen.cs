/*
 * Builds the store window in code and returns its StorePanel, hidden. Build creates the card, then
 * one tile per entry in RewardTables.Store, and hands the tile's progress label and button to
 * StorePanel through a VideoRewardButton. The watch buttons get no click action here;
 * StorePanel.Start attaches it and replaces the progress labels with the saved counts. The window
 * opens when the StorePanel's game object is activated.
 */
using System.Globalization;
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The store's video section: an offer card per button with its progress and its watch button.</summary>
public static class StoreScreen
{
    /// <summary>
    /// Array position is offer position: entry 0 is key 1, matching the i + 1 passed to the button
    /// as its key text. Offers past the sixth get a null key text and no binding.
    /// </summary>
    static readonly Key[] offerKeys = { Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6 };

    public static StorePanel Build(int order, RewardPanel announcement)
    {
        var canvas = Widgets.Canvas("StoreCanvas", order);
        var root = Widgets.Dim("StorePanel", canvas.transform, new Color(0f, 0f, 0f, 0.72f));
        var card = Widgets.Card("StoreCard", root.transform, new Vector2(1460f, 740f));
        var store = root.gameObject.AddComponent<StorePanel>();
        // StorePanel.GiveReward looks up the RewardPanel on this object with GetComponent, so it
        // must be the object that carries that component.
        store.FakeRewardPanel = announcement ? announcement.gameObject : null;
        Widgets.Paragraph("StoreTitle", card.transform, "STORE", 64, new Vector2(0f, 295f), new Vector2(800f, 84f), Theme.Accent, bold: true);

        var tabHighlight = Ui.Image("WatchVideoSelectedImage", card.transform, Theme.Accent);
        tabHighlight.raycastTarget = false;
        tabHighlight.rectTransform.Place(Theme.Centre, new Vector2(0f, 205f), new Vector2(420f, 8f));
        store.WatchVideoSelectedImage = tabHighlight.gameObject;
        Widgets.Paragraph("WatchVideoTab", card.transform, "FREE CASH FOR VIDEOS", 30, new Vector2(0f, 235f), new Vector2(600f, 44f), Color.white, bold: true);

        var section = Ui.Element("WatchVideoPanel", card.transform);
        section.Stretch();
        store.WatchVideoPanel = section.gameObject;

        var offers = RewardTables.Store;
        const float w = 300f, gap = 30f;
        // Centres the row: three offers give -(2 * 330) / 2 = -330, so they sit at -330, 0 and
        // 330. Four span 1290 of the card's 1460 units; five would need 1620.
        float x0 = -(offers.Length - 1) * (w + gap) * 0.5f;
        var keys = root.gameObject.AddComponent<HudKeys>();
        for (int i = 0; i < offers.Length; i++)
        {
            var offer = offers[i];
            var pos = new Vector2(x0 + i * (w + gap), -20f);
            var tile = Widgets.Plate("Offer" + i, section.transform, Theme.Centre, pos, new Vector2(w, 380f), new Color(0.08f, 0.09f, 0.14f, 1f));
            var coin = Ui.Image("Coin", tile.transform, Color.white, PrizeIcons.For(RewardType.Coin));
            coin.raycastTarget = false;
            // The coin grows by 12 units per position: 110, 122, 134 and so on.
            coin.rectTransform.Place(Theme.Centre, new Vector2(0f, 95f), new Vector2(110f + i * 12f, 110f + i * 12f));
            Widgets.Label("Amount", tile.transform, "+" + offer.RewardAmount.ToString("N0", CultureInfo.InvariantCulture), 40, Theme.Centre, new Vector2(0f, 0f), new Vector2(w, 50f), Theme.Cash, bold: true);
            Widgets.Label("Views", tile.transform, offer.RequiredViews == 1 ? "1 VIDEO" : offer.RequiredViews + " VIDEOS", 22, Theme.Centre, new Vector2(0f, -45f), new Vector2(w, 30f), Theme.Muted, bold: true);
            var progress = Widgets.Label("progressText", tile.transform, "0/" + offer.RequiredViews, 30, Theme.Centre, new Vector2(0f, -85f), new Vector2(w, 40f), Color.white, bold: true);
            string key = i < offerKeys.Length ? (i + 1).ToString(CultureInfo.InvariantCulture) : null;
            var watch = Widgets.PrimaryButton("OnWatchVideoClicked" + offer.ButtonIndex + "Btn", tile.transform, "WATCH", null, new Vector2(0f, -145f), new Vector2(w - 40f, 70f), key);
            if (i < offerKeys.Length) keys.Bind(offerKeys[i], watch);
            store.videoRewardButtons.Add(new VideoRewardButton
            {
                buttonIndex = offer.ButtonIndex,
                requiredViews = offer.RequiredViews,
                RewardAmount = offer.RewardAmount,
                progressText = progress,
                watchButton = watch,
            });
        }

        // Closing only deactivates the root, so the tiles and their counts stay in memory for the
        // next opening. The back button and the keys bound below reuse this same button.
        var close = Widgets.SecondaryButton("CloseStoreBtn", card.transform, "CLOSE", () => root.gameObject.SetActive(false), new Vector2(0f, -300f), new Vector2(300f, 80f), "Esc");
        root.gameObject.AddComponent<UiScreen>().backButton = close;
        keys.Bind(Key.Escape, GamepadButton.East, close);
        root.gameObject.SetActive(false);
        return store;
    }
}
