using System.Numerics;
using Sideways.Engine;
using Sideways.Game;
using Xunit;

namespace Sideways.Game.Tests.World;

/// <summary>The built city on the real physics: roads to drive, walls to hit, sea to fall in.</summary>
public class CityPhysicsTests : GameTestBase
{
    static CityLayout layout;

    static CityRefs Build()
    {
        layout ??= CityLayout.CreateDefault();
        var root = new GameObject("City");
        return CityBuilder.Build(root.transform, layout);
    }

    static void Run(float seconds, Action perStep = null)
    {
        int steps = (int)MathF.Round(seconds / 0.02f);
        for (int i = 0; i < steps; i++) { perStep?.Invoke(); Runtime.Step(0.02f); }
    }

    /// <summary>Counts what enters a trigger volume.</summary>
    sealed class Probe : Behaviour
    {
        public readonly List<Collider> entered = new();
        protected override void OnTriggerEnter(Collider other) => entered.Add(other);
    }

    [Fact]
    public void The_phone_finds_buildings_by_their_layer_name_and_none_at_the_start()
    {
        var city = Build();
        int buildings = LayerMask.GetMask("Buildings");
        Assert.Equal(1 << GameLayers.Buildings, buildings);
        var b = layout.Buildings.First(x => x.Style == BuildingStyle.Tower);
        var edge = new Vector3(b.Footprint.MinX - 1f, 0.5f, b.Footprint.Center.Y);
        Physics.SyncTransforms();
        Assert.NotEmpty(Physics.OverlapSphere(edge, 2.5f, buildings));
        Assert.Empty(Physics.OverlapSphere(city.CarPos.position + Vec.Up * 0.5f, 2.5f, buildings));
        Assert.Empty(Physics.OverlapSphere(city.TpsSpawn.position + Vec.Up * 0.5f, 2.5f, buildings));
    }

    [Fact]
    public void The_garage_car_stands_on_the_forecourt_and_a_wall_stops_it()
    {
        var city = Build();
        var spec = CarCatalog.Get(0);
        // Its back to the garage door (the car itself is parked facing the harbour).
        var car = EngineObject.Instantiate(CarFactory.BuildTemplate(spec), city.CarPos.position, Quaternion.Identity).GetComponent<VehicleController>();
        Run(1.5f);
        Assert.All(car.allWheels, w => Assert.True(w.isGrounded));
        Assert.InRange(car.transform.position.Y, -0.1f, 0.1f);

        // Reversing into the garage: its wall is solid.
        var garage = layout.Buildings.Single(b => b.Style == BuildingStyle.Garage).Footprint;
        Run(5f, () => { car.gasInput = 0f; car.brakeInput = 1f; });
        Assert.True(car.transform.position.Z > garage.MaxZ, $"the car is in the garage at {car.transform.position}");
        Assert.True(car.transform.position.Z < city.CarPos.position.Z - 3f, "it did not reverse");
    }

    [Fact]
    public void A_car_off_the_quay_meets_a_shore_trigger_and_rests_on_the_sea_bed()
    {
        var city = Build();
        var probes = city.WaterTriggers.Select(t => t.AddComponent<Probe>()).ToList();
        var spec = CarCatalog.Get(2);
        // Over the water just past the southern edge, not far from the beach.
        var start = new Vector3(-100f, 1f, layout.Island.MinZ - 6f);
        var car = EngineObject.Instantiate(CarFactory.BuildTemplate(spec), start, Quaternion.Identity);
        Run(4f);
        var hit = probes.Where(p => p.entered.Any(c => c.CompareTag(CarFactory.CarTag))).ToList();
        Assert.Single(hit);
        // The recovery point for that stretch of sea is on land, close by.
        int k = probes.IndexOf(hit[0]);
        var rp = city.RecoveryPoints[k].position;
        Assert.True(layout.Island.Contains(rp.X, rp.Z));
        Assert.True(Vector3.Distance(rp, car.transform.position) < 120f);
        float bed = layout.SeaLevel - CityColliders.SeaBedDepth;
        Assert.InRange(car.transform.position.Y, bed - 0.5f, bed + 1.5f);
    }
}
