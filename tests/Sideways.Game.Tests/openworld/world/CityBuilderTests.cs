/*
 * Builds the city scene and checks it against the layout it was made from: build time, number of
 * pieces, draw ranges, layers, anchor transforms and parked cars. Every test but the camera theory
 * goes through BuildCity, and those that compare places hand it their own layout so both sides
 * come from the same object. The camera theory builds no city: it sets two boxes from Furniture
 * before a camera and changes the global draw-distance scale, which it must put back.
 */
using System.Diagnostics;
using System.Numerics;
using Sideways.Engine;
using Sideways.Game;
using Xunit;

namespace Sideways.Game.Tests.World;

public class CityBuilderTests : GameTestBase
{
    /// <summary>
    /// Without a layout it makes a fresh default one; pass one in when the test reads the same
    /// layout afterwards.
    /// </summary>
    static CityRefs BuildCity(CityLayout layout = null)
    {
        var root = new GameObject("City");
        return CityBuilder.Build(root.transform, layout ?? CityLayout.CreateDefault());
    }

    [Fact]
    public void Building_the_city_is_fast_and_draws_in_few_pieces()
    {
        // This untimed build pays for just-in-time compilation and static initialisation, which
        // would otherwise count against the one-second limit.
        BuildCity(); // warm up code paths
        Runtime.Reset();
        var sw = Stopwatch.StartNew();
        // Creating the layout falls inside the timed span, so the limit covers planning the city
        // as well as building it.
        var layout = CityLayout.CreateDefault();
        var city = BuildCity(layout);
        sw.Stop();
        Assert.True(sw.Elapsed.TotalSeconds < 1.0, $"the city took {sw.Elapsed.TotalMilliseconds:0} ms");

        var renderers = city.Root.GetComponentsInChildren<MeshRenderer>(true);
        // Small cells so a camera leaves most of the city out, but still a few hundred pieces in all.
        Assert.InRange(renderers.Length, 10, 500);
        // Draws are counted per submesh, not per renderer: a mesh with three submeshes adds three.
        int draws = renderers.Sum(r => r.mesh.subMeshCount);
        Assert.True(draws < 1000, $"{draws} submeshes to draw");
        Assert.All(renderers, r => Assert.Equal(r.mesh.subMeshCount, r.materials.Length));
        Assert.All(renderers, r => Assert.All(r.materials, m => Assert.NotNull(m)));
    }

    [Fact]
    public void Street_furniture_hands_over_to_coarse_far_versions_at_one_distance()
    {
        var city = BuildCity();
        var props = city.Props.GetComponentsInChildren<MeshRenderer>(true);
        // Near and far versions are told apart by their range alone: a near one starts at exactly
        // 0, a far one somewhere beyond it.
        var near = props.Where(r => r.drawDistanceMin == 0f).ToList();
        var far = props.Where(r => r.drawDistanceMin > 0f).ToList();
        Assert.NotEmpty(near);
        Assert.NotEmpty(far);
        // No gap and no overlap where one ends and the other begins, and the far ones end further out.
        Assert.All(near, r => Assert.Equal(CityBuilder.PropNear, r.drawDistanceMax));
        Assert.All(far, r => Assert.Equal(CityBuilder.PropNear, r.drawDistanceMin));
        Assert.All(far, r => Assert.True(r.drawDistanceMax > r.drawDistanceMin));
        Assert.All(far, r => Assert.False(r.castShadows));
        // Three indices make a triangle, so a submesh with 36 indices counts as 12; the sum runs
        // in long.
        long Triangles(IEnumerable<MeshRenderer> rs) => rs.Sum(r => Enumerable.Range(0, r.mesh.subMeshCount).Sum(s => (long)r.mesh.GetTriangles(s).Length / 3));
        // The far set must have under a quarter of the near set's triangles: 1,000 far ones need
        // at least 4,001 near ones.
        Assert.True(Triangles(far) * 4 < Triangles(near), $"far {Triangles(far)} against near {Triangles(near)} triangles");
    }

    /// <summary>
    /// At full scale these rows hold only while PropNear lies roughly between 100 and 300 and
    /// PropFar between 300 and 800, so changing either constant may mean changing the distances
    /// here.
    /// </summary>
    [Theory]
    [InlineData(100f, 1f, true, false)]   // close: the full model
    [InlineData(300f, 1f, false, true)]   // past the hand-over: the far version
    [InlineData(200f, 0.6f, false, true)] // a lower draw-distance scale hands over sooner
    [InlineData(800f, 1f, false, false)]  // beyond both: nothing
    public void A_camera_draws_one_version_of_the_street_furniture_by_distance(float distance, float scale, bool nearShown, bool farShown)
    {
        var cam = new GameObject("Eye").AddComponent<Camera>();
        // The clip plane lies far past the longest row, 800, so only the draw range can hide a
        // box.
        cam.farClipPlane = 5000f;
        cam.transform.position = new Vector3(0f, 2f, -distance);
        var nearR = Furniture("Near", 0f, CityBuilder.PropNear);
        var farR = Furniture("Far", CityBuilder.PropNear, CityBuilder.PropFar);
        // The scale is static and outlives the test, hence the finally block that sets it back to
        // 1 even when an assertion fails.
        RenderQuality.drawDistanceScale = scale;
        try
        {
            var frustum = Frustum.FromViewProjection(cam.viewProjectionMatrix);
            Assert.Equal(nearShown, cam.ShouldDraw(nearR, frustum));
            Assert.Equal(farShown, cam.ShouldDraw(farR, frustum));
        }
        finally { RenderQuality.drawDistanceScale = 1f; }
    }

    /// <summary>
    /// Both boxes are made at the origin, so the camera is equally far from each and only their
    /// ranges differ.
    /// </summary>
    static MeshRenderer Furniture(string name, float min, float max)
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.mesh = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One).Build(name);
        r.drawDistanceMin = min;
        r.drawDistanceMax = max;
        return r;
    }

    [Fact]
    public void Buildings_are_drawn_on_their_layer_and_cover_every_footprint()
    {
        var layout = CityLayout.CreateDefault();
        var city = BuildCity(layout);
        var bRenderers = city.Buildings.GetComponentsInChildren<MeshRenderer>(true);
        Assert.NotEmpty(bRenderers);
        Assert.All(bRenderers, r => Assert.Equal(GameLayers.Buildings, r.gameObject.layer));
        // Each building's footprint shows up in the drawn geometry, up to its full height.
        var boxes = bRenderers.Select(r => r.bounds).ToList();
        foreach (var b in layout.Buildings)
        {
            // A footprint is flat, so its Y is the world's Z. A building 30 high is probed at
            // height 15, in the middle of its volume.
            var c = new Vector3(b.Footprint.Center.X, b.Height * 0.5f, b.Footprint.Center.Y);
            Assert.Contains(boxes, bx => bx.Contains(c) && bx.max.Y >= b.Height);
        }
    }

    [Fact]
    public void Refs_point_at_the_layout_places()
    {
        var layout = CityLayout.CreateDefault();
        var city = BuildCity(layout);
        Assert.Equal(layout.CarPos.Position, city.CarPos.position);
        Assert.Equal(layout.TpsSpawn.Position, city.TpsSpawn.position);
        Assert.Equal(layout.RecoveryPoints.Count, city.RecoveryPoints.Length);
        for (int i = 0; i < layout.RecoveryPoints.Count; i++)
        {
            Assert.Equal(layout.RecoveryPoints[i].Position, city.RecoveryPoints[i].position);
            // The direction is read back from a transform, so a small rounding error is allowed,
            // while positions must match exactly.
            Assert.True(Vector3.Distance(layout.RecoveryPoints[i].Forward, city.RecoveryPoints[i].forward) < 1e-4f);
        }
        Assert.Equal(layout.WaterTriggers.Count, city.WaterTriggers.Length);
        Assert.All(city.WaterTriggers, t => Assert.Equal(GameLayers.Water, t.layer));
        Assert.Equal(layout.ParkingSpots.Count, city.ParkingSpots.Length);
        Assert.Equal(layout.Ramps.Count, city.Ramps.Length);
        // In the angle check below, 0 degrees would be a sun straight overhead and 90 one on the
        // horizon, so 50 to 80 puts it 10 to 40 degrees above the horizon.
        Assert.Equal(LightType.Directional, city.Sun.type);
        // Late afternoon: the sun is low and the haze has the horizon's colour, so the sea meets the sky.
        Assert.InRange(Vec.Angle(city.Sun.transform.forward, Vec.Down), 50f, 80f);
        Assert.True(RenderSettings.fog);
        Assert.Equal(RenderSettings.skyHorizonColor, RenderSettings.fogColor);
    }

    [Fact]
    public void The_catalogue_parks_in_its_bays_in_order()
    {
        var city = BuildCity();
        var templates = CarFactory.BuildCatalog();
        // Index i ties template, parked car and bay together, so there must be at least as many
        // bays as templates.
        var cars = CarPark.ParkAll(city, templates);
        Assert.Equal(templates.Length, cars.Length);
        for (int i = 0; i < cars.Length; i++)
        {
            // The suffix shows that a copy was parked rather than the template itself.
            Assert.Equal(templates[i].name + "(Clone)", cars[i].name);
            Assert.Equal(city.ParkingSpots[i].position, cars[i].transform.position);
            Assert.Same(city.DummyCarsParent, cars[i].transform.parent);
        }
    }
}
