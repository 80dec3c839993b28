/*
 * Turns mission rows and ramp specs into the trigger objects of free roam. The builders that take
 * a row make a child of root at its spawn point, size a trigger box through CourseKit, add the
 * visuals and return the behaviour that answers the trigger. Ramps instead makes two objects for
 * each spec, one at the lip and one over the landing. The hint, smoke and beam materials are
 * created on first use and kept in static fields, so later zones share them.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>What the free roam offers between missions: parking bays, slow-motion zones, mission markers and the city's ramps.</summary>
public static class FreeRoamGoals
{
    public static ParkingTrigger Parking(Transform root, MissionRow row)
    {
        var go = CourseKit.Child(root, row.Name, row.SpawnPoint, CourseKit.Yaw(row.SpawnYaw));
        // The lift is half the box's height, so the box stands on the spawn point instead of being
        // half sunk below it.
        CourseKit.Trigger(go, new Vector3(3.6f, 2.4f, 6.4f), 1.2f);
        var marking = Primitives.Create(PrimitiveType.Cube, new Vector3(0f, 0.04f, 0f), new Vector3(3.6f, 0.03f, 6.4f), new Material("BayMarking", Color.white) { unlit = true }, go.transform, "BayMarking");
        marking.GetComponent<MeshRenderer>().castShadows = false;
        var hint = Primitives.Create(PrimitiveType.Cylinder, new Vector3(0f, 1.6f, 0f), new Vector3(3.2f, 3.2f, 3.2f), HintMaterial(), go.transform, "particle");
        hint.GetComponent<MeshRenderer>().castShadows = false;
        var here = Primitives.Create(PrimitiveType.Sphere, new Vector3(0f, 4.2f, 0f), Vector3.One * 0.9f, CourseKit.Glow(Theme.Cash), go.transform, "parkHere");
        var bay = go.AddComponent<ParkingTrigger>();
        bay.spriteRenderer = marking.GetComponent<MeshRenderer>();
        bay.particle = hint;
        bay.parkHere = here;
        return bay;
    }

    static Material hint;
    static Material HintMaterial() => hint ??= new Material("BayHint", new Color(0.55f, 0.95f, 0.45f, 0.18f)) { transparent = true, unlit = true, fog = false };

    public static SlowMoTrigger SlowMotion(Transform root, MissionRow row)
    {
        var go = CourseKit.Child(root, row.Name, row.SpawnPoint, CourseKit.Yaw(row.SpawnYaw));
        var size = row.Extent;
        // Raised by half the height so that Extent measures up from the spawn point: a Y of 6 puts
        // the centre at 3 and the box spans 0 to 6.
        CourseKit.Trigger(go, size, size.Y * 0.5f);
        return go.AddComponent<SlowMoTrigger>();
    }

    static Material smoke;

    /// <summary>A smoke zone: smoke machines round it billow while the player's car is inside.</summary>
    public static SMokeOpenTrigger Smoke(Transform root, MissionRow row)
    {
        var go = CourseKit.Child(root, row.Name, row.SpawnPoint, CourseKit.Yaw(row.SpawnYaw));
        var size = row.Extent;
        CourseKit.Trigger(go, size, size.Y * 0.5f);
        var smokes = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            // The parity of i picks the side and its half picks the end, so 0 to 3 give (-,-),
            // (+,-), (-,+) and (+,+). An extent of 20 by 10 puts the machines at X ±10 and Z ±5,
            // before the zone's yaw.
            var corner = new Vector3((i % 2 == 0 ? -0.5f : 0.5f) * size.X, 0.2f, (i < 2 ? -0.5f : 0.5f) * size.Z);
            // Child takes a world position, so the corner has to be turned by the zone's yaw here;
            // without that the machines would leave the corners of a rotated box. The -90 pitch
            // tilts the emitter's forward axis to the vertical.
            var s = CourseKit.Child(go.transform, "Smoke" + i, row.SpawnPoint + Vector3.Transform(corner, CourseKit.Yaw(row.SpawnYaw)), Rot.Euler(-90f, 0f, 0f));
            var ps = s.AddComponent<ParticleSystem>();
            ps.main.loop = true;
            ps.main.startLifetime = new MinMax(2.5f, 4f);
            ps.main.startSpeed = new MinMax(1.5f, 3f);
            ps.main.startSize = new MinMax(2f, 3.5f);
            ps.main.startColor = new MinMaxColor(new Color(0.85f, 0.85f, 0.9f, 0.5f), new Color(0.95f, 0.9f, 1f, 0.7f));
            ps.main.maxParticles = 200;
            ps.emission.rateOverTime = 30f;
            ps.shape.shapeType = ParticleSystemShapeType.Cone;
            ps.shape.angle = 35f;
            ps.sizeOverLifetime.enabled = true;
            ps.sizeOverLifetime.startMultiplier = 0.6f;
            ps.sizeOverLifetime.endMultiplier = 2.5f;
            ps.colorOverLifetime.enabled = true;
            ps.colorOverLifetime.color = Gradient.FadeOut(Color.white);
            ps.renderer.material = smoke ??= new Material("ZoneSmoke", Color.white) { transparent = true, unlit = true };
            // Hidden here because the trigger's OnEnable may run as the component is added, while
            // its Smokes array is still empty.
            s.SetActive(false);
            smokes[i] = s;
        }
        var trigger = go.AddComponent<SMokeOpenTrigger>();
        trigger.Smokes = smokes;
        return trigger;
    }

    static Material beam;

    /// <summary>A mission marker: a beam of light and a floating badge, and the zone that rings the call.</summary>
    public static MissionParticleEnv Marker(Transform root, MissionRow row)
    {
        var go = CourseKit.Child(root, row.Name, row.SpawnPoint, Quaternion.Identity);
        // The marker object is unrotated, so this 14 by 14 zone lies along the world axes whatever
        // the row's yaw.
        CourseKit.Trigger(go, new Vector3(14f, 5f, 14f), 2.5f);
        var light = Primitives.Create(PrimitiveType.Cylinder, new Vector3(0f, 12f, 0f), new Vector3(5f, 24f, 5f),
            beam ??= new Material("MarkerBeam", new Color(1f, 0.45f, 0.15f, 0.22f)) { transparent = true, unlit = true, fog = false }, go.transform, "MarkerBeam");
        light.GetComponent<MeshRenderer>().castShadows = false;
        // The holder carries the controller and the badge sits at its local zero, so the badge's
        // own spin and the holder's placement stay on separate transforms.
        var holder = CourseKit.Child(go.transform, "MissionMarker", row.SpawnPoint + Vec.Up * 6f, Quaternion.Identity);
        var visual = Primitives.Create(PrimitiveType.Sphere, Vector3.Zero, Vector3.One * 2f, CourseKit.Glow(CourseKit.MarkerColour), holder.transform, "MarkerVisual");
        Primitives.Create(PrimitiveType.Cube, new Vector3(0f, 0f, 0.9f), new Vector3(0.35f, 1.1f, 0.3f), CourseKit.Glow(Color.white), visual.transform, "MarkerBang");
        // The mark turns to the driver every couple of seconds.
        visual.AddComponent<RotateItself>();
        var marker = holder.AddComponent<MissionMarkerController>();
        marker.markerVisual = visual.transform;
        // On the minimap too, held at its edge when far, so the player can find the next call.
        var onMap = go.AddComponent<MapMarker>();
        onMap.icon = Theme.Circle;
        onMap.color = CourseKit.MarkerColour;
        onMap.size = 22f;
        onMap.keepOnEdge = true;
        return go.AddComponent<MissionParticleEnv>();
    }

    /// <summary>The city's own ramps: the lip boosts the camera, a clean landing beyond is a free-roam goal.</summary>
    public static void Ramps(Transform root, IReadOnlyList<RampSpec> ramps)
    {
        for (int i = 0; i < ramps.Count; i++)
        {
            var r = ramps[i];
            var forward = r.Pose.Forward;
            // Pose.Position is the middle of the ramp's base, hence half a length to reach the
            // lip. For a length of 10 and a height of 2 the centre is 5 ahead and 3 up, and the
            // box, 3 high, spans 1.5 to 4.5, with the edge inside it.
            var lipAt = r.Pose.Position + forward * (r.Length * 0.5f) + Vec.Up * (r.Height + 1f);
            var lip = CourseKit.Child(root, "RampJump" + i, lipAt, r.Pose.Rotation);
            CourseKit.Trigger(lip, new Vector3(r.Width, 3f, 2f));
            lip.AddComponent<rampJump>();
            // In the air above the landing: a car rolling along the ground passes under it.
            var landing = CourseKit.Child(root, "EnvRampTrigger" + i, r.Pose.Position + forward * (r.Length * 0.5f + 14f), r.Pose.Rotation);
            // The box spans 2.1 to 5.1 above the ramp's base and, being 18 long and centred 14
            // past the lip, covers the stretch from 5 to 23 beyond it.
            CourseKit.Trigger(landing, new Vector3(r.Width + 4f, 3f, 18f), 3.6f);
            // The lift moved only the box, so the launchers are placed at the height of the ramp's
            // base, not up in the trigger.
            landing.AddComponent<EnvRampTrigger>().FIreWorks = CourseKit.Fireworks(landing.transform, landing.transform.position, r.Pose.Yaw);
        }
    }
}
