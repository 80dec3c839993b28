/*
 * Builds the briefing for the start objective: a dimmed panel, a card with a title and text, and a
 * button that calls world.ObjectiveOk. The panel is the switch, not the canvas: it starts inactive
 * and goes to world as StartObjectivePanel.
 */
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>The start objective card.</summary>
public static class ObjectiveScreen
{
    public static void Build(ScenesController world, PlayHudRefs refs, int order)
    {
        var canvas = Widgets.Canvas("ObjectiveCanvas", order);
        // A light dim and a card in the lower third: the city stays in view behind the briefing.
        var panel = Widgets.Dim("StartObjectivePanel", canvas.transform, new Color(0f, 0f, 0f, 0.22f));
        var card = Widgets.Card("ObjectiveCard", panel.transform, new Vector2(1040f, 230f), new Vector2(0f, -330f));
        Widgets.Paragraph("ObjectiveTitle", card.transform, "OBJECTIVE", 44, new Vector2(-300f, 70f), new Vector2(400f, 60f), Theme.Accent, bold: true, align: TextAnchor.MiddleLeft);
        Widgets.Paragraph("ObjectiveText", card.transform,
            "Your car is right next to you. Drive straight ahead to the harbour apron, the gold mark on your map. Throw the car in with the handbrake, hold the slide with opposite lock and throttle, bank the combo for cash.",
            26, new Vector2(-130f, -28f), new Vector2(740f, 140f), Color.white, align: TextAnchor.MiddleLeft);
        // Across the card the text runs from -500 to 240 and this button from 250 to 490, so only
        // 10 lie between them. Widen the text and it runs under the button.
        refs.ObjectiveButton = Widgets.KeyButton("ObjectiveOkButton", card.transform, "LET'S GO", "Enter", world.ObjectiveOk,
            Centre, new Vector2(370f, -10f), new Vector2(240f, 96f), primary: true, fontSize: 36);
        panel.gameObject.SetActive(false);
        world.StartObjectivePanel = panel.gameObject;
    }
}
