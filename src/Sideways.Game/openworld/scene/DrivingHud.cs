/*
 * Shows the active vehicle's speed, gear and revs, read from the vehicle registry on each update.
 * Speed and gear are written only when they change, from strings prepared in advance, while the
 * rev bar and needle are set every time. With no active vehicle the last readings stay.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The car's instruments: speed, gear and the rev needle of whatever car the player drives.</summary>
public class DrivingHud : Behaviour
{
    public Text SpeedText;
    /// <summary>The speed in digit sprites; used instead of the text when set.</summary>
    public SpriteDigit SpeedDigits;
    public Text GearText;
    public Image RevFill;

    /// <summary>
    /// Neither start value matches a normal reading, so the first speed and gear are written.
    /// </summary>
    [NonSerialized] int shownSpeed = -1, shownGear = int.MinValue;

    /// <summary>
    /// Holds 0 to 400; the clamp in Update shows anything faster as 400.
    /// </summary>
    static readonly string[] Numbers = BuildNumbers(400);
    static readonly string[] Gears = { "R", "N", "1", "2", "3", "4", "5", "6", "7", "8" };

    static string[] BuildNumbers(int n)
    {
        var a = new string[n + 1];
        for (int i = 0; i <= n; i++) a[i] = i.ToString();
        return a;
    }

    protected override void Update()
    {
        var reg = VehicleSceneRegistry.Current;
        var car = reg ? reg.activePlayerVehicle : null;
        if (!car) return;
        int speed = Math.Clamp(Mathf.RoundToInt(car.speed), 0, Numbers.Length - 1);
        if (speed != shownSpeed && (SpeedDigits || SpeedText))
        {
            if (SpeedDigits) SpeedDigits.DisplayNumber(speed);
            else SpeedText.text = Numbers[speed];
            shownSpeed = speed;
        }
        int gear = car.currentGear;
        if (gear != shownGear && GearText)
        {
            // Negative gears show R, 0 reads slot 1 (N), 8 reads the last slot, and 9 falls
            // through to its plain number.
            GearText.text = gear < 0 ? Gears[0] : gear + 1 < Gears.Length ? Gears[gear + 1] : gear.ToString();
            shownGear = gear;
        }
        float rpm = Mathf.Clamp01(car.rpm01);
        if (RevFill) RevFill.fillAmount = rpm;
        var world = ScenesController.Instance;
        if (world && world.ArrowForRpm)
            world.ArrowForRpm.transform.localRotation = Rot.Euler(0f, 0f, Mathf.Lerp(world.minPos, world.MaxPos, rpm));
    }
}
