/*
 * Checks rays, sphere casts and overlap tests against small scenes whose distances can be worked
 * out by hand, then the shapes of capsule, sphere and mesh colliders. Scenes come from the
 * fixture's builders or are put together in place, and expected hits follow from the box faces.
 * Apart from the falling rock at the end, no simulation step runs, so the queries have to see new,
 * moved, disabled or relayered colliders at once. Global settings changed here, such as
 * queriesHitTriggers and layer names, rely on the base class's reset.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;
using P = Sideways.Engine.Physics;

namespace Sideways.Engine.Tests.Physics;

public class QueryTests : PhysicsTestBase
{
    // Along +x from the origin: a near wall at x = 5 (faces at 4.5 and 5.5) and a far wall at x = 10.
    void TwoWalls(int nearLayer = 0)
    {
        // Both walls are 4 m tall and wide and centred on the x axis, so rays along x meet their
        // faces squarely and the normals are exactly plus or minus x.
        StaticBox("Near", new Vector3(5f, 0, 0), new Vector3(1f, 4f, 4f), nearLayer);
        StaticBox("Far", new Vector3(10f, 0, 0), new Vector3(1f, 4f, 4f));
    }

    [Fact]
    public void A_ray_reports_the_nearest_hit_with_its_point_normal_and_distance()
    {
        TwoWalls();
        // The direction has length 2 on purpose. The distance must still come out as 4.5 m and not
        // as 2.25 multiples of the vector, so the query has to normalise it.
        Assert.True(P.Raycast(Vector3.Zero, new Vector3(2f, 0, 0), out var hit));
        Assert.Equal("Near", hit.collider.name);
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.True(Vector3.Distance(new Vector3(4.5f, 0, 0), hit.point) < 1e-3f);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.normal) < 1e-3f);
        Assert.Equal(hit.collider.transform, hit.transform);
        // The wall is a static collider without a body, so rigidbody is null and transform falls
        // back to the collider's own.
        Assert.Null(hit.rigidbody);

        // From the other side the far wall's back face is nearest.
        Assert.True(P.Raycast(new Vector3(20f, 0, 0), -Vector3.UnitX, out hit));
        Assert.Equal("Far", hit.collider.name);
        // The far wall's outer face is at x = 10.5, and 20 - 10.5 = 9.5.
        Assert.Equal(9.5f, hit.distance, 3);
        Assert.True(Vector3.Distance(Vector3.UnitX, hit.normal) < 1e-3f);
    }

    [Theory]
    [InlineData(4.4f, null)]      // stops short of the near wall
    [InlineData(4.6f, "Near")]
    [InlineData(100f, "Near")]
    public void A_ray_honours_its_length(float length, string expected)
    {
        // The near face lies at 4.5, so 4.4 and 4.6 bracket it. At 100 both walls are in reach and
        // the nearer one must still win.
        TwoWalls();
        bool any = P.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, length);
        Assert.Equal(expected != null, any);
        if (expected != null) Assert.Equal(expected, hit.collider.name);
        // The overload without a hit result has to agree with the one that returns it.
        Assert.Equal(expected != null, P.Raycast(Vector3.Zero, Vector3.UnitX, length));
    }

    [Fact]
    public void Layer_masks_choose_what_a_ray_can_hit()
    {
        LayerMask.SetLayerName(9, "Props");
        // The far wall keeps layer 0, so each mask below picks out exactly one wall, and a wall
        // that is masked out must not block the one behind it.
        TwoWalls(nearLayer: 9);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 50f, LayerMask.GetMask("Default")));
        Assert.Equal("Far", hit.collider.name);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 50f, LayerMask.GetMask("Props")));
        Assert.Equal("Near", hit.collider.name);
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitX, out _, 50f, LayerMask.GetMask("Water")));

        // The Ignore Raycast layer is left out unless a mask asks for it.
        GameObject.Find("Near").layer = LayerMask.NameToLayer("Ignore Raycast");
        // The wall changed layer after it was built and no step has run, so the query must read
        // the new layer straight away.
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        Assert.Equal("Far", hit.collider.name);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 50f, P.AllLayers));
        Assert.Equal("Near", hit.collider.name);
    }

    [Fact]
    public void Triggers_are_hit_or_skipped_as_asked()
    {
        TwoWalls();
        GameObject.Find("Near").GetComponent<BoxCollider>().isTrigger = true;
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal("Near", hit.collider.name);                       // the global default hits triggers
        // An explicit Ignore or Collide overrides the global flag. The test checks Ignore while
        // the flag is on and Collide while it is off, so neither result can come from the flag.
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 50f, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Far", hit.collider.name);
        P.queriesHitTriggers = false;
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        Assert.Equal("Far", hit.collider.name);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 50f, P.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
        Assert.Equal("Near", hit.collider.name);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_passes_out_of_it()
    {
        TwoWalls();
        // The origin is the centre of the near wall. That wall is not reported, neither at
        // distance 0 nor at its exit face, so the hit is the far wall's face at 9.5, which is 4.5
        // m away.
        Assert.True(P.Raycast(new Vector3(5f, 0, 0), Vector3.UnitX, out var hit));
        Assert.Equal("Far", hit.collider.name);
        Assert.Equal(4.5f, hit.distance, 3);
    }

    [Fact]
    public void RaycastAll_and_NonAlloc_list_every_collider_nearest_first()
    {
        TwoWalls();
        // The crate spans x = 7 to 8, between the walls. It is created last but must be listed
        // second, so the order comes from distance and not from creation.
        var body = DynamicBox("Crate", new Vector3(7.5f, 0, 0), Vector3.One);
        body.useGravity = false;
        var all = P.RaycastAll(Vector3.Zero, Vector3.UnitX, 50f);
        Assert.Equal(new[] { "Near", "Crate", "Far" }, all.Select(h => h.collider.name).ToArray());
        // Rounding to two decimals allows an exact array comparison despite small float errors in
        // the distances.
        Assert.Equal(new[] { 4.5f, 7f, 9.5f }, all.Select(h => MathF.Round(h.distance, 2)).ToArray());
        Assert.Equal(body, all[1].rigidbody);
        Assert.Equal(body.transform, all[1].transform);

        // Three colliders lie on the ray but only two slots exist. The call returns the number
        // written, and the slots must hold the nearest two in order.
        var buffer = new RaycastHit[2];
        Assert.Equal(2, P.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, buffer, 50f));
        Assert.Equal("Crate", buffer[1].collider.name);
        // Here the length is the limit: 8 m reaches the faces at 4.5 and 7 but not the one at 9.5,
        // so two of the eight slots are used.
        Assert.Equal(2, P.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, new RaycastHit[8], 8f));
        Assert.Empty(P.RaycastAll(Vector3.Zero, -Vector3.UnitX, 50f));
    }

    // A car-like caster at x = 2: a body with a bumper collider on a child, then the two walls.
    [Theory]
    [InlineData("none", "Car")]
    [InlineData("body", "Near")]          // the body's own colliders, the child's included
    [InlineData("root", "Near")]          // everything under the caster's object
    [InlineData("wall", "Car")]           // looking past something else changes nothing here
    public void A_filter_looks_past_the_caster_itself(string ignore, string expected)
    {
        TwoWalls();
        // The car spans x = 1.5 to 2.5 and its bumper 2.9 to 3.1. If a filter skipped only the
        // collider on the car's own object, the ray would stop at the bumper, so reaching the near
        // wall proves that the child is skipped as well.
        var car = DynamicBox("Car", new Vector3(2f, 0, 0), Vector3.One);
        car.useGravity = false;
        var bumper = new GameObject("Bumper");
        bumper.transform.SetParent(car.transform, false);
        bumper.transform.localPosition = new Vector3(1f, 0, 0);
        bumper.AddComponent<BoxCollider>().size = new Vector3(0.2f, 1f, 1f);
        var wall = GameObject.Find("Near").transform;
        var filter = QueryFilter.Solid(P.DefaultRaycastLayers);
        // Ignoring hands back the filter to use, so calls can be chained and the result must be
        // kept. In the "wall" case the near wall is static, so the body passed in is null, and the
        // car must still be hit.
        filter = ignore switch
        {
            "body" => filter.Ignoring(car),
            "root" => filter.Ignoring(car.transform),
            "wall" => filter.Ignoring(wall.GetComponent<Collider>().attachedRigidbody).Ignoring(GameObject.Find("Far").transform),
            _ => filter,
        };
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 50f, filter));
        // The collider hit may be named Bumper, so anything with an attached body counts as the
        // car. The walls have no body and go by their own names.
        Assert.Equal(expected, hit.collider.attachedRigidbody != null ? "Car" : hit.collider.name);

        // The list forms leave the same colliders out, so a short buffer is not used up by the caster.
        var buffer = new RaycastHit[1];
        Assert.Equal(1, P.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, buffer, 50f, filter));
        Assert.Equal(expected, buffer[0].collider.attachedRigidbody != null ? "Car" : buffer[0].collider.name);
        // The ball cast must agree with the ray. When the car is ignored, the cast meets the
        // static near wall, whose body is null, so the right side is false as expected.
        Assert.Equal(expected == "Car", P.SphereCast(new Vector3(0, 0, 0), 0.2f, Vector3.UnitX, out hit, 50f, filter)
            && hit.collider.attachedRigidbody == car);
    }

    [Fact]
    public void A_default_filter_hits_nothing_and_trigger_handling_follows_the_filter()
    {
        TwoWalls();
        // A default filter does not mean "no filter": two walls lie on the ray and neither may be
        // reported.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitX, out _, 50f, default(QueryFilter)));
        // The trigger spans x = 1.5 to 2.5, in front of the near wall. Both filters below use the
        // same layers, so the trigger setting alone decides which of the two is hit.
        var zone = StaticBox("Zone", new Vector3(2f, 0, 0), Vector3.One);
        zone.GetComponent<Collider>().isTrigger = true;
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 50f, QueryFilter.Solid(P.AllLayers)));
        Assert.Equal("Near", hit.collider.name);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 50f, new QueryFilter(P.AllLayers, QueryTriggerInteraction.Collide)));
        Assert.Equal("Zone", hit.collider.name);
    }

    [Fact]
    public void Overlap_sphere_finds_what_it_touches_and_not_what_is_merely_near()
    {
        LayerMask.SetLayerName(9, "Props");
        // With a radius of 2 around the origin, the nearest point of "Corner" is (1.7, 1.7, 0),
        // about 2.40 m away. A test that compared only bounding boxes would wrongly include it.
        var inside = StaticBox("Inside", new Vector3(0, 0, 0), Vector3.One);
        var touching = StaticBox("Touching", new Vector3(2.4f, 0, 0), Vector3.One);      // face at 1.9, sphere reaches 2
        // Its bounding box reaches the sphere's box, but its corner stays outside the ball.
        var corner = StaticBox("Corner", new Vector3(2.2f, 2.2f, 0), Vector3.One);
        var far = StaticBox("Far", new Vector3(10f, 0, 0), Vector3.One);
        var prop = StaticBox("Prop", new Vector3(0, 0, -1.5f), Vector3.One, 9);
        var ball = DynamicSphere("Ball", new Vector3(0, 0, 1.5f), 0.5f);
        ball.useGravity = false;
        var trigger = StaticBox("Zone", new Vector3(-1.5f, 0, 0), Vector3.One);
        trigger.GetComponent<BoxCollider>().isTrigger = true;

        // Names are sorted because the order of overlap results is not part of what is checked.
        var found = P.OverlapSphere(Vector3.Zero, 2f).Select(c => c.name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "Ball", "Inside", "Prop", "Touching", "Zone" }, found);

        var buffer = new Collider[8];
        // The mask drops Prop, which is on layer 9, and Ignore drops the Zone trigger. Only the
        // first n slots are read, since the other slots of the eight stay unfilled.
        int n = P.OverlapSphereNonAlloc(Vector3.Zero, 2f, buffer, LayerMask.GetMask("Default"), QueryTriggerInteraction.Ignore);
        Assert.Equal(new[] { "Ball", "Inside", "Touching" }, buffer.Take(n).Select(c => c.name).OrderBy(s => s).ToArray());
        Assert.Empty(P.OverlapSphere(new Vector3(0, 20f, 0), 2f));
        // The far box's top is at y = 0.5. A sphere at 0.9 reaches down to 0.4 and overlaps it;
        // one at 2 reaches only 1.5.
        Assert.True(P.CheckSphere(new Vector3(10f, 0.9f, 0), 0.5f));
        Assert.False(P.CheckSphere(new Vector3(10f, 2f, 0), 0.5f));
    }

    [Fact]
    public void Overlap_box_respects_orientation()
    {
        // The post spans x = 1.7 to 1.9. The box query takes half extents, so 2 along x reaches
        // out to x = 2 and covers it.
        StaticBox("Post", new Vector3(1.8f, 0, 0), new Vector3(0.2f, 2f, 0.2f));
        // A 4 × 0.2 plank along x reaches the post; turned 90° about y it no longer does.
        Assert.Single(P.OverlapBox(Vector3.Zero, new Vector3(2f, 0.1f, 0.1f), Quaternion.Identity));
        // After the turn the long side runs along z and the plank reaches only 0.1 m along x.
        Assert.Empty(P.OverlapBox(Vector3.Zero, new Vector3(2f, 0.1f, 0.1f), Rot.Euler(0, 90f, 0)));
    }

    [Fact]
    public void A_sphere_cast_stops_where_the_ball_first_touches()
    {
        Ground();
        // The distance is how far the ball's centre travels: it starts at 5 and touches the ground
        // with its centre at 0.5, so 4.5. The hit point is on the surface, at y = 0.
        Assert.True(P.SphereCast(new Vector3(0, 5f, 0), 0.5f, -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Ground", hit.collider.name);
        Assert.Equal(4.5f, hit.distance, 2);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.normal) < 1e-3f);
        Assert.True(MathF.Abs(hit.point.Y) < 0.01f);
        // After 4 m the centre is at 1 and the lowest point of the ball at 0.5, still clear of the
        // ground.
        Assert.False(P.SphereCast(new Vector3(0, 5f, 0), 0.5f, -Vector3.UnitY, out _, 4f));
    }

    [Fact]
    public void Disabled_colliders_leave_the_queries_and_come_back()
    {
        TwoWalls();
        var near = GameObject.Find("Near");
        near.GetComponent<BoxCollider>().enabled = false;
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal("Far", hit.collider.name);
        near.GetComponent<BoxCollider>().enabled = true;
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        Assert.Equal("Near", hit.collider.name);
        // Deactivating the whole object must act like disabling its collider. Single also fails if
        // the near wall is still listed next to the far one.
        near.SetActive(false);
        Assert.Equal("Far", P.RaycastAll(Vector3.Zero, Vector3.UnitX).Single().collider.name);
    }

    [Fact]
    public void Scaled_and_rotated_colliders_are_hit_where_they_are_drawn()
    {
        var go = StaticBox("Plank", new Vector3(0, 0, 5f), Vector3.One);
        go.transform.localScale = new Vector3(6f, 0.2f, 1f);
        go.transform.rotation = Rot.Euler(0, 90f, 0);            // now 6 m long along z, 1 m wide along x
        // The plank covers z = 2 to 8 and its top is at 0.1, so the ray travels 4.9 m. Without the
        // rotation it would end at z = 5.5 and this ray would miss.
        Assert.True(P.Raycast(new Vector3(0, 5f, 7.5f), -Vector3.UnitY, out var hit));
        Assert.Equal(4.9f, hit.distance, 3);
        // The opposite check: x = 1 lies within the unrotated 6 m length but outside the rotated 1
        // m width.
        Assert.False(P.Raycast(new Vector3(1f, 5f, 5f), -Vector3.UnitY, out _));
        // Bounds are aligned with the world axes and include scale and rotation, so the 6 m length
        // shows up under z.
        var b = go.GetComponent<BoxCollider>().bounds;
        Assert.True(Vector3.Distance(new Vector3(1f, 0.2f, 6f), b.size) < 1e-3f);
    }
}

/// <summary>
/// Covers collider geometry: how a capsule's height, radius and direction and a sphere's uneven
/// scale become a shape, and how rays and falling bodies meet triangle meshes.
/// </summary>
public class ShapeTests : PhysicsTestBase
{
    [Fact]
    public void Capsules_lie_along_their_direction_and_spheres_take_the_largest_scale()
    {
        var cap = new GameObject("Capsule");
        var cc = cap.AddComponent<CapsuleCollider>();
        // Direction 0 is the x axis. The height includes both round caps, so the straight part
        // runs from -1.5 to 1.5 and the tips end at -2 and 2, which is why x = 1.4 hits and 2.1
        // misses.
        cc.direction = 0; cc.height = 4f; cc.radius = 0.5f;
        Assert.True(Engine.Physics.Raycast(new Vector3(1.4f, 5f, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(4.5f, hit.distance, 2);                                   // over the straight part
        Assert.False(Engine.Physics.Raycast(new Vector3(2.1f, 5f, 0), -Vector3.UnitY, out _));
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 5f, 0.6f), -Vector3.UnitY, out _));
        var b = cc.bounds;
        Assert.True(Vector3.Distance(new Vector3(4f, 1f, 1f), b.size) < 1e-3f, $"{b.size}");

        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(10f, 0, 0);
        ball.transform.localScale = new Vector3(1f, 3f, 1f);
        ball.AddComponent<SphereCollider>().radius = 0.5f;                     // 1.5 m once scaled
        // The ray passes 1.4 m from the centre, which only a radius scaled by the largest factor,
        // 3, can reach. The x scale alone would leave it at 0.5.
        Assert.True(Engine.Physics.Raycast(new Vector3(11.4f, 5f, 0), -Vector3.UnitY, out hit));
        Assert.Equal("Ball", hit.collider.name);
    }

    [Theory]
    [InlineData(1f, 0.3f)]      // on an edge between two cells
    [InlineData(0.6f, 1f)]
    [InlineData(1f, 1f)]        // on a corner shared by six triangles
    [InlineData(0.35f, 0.65f)]  // on a cell's diagonal
    [InlineData(0.2f, 0.3f)]
    public void Rays_along_the_seams_of_a_grid_mesh_still_hit_it(float x, float z)
    {
        // The grid is 4 by 4 cells of 1 m, with 5 by 5 vertices stored row by row along x.
        int nx = 4, nz = 4;
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int j = 0; j <= nz; j++) for (int i = 0; i <= nx; i++) verts.Add(new Vector3(i, 0, j));
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                // In the first cell a = 0, b = 1, c = 5 and d = 6, giving triangles (0, 5, 1) and
                // (1, 5, 6). They share the diagonal where x + z = 1, and this winding makes the
                // front faces look up, towards the rays.
                int a = j * (nx + 1) + i, b = a + 1, c = a + nx + 1, d = c + 1;
                tris.AddRange(new[] { a, c, b, b, c, d });
            }
        var mc = new GameObject("Road").AddComponent<MeshCollider>();
        mc.SetMesh(verts.ToArray(), tris.ToArray());
        Assert.True(Engine.Physics.Raycast(new Vector3(x, 2f, z), -Vector3.UnitY, out var hit, 5f));
        Assert.Equal(2f, hit.distance, 4);
        // Up to six triangles meet at the point, yet the collider may be listed only once.
        Assert.Single(Engine.Physics.RaycastAll(new Vector3(x, 2f, z), -Vector3.UnitY, 5f));
        Assert.True(mc.Raycast(new Ray(new Vector3(x, 2f, z), -Vector3.UnitY), out hit, 5f));
    }

    [Fact]
    public void Mesh_colliders_are_hit_on_their_triangles_and_convex_ones_can_fall()
    {
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, 1f, 0);
        // The collider takes the rendering mesh's geometry; front faces follow its winding.
        var quad = new Mesh("Quad")
        {
            vertices = new[] { new Vector3(-10, 0, -10), new Vector3(10, 0, -10), new Vector3(10, 0, 10), new Vector3(-10, 0, 10) },
            triangles = new[] { 0, 2, 1, 0, 3, 2 },
        };
        // The floor object is at y = 1 and the quad is flat, so a ray from y = 5 must travel 4 m.
        floor.AddComponent<MeshCollider>().sharedMesh = quad;
        Assert.True(Engine.Physics.Raycast(new Vector3(3f, 5f, -2f), -Vector3.UnitY, out var hit));
        Assert.Equal(4f, hit.distance, 3);
        Assert.True(Vector3.Dot(hit.normal, Vector3.UnitY) > 0.999f);
        Assert.False(Engine.Physics.Raycast(new Vector3(3f, -5f, -2f), Vector3.UnitY, out _));   // back faces are not hit
        // Exactly on the diagonal both triangles share: still a hit.
        Assert.True(Engine.Physics.Raycast(new Vector3(3f, 5f, 3f), -Vector3.UnitY, out hit));
        Assert.Equal(4f, hit.distance, 3);

        // A tetrahedron as a convex hull drops onto the mesh and stays on it.
        var rock = new GameObject("Rock");
        // The rock's base is at local y = 0, so when it lies on the floor its transform is near
        // the floor's height of 1.
        rock.transform.position = new Vector3(0, 4f, 0);
        var mc = rock.AddComponent<MeshCollider>();
        mc.convex = true;
        mc.SetMesh(new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0, 0, 0.5f), new Vector3(0, 1f, 0) },
            new[] { 0, 1, 2, 0, 3, 1, 1, 3, 2, 2, 3, 0 });
        rock.AddComponent<Rigidbody>();
        Steps(150);
        Assert.InRange(rock.transform.position.Y, 0.9f, 1.2f);
        // This asks the rock's collider alone, so the floor below cannot supply the hit, and it
        // shows that the hull moved along with the fallen body.
        Assert.True(mc.Raycast(new Ray(new Vector3(0, 10f, 0), -Vector3.UnitY), out hit, 20f));
        Assert.Equal(mc, hit.collider);
    }
}
