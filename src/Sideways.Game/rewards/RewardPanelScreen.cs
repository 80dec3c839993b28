/*
 * Builds the reward announcement in code and returns its RewardPanel, hidden. Build lays out the
 * card, creates one picture per calendar car, wires the buttons to the panel's methods and binds
 * keys to those same buttons. The caller then sets the reward on the panel and activates its
 * object. CarPlate draws a catalogue car as a coloured plate and can also be used by other
 * screens.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The reward announcement: a coin or one of the calendar's cars, the amount and its buttons.</summary>
public static class RewardPanelScreen
{
    public static RewardPanel Build(int order)
    {
        var canvas = Widgets.Canvas("RewardPanelCanvas", order);
        var root = Widgets.Dim("RewardPanel", canvas.transform, new Color(0f, 0f, 0f, 0.7f));
        var card = Widgets.Card("RewardCard", root.transform, new Vector2(820f, 600f));
        Widgets.Paragraph("RewardTitle", card.transform, "YOU GOT", 44, new Vector2(0f, 235f), new Vector2(700f, 60f), Theme.Accent, bold: true);

        // The panel is added before the buttons, because their handlers are methods of this
        // instance.
        var panel = root.gameObject.AddComponent<RewardPanel>();
        var cash = Ui.Image("CashImage", card.transform, Color.white, PrizeIcons.For(RewardType.Coin));
        // The picture takes no pointer hits, so it cannot block what lies beneath it.
        cash.raycastTarget = false;
        cash.rectTransform.Place(Theme.Centre, new Vector2(0f, 90f), new Vector2(190f, 190f));
        panel.CashImage = cash.gameObject;

        var cars = new List<GameObject>();
        foreach (var day in RewardTables.Calendar)
        {
            // Cash days and cars without a picture get no plate.
            if (!day.IsCar || day.CarPicture < 0) continue;
            while (cars.Count <= day.CarPicture) cars.Add(null);
            // The plate's place in the list is the day's CarPicture, which RewardPanel matches
            // against CarImageIndex. Gaps are padded with null first: a picture 2 arriving before
            // the others would give null, null, plate.
            cars[day.CarPicture] = CarPlate("CarImages" + day.CarPicture, card.transform, day.CarNumber, new Vector2(0f, 90f), new Vector2(460f, 200f));
        }
        panel.CarImages = cars.ToArray();

        panel.RewardText = Widgets.Paragraph("RewardText", card.transform, "", 56, new Vector2(0f, -50f), new Vector2(760f, 80f), Theme.Cash, bold: true);

        var doubleBtn = Widgets.PrimaryButton("DoubleRewardButton", card.transform, "3X  VIDEO", panel.DoubleRewardClick, new Vector2(-170f, -180f), new Vector2(300f, 88f), "V");
        var tap = Widgets.SecondaryButton("TapTocontinueBtn", card.transform, "NO THANKS", panel.TapToContinue, new Vector2(170f, -180f), new Vector2(300f, 88f), "Esc");
        // Collect sits in the same row as the other two buttons, which works because ShowChoice
        // never shows it together with them.
        var collect = Widgets.PrimaryButton("CollectButton", card.transform, "COLLECT", panel.CollectReward, new Vector2(0f, -180f), new Vector2(360f, 96f), "Enter");
        panel.DoubleRewardButton = doubleBtn.gameObject;
        panel.TapTocontinueBtn = tap.gameObject;
        panel.CollectButton = collect.gameObject;

        panel.audiosource = root.gameObject.AddComponent<AudioSource>();
        // The panel starts the jingle itself after its delay, so the source must not play on its
        // own.
        panel.audiosource.playOnAwake = false;
        panel.FirstAudioClip = Synth.CashJingle();

        // A screen of its own: Esc declines the video, the focus starts on the video choice.
        var screen = root.gameObject.AddComponent<UiScreen>();
        screen.backButton = tap;
        screen.firstSelected = doubleBtn;
        var keys = root.gameObject.AddComponent<HudKeys>();
        keys.Bind(Key.Enter, GamepadButton.South, collect);
        keys.Bind(Key.Space, collect);
        keys.Bind(Key.V, GamepadButton.West, doubleBtn);
        keys.Bind(Key.Escape, GamepadButton.East, tap);
        // Left inactive so that the next activation runs OnEnable with the caller's values.
        root.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>A picture of a catalogue car: a plate in its paint with its name.</summary>
    public static GameObject CarPlate(string name, Transform parent, int carIndex, Vector2 position, Vector2 size)
    {
        // An index outside the catalogue gives null, and the plate falls back to the accent colour
        // and the text SPECIAL CAR.
        var spec = carIndex >= 0 && carIndex < CarCatalog.Count ? CarCatalog.Get(carIndex) : null;
        var plate = Widgets.Plate(name, parent, Theme.Centre, position, size, spec != null ? spec.Colors.Body : Theme.Accent);
        var label = Widgets.Label("CarName", plate.transform, spec != null ? spec.Name.ToUpperInvariant() : "SPECIAL CAR", 30,
            Theme.Bottom, new Vector2(0f, 28f), new Vector2(size.X - 20f, 40f), Color.white, bold: true);
        // Dark lettering goes on light paint: white scores 1.0 and gets Ink, pure red scores 0.3
        // and keeps white.
        label.color = spec != null && Brightness(spec.Colors.Body) > 0.6f ? Theme.Ink : Color.white;
        // A long name shrinks to its plate instead of running past it.
        label.resizeTextForBestFit = true;
        // Wrapping makes the label's width a limit for the best fit, which then picks a size from
        // 14 to 30.
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.resizeTextMinSize = 14;
        label.resizeTextMaxSize = 30;
        var stripe = Ui.Image("Stripe", plate.transform, spec != null ? spec.Colors.Accent : Color.white);
        stripe.raycastTarget = false;
        stripe.rectTransform.Place(Theme.Centre, new Vector2(0f, 20f), new Vector2(size.X * 0.7f, 14f));
        return plate.gameObject;
    }

    /// <summary>
    /// The weights follow the eye's sensitivity, green counting most, and add up to 1, so the
    /// result stays within 0 to 1 for ordinary colours. Alpha is ignored.
    /// </summary>
    static float Brightness(Color c) => 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
}
