using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>The menu's small panels: the store prompt when cash is short, the fade and the loading screen.</summary>
public static class MenuPanels
{
    public static void StorePrompt(UserInterface ui, MenuKeys keys, int order)
    {
        var canvas = Widgets.Canvas("StorePromptCanvas", order);
        var dim = Widgets.Dim("GotoStorePanel", canvas.transform);
        var card = Widgets.Card("StorePromptCard", dim.transform, new Vector2(860f, 440f));
        Widgets.Paragraph("StorePromptTitle", card.transform, "NOT ENOUGH CASH", 52, new Vector2(0f, 140f), new Vector2(780f, 70f), Accent, bold: true);
        Widgets.Paragraph("StorePromptText", card.transform, "Earn more by drifting in the city, or watch a short video for 2,000.",
            28, new Vector2(0f, 40f), new Vector2(760f, 90f), Muted);
        // The video answer comes first: the store may not be in the scene.
        keys.Add(Key.Enter, Widgets.KeyButton("PromptVideoForCashBtn", card.transform, "WATCH VIDEO  +2,000", "Enter", ui.PromptVideoForCash,
            Centre, new Vector2(-200f, -110f), new Vector2(380f, 90f), primary: true, fontSize: 26), GamepadButton.South);
        var store = Widgets.KeyButton("GotoStoreBtn", card.transform, "STORE", "S", ui.GotoStoreBtn, Centre, new Vector2(110f, -110f), new Vector2(180f, 90f));
        keys.Add(Key.S, store);
        var no = Widgets.KeyButton("NOtoStoreBtn", card.transform, "NOT NOW", "Esc", ui.NOtoStore, Centre, new Vector2(320f, -110f), new Vector2(200f, 90f));
        keys.Add(Key.Escape, no, GamepadButton.East);
        dim.gameObject.AddComponent<StorePromptLayout>().Bind(ui, store.gameObject, no.transform);
        // The backdrop eases in rather than cutting the garage to dark.
        var backdrop = dim.gameObject.AddComponent<BlurnessLerp>();
        backdrop.uiImage = dim;
        backdrop.duration = 0.25f;
        dim.gameObject.SetActive(false);
        ui.GotoStorePanel = dim.gameObject;
    }

    public static void Fade(UserInterface ui, int order)
    {
        var canvas = Widgets.Canvas("FadeCanvas", order);
        var fader = Ui.Panel("FadeInOutLoading", canvas.transform, Color.black);
        fader.raycastTarget = true;
        var fade = fader.gameObject.AddComponent<FadeInOut>();
        fade.fadeInTime = 0.3f;
        fade.visibleDelay = 0.1f;
        fade.fadeOutTime = 0.35f;
        // A pause or an advert mid-fade must not leave the screen black.
        fade.ignoreTimeScale = true;
        fader.gameObject.SetActive(false);
        ui.FadeInOutLoading = fader.gameObject;
    }
}

/// <summary>The store prompt offers the store only when there is one; the other answers move over.</summary>
public sealed class StorePromptLayout : Behaviour
{
    UserInterface ui;
    GameObject store;
    RectTransform no;

    public void Bind(UserInterface owner, GameObject storeButton, Transform noButton)
    {
        ui = owner;
        store = storeButton;
        no = RectTransform.Of(noButton.gameObject);
    }

    protected override void OnEnable()
    {
        if (!ui || !store) return;
        bool hasStore = ui.StorePanel;
        store.SetActive(hasStore);
        no.anchoredPosition = new Vector2(hasStore ? 320f : 180f, -110f);
    }
}
