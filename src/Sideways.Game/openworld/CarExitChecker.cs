using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The spot beside a car where the character steps out. While an obstacle stands there the exit
/// button cannot be pressed.
/// </summary>
public class CarExitChecker : Behaviour
{
    protected override void OnTriggerEnter(Collider other) { if (IsObstacle(other)) SetExitInteractable(false); }

    protected override void OnTriggerStay(Collider other) { if (IsObstacle(other)) SetExitInteractable(false); }

    protected override void OnTriggerExit(Collider other) { if (IsObstacle(other)) SetExitInteractable(true); }

    static bool IsObstacle(Collider other)
        => other && (other.CompareTag(Tags.Damaging) || other.CompareTag(Tags.Hurdle));

    static void SetExitInteractable(bool on)
    {
        var world = ScenesController.Instance;
        if (!world || !world.CarExitButton) return;
        var button = world.CarExitButton.GetComponent<Button>();
        if (button) button.interactable = on;
    }
}
