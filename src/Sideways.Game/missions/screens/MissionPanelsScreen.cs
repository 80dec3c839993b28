/*
 * Builds the cards around a mission in two separate steps, each on its own canvas: BuildObjective
 * for the card before the start, BuildEnd for the banners, the result cards and the abort
 * question. The panels start hidden and are stored on the LevelManager, whose methods are also the
 * click handlers. Buttons join the shared MissionKeys lists, where order matters because a key
 * presses the first one showing. Both steps must run before MissionKeys.BindAll, which copies the
 * lists.
 */
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>The mission's cards: the objective with its start button, and the end panels (victory, complete, failed, time-out, defeat, abort).</summary>
public static class MissionPanelsScreen
{
    /// <summary>
    /// The LevelManager gets the panel and the title text, while the objective text and the
    /// headings go back to the caller through out. Showing the panel is not enough to fill the
    /// card: one heading and the objective text have to be activated as well.
    /// </summary>
    public static void BuildObjective(LevelManager lm, MissionKeys keys, int order, out Text objective, out GameObject[] headings)
    {
        var canvas = Widgets.Canvas("MissionObjectiveCanvas", order);
        var panel = Widgets.Dim("ObjectivePanel", canvas.transform, new Color(0f, 0f, 0f, 0.25f));
        var card = Widgets.Card("MissionObjectiveCard", panel.transform, new Vector2(1100f, 300f), new Vector2(0f, -300f));
        // Position is what tells the headings apart: 0 drift, 1 checkpoint, 2 mega ramp. A new
        // order here changes what the caller's index means. They share one spot, so only one
        // should be active.
        headings = new[]
        {
            Heading(card.transform, "DriftHeading", "DRIFT MISSION", CourseKit.DriftColour),
            Heading(card.transform, "CheckpointHeading", "CHECKPOINT RUN", CourseKit.CheckpointColour),
            Heading(card.transform, "MegaRampHeading", "MEGA RAMP", Theme.Gold),
        };
        lm.ObjectiveTitleText = Widgets.Paragraph("LevelName", card.transform, "", 30, new Vector2(-150f, 62f), new Vector2(700f, 44f), Muted, bold: true, align: TextAnchor.MiddleLeft);
        objective = Widgets.Paragraph("ObjectiveText", card.transform, "", 30, new Vector2(-150f, -40f), new Vector2(700f, 140f), Color.white, align: TextAnchor.MiddleLeft);
        objective.gameObject.SetActive(false);
        // The object name follows the method name through nameof, so renaming the handler also
        // renames the button object.
        var start = Widgets.KeyButton(nameof(LevelManager.ObjecTivePanelStartBtnClicked) + "Btn", card.transform, "START", MissionKeys.ConfirmKey, lm.ObjecTivePanelStartBtnClicked,
            Centre, new Vector2(390f, -20f), new Vector2(240f, 100f), primary: true, fontSize: 40);
        keys.Confirm.Add(start);
        panel.gameObject.SetActive(false);
        lm.ObjectivePanel = panel.gameObject;
    }

    static GameObject Heading(Transform card, string name, string text, Color colour)
    {
        var t = Widgets.Paragraph(name, card, text, 48, new Vector2(-150f, 112f), new Vector2(700f, 60f), colour, bold: true, align: TextAnchor.MiddleLeft);
        t.gameObject.SetActive(false);
        return t.gameObject;
    }

    /// <summary>
    /// The abort panel is built last so that it lies over the other end panels. Its buttons go to
    /// the front of the key lists whatever the build order.
    /// </summary>
    public static void BuildEnd(LevelManager lm, MissionKeys keys, int order)
    {
        var canvas = Widgets.Canvas("MissionEndCanvas", order);
        var t = canvas.transform;
        lm.VictoryPanel = Banner(t, "VictoryPanel", "VICTORY!", "Mission complete", Theme.Gold);
        lm.TimeoutPanel = Banner(t, "TimeoutPanel", "TIME OUT", "The clock ran out", Theme.Danger);
        lm.DefeatPanel = Banner(t, "DefeatPanel", "DEFEAT", "The run is over", Theme.Danger);
        BuildComplete(lm, keys, t);
        BuildFailed(lm, keys, t);
        BuildAbort(lm, keys, t);
    }

    /// <summary>
    /// A banner has no button and joins no key list, so neither a click nor a mission key closes
    /// it; the LevelManager field is the handle for hiding it.
    /// </summary>
    static GameObject Banner(Transform parent, string name, string title, string sub, Color colour)
    {
        var plate = Widgets.Plate(name, parent, Centre, new Vector2(0f, 180f), new Vector2(900f, 200f));
        Widgets.Label("BannerTitle", plate.transform, title, 110, Centre, new Vector2(0f, 20f), new Vector2(880f, 130f), colour, bold: true);
        Widgets.Label("BannerText", plate.transform, sub, 32, Centre, new Vector2(0f, -68f), new Vector2(880f, 40f), Muted, bold: true);
        plate.gameObject.SetActive(false);
        return plate.gameObject;
    }

    /// <summary>
    /// The foot of this card has two forms at the same height: the bonus row with COLLECT, active
    /// from the start, and a lone CONTINUE, hidden. Whoever shows one must hide the other, or they
    /// overlap.
    /// </summary>
    static void BuildComplete(LevelManager lm, MissionKeys keys, Transform parent)
    {
        var dim = Widgets.Dim("MissionCompletePanel", parent);
        var card = Widgets.Card("MissionCompleteCard", dim.transform, new Vector2(820f, 620f));
        var c = card.transform;
        Widgets.Paragraph("CompleteTitle", c, "MISSION COMPLETE", 58, new Vector2(0f, 240f), new Vector2(780f, 80f), Theme.Gold, bold: true);
        lm.missionTimeRewardTxt = Row(c, "TimeReward", "TIME REWARD", 130f, Color.white);
        lm.missionCompleteRewardTxt = Row(c, "CompletionReward", "COMPLETION REWARD", 60f, Color.white);
        // The rule at y 15 parts the two reward rows, at 130 and 60, from the total at -35.
        var line = Ui.Image("Rule", c, PanelEdge);
        line.raycastTarget = false;
        line.rectTransform.Place(Centre, new Vector2(0f, 15f), new Vector2(640f, 3f));
        lm.totalMissionRewardTxt = Row(c, "TotalReward", "TOTAL", -35f, Theme.Cash, 52);

        // Despite its name, DoubleRewardButn holds the whole row and not one button, so hiding it
        // takes away the bonus offer and COLLECT together.
        var bonusRow = Ui.Element("DoubleRewardButn", c);
        bonusRow.Place(Centre, new Vector2(0f, -190f), new Vector2(760f, 120f));
        // The x4 is only caption text; the reward itself is up to DoubleRewardOnComplete, so a new
        // factor has to be changed in both places.
        var bonus = Widgets.PrimaryButton("DoubleRewardOnCompleteBtn", bonusRow.transform, "x4 BONUS VIDEO", lm.DoubleRewardOnComplete, new Vector2(-180f, 0f), new Vector2(340f, 88f), MissionKeys.BonusKey);
        var collect = Widgets.SecondaryButton("InvookeBtn", bonusRow.transform, "COLLECT", lm.Invooke, new Vector2(190f, 0f), new Vector2(300f, 88f), MissionKeys.ConfirmKey);
        lm.DoubleRewardButn = bonusRow.gameObject;
        var resume = Widgets.PrimaryButton("ResumeBtn", c, "CONTINUE", lm.Invooke, new Vector2(0f, -190f), new Vector2(360f, 88f), MissionKeys.ConfirmKey);
        resume.gameObject.SetActive(false);
        lm.ResumeBtn = resume.gameObject;
        keys.Bonus.Add(bonus);
        // COLLECT and CONTINUE both answer the confirm key and both call Invooke, so Enter leaves
        // the card the same way in either form.
        keys.Confirm.Add(collect);
        keys.Confirm.Add(resume);
        dim.gameObject.SetActive(false);
        lm.MissionCompletePanel = dim.gameObject;
    }

    /// <summary>
    /// Returns only the amount on the right, as the caption never changes. The caption spans x -360
    /// to 80 and the amount 90 to 350, so a longer caption or a larger size has just 10 units
    /// between them.
    /// </summary>
    static Text Row(Transform card, string name, string label, float y, Color colour, int size = 44)
    {
        Widgets.Paragraph(name + "Label", card, label, 30, new Vector2(-140f, y), new Vector2(440f, 56f), Muted, bold: true, align: TextAnchor.MiddleLeft);
        return Widgets.Paragraph(name + "Txt", card, "0", size, new Vector2(220f, y), new Vector2(260f, 60f), colour, bold: true, align: TextAnchor.MiddleRight);
    }

    static void BuildFailed(LevelManager lm, MissionKeys keys, Transform parent)
    {
        var dim = Widgets.Dim("MissionFailedPanel", parent);
        var card = Widgets.Card("MissionFailedCard", dim.transform, new Vector2(760f, 420f));
        Widgets.Paragraph("FailedTitle", card.transform, "MISSION FAILED", 62, new Vector2(0f, 120f), new Vector2(720f, 80f), Theme.Danger, bold: true);
        Widgets.Paragraph("FailedText", card.transform, "No reward this time. The same level comes back on the next call.", 28, new Vector2(0f, 20f), new Vector2(660f, 90f), Muted);
        var retry = Widgets.PrimaryButton("RetryMissionBtn", card.transform, "RETRY", lm.RetryMission, new Vector2(-170f, -120f), new Vector2(300f, 88f), MissionKeys.RetryKey);
        // Invooke also closes the complete card, so a change to it affects both outcomes. This
        // button and COLLECT are both named InvookeBtn, so a search by name has to start from the
        // right panel.
        var cont = Widgets.SecondaryButton(nameof(LevelManager.Invooke) + "Btn", card.transform, "CONTINUE", lm.Invooke, new Vector2(170f, -120f), new Vector2(300f, 88f), MissionKeys.ConfirmKey);
        // Retry has a key of its own, so pressing Enter on this card continues and does not start
        // the mission again.
        keys.Retry.Add(retry);
        keys.Confirm.Add(cont);
        dim.gameObject.SetActive(false);
        lm.MissionFailedPanel = dim.gameObject;
    }

    static void BuildAbort(LevelManager lm, MissionKeys keys, Transform parent)
    {
        var dim = Widgets.Dim("MissionAbbortPanel", parent);
        var card = Widgets.Card("AbortCard", dim.transform, new Vector2(720f, 360f));
        Widgets.Paragraph("AbortTitle", card.transform, "ABORT MISSION?", 56, new Vector2(0f, 100f), new Vector2(680f, 80f), Theme.Accent, bold: true);
        Widgets.Paragraph("AbortText", card.transform, "The mission counts as failed.", 30, new Vector2(0f, 15f), new Vector2(640f, 60f), Muted);
        var yes = Widgets.PrimaryButton("YesToAbbortMissionBtn", card.transform, "YES, ABORT", lm.YesToAbbortMission, new Vector2(-160f, -100f), new Vector2(290f, 84f), MissionKeys.ConfirmKey);
        var no = Widgets.SecondaryButton("NoToAbbortMissionBtn", card.transform, "KEEP DRIVING", lm.NoToAbbortMission, new Vector2(160f, -100f), new Vector2(290f, 84f), MissionKeys.BackKey);
        // Put at the front because this question can open while other buttons are showing. If
        // Confirm holds ACCEPT, START and COLLECT, it becomes YES, ACCEPT, START, COLLECT, and
        // Enter answers the question first. With Add, Enter would press whichever earlier button
        // was still visible. Back works the same way, with KEEP DRIVING ahead of DECLINE.
        keys.Confirm.Insert(0, yes);
        keys.Back.Insert(0, no);
        dim.gameObject.SetActive(false);
        lm.MissionAbbortPanel = dim.gameObject;
    }
}
