/*
 * Builds and caches two sets of car templates, the playable catalogue and the road traffic, both
 * made by CarFactory when first asked for. Before its first catalogue build it registers Decorate
 * with the factory; Decorate takes a car and its CarSpec and fits the attributes, exit spot, enter
 * volume, map parts and highlight ring. The two caches are static and independent, and each is
 * rebuilt as a whole once one of its templates is gone.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The open world's car catalogue: the factory's templates with what the open world needs on every
/// car (attributes, bodies holder with its exit spot, ground sensor, enter volume, map marker and
/// the pick-up highlight). Built once per run; the templates live outside any scene.
/// </summary>
public static class CarTemplates
{
    public const string EnterVolumeName = "EnterVolume", PickHighlightName = "PickHighlight";

    static GameObject[] catalogue;
    static bool decorating;

    /// <summary>The templates in catalogue order (the car index is the position).</summary>
    public static GameObject[] Catalogue()
    {
        // One template that tests false is enough to drop the cached array and build all of them
        // again.
        if (catalogue != null && Array.TrueForAll(catalogue, t => t)) return catalogue;
        // The flag outlasts rebuilds, so Decorate is registered a single time. A second
        // registration would give a car two enter volumes and two rings, because Decorate creates
        // those without looking for existing ones.
        if (!decorating)
        {
            decorating = true;
            CarFactory.Decorators.Add(Decorate);
        }
        catalogue = CarFactory.BuildCatalog();
        return catalogue;
    }

    static GameObject[] traffic;

    /// <summary>The road traffic's cars (plain repaints of everyday models), built once per run.</summary>
    public static GameObject[] Traffic()
    {
        if (traffic != null && Array.TrueForAll(traffic, t => t)) return traffic;
        traffic = CarFactory.BuildTrafficTemplates();
        return traffic;
    }

    /// <summary>Adds the open world's per-car parts to a freshly built template.</summary>
    public static void Decorate(GameObject car, CarSpec spec)
    {
        var attributes = car.GetComponent<CarAttributes>() ?? car.AddComponent<CarAttributes>();
        attributes.carIndex = spec.Index;
        attributes.CoinsPrice = spec.Price;
        attributes.UnlockedByDefault = spec.UnlockedByDefault;
        attributes.HealthPoints = spec.Health;
        attributes.DummyHealthPoints = spec.Health;
        attributes.DummyMaxSpeed = spec.GarageSpeed;
        // A car met in the world costs a video or an interstitial; the garage car is let off once.
        attributes.AdStatus = CarAttributes.EnterAd.Rewarded;
        AddPickHighlight(attributes, car, spec);

        var bodies = car.GetComponent<CarBodiesHolder>() ?? car.AddComponent<CarBodiesHolder>();
        bodies.NormalBody = Find(car, CarFactory.BodyName);
        bodies.DamagedBody = Find(car, CarFactory.DamagedBodyName);
        var wheels = new GameObject[CarFactory.WheelNames.Length];
        // A wheel that is not found leaves null in its slot, so the positions still match
        // WheelNames.
        for (int i = 0; i < wheels.Length; i++) wheels[i] = Find(car, CarFactory.WheelNames[i]);
        bodies.Wheelcolliders = wheels;
        // Both fields share one array, so a slot changed through one is changed for the other.
        bodies.Wheels = wheels;

        var exit = Find(car, CarFactory.ExitSpotName);
        if (exit)
        {
            var spot = exit.GetComponent<BoxCollider>() ?? exit.AddComponent<BoxCollider>();
            spot.isTrigger = true;
            // With its centre at 1.0 the box spans 0.15 to 1.85 above the spot, which keeps it off
            // ground at the spot's own height.
            spot.size = new Vector3(0.9f, 1.7f, 0.9f);
            spot.center = new Vector3(0f, 1.0f, 0f);
            if (!exit.GetComponent<CarExitChecker>()) exit.AddComponent<CarExitChecker>();
            bodies.CarExitChecker = exit;
        }

        if (!car.GetComponent<CheckIsGrounded>()) car.AddComponent<CheckIsGrounded>();
        if (!car.GetComponent<VehicleCameraConfig>())
        {
            var framing = car.AddComponent<VehicleCameraConfig>();
            // Bigger cars are framed from further back and higher: a length of 4 and a height of
            // 1.6 give a distance of 6.4 and a height of 2.12. A car that already has a config
            // keeps it.
            framing.distance = 4.6f + spec.Size.Length * 0.45f;
            framing.height = 1.4f + spec.Size.Height * 0.45f;
        }

        var enter = GameObject.CreateTemplate(EnterVolumeName);
        enter.layer = GameLayers.Triggers;
        enter.transform.SetParent(car.transform, false);
        var volume = enter.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        // The volume reaches 1.7 past each side and 1 past each end of the car, and stands from 0
        // to 2.4 above its origin.
        volume.size = new Vector3(spec.Size.Width + 3.4f, 2.4f, spec.Size.Length + 2f);
        volume.center = new Vector3(0f, 1.2f, 0f);
        enter.AddComponent<CarEnterTrigger>().CarIndex = spec.Index;

        var map = car.AddComponent<MapCamera>();
        // The map camera and the marker both start disabled, so the car stays off the map until
        // other code enables them.
        map.enabled = false;
        var marker = car.AddComponent<MapMarker>();
        marker.color = Theme.Accent;
        marker.size = 22f;
        marker.rotateWithObject = true;
        marker.order = 5;
        marker.enabled = false;
    }

    static void AddPickHighlight(CarAttributes attributes, GameObject car, CarSpec spec)
    {
        var ring = GameObject.CreateTemplate(PickHighlightName);
        ring.transform.SetParent(car.transform, false);
        ring.transform.localPosition = new Vector3(0f, 0.04f, 0f);
        var r = ring.AddComponent<MeshRenderer>();
        // The radius follows the longer side: a car 4 long gets 2.48, so the ring's outer edge
        // clears both bumpers by 0.48.
        r.mesh = RingMesh(MathF.Max(spec.Size.Length, spec.Size.Width) * 0.62f, 0.22f, 48);
        r.material = new Material("Pick Highlight", Theme.Accent) { unlit = true, transparent = true, emissionColor = Theme.Accent };
        r.castShadows = false;
        ring.SetActive(false);
        attributes.CarPickParticleInTemplates = ring;
    }

    /// <summary>
    /// Lays one flat quad per segment between the inner and outer circle; 48 segments make steps of
    /// 7.5 degrees, and the last one ends at a full turn, which closes the ring. The width must
    /// stay below the radius to leave a hole.
    /// </summary>
    static Mesh RingMesh(float radius, float width, int segments)
    {
        var b = new MeshBuilder();
        float inner = radius - width;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var o0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var o1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            b.AddQuad(o0 * inner, o0 * radius, o1 * radius, o1 * inner, Vec.Up);
        }
        return b.Build("Pick Ring");
    }

    /// <summary>
    /// Gives null instead of throwing when the car has no such child, so callers have to allow for
    /// a missing part.
    /// </summary>
    static GameObject Find(GameObject car, string name)
    {
        var t = car.transform.Find(name);
        return t ? t.gameObject : null;
    }
}
