using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The volume around an enterable car: the character walking in offers the enter button and makes
/// this car the one to enter; walking out takes the button away. A car that sank stays silent.
/// </summary>
public class CarEnterTrigger : Behaviour
{
    public int CarIndex;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsCharacter(other)) return;
        var car = Car();
        if (!car || !car.CanEnterInThisCar) return;
        var world = ScenesController.Instance;
        if (!world) return;
        world.tempCar = car.gameObject;
        if (world.CarEnterButton) world.CarEnterButton.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsCharacter(other)) return;
        var car = Car();
        if (!car || !car.CanEnterInThisCar) return;
        var world = ScenesController.Instance;
        if (world && world.CarEnterButton) world.CarEnterButton.SetActive(false);
    }

    CarBodiesHolder Car() => GetComponentInParent<CarBodiesHolder>();

    static bool IsCharacter(Collider other) => other && other.CompareTag(Tags.Character);
}
