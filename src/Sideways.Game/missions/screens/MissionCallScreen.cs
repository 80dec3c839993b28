/*
 * Builds one canvas with three hidden call cards, one for each kind of mission, and stores each
 * card and its countdown text on the LevelManager. Build passes the wording, colour and accept
 * handler to Call, which lays out the card and adds its buttons to the shared MissionKeys lists.
 * MissionKeys.BindAll copies those lists, so Build has to run before it or the keys will not reach
 * these buttons.
 */
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>The three mission calls: a card over the slowed world with accept, decline and the auto-accept count.</summary>
public static class MissionCallScreen
{
    public static void Build(LevelManager lm, MissionKeys keys, int order)
    {
        var canvas = Widgets.Canvas("MissionCallCanvas", order);
        lm.DriftScoreMissCall = Call(canvas.transform, "DriftScoreMissCall", "DRIFT CHALLENGE",
            "Slide through the course and beat the points target before the clock runs out.", CourseKit.DriftColour,
            lm.AcceptMissionDrift, lm, keys, out lm.AutoMisTimeTxt);
        lm.CheckPointMissCall = Call(canvas.transform, "CheckPointMissCall", "CHECKPOINT RUN",
            "Race through the city streets and reach every checkpoint in time.", CourseKit.CheckpointColour,
            lm.AcceptMissionCheckpoints, lm, keys, out lm.AutoMisTimeTxt2);
        lm.MegaRampMissCall = Call(canvas.transform, "MegaRampMissCall", "MEGA RAMP",
            "Fly the ramps high above the city to the finish. Don't fall off!", Theme.Gold,
            lm.AcceptMissionMegaRamp, lm, keys, out lm.AutoMisTimeTxt3);
    }

    /// <summary>
    /// Each card gets the same position, so two shown together would overlap. The countdown comes
    /// back through out straight into a LevelManager field, which a property could not accept.
    /// </summary>
    static GameObject Call(Transform parent, string name, string title, string text, Color colour, Action accept,
                           LevelManager lm, MissionKeys keys, out Text countdown)
    {
        var card = Widgets.Card(name, parent, new Vector2(620f, 400f), new Vector2(-480f, 140f));
        var stripe = Ui.Image("Stripe", card.transform, colour);
        stripe.raycastTarget = false;
        stripe.rectTransform.Place(Top, new Vector2(0f, -10f), new Vector2(614f, 14f));
        Widgets.Paragraph("IncomingCall", card.transform, "INCOMING MISSION CALL", 24, new Vector2(0f, 150f), new Vector2(560f, 36f), Muted, bold: true);
        Widgets.Paragraph("CallTitle", card.transform, title, 50, new Vector2(0f, 100f), new Vector2(580f, 64f), colour, bold: true);
        Widgets.Paragraph("CallText", card.transform, text, 28, new Vector2(0f, 20f), new Vector2(560f, 100f));
        countdown = Widgets.Paragraph("AutoMisTimeTxt", card.transform, "9", 30, new Vector2(0f, -55f), new Vector2(560f, 40f), Theme.Gold, bold: true);
        Widgets.Paragraph("AutoAcceptNote", card.transform, "auto-accepts in", 22, new Vector2(-70f, -55f), new Vector2(300f, 40f), Muted);
        // Replaces the centred 560-wide box the count was made with by an 80-wide one, so that it
        // sits beside the note.
        countdown.rectTransform.Place(Centre, new Vector2(60f, -55f), new Vector2(80f, 40f));
        // The object is named after the handler, AcceptMissionDriftBtn on the first card, so
        // accept should be a named method and not a lambda.
        var yes = Widgets.PrimaryButton(accept.Method.Name + "Btn", card.transform, "ACCEPT", accept, new Vector2(-145f, -140f), new Vector2(260f, 84f), MissionKeys.ConfirmKey);
        var no = Widgets.SecondaryButton(nameof(LevelManager.DeclineMissionWithAds) + "Btn", card.transform, "DECLINE", lm.DeclineMissionWithAds, new Vector2(145f, -140f), new Vector2(260f, 84f), MissionKeys.BackKey);
        // The cards share these lists; a key presses the first button that is showing, so the
        // hidden cards do not answer.
        keys.Confirm.Add(yes);
        keys.Back.Add(no);
        card.gameObject.SetActive(false);
        return card.gameObject;
    }
}
