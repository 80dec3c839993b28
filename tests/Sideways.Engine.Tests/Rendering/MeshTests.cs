/*
 * Verifies the built-in mesh shapes, the rules a mesh enforces on its data, and the combining and
 * building of meshes. Winding is the common thread: SignedVolume adds up a whole closed mesh,
 * while the face test compares each triangle with its vertex normals and so also works for the
 * open plane and quad. Make turns the shape names in the test data into meshes for both.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>Signed volume by the divergence theorem: positive only if every face winds outward.</summary>
    static float SignedVolume(Mesh m)
    {
        var v = m.vertices;
        double vol = 0;
        for (int s = 0; s < m.subMeshCount; s++)
        {
            // Each triangle forms a tetrahedron with the origin, of volume a · (b × c) / 6. Faces
            // turned away from the origin add and those turned towards it subtract, so the sum
            // doesn't depend on where the mesh lies.
            var t = m.GetTriangles(s);
            for (int i = 0; i < t.Length; i += 3)
                vol += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6.0;
        }
        return (float)vol;
    }

    /// <summary>
    /// Volumes for shapes one unit across: the cylinder has radius 0.5 and height 1, so π · 0.25;
    /// the sphere is 4/3 π · 0.5³; the wedge is half the box.
    /// </summary>
    public static TheoryData<string, float> ClosedShapes => new()
    {
        { "Box", 1f },
        { "Cylinder", MathF.PI * 0.25f },
        { "Sphere", 4f / 3f * MathF.PI * 0.125f },
        { "Wedge", 0.5f },
    };

    /// <summary>
    /// An unknown name falls through to the quad instead of failing, so a new shape needs its own
    /// arm here.
    /// </summary>
    static Mesh Make(string name) => name switch
    {
        "Box" => Mesh.Box(),
        "Cylinder" => Mesh.Cylinder(48),
        "Sphere" => Mesh.Sphere(48, 32),
        "Wedge" => Mesh.Wedge(),
        "Plane" => Mesh.Plane(),
        _ => Mesh.Quad(),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedPrimitivesWindOutwardAndEncloseTheirVolume(string shape, float volume)
    {
        // Round shapes are polygons, a little under the true volume.
        Assert.InRange(SignedVolume(Make(shape)), volume * 0.985f, volume * 1.001f);
    }

    [Theory]
    [InlineData("Box")]
    [InlineData("Cylinder")]
    [InlineData("Sphere")]
    [InlineData("Wedge")]
    [InlineData("Plane")]
    [InlineData("Quad")]
    public void EveryFaceFrontAgreesWithItsVertexNormals(string shape)
    {
        var m = Make(shape);
        var v = m.vertices; var n = m.normals; var t = m.triangles;
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, m.uv.Length);
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges points out of the front face, and its length is zero
            // if the corners lie on one line.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(face.LengthSquared() > 0, "no degenerate triangles");
            // The sum is not divided or normalised, because only the sign of the dot product
            // matters.
            var avg = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, avg) > 0, $"triangle {i / 3} of {shape} faces against its normals");
        }
    }

    [Fact]
    public void PrimitivesHaveTheAgreedSizes()
    {
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.One), Mesh.Box().bounds);
        var cyl = Mesh.Cylinder(32).bounds;
        Assert.Equal(1f, cyl.size.Y, 4);
        Assert.Equal(1f, cyl.size.X, 2);
        Assert.Equal(0f, cyl.center.Y, 4);
        var sph = Mesh.Sphere().bounds;
        Assert.Equal(1f, sph.size.Y, 4);
        var plane = Mesh.Plane();
        Assert.Equal(new Vector3(1, 0, 1), plane.bounds.size);
        Assert.All(plane.normals, nn => Assert.Equal(Vec.Up, nn));

        // The ramp rises along +z: its highest points are all at the back (z = +0.5).
        var w = Mesh.Wedge();
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.One), w.bounds);
        // Selects the vertices of the top edge, which lie at y = 0.5.
        foreach (var p in w.vertices) if (p.Y > 0.49f) Assert.Equal(0.5f, p.Z, 4);
    }

    [Fact]
    public void ChangesBumpTheVersionAndBadIndicesAreRefused()
    {
        var m = new Mesh();
        int v0 = m.Version;
        m.vertices = new[] { Vector3.Zero, Vec.Right, Vec.Up };
        Assert.True(m.Version > v0);
        int v1 = m.Version;
        m.triangles = new[] { 0, 2, 1 };
        Assert.True(m.Version > v1);
        int v2 = m.Version;
        // Writing one element goes round the property setter, so the mesh can't notice it;
        // MarkModified has to raise the version.
        m.vertices[1] = new Vector3(2, 0, 0);
        m.MarkModified();
        Assert.True(m.Version > v2);

        // Three vertices allow indices 0 to 2, so 3 is out of range; the next line fails because
        // two indices don't make a triangle.
        Assert.Throws<ArgumentException>(() => m.triangles = new[] { 0, 1, 3 });
        Assert.Throws<ArgumentException>(() => m.triangles = new[] { 0, 1 });
        // Shared primitives are one object for all callers, so a write would change the shape for
        // everyone.
        Assert.Throws<InvalidOperationException>(() => Mesh.Shared(PrimitiveType.Cube).vertices = Array.Empty<Vector3>());
        Assert.Same(Mesh.Shared(PrimitiveType.Cube), Mesh.Shared(PrimitiveType.Cube));
    }

    [Fact]
    public void RecalculateNormalsPointOutOfAFlatTriangle()
    {
        var m = new Mesh { vertices = new[] { Vector3.Zero, Vec.Forward, Vec.Right } };
        // Forward × right is up, so this order of corners faces +y.
        m.triangles = new[] { 0, 1, 2 };
        m.RecalculateNormals();
        Assert.All(m.normals, n => Assert.Equal(Vec.Up, n));
    }

    [Fact]
    public void CombiningKeepsPiecesPlacedTintedAndOutwardEvenWhenMirrored()
    {
        var box = Mesh.Box();
        var combined = new Mesh();
        combined.CombineMeshes(new[]
        {
            new CombineInstance(box, Matrix4x4.CreateTranslation(3, 0, 0), Color.red),
            new CombineInstance(box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-3, 0, 0)),
        }, mergeSubMeshes: false);
        Assert.Equal(2, combined.subMeshCount);
        // Scaling by -1 on one axis reverses the winding. If the combine didn't turn those
        // triangles back, the mirrored box would count as -1 and the total would be 0, not 2.
        Assert.Equal(2f, SignedVolume(combined), 3);
        Assert.Equal(new Vector3(-3.5f, -0.5f, -0.5f), combined.bounds.min);
        Assert.Equal(new Vector3(3.5f, 0.5f, 0.5f), combined.bounds.max);
        Assert.Equal(Color.red, combined.colors[0]);
        // The second piece was given no colour and comes out white.
        Assert.Equal(Color.white, combined.colors[^1]);

        var merged = new Mesh();
        // Merging is the default: both boxes end up in one submesh, with 12 triangles each.
        merged.CombineMeshes(new[] { new CombineInstance(box, Matrix4x4.Identity), new CombineInstance(box, Matrix4x4.CreateTranslation(0, 2, 0)) });
        Assert.Equal(1, merged.subMeshCount);
        Assert.Equal(24, merged.triangles.Length / 3);
    }

    [Fact]
    public void BuilderRotatedBoxesStayClosedAndBoundsFollowTheRotation()
    {
        var m = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(2, 1, 1), Rot.Euler(0, 90, 0)).Build();
        Assert.Equal(2f, SignedVolume(m), 3);
        Assert.Equal(2f, m.bounds.size.Z, 3);
        Assert.Equal(1f, m.bounds.size.X, 3);

        // System.Numerics applies the left matrix first, so the box turns about the origin and
        // then moves. In the other order the turn would swing the centre away from (5, 0, 0).
        var b = new Bounds(Vector3.Zero, new Vector3(2, 1, 1)).Transformed(Matrix4x4.CreateFromQuaternion(Rot.Euler(0, 90, 0)) * Matrix4x4.CreateTranslation(5, 0, 0));
        Assert.Equal(new Vector3(5, 0, 0), b.center);
        Assert.Equal(1f, b.size.X, 4);
        Assert.Equal(2f, b.size.Z, 4);
    }
}
