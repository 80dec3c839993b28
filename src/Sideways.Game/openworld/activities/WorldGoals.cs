using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// A speed camera over the road: the player's car driving through its beam is measured, and pays
/// when it is fast enough. It re-arms a few seconds after a car has left it.
/// </summary>
public sealed class SpeedCamera : Behaviour
{
    public const float RearmSeconds = 4f;

    /// <summary>The speed that pays, km/h.</summary>
    public int RequiredSpeed = 100;
    public int RewardCash = 500;
    /// <summary>The flash lamp on the pole.</summary>
    public GameObject Flash;

    [System.NonSerialized] float armedAt;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other || Time.time < armedAt) return;
        var car = Tags.FindTagged(other.transform, Tags.Car);
        var world = ScenesController.Instance;
        if (!car || !world || !world.CarDriving || car != world.tempCar) return;
        var vc = car.GetComponent<VehicleController>();
        if (!vc) return;
        armedAt = Time.time + RearmSeconds;
        var activities = SideActivities.Instance;
        if (!activities) return;
        int speed = (int)MathF.Round(vc.speed);
        if (Flash) { Flash.SetActive(false); Flash.SetActive(true); }
        if (activities.ScreenShotFlash) { activities.ScreenShotFlash.SetActive(false); activities.ScreenShotFlash.SetActive(true); }
        if (speed >= RequiredSpeed) activities.CaptureSpeedShow(speed, RequiredSpeed, RewardCash);
        else activities.OnSpeedLess(RequiredSpeed);
    }
}

/// <summary>A briefcase left in a quiet corner: the player's car picks it up once a run.</summary>
public sealed class BriefcasePickup : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other) return;
        var car = Tags.FindTagged(other.transform, Tags.Car);
        var world = ScenesController.Instance;
        if (!car || !world || !world.CarDriving || car != world.tempCar) return;
        if (SideActivities.Instance) SideActivities.Instance.BriefCaseHit();
        gameObject.SetActive(false);
    }
}

/// <summary>Shows the playing track's name beside the radio's "Track N" label.</summary>
public sealed class RadioDisplay : Behaviour
{
    public Text NameText;
    [System.NonSerialized] int shown = -1;

    protected override void Update()
    {
        var w = ScenesController.Instance;
        if (!w || !NameText || w.tracks.Length == 0) return;
        int i = w.currentTrackIndex;
        if (i == shown || i < 0 || i >= w.tracks.Length) return;
        shown = i;
        NameText.text = w.tracks[i] != null ? w.tracks[i].name : "";
    }
}
