using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Water: the player's car, any other car and the character on foot are each handed to the open
/// world's water handling when they fall in.
/// </summary>
public class WaterTrigger : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other) return;
        var world = ScenesController.Instance;
        if (!world) return;

        var car = Tags.FindTagged(other.transform, Tags.Car);
        if (car)
        {
            if (car == world.tempCar) world.CarEnterInWater(car);
            else world.CarEnterInWaterWithoutPlayer(car);
            return;
        }
        if (Tags.FindTagged(other.transform, Tags.Character) && !world.CarDriving) world.CharEnterInWater();
    }
}
