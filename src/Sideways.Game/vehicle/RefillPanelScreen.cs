using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>
/// The one builder of the pay-or-watch panels (the wreck's repair, the empty tank's refill): an
/// offer page with cash, video and give-up buttons, a working page with its filling bar and a done
/// page with continue. The panels differ only in their words, names, colour and where things sit.
/// </summary>
public static class RefillPanelScreen
{
    /// <summary>The names and words of one panel; the buttons keep their handlers' names.</summary>
    public sealed record Words(
        string Panel, string Card, string Title, string TitleText, string Offer, string OfferText,
        string CashText, string Working, string WorkingText, string Done, string DoneText,
        string GiveUpName, Action GiveUp, string ContinueName, Action Continue, Color Bar);

    /// <summary>Where things sit on the card, in the card's own space (y up from its centre).</summary>
    public sealed record Layout(
        Vector2 CardSize, Vector2 CardAt, Color? Dim, float TitleY, float OfferY,
        Vector2 CashAt, Vector2 VideoAt, Vector2 ButtonSize, float GiveUpY,
        float NoteY, float PageY, float BarY, float ContinueY);

    public static T Build<T>(Transform canvas, Words w, Layout l, HudKeys keys) where T : RefillPages, new()
    {
        // A light dim keeps the car in view; without one the panel holds only its card.
        RectTransform panel;
        if (l.Dim is { } dim) panel = Widgets.Dim(w.Panel, canvas, dim).rectTransform;
        else
        {
            panel = Ui.Element(w.Panel, canvas);
            panel.Stretch();
        }
        var pages = panel.gameObject.AddComponent<T>();
        float width = l.CardSize.X;
        var card = Widgets.Card(w.Card, panel.transform, l.CardSize, l.CardAt);
        Widgets.Label(w.Title, card.transform, w.TitleText, 50, Centre, new Vector2(0f, l.TitleY), new Vector2(width - 40f, 64f), Accent, bold: true);

        var first = Page("First", card.transform);
        Widgets.Paragraph(w.Offer, first, w.OfferText, 28, new Vector2(0f, l.OfferY), new Vector2(width - 100f, 90f), Muted);
        pages.First = first.gameObject;

        var buttons = Page("PurchaseBtns", card.transform);
        var cash = Widgets.PrimaryButton("CashBtnClickedBtn", buttons, w.CashText, pages.CashBtnClicked, l.CashAt, l.ButtonSize, key: "Enter");
        var video = Widgets.SecondaryButton("RewardBtnClickedBtn", buttons, "FREE (VIDEO)", pages.RewardBtnClicked, l.VideoAt, l.ButtonSize, key: "V");
        var giveUp = Widgets.SecondaryButton(w.GiveUpName, buttons, "GIVE UP", w.GiveUp, new Vector2(0f, l.GiveUpY), new Vector2(300f, 70f), key: "Back");
        pages.PurchaseBtns = buttons.gameObject;

        var note = Widgets.Label("NotEnoughCash", card.transform, "NOT ENOUGH CASH", 30, Centre, new Vector2(0f, l.NoteY), new Vector2(width - 60f, 40f), Danger, bold: true);
        note.gameObject.SetActive(false);
        pages.NotEnoughCash = note.gameObject;

        var second = Page("Second", card.transform);
        Widgets.Label(w.Working, second, w.WorkingText, 40, Centre, new Vector2(0f, l.PageY), new Vector2(width - 60f, 56f), Color.white, bold: true);
        pages.Second = second.gameObject;

        var bar = Widgets.Bar("RefillBar", card.transform, new Vector2(0f, l.BarY), new Vector2(width - 100f, 34f), w.Bar);
        var fill = bar.gameObject.AddComponent<FillFuelanim>();
        fill.targetImage = bar;
        fill.fillDuration = RefillPages.CashDoneSeconds;
        pages.RefillImage = bar.transform.parent.gameObject;

        var third = Page("Third", card.transform);
        Widgets.Label(w.Done, third, w.DoneText, 44, Centre, new Vector2(0f, l.PageY), new Vector2(width - 60f, 56f), Cash, bold: true);
        pages.Third = third.gameObject;
        var cont = Widgets.PrimaryButton(w.ContinueName, card.transform, "CONTINUE", w.Continue, new Vector2(0f, l.ContinueY), new Vector2(360f, 90f), key: "Enter");
        pages.ContinueBtn = cont.gameObject;

        pages.PanelOpen();
        panel.gameObject.SetActive(false);

        keys.Bind(Key.Enter, GamepadButton.South, cash, cont);
        keys.Bind(Key.V, GamepadButton.DpadUp, video);
        keys.Bind(Key.Backspace, GamepadButton.DpadDown, giveUp);
        return pages;
    }

    static Transform Page(string name, Transform card)
    {
        var page = Ui.Element(name, card);
        page.Stretch();
        return page.transform;
    }
}
