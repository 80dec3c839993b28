/*
 * Builds a detailed and a coarse mesh for each kind of street prop and copies them into a map
 * cell's batch. Paint and PaintFar fetch the mesh from Model or FarModel, which build it on first
 * use and keep it in a static dictionary under a lock, and both pass it to Stamp, which places,
 * turns, scales and tints it. The models stand on y = 0 round their own origin, so a prop's
 * position is the point where it meets the ground. A new kind needs a case in Build and BuildFar,
 * and often one in Footprint, because each of these falls back to a default.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Street furniture. Each kind is modelled once (submesh 0 lit, submesh 1 glowing) and stamped
/// into the map cells' geometry at every place it stands, so a thousand lamps cost a few draws.
/// </summary>
public static class PropPainter
{
    /// <summary>
    /// Shared by all callers and guarded by locking the dictionary itself. The meshes handed out
    /// are the cached ones, so changing one would change every later stamp of that kind.
    /// </summary>
    static readonly Dictionary<PropKind, Mesh> models = new();

    public static Mesh Model(PropKind kind)
    {
        lock (models)
        {
            // Building happens inside the lock: a second thread asking for the same kind waits and
            // then gets the finished mesh instead of building another.
            if (!models.TryGetValue(kind, out var m)) models[kind] = m = Build(kind);
            return m;
        }
    }

    /// <summary>
    /// Has its own lock, so building a far model does not hold up a request for a near one.
    /// </summary>
    static readonly Dictionary<PropKind, Mesh> farModels = new();

    /// <summary>The few-triangle stand-in seen from far off: the same outline and colours, coarse.</summary>
    public static Mesh FarModel(PropKind kind)
    {
        lock (farModels)
        {
            if (!farModels.TryGetValue(kind, out var m)) farModels[kind] = m = BuildFar(kind);
            return m;
        }
    }

    public static void Paint(PropSpec p, GeoBatch g) => Stamp(p, g, Model(p.Kind));

    /// <summary>The far version, or nothing for kinds too small to see from where it is used.</summary>
    public static void PaintFar(PropSpec p, GeoBatch g)
    {
        // These kinds have no case of their own in BuildFar, so they have to be dropped before
        // FarModel is asked.
        if (p.Kind is PropKind.Cone or PropKind.Bollard or PropKind.Bench) return;
        Stamp(p, g, FarModel(p.Kind));
    }

    static void Stamp(PropSpec p, GeoBatch g, Mesh model)
    {
        // System.Numerics applies the leftmost matrix first: scale, then yaw, then move. Scaling
        // therefore works from the foot of the prop, which stays on its position at any size.
        var m = Matrix4x4.CreateScale(p.Scale) * Matrix4x4.CreateFromQuaternion(Rot.Euler(0, p.Yaw, 0)) * Matrix4x4.CreateTranslation(p.Position);
        // The two slots match the two submeshes in order: Plain for the lit part and Glow for the
        // lamps.
        g.Mesh(model, m, Tint(p), CityLook.Plain, CityLook.Glow);
    }

    /// <summary>Trees vary in shade; everything else is painted as modelled.</summary>
    static Color Tint(PropSpec p)
    {
        if (p.Kind != PropKind.Tree && p.Kind != PropKind.Palm) return Color.white;
        // A repeatable value from 0 to 1 made from the position alone, so a tree keeps its shade
        // between runs and when its near and far versions are swapped.
        float h = MathF.Abs(MathF.Sin(p.Position.X * 12.9898f + p.Position.Z * 78.233f)) ;
        // At h = 0 the tint is (0.85, 1.05, 0.85), a greener tree; at h = 1 it is (1.1, 0.9,
        // 0.95), a warmer one.
        return new Color(0.85f + 0.25f * h, 0.9f + 0.15f * (1 - h), 0.85f + 0.1f * h);
    }

    /// <summary>Height and radius of the trunk or pole each kind stands on (what a car hits).</summary>
    public static (float radius, float height) Footprint(PropKind kind) => kind switch
    {
        PropKind.StreetLight => (0.15f, 8f),
        PropKind.Floodlight => (0.25f, 14f),
        PropKind.Tree => (0.25f, 3f),
        PropKind.Palm => (0.22f, 6f),
        PropKind.Barrier => (0.35f, 0.8f),
        PropKind.Bench => (0.4f, 0.9f),
        PropKind.Bollard => (0.12f, 0.9f),
        _ => (0.2f, 0.7f),
    };

    static Mesh Build(PropKind kind)
    {
        var b = new MeshBuilder();
        switch (kind)
        {
            case PropKind.StreetLight: StreetLight(b); break;
            case PropKind.Floodlight: Floodlight(b); break;
            case PropKind.Tree: Tree(b); break;
            case PropKind.Palm: Palm(b); break;
            case PropKind.Bench: Bench(b); break;
            case PropKind.Cone: Cone(b); break;
            case PropKind.Barrier: Barrier(b); break;
            // Any kind without a case above is drawn as a bollard.
            default: Bollard(b); break;
        }
        // Done for each kind, even those without a lamp, to go with the two slots that Stamp
        // passes for every mesh.
        b.SetSubMesh(1);
        return b.Build(kind.ToString());
    }

    static Mesh BuildFar(PropKind kind)
    {
        var b = new MeshBuilder();
        b.SetSubMesh(0);
        switch (kind)
        {
            case PropKind.StreetLight:
                b.SetColor(Metal);
                // A box as wide as the near pole's diameter (2 * 0.09) and just as tall, so the
                // outline holds when the models are swapped.
                b.AddBox(new Vector3(0, 4f, 0), new Vector3(0.18f, 8f, 0.18f));
                b.AddBox(new Vector3(0, 7.9f, 1.1f), new Vector3(0.1f, 0.1f, 2.3f));
                b.SetSubMesh(1).SetColor(LampLight);
                b.AddBox(new Vector3(0, 7.8f, 2.3f), new Vector3(0.34f, 0.12f, 0.8f));
                break;
            case PropKind.Floodlight:
                b.SetColor(Metal);
                b.AddBox(new Vector3(0, 7f, 0), new Vector3(0.36f, 14f, 0.36f));
                b.AddBox(new Vector3(0, 14.1f, 0), new Vector3(2.6f, 0.15f, 0.2f));
                b.SetSubMesh(1).SetColor(LampLight);
                // One bar, 2.5 wide, stands in for the three separate lamps, which together span
                // 2.4.
                b.AddBox(new Vector3(0, 14.45f, 0.25f), new Vector3(2.5f, 0.5f, 0.1f), Rot.Euler(35f, 0, 0));
                break;
            case PropKind.Tree:
                b.SetColor(new Color(0.42f, 0.3f, 0.2f));
                b.AddBox(new Vector3(0, 1.6f, 0), new Vector3(0.4f, 3.2f, 0.4f));
                b.SetColor(new Color(0.31f, 0.51f, 0.22f));
                // One ball replaces the three of the near crown, placed near the middle of them
                // and coloured close to their average.
                b.AddSphere(new Vector3(0.05f, 4.8f, -0.05f), 2.7f, 6, 4);
                break;
            case PropKind.Palm:
                b.SetColor(new Color(0.55f, 0.45f, 0.32f));
                b.AddCylinder(new Vector3(0.2f, 3.3f, 0.15f), 0.18f, 6.6f, 4);
                b.SetColor(new Color(0.25f, 0.5f, 0.2f));
                // Half as many fronds as the near palm, but 0.8 wide instead of 0.55 to keep the
                // crown looking full.
                var top = new Vector3(0.45f, 6.5f, 0.3f);
                for (int k = 0; k < 4; k++)
                {
                    var yaw = Rot.Euler(0, k * 90f + 10f, 0);
                    b.AddBox(top + Vector3.Transform(new Vector3(0, -0.3f, 1.6f), yaw), new Vector3(0.8f, 0.06f, 3.2f), yaw * Rot.Euler(28f, 0, 0));
                }
                break;
            default:
                // Barriers: a plain block of their size and colour.
                b.SetColor(new Color(0.78f, 0.77f, 0.74f));
                b.AddBox(new Vector3(0, 0.4f, 0), new Vector3(0.5f, 0.8f, 3f));
                break;
        }
        b.SetSubMesh(1);
        return b.Build(kind + " far");
    }

    /// <summary>
    /// Shared by the near and far lamps, so a change of colour reaches both.
    /// </summary>
    static readonly Color Metal = new(0.36f, 0.38f, 0.41f);
    static readonly Color LampLight = new(1f, 0.9f, 0.68f);

    // The arm reaches forward (+z), over the road.
    static void StreetLight(MeshBuilder b)
    {
        b.SetSubMesh(0).SetColor(Metal);
        b.AddBox(new Vector3(0, 0.3f, 0), new Vector3(0.34f, 0.6f, 0.34f));
        b.AddCylinder(new Vector3(0, 4f, 0), 0.09f, 8f, 8);
        b.AddBox(new Vector3(0, 7.9f, 1.1f), new Vector3(0.1f, 0.1f, 2.3f));
        b.SetColor(new Color(0.22f, 0.23f, 0.25f));
        b.AddBox(new Vector3(0, 7.85f, 2.3f), new Vector3(0.34f, 0.18f, 0.8f));
        b.SetSubMesh(1).SetColor(LampLight);
        // The glowing panel reaches down to 7.735 while the housing ends at 7.76, so the light
        // shows from below instead of being buried in the housing.
        b.AddBox(new Vector3(0, 7.75f, 2.3f), new Vector3(0.26f, 0.03f, 0.66f));
    }

    static void Floodlight(MeshBuilder b)
    {
        b.SetSubMesh(0).SetColor(Metal);
        b.AddBox(new Vector3(0, 0.4f, 0), new Vector3(0.6f, 0.8f, 0.6f));
        b.AddCylinder(new Vector3(0, 7f, 0), 0.18f, 14f, 8);
        b.AddBox(new Vector3(0, 14.1f, 0), new Vector3(2.6f, 0.15f, 0.2f));
        b.SetColor(new Color(0.2f, 0.2f, 0.22f));
        var tilt = Rot.Euler(35f, 0, 0);
        for (int i = -1; i <= 1; i++) b.AddBox(new Vector3(i * 0.85f, 14.5f, 0.2f), new Vector3(0.7f, 0.55f, 0.25f), tilt);
        b.SetSubMesh(1).SetColor(LampLight);
        // The panels share the housings' tilt and sit about 0.15 ahead of their centres along it,
        // just clear of a front face 0.125 out. Changing the tilt or one of the offsets can sink
        // them into the housings.
        for (int i = -1; i <= 1; i++) b.AddBox(new Vector3(i * 0.85f, 14.42f, 0.33f), new Vector3(0.6f, 0.45f, 0.04f), tilt);
    }

    static void Tree(MeshBuilder b)
    {
        b.SetSubMesh(0).SetColor(new Color(0.42f, 0.3f, 0.2f));
        b.AddCylinder(new Vector3(0, 1.6f, 0), 0.2f, 3.2f, 7);
        b.SetColor(new Color(0.3f, 0.5f, 0.22f));
        b.AddSphere(new Vector3(0, 4.4f, 0), 2.4f, 8, 6);
        b.SetColor(new Color(0.36f, 0.56f, 0.25f));
        b.AddSphere(new Vector3(0.9f, 5.4f, 0.4f), 1.7f, 8, 6);
        b.SetColor(new Color(0.27f, 0.45f, 0.2f));
        b.AddSphere(new Vector3(-0.8f, 5.0f, -0.6f), 1.6f, 8, 6);
    }

    static void Palm(MeshBuilder b)
    {
        b.SetSubMesh(0).SetColor(new Color(0.55f, 0.45f, 0.32f));
        var lean = new Vector3(0.35f, 0, 0.1f);
        for (int i = 0; i < 4; i++)
        {
            float y0 = i * 1.6f;
            // The sections are 1.65 tall but set 1.6 apart, so they overlap by 0.05 and leave no
            // gaps. The x offset grows with the square of i (0, 0.05, 0.21, 0.47), which bends the
            // trunk, while the radius shrinks from 0.2 to 0.14.
            b.AddCylinder(new Vector3(lean.X * i * i * 0.15f, y0 + 0.8f, lean.Z * i), 0.2f - i * 0.02f, 1.65f, 7);
        }
        // Repeats the offsets of the last section (i = 3, hence 9 and 3) plus 0.1 in x, so the
        // crown must be moved along if the trunk's formula changes.
        var top = new Vector3(lean.X * 9 * 0.15f + 0.1f, 6.5f, lean.Z * 3);
        b.SetColor(new Color(0.25f, 0.5f, 0.2f));
        for (int k = 0; k < 8; k++)
        {
            var yaw = Rot.Euler(0, k * 45f + 10f, 0);
            // The droop is applied before the yaw, so each frond hangs down along its own
            // direction. Its inner end rises about 0.45 above the crown's centre and its tip falls
            // about 1.05 below.
            var droop = yaw * Rot.Euler(28f, 0, 0);
            var offset = Vector3.Transform(new Vector3(0, -0.3f, 1.6f), yaw);
            b.AddBox(top + offset, new Vector3(0.55f, 0.06f, 3.2f), droop);
        }
        b.SetColor(new Color(0.4f, 0.3f, 0.18f));
        b.AddSphere(top, 0.45f, 6, 4);
    }

    static void Bench(MeshBuilder b)
    {
        b.SetSubMesh(0).SetColor(new Color(0.55f, 0.36f, 0.22f));
        b.AddBox(new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.06f, 0.45f));
        // The backrest stands at -z and leans away from the seat, so someone sitting there faces
        // the bench's heading.
        b.AddBox(new Vector3(0, 0.75f, -0.22f), new Vector3(1.8f, 0.3f, 0.05f), Rot.Euler(-10f, 0, 0));
        b.SetColor(new Color(0.15f, 0.15f, 0.16f));
        for (int s = -1; s <= 1; s += 2) b.AddBox(new Vector3(s * 0.75f, 0.22f, 0), new Vector3(0.06f, 0.44f, 0.45f));
    }

    static void Cone(MeshBuilder b)
    {
        b.SetSubMesh(0).SetColor(new Color(0.12f, 0.12f, 0.12f));
        b.AddBox(new Vector3(0, 0.02f, 0), new Vector3(0.42f, 0.04f, 0.42f));
        var orange = new Color(1f, 0.42f, 0.08f);
        float[] r = { 0.17f, 0.14f, 0.11f, 0.085f, 0.06f, 0.04f };
        for (int i = 0; i < r.Length; i++)
        {
            b.SetColor(i == 3 ? new Color(0.95f, 0.95f, 0.95f) : orange);
            // Six discs of 0.11 stacked on the 0.04 base, narrowing upwards to a top at 0.04 + 6 *
            // 0.11 = 0.7. Disc 3, from 0.37 to 0.48, is the white band.
            b.AddCylinder(new Vector3(0, 0.04f + 0.055f + i * 0.11f, 0), r[i], 0.11f, 10);
        }
    }

    /// <summary>A concrete safety barrier, 3 m long along its heading, painted red and white.</summary>
    static void Barrier(MeshBuilder b)
    {
        b.SetSubMesh(0).SetColor(new Color(0.78f, 0.77f, 0.74f));
        var section = new[]
        {
            new Vector2(0.3f, 0f), new Vector2(0.26f, 0.25f), new Vector2(0.1f, 0.8f),
            new Vector2(-0.1f, 0.8f), new Vector2(-0.26f, 0.25f), new Vector2(-0.3f, 0f),
        };
        // The same cross-section at both ends gives a straight bar from z = -1.5 to 1.5.
        ShapeKit.Loft(b, new[] { -1.5f, 1.5f }, new[] { section, section });
        b.SetColor(new Color(0.8f, 0.12f, 0.1f));
        for (int i = 0; i < 3; i++)
        {
            float z = -1.2f + i * 1.2f;
            // Half the block's width is 0.19, while the sloping side is about 0.17 out at this
            // height, so the red stands slightly proud of the concrete.
            b.AddBox(new Vector3(0, 0.55f, z), new Vector3(0.38f, 0.14f, 0.5f));
        }
    }

    static void Bollard(MeshBuilder b)
    {
        b.SetSubMesh(0).SetColor(new Color(0.25f, 0.25f, 0.27f));
        b.AddCylinder(new Vector3(0, 0.45f, 0), 0.11f, 0.9f, 8);
        b.SetColor(new Color(0.95f, 0.8f, 0.15f));
        // The band's radius is 0.005 larger than the post's, which keeps the two surfaces from
        // coinciding and flickering.
        b.AddCylinder(new Vector3(0, 0.75f, 0), 0.115f, 0.1f, 8);
    }
}
