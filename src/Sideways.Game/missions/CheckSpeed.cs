using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// A speed camera: driving past it at <see cref="ReqSpeed"/> or more earns its reward, slower shows
/// the too-slow notice. It is blind for 3 s after each flash.
/// </summary>
public sealed class CheckSpeed : Behaviour
{
    public bool Onetime;
    /// <summary>km/h.</summary>
    public int ReqSpeed = 100;
    public int Reward = 500;
    int lastSpeed;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Onetime || !Entrant.IsPlayer(other)) return;
        var world = ScenesController.Instance;
        if (!world || !world.CarDriving || !world.tempCar) return;
        float speed = Entrant.PlayerSpeed();
        Invoke(nameof(Rearm), 3f);
        if (speed >= ReqSpeed)
        {
            int shown = Shown(speed);
            Hooks.Each<ISpeedCameraListener, (int, int, int)>((shown, ReqSpeed, Reward), static (l, a) => l.OnSpeedCaptured(a.Item1, a.Item2, a.Item3));
        }
        else
        {
            lastSpeed = Shown(speed);
            Invoke(nameof(TooSlow), 0.35f);
        }
        Onetime = true;
        var audio = GetComponent<AudioSource>();
        if (audio) audio.Play();
    }

    /// <summary>The speed as shown: rounded to the nearest whole number, halves to the even neighbour.</summary>
    public static int Shown(float kmh) => (int)MathF.Round(kmh, MidpointRounding.ToEven);

    void Rearm() => Onetime = false;

    void TooSlow() => Hooks.Each<ISpeedCameraListener, int>(ReqSpeed, static (l, r) => l.OnSpeedTooLow(r));

    public int LastTooSlowSpeed => lastSpeed;
}
