using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Sets up moments of the ambient world for a script to look at (<c>send AmbientStage RunDown</c>):
/// the character on a busy pavement, or the player's car lined up and driven at a steady speed
/// into a pedestrian, a pole or a traffic car. Everything after the line-up is the game's own physics.
/// </summary>
public class AmbientStage : Behaviour
{
    [NonSerialized] Rigidbody driving;
    [NonSerialized] Vector3 heading;
    [NonSerialized] float speed, holdFor, brakeFor;
    [NonSerialized] Func<bool> hit;

    static ScenesController World => ScenesController.Instance;

    /// <summary>The character on the pavement where most pedestrians walk near each other, looking along it.</summary>
    public void BusyPavement()
    {
        var best = BusiestPedestrian();
        if (!best || !World || !World.TpsCharacter) return;
        var walker = best.GetComponent<PedestrianWalker>();
        var at = walker.PointAt(walker.along, out var dir);
        dir = Flat(dir);
        var side = RoadSide(walker, at, dir);
        // Out on the road by the kerb, looking back along the pavement and at the shop fronts.
        var from = at - dir * 11f + side * 5f;
        var look = Flat(at + dir * 3f - from);
        var ch = World.TpsCharacter.transform;
        ch.SetPositionAndRotation(new Vector3(from.X, at.Y + 0.1f, from.Z), Rot.LookRotation(look));
        Physics.SyncTransforms();
    }

    /// <summary>The car comes off the road across the kerb into the nearest walking pedestrian.</summary>
    public void RunDown()
    {
        var ped = NearestPedestrian();
        var car = IntoCar();
        if (!ped || !car) return;
        var walker = ped.GetComponent<PedestrianWalker>();
        walker.speed = 0f;
        var at = ped.transform.position;
        walker.PointAt(walker.along, out var along);
        along = Flat(along);
        // In from the road at a shallow angle, so the body is thrown on along the pavement.
        var side = RoadSide(walker, at, along);
        var switcher = ped.GetComponent<RagdollSwitcher>();
        LineUp(car, at, Vector3.Normalize(along - side * 0.35f), 22f, 12f, () => switcher && switcher.knocked);
    }

    /// <summary>Which way the road lies from a point on a block's pavement: away from the block's middle.</summary>
    static Vector3 RoadSide(PedestrianWalker walker, Vector3 at, Vector3 along)
    {
        var side = new Vector3(along.Z, 0f, -along.X);
        return Vector3.Dot(side, at - Centre(walker.loop)) < 0f ? -side : side;
    }

    /// <summary>The car along the avenue into the nearest sign pole.</summary>
    public void KnockPole() => Knock("Pole");

    /// <summary>The car along the avenue into the nearest loose street lamp.</summary>
    public void KnockLamp() => Knock("Lamp");

    void Knock(string kind)
    {
        var car = IntoCar();
        if (!car) return;
        var pole = NearestPole(kind);
        if (!pole) return;
        // Lamps reach their arm over the road; sign poles have the road on their left.
        bool lamp = pole.name.StartsWith("Lamp", StringComparison.Ordinal);
        var toRoad = Flat(lamp ? pole.transform.forward : -pole.transform.right);
        var along = Flat(lamp ? pole.transform.right : pole.transform.forward);
        // Either way along the road: the one that comes at it from the road, at an angle, so it
        // falls away across the pavement and the camera behind the car sees it side on.
        var dir = Vector3.Normalize(along - toRoad * 0.45f);
        LineUp(car, pole.transform.position, dir, 26f, 17f, () => Vector3.Dot(pole.transform.up, Vector3.UnitY) < 0.97f);
    }

    /// <summary>The car from behind into the nearest traffic car, fast enough to wreck it.</summary>
    public void WreckTraffic()
    {
        var car = IntoCar();
        var world = World;
        if (!car || !world || !world.Qmv_trafficSpawner) return;
        var spawner = world.Qmv_trafficSpawner.GetComponent<TrafficSpawner>();
        TrafficCar nearest = null;
        float bestD = float.MaxValue;
        foreach (var t in spawner.ActiveVehicles)
        {
            if (!t) continue;
            float d = Vector3.DistanceSquared(t.transform.position, car.transform.position);
            if (d < bestD) { bestD = d; nearest = t; }
        }
        if (!nearest) return;
        nearest.isStopped = true;
        var wrecked = nearest.gameObject;
        LineUp(car, nearest.transform.position, Flat(nearest.transform.forward), 30f, 24f, () => !wrecked.activeSelf);
    }

    /// <summary>
    /// The player's empty car comes down on the road just ahead of the nearest driving traffic car,
    /// too late for it to brake, and the character watches from the kerb: the traffic car shoves it
    /// at its own speed.
    /// </summary>
    public void TrafficIntoParkedCar()
    {
        var world = World;
        if (!world || !world.tempCar || world.CarDriving || !world.Qmv_trafficSpawner || !world.TpsCharacter) return;
        var spawner = world.Qmv_trafficSpawner.GetComponent<TrafficSpawner>();
        var who = world.TpsCharacter.transform.position;
        TrafficCar nearest = null;
        float bestD = float.MaxValue;
        foreach (var t in spawner.ActiveVehicles)
        {
            if (!t || t.IsCrashed || t.Speed < 6f) continue;
            float d = Vector3.DistanceSquared(t.transform.position, who);
            if (d < bestD) { bestD = d; nearest = t; }
        }
        var car = world.tempCar.GetComponent<Rigidbody>();
        if (!nearest || !car) return;
        var dir = Flat(nearest.Heading);
        var nose = nearest.transform.position + dir * nearest.HalfLength;
        // Half a metre clear of the nose and just above bumper height, where the traffic's look-out
        // does not reach: the car lands as the traffic car gets there.
        car.rotation = Rot.LookRotation(dir);
        Physics.SyncTransforms();
        float below = 0f, behind = 0f;
        foreach (var c in car.GetComponentsInChildren<Collider>())
        {
            if (c.isTrigger) continue;
            var b = c.bounds;
            below = MathF.Max(below, car.position.Y - b.min.Y);
            behind = MathF.Max(behind, Vector3.Dot(car.position - b.ClosestPoint(car.position - dir * 50f), dir));
        }
        var at = nose + dir * (0.5f + behind);
        at.Y = nearest.transform.position.Y + 0.75f + below;
        car.position = at;
        car.velocity = Vector3.Zero;
        car.angularVelocity = Vector3.Zero;
        // The character on the kerb, side on to where they meet.
        var side = new Vector3(dir.Z, 0f, -dir.X);
        var from = at + side * 11f - dir * 3f;
        world.TpsCharacter.transform.SetPositionAndRotation(new Vector3(from.X, nearest.transform.position.Y + 0.1f, from.Z), Rot.LookRotation(Flat(at - from)));
        var follow = world.TpsCam ? world.TpsCam.GetComponent<ThirdPersonCamera>() : null;
        if (follow) follow.SnapBehindTarget();
        Physics.SyncTransforms();
    }

    /// <summary>Drives the car at <paramref name="target"/> from <paramref name="back"/> metres off until <paramref name="done"/> (or a little past where it should be).</summary>
    void LineUp(Rigidbody car, Vector3 target, Vector3 dir, float back, float metresPerSecond, Func<bool> done)
    {
        var start = target - dir * back;
        start.Y = target.Y + 0.4f;
        car.position = start;
        car.rotation = Rot.LookRotation(dir);
        car.velocity = dir * metresPerSecond;
        car.angularVelocity = Vector3.Zero;
        Physics.SyncTransforms();
        var cam = World && World.KvcCamera ? World.KvcCamera.transform : null;
        if (cam)
        {
            // Higher and farther back than when driving, to see over the car what it hits.
            var chase = cam.GetComponent<VehicleCamera>();
            if (chase) { chase.TPSDistance = 7.5f; chase.TPSHeight = 4f; }
            cam.SetPositionAndRotation(start - dir * 7.5f + Vector3.UnitY * 4f, Rot.LookRotation(dir));
        }
        driving = car;
        heading = dir;
        speed = metresPerSecond;
        holdFor = back / metresPerSecond + 1.5f;
        brakeFor = 0f;
        hit = done;
    }

    protected override void FixedUpdate()
    {
        if (!driving) return;
        float dt = Time.fixedDeltaTime;
        if (holdFor > 0f)
        {
            holdFor -= dt;
            if (hit != null && hit()) holdFor = 0f;
            if (holdFor <= 0f) { brakeFor = 1.2f; return; }
            var v = driving.velocity;
            driving.velocity = heading * speed + new Vector3(0f, v.Y, 0f);
            return;
        }
        if (brakeFor > 0f)
        {
            // Stops after the hit, so the chase camera stays with what was hit.
            brakeFor -= dt;
            driving.velocity *= 0.75f;
            if (brakeFor <= 0f) driving = null;
        }
    }

    Rigidbody IntoCar()
    {
        var world = World;
        if (!world) return null;
        if (!world.CarDriving) world.CarEnterForMission();
        return world.tempCar ? world.tempCar.GetComponent<Rigidbody>() : null;
    }

    static GameObject NearestPedestrian()
    {
        var districts = FindObjectOfType<PedestrianDistricts>();
        var who = Who();
        if (!districts || who == null) return null;
        GameObject best = null;
        float bestD = float.MaxValue;
        foreach (var p in districts.pedestrians)
        {
            if (!p || !p.activeInHierarchy) continue;
            var s = p.GetComponent<RagdollSwitcher>();
            if (s && s.knocked) continue;
            float d = Vector3.DistanceSquared(p.transform.position, who.position);
            if (d < bestD && d > 36f) { bestD = d; best = p; }
        }
        return best;
    }

    static GameObject BusiestPedestrian()
    {
        var districts = FindObjectOfType<PedestrianDistricts>();
        if (!districts) return null;
        GameObject best = null;
        int most = -1;
        foreach (var p in districts.pedestrians)
        {
            if (!p || !p.activeInHierarchy) continue;
            int n = 0;
            foreach (var q in districts.pedestrians)
                if (q && q.activeInHierarchy && Vector3.DistanceSquared(p.transform.position, q.transform.position) < 400f) n++;
            if (n > most) { most = n; best = p; }
        }
        return best;
    }

    static GameObject NearestPole(string kind)
    {
        var who = Who();
        if (who == null) return null;
        GameObject best = null;
        float bestD = float.MaxValue;
        foreach (var pole in FindObjectsOfType<PoleDestroy>())
        {
            if (!pole.name.StartsWith(kind, StringComparison.Ordinal)) continue;
            // Still standing: one already down is no picture.
            if (Vector3.Dot(pole.transform.up, Vector3.UnitY) < 0.95f) continue;
            float d = Vector3.DistanceSquared(pole.transform.position, who.position);
            if (d < bestD) { bestD = d; best = pole.gameObject; }
        }
        return best;
    }

    static Transform Who()
    {
        var w = World;
        if (!w) return null;
        return w.CarDriving && w.tempCar ? w.tempCar.transform : w.TpsCharacter ? w.TpsCharacter.transform : null;
    }

    static Vector3 Centre(Vector3[] loop)
    {
        var c = Vector3.Zero;
        foreach (var p in loop) c += p;
        return loop.Length > 0 ? c / loop.Length : c;
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }
}
