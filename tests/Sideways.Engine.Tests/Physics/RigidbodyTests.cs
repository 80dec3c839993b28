/*
 * Checks how rigid bodies move: falling and resting, mass and inertia, forces, drag, bounce,
 * sleep, fast motion, teleporting, copying, collision filtering and constraints. Each test builds
 * a scene with the fixture's helpers, advances it in steps of 0.02 s and compares the state with
 * values from simple mechanics. Forces and teleports are judged after at least one further step.
 * Where a failure could be hidden in the final pose, the test steps in its own loop and keeps the
 * extreme value seen on the way.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Physics;

public class RigidbodyTests : PhysicsTestBase
{
    [Theory]
    [InlineData(false, false)]   // collider on the body's own object
    [InlineData(true, false)]    // collider on a child object: one compound body
    [InlineData(true, true)]     // child with a unit box scaled up to the car's size
    public void A_car_sized_box_falls_onto_the_ground_and_rests_on_it(bool onChild, bool scaled)
    {
        Ground();
        var car = new GameObject("Car");
        car.transform.position = new Vector3(0, 3f, 0);
        // The body is added before there is a collider, so it has to take up one that appears
        // later, on its own object or on a child.
        var rb = car.AddComponent<Rigidbody>();
        rb.mass = 1500f;
        var holder = car;
        if (onChild)
        {
            holder = new GameObject("Body");
            holder.transform.SetParent(car.transform, false);
        }
        var box = holder.AddComponent<BoxCollider>();
        // Both branches give the same 2 × 1 × 4 m box, one through scale and one through size, so
        // the expectations below hold for each case.
        if (scaled) { holder.transform.localScale = new Vector3(2f, 1f, 4f); box.size = Vector3.One; }
        else box.size = new Vector3(2f, 1f, 4f);

        float lowest = float.MaxValue;
        // The lowest height is tracked on every step because a body that sank through and was
        // pushed back up would pass the final check.
        for (int i = 0; i < 200; i++) { Runtime.Step(0.02f); lowest = MathF.Min(lowest, car.transform.position.Y); }

        // The box is 1 m high and the ground's top is at 0, so its centre rests at 0.5.
        Assert.InRange(car.transform.position.Y, 0.45f, 0.55f);
        // A hard landing may sink in for a step, never through.
        Assert.InRange(lowest, 0.3f, 3f);
        Assert.True(rb.velocity.Length() < 0.05f, $"still moving at {rb.velocity}");
        Assert.True(Vector3.Dot(car.transform.up, Vector3.UnitY) > 0.999f);
        Assert.Equal(1500f, rb.mass);
    }

    [Fact]
    public void A_lowered_centre_of_mass_moves_the_pivot_but_not_the_shape()
    {
        Ground();
        var rb = DynamicBox("Car", new Vector3(0, 2f, 0), new Vector3(2f, 1f, 4f), 1500f);
        // The centre of mass is set 0.4 m below the box's centre. The transform must still settle
        // at 0.5: mixing up the two points would shift it by 0.4 and out of the range below.
        rb.centerOfMass = new Vector3(0, -0.4f, 0);
        Steps(150);

        Assert.InRange(rb.transform.position.Y, 0.45f, 0.55f);
        Assert.Equal(new Vector3(0, -0.4f, 0), rb.centerOfMass);
        // The world position is the transform's position plus the local offset, so an upright car
        // has it 0.4 m lower.
        var wc = rb.worldCenterOfMass;
        Assert.InRange(wc.Y, rb.transform.position.Y - 0.41f, rb.transform.position.Y - 0.39f);
    }

    [Fact]
    public void Box_inertia_follows_its_shape_and_mass()
    {
        var rb = DynamicBox("Car", new Vector3(0, 10, 0), new Vector3(2f, 1f, 4f), 1500f);
        Runtime.Step(0.02f);
        var i = rb.inertiaTensor;
        // A solid box has m/12 times the sum of the squares of the two sides across the axis. With
        // m/12 = 125 this gives 2125, 2500 and 625 for x, y and z.
        Assert.Equal(1500f / 12f * (1 + 16), i.X, 1f);
        Assert.Equal(1500f / 12f * (4 + 16), i.Y, 1f);
        Assert.Equal(1500f / 12f * (4 + 1), i.Z, 1f);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 1500f * 3f, 3f)]       // an impulse of m·v gives v
    [InlineData(ForceMode.VelocityChange, 3f, 3f)]
    [InlineData(ForceMode.Force, 1500f * 50f, 50f * 0.02f)] // one step of F gives F/m·dt
    [InlineData(ForceMode.Acceleration, 50f, 50f * 0.02f)]
    public void Forces_change_velocity_by_the_expected_amount(ForceMode mode, float amount, float expected)
    {
        var rb = DynamicBox("Car", new Vector3(0, 10, 0), new Vector3(2f, 1f, 4f), 1500f);
        // Gravity and angular drag are switched off so that the added force is what changes the
        // velocity.
        rb.useGravity = false;
        rb.angularDrag = 0f;
        Runtime.Step(0.02f);
        // Force and Acceleration act over one step: 75000 N on 1500 kg is 50 m/s², which gives 1
        // m/s in 0.02 s. Impulse and VelocityChange do not depend on the step length.
        rb.AddForce(new Vector3(0, 0, amount), mode);
        Runtime.Step(0.02f);
        Assert.Equal(expected, rb.velocity.Z, 3);
        Assert.Equal(0f, rb.velocity.X, 4);
        Assert.True(rb.angularVelocity.Length() < 1e-4f);
    }

    [Fact]
    public void Drag_takes_its_share_of_the_velocity_every_step()
    {
        var rb = DynamicBox("Car", new Vector3(0, 10, 0), Vector3.One, 1500f);
        rb.useGravity = false;
        rb.drag = 1f;
        rb.velocity = new Vector3(10f, 0, 0);
        Steps(50);
        // Each step multiplies the velocity by 1 - drag · dt = 0.98, which leaves about 3.64 m/s
        // after 50 steps. Exponential decay would give about 3.68, which the two-decimal
        // comparison tells apart.
        Assert.Equal(10f * MathF.Pow(1f - 0.02f, 50), rb.velocity.X, 2);
    }

    [Theory]
    [InlineData(0.9f, PhysicMaterialCombine.Maximum, true)]
    [InlineData(0.9f, PhysicMaterialCombine.Average, false)]   // averaged with the ground's 0 it barely bounces
    [InlineData(0f, PhysicMaterialCombine.Average, false)]
    public void Bounciness_combines_the_two_materials(float bounciness, PhysicMaterialCombine combine, bool rebounds)
    {
        Ground();
        var ball = DynamicSphere("Ball", new Vector3(0, 3f, 0), 0.25f);
        // Maximum keeps the ball's 0.9, while Average with the ground's 0 gives 0.45. An ideal
        // bounce from this height would then peak near 2.5 m or 0.8 m, on either side of the
        // limits below.
        ball.GetComponent<SphereCollider>().material = new PhysicMaterial { bounciness = bounciness, bounceCombine = combine };
        float peakAfterBounce = 0f;
        bool bounced = false;
        for (int i = 0; i < 150; i++)
        {
            Runtime.Step(0.02f);
            // Heights count only once the ball has moved upwards, or the 3 m start would be taken
            // as the peak. A ball that never rebounds leaves the peak at 0.
            if (ball.velocity.Y > 0.5f) bounced = true;
            if (bounced) peakAfterBounce = MathF.Max(peakAfterBounce, ball.position.Y);
        }
        if (rebounds) Assert.True(peakAfterBounce > 1.5f, $"peak {peakAfterBounce}");
        else Assert.True(peakAfterBounce < 1.2f, $"peak {peakAfterBounce}");
    }

    [Fact]
    public void Torque_and_off_centre_forces_turn_the_body_through_its_inertia()
    {
        var rb = DynamicBox("Car", new Vector3(0, 10, 0), new Vector3(2f, 1f, 4f), 1500f);
        rb.useGravity = false;
        rb.angularDrag = 0f;
        Runtime.Step(0.02f);
        // Iyy = 2500, so an angular impulse of 2500 about y spins it at 1 rad/s.
        rb.AddTorque(new Vector3(0, 2500f, 0), ForceMode.Impulse);
        Runtime.Step(0.02f);
        Assert.Equal(1f, rb.angularVelocity.Y, 3);

        // Clears the spin from the first part so that the next reading comes from the nose impulse
        // alone.
        rb.angularVelocity = Vector3.Zero;
        // A sideways impulse at the nose: linear J/m plus angular (r × J)/Iyy.
        var nose = rb.worldCenterOfMass + rb.transform.forward * 2f;
        // The body has already turned a little, so push and lever arm use its own axes. The
        // impulse of 1500 gives 1500 / 1500 = 1 m/s sideways and 2 · 1500 / 2500 = 1.2 rad/s of
        // turn.
        rb.AddForceAtPosition(rb.transform.right * 1500f, nose, ForceMode.Impulse);
        Runtime.Step(0.02f);
        Assert.Equal(1f, Vector3.Dot(rb.velocity, rb.transform.right), 3);
        Assert.Equal(2f * 1500f / 2500f, rb.angularVelocity.Y, 2);   // forward × right is +y

        // The nose moves faster sideways than the centre: v + ω × r.
        var p = rb.worldCenterOfMass + rb.transform.forward * 2f;
        var expected = rb.velocity + Vector3.Cross(rb.angularVelocity, p - rb.worldCenterOfMass);
        var got = rb.GetPointVelocity(p);
        Assert.True(Vector3.Distance(expected, got) < 1e-4f, $"{got} vs {expected}");
        // The nose moves at about 1 + 1.2 · 2 = 3.4 m/s against 1 m/s at the centre, well over the
        // margin of 1.
        Assert.True(got.Length() > rb.velocity.Length() + 1f);
    }

    [Fact]
    public void Kinematic_MovePosition_follows_the_path_and_pushes_a_dynamic_body()
    {
        Ground();
        var pusherGo = new GameObject("Pusher");
        pusherGo.transform.position = new Vector3(-3f, 0.5f, 0);
        pusherGo.AddComponent<BoxCollider>();
        var pusher = pusherGo.AddComponent<Rigidbody>();
        pusher.isKinematic = true;
        var crate = DynamicBox("Crate", new Vector3(0, 0.5f, 0), Vector3.One, 5f);
        crate.GetComponent<BoxCollider>().material = new PhysicMaterial { dynamicFriction = 0.1f, staticFriction = 0.1f };
        Steps(100);                                   // long enough for both to fall asleep
        // The crate must be asleep first, so that the pusher has to wake it as well as move it.
        Assert.True(crate.IsSleeping());

        var start = crate.position;
        for (int i = 1; i <= 100; i++)
        {
            var target = new Vector3(-3f + i * 0.04f, 0.5f, 0);   // 2 m/s
            pusher.MovePosition(target);
            Runtime.Step(0.02f);
            // Checked on every step: a kinematic body must reach its target within the same step,
            // and contact with the crate must not hold it back.
            Assert.True(Vector3.Distance(pusherGo.transform.position, target) < 1e-3f, $"step {i}: {pusherGo.transform.position} vs {target}");
        }

        Assert.True(crate.position.X > start.X + 0.5f, $"crate stayed at {crate.position}");
        // The pusher ends at x = -3 + 100 · 0.04 = 1, so the crate has to be beyond 1.9, ahead of
        // it and not overlapping.
        Assert.True(crate.position.X > pusherGo.transform.position.X + 0.9f, "crate should stay in front of the pusher");
        Assert.Equal(new Vector3(1f, 0.5f, 0), pusherGo.transform.position);
    }

    [Fact]
    public void Sleep_takes_at_once_and_WakeUp_lets_the_body_fall_again()
    {
        var crate = DynamicBox("Hanging", new Vector3(0, 5f, 0), Vector3.One, 5f);
        Steps(5);
        // The crate is in mid-air with gravity on, so an unchanged height over 20 steps can only
        // come from sleep.
        crate.Sleep();
        float y = crate.position.Y;
        Steps(20);
        Assert.True(crate.IsSleeping());
        Assert.Equal(y, crate.position.Y, 4);
        crate.WakeUp();
        Steps(20);
        Assert.False(crate.IsSleeping());
        Assert.True(crate.position.Y < y - 0.5f);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(120f)]
    public void A_fast_small_body_does_not_tunnel_through_a_thin_floor(float speed)
    {
        StaticBox("Floor", new Vector3(0, 0, 0), new Vector3(20f, 0.05f, 20f));
        // At 60 m/s the ball covers 1.2 m per step and at 120 m/s 2.4 m, while the floor is 0.05 m
        // thick and the ball 0.2 m across. A check at step ends alone could miss the floor.
        var ball = DynamicSphere("Ball", new Vector3(0, 5f, 0), 0.1f, 1f);
        ball.velocity = new Vector3(0, -speed, 0);
        float lowest = float.MaxValue;
        for (int i = 0; i < 50; i++) { Runtime.Step(0.02f); lowest = MathF.Min(lowest, ball.position.Y); }
        // The floor spans y = -0.025 to 0.025, so the ball's centre may not even get to the middle
        // of it. At rest it should be near 0.125.
        Assert.True(lowest > 0f, $"ball reached {lowest}");
        Assert.InRange(ball.position.Y, 0.05f, 0.3f);
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Discrete)]
    [InlineData(CollisionDetectionMode.Continuous)]
    public void A_car_body_slides_over_a_mesh_floor_at_top_speed_without_catching_on_seams(CollisionDetectionMode mode)
    {
        // A grid of 1 m × 2 m quads, 10 m wide and 80 m long, as one mesh.
        int nx = 10, nz = 40;
        var verts = new List<Vector3>();
        var tris = new List<int>();
        // Vertices run from x = -5 to 5 and z = -4 to 76, so the car's nose, at most a few metres
        // past z = 70 when the loop ends, stays on the mesh.
        for (int z = 0; z <= nz; z++) for (int x = 0; x <= nx; x++) verts.Add(new Vector3(x - 5f, 0, z * 2f - 4f));
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                int a = z * (nx + 1) + x, b = a + 1, c = a + nx + 1, d = c + 1;
                tris.AddRange(new[] { a, c, b, b, c, d });
            }
        var mesh = new GameObject("Floor").AddComponent<MeshCollider>();
        mesh.SetMesh(verts.ToArray(), tris.ToArray());
        mesh.material = new PhysicMaterial { dynamicFriction = 0f };
        var rb = DynamicBox("Car", new Vector3(0, 0.5f, 2f), new Vector3(2f, 1f, 4f), 1500f);
        // Dynamic friction is 0 on both sides, so it is 0 however the two are combined. Loss of
        // speed or added spin then points to contacts with the triangle edges.
        rb.GetComponent<BoxCollider>().material = new PhysicMaterial { dynamicFriction = 0f, frictionCombine = PhysicMaterialCombine.Minimum };
        rb.collisionDetectionMode = mode;
        // The car settles first, so that the landing does not disturb the speed and spin measured
        // below.
        Steps(10);
        Assert.InRange(rb.position.Y, 0.45f, 0.55f);

        rb.velocity = new Vector3(0, 0, 60f);
        float slowest = float.MaxValue, spin = 0f;
        while (rb.position.Z < 70f)
        {
            Runtime.Step(0.02f);
            // The worst values are kept for the whole run, because a short catch on one seam could
            // be gone by the last step.
            slowest = MathF.Min(slowest, rb.velocity.Z);
            spin = MathF.Max(spin, rb.angularVelocity.Length());
        }
        Assert.True(slowest > 59f, $"slowed to {slowest}");
        Assert.True(spin < 0.2f, $"spun at {spin}");
        Assert.InRange(rb.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_script_moving_the_transform_teleports_the_body()
    {
        Ground();
        var rb = DynamicBox("Car", new Vector3(0, 0.5f, 0), new Vector3(2f, 1f, 4f), 1500f);
        Steps(20);
        // The new place is outside the ground, which spans -20 to 20, so after one step the car
        // has only begun to fall, hence 4.9 to 5.
        rb.transform.position = new Vector3(30f, 5f, -10f);
        rb.velocity = Vector3.Zero;
        Runtime.Step(0.02f);
        Assert.InRange(rb.position.X, 29.99f, 30.01f);
        Assert.InRange(rb.position.Y, 4.9f, 5f);
        // Shows that the collision shape moved with the transform and not only the reported
        // position.
        Assert.True(Engine.Physics.Raycast(new Vector3(30f, 20f, -10f), Vector3.UnitY * -1f, out var hit));
        Assert.Equal(rb.GetComponent<BoxCollider>(), hit.collider);
    }

    [Fact]
    public void Adding_a_rigidbody_to_a_static_collider_makes_it_fall()
    {
        Ground();
        var go = StaticBox("Crate", new Vector3(0, 3f, 0), Vector3.One);
        Steps(5);
        // Exact equality is meant: a collider without a body must not move at all.
        Assert.Equal(3f, go.transform.position.Y);
        var rb = go.AddComponent<Rigidbody>();
        // The existing collider must report the new body at once, before any step runs.
        Assert.Equal(rb, go.GetComponent<BoxCollider>().attachedRigidbody);
        Steps(100);
        Assert.InRange(go.transform.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Disabling_a_body_leaves_its_collider_static_and_destroying_removes_it()
    {
        Ground();
        var rb = DynamicBox("Crate", new Vector3(0, 3f, 0), Vector3.One);
        Steps(5);
        float y = rb.position.Y;
        rb.enabled = false;
        Steps(20);
        // With the body disabled the crate hangs where it was, while its collider still answers
        // queries.
        Assert.Equal(y, rb.position.Y);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 10f, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Crate", hit.collider.name);

        EngineObject.Destroy(rb.gameObject);
        // One step runs between Destroy and the query, so the crate has to be gone by then. The
        // same ray now reaches the ground.
        Runtime.Step(0.02f);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 10f, 0), -Vector3.UnitY, out hit));
        Assert.Equal("Ground", hit.collider.name);
    }

    [Fact]
    public void Copies_of_a_template_body_are_independent_bodies()
    {
        Ground();
        var template = GameObject.CreateTemplate("Crate");
        template.AddComponent<BoxCollider>();
        template.AddComponent<Rigidbody>().mass = 20f;
        // The copies start at different heights and 5 m apart, so each has to fall and land by
        // itself for both to end at 0.5.
        var a = EngineObject.Instantiate(template, new Vector3(0, 2f, 0), Quaternion.Identity);
        var b = EngineObject.Instantiate(template, new Vector3(5f, 6f, 0), Quaternion.Identity);
        Steps(150);
        Assert.InRange(a.transform.position.Y, 0.45f, 0.55f);
        Assert.InRange(b.transform.position.Y, 0.45f, 0.55f);
        Assert.Equal(5f, b.transform.position.X, 2);
        Assert.Equal(20f, b.GetComponent<Rigidbody>().mass);
        // The template itself must still be at y = 0 after 150 steps, so it takes no part in the
        // simulation.
        Assert.Equal(3f, template.transform.position.Y + 3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ignored_layers_pass_through_each_other(bool ignore)
    {
        LayerMask.SetLayerName(8, "Ghost");
        Ground();
        var rb = DynamicBox("Crate", new Vector3(0, 2f, 0), Vector3.One);
        // The layer is set after body and collider exist, so the change has to reach a collider
        // that is already built.
        rb.gameObject.layer = LayerMask.NameToLayer("Ghost");
        Engine.Physics.IgnoreLayerCollision(0, 8, ignore);
        Steps(100);
        // The ground's underside is at -1, so a height below -5 means the crate went right
        // through.
        if (ignore) Assert.True(rb.position.Y < -5f);
        else Assert.InRange(rb.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void An_ignored_collider_pair_passes_through_while_others_still_collide()
    {
        var ground = Ground();
        var shelf = StaticBox("Shelf", new Vector3(0, 2f, 0), new Vector3(4f, 0.2f, 4f));
        var ghost = DynamicBox("Ghost", new Vector3(0, 3f, 0), Vector3.One);
        var crate = DynamicBox("Crate", new Vector3(3f, 3f, 0), Vector3.One);
        // The pair is given as ghost then shelf here and asked for as shelf then ghost below, so
        // the order must not matter.
        Engine.Physics.IgnoreCollision(ghost.GetComponent<BoxCollider>(), shelf.GetComponent<BoxCollider>());
        Assert.True(Engine.Physics.GetIgnoreCollision(shelf.GetComponent<BoxCollider>(), ghost.GetComponent<BoxCollider>()));
        // The shelf grows from x = -2 to 2 to x = -4 to 4. The crate, spanning 2.5 to 3.5, would
        // have missed the old one. It comes to rest at the shelf's top, 2.1, plus half its height:
        // 2.6.
        shelf.transform.localScale = new Vector3(2f, 1f, 1f);     // rebuilt wider, still ignored; now under the crate too
        Steps(100);
        Assert.InRange(ghost.position.Y, 0.45f, 0.55f);           // through the shelf, onto the ground
        Assert.InRange(crate.position.Y, 2.55f, 2.65f);           // resting on the shelf
    }

    [Fact]
    public void Constraints_freeze_the_chosen_axes()
    {
        var rb = DynamicBox("Crate", new Vector3(0, 5f, 0), Vector3.One);
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        Runtime.Step(0.02f);
        // The push has equal x and y parts, but only x may act: 1 m/s for ten steps is about 0.2
        // m. Height must hold against both the push and gravity.
        rb.AddForce(new Vector3(1, 1, 0), ForceMode.VelocityChange);
        rb.AddTorque(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        Steps(10);
        Assert.Equal(5f, rb.position.Y, 3);
        Assert.True(rb.position.X > 0.1f);
        Assert.True(rb.angularVelocity.Length() < 1e-4f);
    }
}
