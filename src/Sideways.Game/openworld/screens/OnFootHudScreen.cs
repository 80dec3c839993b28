/*
 * Builds the HUD for walking: a strip that lists the walk keys and a button for entering the car,
 * both inside one control group. Two switches guard the button: the group, reached through
 * refs.OnFootControls, starts invisible and not interactable, and the button's own object, held in
 * world.CarEnterButton, starts inactive.
 */
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>The on-foot HUD: the walk keys and the enter-car button.</summary>
public static class OnFootHudScreen
{
    public static void Build(ScenesController world, PlayHudRefs refs, int order)
    {
        var canvas = Widgets.Canvas("TpsCanvas", order);
        world.TpsCanvas = canvas.gameObject;
        var root = Ui.Element("TpsRoot", canvas.transform);
        root.Stretch();
        var controls = Ui.Element("TpsControls", root.transform);
        controls.Stretch();
        refs.OnFootControls = controls.transform;
        var group = controls.gameObject.AddComponent<CanvasGroup>();
        // Both settings are needed: alpha alone would leave an unseen button that still works, and
        // interactable alone would leave the key strip in view.
        group.alpha = 0f;
        group.interactable = false;
        var hint = Widgets.Plate("WalkHint", controls.transform, Bottom, new Vector2(0f, 60f), new Vector2(860f, 60f));
        Widgets.Label("WalkHintText", hint.transform, "W A S D  walk      SHIFT  run      SPACE  jump      drag  look round", 24,
            Centre, Vector2.Zero, new Vector2(840f, 40f), Color.white);

        // In the control group, so it stays dark and dead until the start objective is confirmed.
        refs.EnterButton = Widgets.KeyButton("CarEnterButton", controls.transform, "ENTER CAR", "E", world.EnterCarBtnClicked,
            BottomRight, new Vector2(-230f, 300f), new Vector2(340f, 110f), primary: true, fontSize: 38);
        refs.EnterButton.gameObject.SetActive(false);
        world.CarEnterButton = refs.EnterButton.gameObject;
    }
}
