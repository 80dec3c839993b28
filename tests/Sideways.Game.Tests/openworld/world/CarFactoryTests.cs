/*
 * Checks what CarFactory and CarBodyBuilder produce without driving it: the named parts, the
 * body's size and winding, the dents and the sharing of meshes. The first two tests go through the
 * whole catalogue, so a new car is measured as soon as it is listed. Limits come from each car's
 * own spec, not from fixed sizes. The last test adds to the static CarFactory.Decorators list and
 * has to empty it again.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game;
using Xunit;

namespace Sideways.Game.Tests.World;

public class CarFactoryTests : GameTestBase
{

    /// <summary>
    /// Names looked up at any depth in each template. Renaming a part in the factory means changing
    /// it here and in the direct lookups below.
    /// </summary>
    static readonly string[] Required =
    {
        "Body", "DamagedBody", "BrakeLights", "WheelFL", "WheelFR", "WheelRL", "WheelRR", "SmokeRL", "SmokeRR", "ExitSpot", "COM",
    };

    [Fact]
    public void Every_template_has_the_named_parts_in_the_right_places()
    {
        foreach (var spec in CarCatalog.All)
        {
            var t = CarFactory.BuildTemplate(spec);
            Assert.True(t.IsTemplate);
            Assert.Equal(spec.Name, t.name);
            foreach (var name in Required) Assert.True(t.transform.FindDeep(name) != null, $"{spec.Name} lacks {name}");

            Assert.True(t.transform.Find("Body").gameObject.activeSelf);
            // Both bodies are present from the start and only the intact one is active.
            Assert.False(t.transform.Find("DamagedBody").gameObject.activeSelf);
            Assert.NotNull(t.transform.Find("BrakeLights").GetComponent<MeshRenderer>());

            var fl = t.transform.Find("WheelFL").localPosition;
            var rr = t.transform.Find("WheelRR").localPosition;
            // Forward is +Z and left is -X. Front left and rear right are opposite corners, so
            // these two wheels show both axes are the right way round.
            Assert.True(fl.X < 0 && fl.Z > 0 && rr.X > 0 && rr.Z < 0, $"{spec.Name} wheels are not at their corners");
            Assert.Equal(spec.Size.Wheelbase, fl.Z - rr.Z, 3);

            // The rear wheels carry the drift smoke, which stays off until the game lights it.
            var smoke = t.transform.Find("WheelRL").GetChild(0).GetComponent<ParticleSystem>();
            // The smoke was fetched as the wheel's first child, so putting another child before it
            // breaks this check.
            Assert.Equal("SmokeRL", smoke.name);
            Assert.False(smoke.emission.enabled);

            // The exit spot is on the driver's (left) side, clear of the body.
            var exit = t.transform.Find("ExitSpot").localPosition;
            // For a car 1.8 wide the spot must lie beyond X -1.2: half the width plus 0.3 of
            // clearance.
            Assert.True(exit.X < -spec.Size.Width * 0.5f - 0.3f, $"{spec.Name} exit spot {exit}");
        }
    }

    [Fact]
    public void Bodies_fit_their_measurements_and_face_outwards()
    {
        foreach (var spec in CarCatalog.All)
        {
            var body = CarBodyBuilder.MeshesFor(spec).Body;
            var b = body.bounds;
            // A body may fall 3% short of its spec or stick out by a fixed margin. A length of 4
            // allows 3.88 to 4.5.
            Assert.InRange(b.size.Z, spec.Size.Length * 0.97f, spec.Size.Length + 0.5f);
            Assert.InRange(b.size.X, spec.Size.Width * 0.97f, spec.Size.Width + 0.3f);
            Assert.InRange(b.max.Y, spec.Size.Height * 0.97f, spec.Size.Height + 0.45f);
            Assert.True(b.min.Y > 0.08f, $"{spec.Name} body scrapes the ground");
            Assert.Equal(CarBodyBuilder.SlotCount, body.subMeshCount);

            // Faces wound outwards enclose a positive volume (divergence theorem); a part built
            // inside out would subtract its volume instead. The solid sits well inside the box.
            var v = body.vertices;
            double vol = 0;
            // Each triangle forms a tetrahedron with the origin, whose signed volume is a · (b ×
            // c) / 6. The corners (1,0,0), (0,1,0), (0,0,1) add 1/6, and the reverse winding takes
            // 1/6 away. All submeshes go into one sum, because the body is closed only as a whole.
            for (int s = 0; s < body.subMeshCount; s++)
            {
                var t = body.GetTriangles(s);
                for (int i = 0; i < t.Length; i += 3)
                    vol += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6.0;
            }
            double box = spec.Size.Length * spec.Size.Width * spec.Size.Height;
            Assert.True(vol / box > 0.35 && vol / box < 1.25, $"{spec.Name}: {vol / box:0.000}");
        }
    }

    [Fact]
    public void A_wrecked_body_is_dented_but_keeps_its_shape()
    {
        var spec = CarCatalog.Get(1);
        var m = CarBodyBuilder.MeshesFor(spec);
        // Equal counts let the loop pair vertex i of one mesh with vertex i of the other.
        Assert.Equal(m.Body.vertexCount, m.DamagedBody.vertexCount);
        float moved = 0, most = 0;
        for (int i = 0; i < m.Body.vertexCount; i++)
        {
            float d = Vector3.Distance(m.Body.vertices[i], m.DamagedBody.vertices[i]);
            moved += d; most = MathF.Max(most, d);
        }
        // The average shows that damage is spread over the body, while the maximum limits any
        // single vertex.
        Assert.True(moved / m.Body.vertexCount > 0.005f, "no visible damage");
        Assert.True(most < 0.35f, $"a dent of {most} m tears the body apart");
    }

    [Fact]
    public void Copies_share_meshes_and_run_the_decorators()
    {
        var seen = new List<string>();
        // BuildTemplate calls each decorator with the new object and its spec. The log must hold
        // exactly one entry, so the callback runs once per build.
        CarFactory.Decorators.Add((go, spec) => seen.Add(spec.Name + ":" + go.name));
        try
        {
            var t = CarFactory.BuildTemplate(CarCatalog.Get(3));
            Assert.Equal(new[] { "Breeze Roadster:Breeze Roadster" }, seen);
            var a = EngineObject.Instantiate(t);
            var b = EngineObject.Instantiate(t);
            Assert.Equal("Breeze Roadster(Clone)", a.name);
            // Compares references, not contents: both copies draw the same Mesh object, so a
            // change to it would show on both.
            Assert.Same(a.transform.Find("Body").GetComponent<MeshRenderer>().mesh, b.transform.Find("Body").GetComponent<MeshRenderer>().mesh);
        }
        finally { CarFactory.Decorators.Clear(); }
    }
}
