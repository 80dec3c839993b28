/*
 * Turns the layout's positions into painted quads and returns them as one rendered object. Build
 * makes a Markings, runs its four feature methods, then bakes the MeshBuilder they share, so any
 * new paint has to be added before that bake. The features only choose positions and colours;
 * Strip, Patch and Ring cut them into quads, and OnGround sets each corner's height from
 * DriveTestLayout.HeightAt. Corners are in the layout's own coordinates, so the returned object
 * has to stay at the origin to line up with the ground.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Paint on the ground: the straight's edge and centre lines and start line, the drift circle's
/// rings, the slalom's lane and the hill's centre line. One flat mesh just above the surface,
/// no collider (paint is not a bump).
/// </summary>
public sealed class Markings
{
    /// <summary>
    /// Metres added to each corner's height in OnGround; at zero the paint would share the
    /// asphalt's plane and flicker against it.
    /// </summary>
    const float Lift = 0.025f;
    static readonly Color White = new(0.92f, 0.92f, 0.9f);
    static readonly Color Yellow = new(0.95f, 0.78f, 0.18f);
    static readonly Color Red = new(0.8f, 0.12f, 0.1f);

    readonly DriveTestLayout layout;
    readonly MeshBuilder mb = new();

    public Markings(DriveTestLayout layout) => this.layout = layout;

    public static GameObject Build(DriveTestLayout layout)
    {
        var m = new Markings(layout);
        m.Straight();
        m.Circle();
        m.Slalom();
        m.Hill();
        var go = new GameObject("Markings");
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = m.mb.Build("Markings");
        r.material = new Material("Paint", Color.white) { glossiness = 0.25f };
        r.castShadows = false;
        return go;
    }

    void Straight()
    {
        float x = layout.StraightX, w = layout.StraightHalfWidth;
        float z0 = layout.StraightStartZ, z1 = layout.StraightEndZ;
        Strip(new Vector3(x - w, 0, z0), new Vector3(x - w, 0, z1), 0.18f, White);
        Strip(new Vector3(x + w, 0, z0), new Vector3(x + w, 0, z1), 0.18f, White);
        // Dashes of 3 m start every 9 m, leaving 6 m gaps; the loop ends before a dash could reach
        // the end of the straight.
        for (float z = z0 + 2f; z + 3f < z1; z += 9f)
            Strip(new Vector3(x, 0, z), new Vector3(x, 0, z + 3f), 0.15f, Yellow);
        // A chequered start line across both lanes.
        const float sq = 0.75f;
        // Whole squares only: a half width of 6 gives 12 / 0.75 = 16, an exact fit. A width that
        // doesn't divide evenly leaves a bare sliver on the +x side.
        int n = (int)(2f * w / sq);
        for (int i = 0; i < n; i++)
            for (int row = 0; row < 2; row++)
            {
                if ((i + row) % 2 == 1) continue;
                float xa = x - w + i * sq, za = layout.StartLineZ + row * sq;
                Patch(xa, za, xa + sq, za + sq, White);
            }
    }

    void Circle()
    {
        var c = layout.CircleCenter;
        Ring(c, layout.CircleRadius - 4f, 0.2f, White);
        Ring(c, layout.CircleRadius + 4f, 0.2f, White);
        Ring(c, layout.CircleRadius, 0.35f, Red, dashed: true);
    }

    void Slalom()
    {
        float x = layout.SlalomX;
        // With 11 cones 15 m apart from z = -180, the lane runs from -195 to -15. Props.Slalom
        // repeats the same 15 m run-out for its gate cones, so change both together.
        float z0 = layout.SlalomStartZ - 15f, z1 = layout.SlalomStartZ + (layout.SlalomCones - 1) * layout.SlalomSpacing + 15f;
        Strip(new Vector3(x - 7f, 0, z0), new Vector3(x - 7f, 0, z1), 0.15f, White);
        Strip(new Vector3(x + 7f, 0, z0), new Vector3(x + 7f, 0, z1), 0.15f, White);
        Strip(new Vector3(x - 7f, 0, z0), new Vector3(x + 7f, 0, z0), 0.3f, Yellow);
    }

    void Hill()
    {
        float x = (layout.HillMinX + layout.HillMaxX) * 0.5f;
        // Dashes follow the slope; short enough that none straddles a change of grade by much.
        for (float z = layout.HillUpZ - 20f; z + 2f < layout.HillEndZ + 20f; z += 6f)
            Strip(new Vector3(x, 0, z), new Vector3(x, 0, z + 2.5f), 0.15f, White);
        // One metre before the climb, where the ground is still flat.
        Strip(new Vector3(layout.HillMinX + 2f, 0, layout.HillUpZ - 1f), new Vector3(layout.HillMaxX - 2f, 0, layout.HillUpZ - 1f), 0.4f, Yellow);
    }

    // ---- shapes ----

    Vector3 OnGround(Vector3 p) => new(p.X, layout.HeightAt(p.X, p.Z) + Lift, p.Z);

    /// <summary>A painted stripe from a to b, <paramref name="width"/> wide, cut into lengths that follow the ground.</summary>
    void Strip(Vector3 a, Vector3 b, float width, Color col)
    {
        mb.SetColor(col);
        var d = b - a; d.Y = 0f;
        float len = d.Length();
        // Leaves before the division below, which would turn a zero length into NaN corners.
        if (len < 1e-3f) return;
        d /= len;
        var side = new Vector3(d.Z, 0f, -d.X) * (width * 0.5f);
        // Only piece ends sample the ground, so pieces stay at or under 10 m: the 355 m straight
        // gets 36 of about 9.9 m.
        int pieces = Math.Max(1, (int)MathF.Ceiling(len / 10f));
        for (int i = 0; i < pieces; i++)
        {
            var p = a + d * (len * i / pieces);
            var q = a + d * (len * (i + 1) / pieces);
            mb.AddQuad(OnGround(p - side), OnGround(q - side), OnGround(q + side), OnGround(p + side), Vec.Up);
        }
    }

    void Patch(float x0, float z0, float x1, float z1, Color col)
    {
        mb.SetColor(col);
        mb.AddQuad(OnGround(new Vector3(x0, 0, z0)), OnGround(new Vector3(x0, 0, z1)), OnGround(new Vector3(x1, 0, z1)), OnGround(new Vector3(x1, 0, z0)), Vec.Up);
    }

    void Ring(Vector3 centre, float radius, float width, Color col, bool dashed = false)
    {
        mb.SetColor(col);
        // Three segments per metre of radius keeps each about 2.1 m long at any size above the
        // minimum of 24; radius 22 gives 66.
        int segments = Math.Max(24, (int)(radius * 3f));
        for (int i = 0; i < segments; i++)
        {
            // Paints even segments only, so the 66-segment ring shows 33 dashes. An odd count
            // would join the first and last dash.
            if (dashed && i % 2 == 1) continue;
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            float ri = radius - width * 0.5f, ro = radius + width * 0.5f;
            mb.AddQuad(OnGround(centre + d0 * ri), OnGround(centre + d1 * ri), OnGround(centre + d1 * ro), OnGround(centre + d0 * ro), Vec.Up);
        }
    }
}
