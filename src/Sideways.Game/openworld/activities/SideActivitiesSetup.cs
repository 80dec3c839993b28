using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Puts car health, nitro, fuel, the pickups' controller and the radio into a playing world, and in
/// the open world the side activities too: their controllers, the world objects laid out from the
/// city, their HUD parts and panels. A closed venue gets no offers, cameras or pickups: nothing
/// there interrupts a timed run.
/// </summary>
public static class SideActivitiesSetup
{
    public const float RadioVolume = 0.35f;

    public sealed record Orders(int Activities, int Repair, int Fuel);

    public static SideActivities Attach(ScenesController world, CityRefs city, Orders orders, bool openWorld = true)
    {
        var keys = new GameObject("SideKeys").AddComponent<HudKeys>();

        var health = new GameObject("HealthManager").AddComponent<HealthManager>();
        var nos = new GameObject("nosController").AddComponent<nosController>();
        nos.sceneCNTLR = world;
        nos.MinigameController = MiniGameController.Instance;
        var coll = new GameObject("Coll_Controller").AddComponent<Coll_Controller>();
        CarScreens.BuildGauges(world, health, nos, coll);
        PickupScreens.BuildBonusButtons(world, coll, keys);
        CarScreens.BuildRepair(health, keys, orders.Repair);
        PickupScreens.BuildFuel(coll, keys, orders.Fuel);
        foreach (var car in world.DummyCars) CarWreckKit.Fit(car);
        coll.CashParticles = ActivityProps.CashBurst();
        Radio(world);
        ActivityScreens.BuildRadio(world, keys);
        if (!openWorld) return null;

        var side = new GameObject("SideActivities").AddComponent<SideActivities>();
        side.World = world;
        ActivityScreens.BuildHudButtons(world, side, keys);
        ActivityScreens.BuildPanels(world, side, keys, orders.Activities);
        side.RampTemplate = ActivityProps.RampTemplate(new Material("Jump Ramp", Color.white) { glossiness = 0.2f });
        if (city != null) PlaceInWorld(world, city.Layout);
        return side;
    }

    static void PlaceInWorld(ScenesController world, CityLayout layout)
    {
        var root = new GameObject("Activities");
        var cameras = new GameObject("SpeedCameras");
        cameras.transform.SetParent(root.transform, false);
        var spots = ActivityContent.SpeedCameras(layout);
        for (int i = 0; i < spots.Count; i++) ActivityProps.SpeedCamera(cameras.transform, spots[i], i);

        var cases = new GameObject("Briefcases");
        cases.transform.SetParent(root.transform, false);
        var corners = ActivityContent.Briefcases(layout);
        for (int i = 0; i < corners.Count; i++) ActivityProps.Briefcase(cases.transform, corners[i], i);

        // Pickups are for the driver: the world shows them only while the player drives.
        var pickups = new GameObject("Collectables");
        var coins = ActivityContent.Coins(layout);
        for (int i = 0; i < coins.Count; i++) ActivityProps.Coin(pickups.transform, coins[i], i);
        var bonuses = ActivityContent.Bonuses(layout);
        for (int i = 0; i < bonuses.Count; i++) ActivityProps.Bonus(pickups.transform, bonuses[i].at, bonuses[i].kind, i);
        pickups.SetActive(false);
        world.Collectables = pickups;
    }

    static void Radio(ScenesController world)
    {
        var go = new GameObject("Radio");
        go.transform.SetParent(world.transform, false);
        var source = go.AddComponent<AudioSource>();
        source.loop = true;
        source.playOnAwake = false;
        source.volume = RadioVolume;
        source.mute = EncryptedPrefs.GetInt(PrefKeys.Music, 1) == 0;
        world.audioSource = source;
        world.tracks = RadioTracks.Clips();
    }
}
