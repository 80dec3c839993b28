/*
 * Turns a course spec into scene objects under one root and returns the handles the level needs
 * afterwards. Build runs the steps in order: hill ground, kerbs or road, edge markers, dressing,
 * then finish, start and rings. Markers and dressing draw into a shared Batch, which groups pieces
 * by map cell and creates its objects only when flushed, while their colliders become separate
 * child objects straight away. Positions along the course are indices into the closed spec.Line,
 * with a flat X/Z copy used for directions and distances. Two glow materials and the ring arch
 * mesh are kept in static fields between builds.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>What a built course hands to the level set-up.</summary>
public sealed class LevelCourseRefs
{
    public Transform Spawn;
    public GameObject Finish;
    public ScoreFinishLine FinishLine;
    /// <summary>
    /// Stays null when the spec has no rings, so check it before use.
    /// </summary>
    public levelonemission RingCourse;
    /// <summary>
    /// Holds only real light sources: it is empty when the course has no lamps or its look leaves
    /// them unlit, even though lamp posts are still drawn.
    /// </summary>
    public Light[] Lamps = Array.Empty<Light>();
}

/// <summary>
/// Turns a <see cref="LevelCourseSpec"/> into the course: kerb stripes along both edges, the
/// markers that show the line (cones, guard rails or container stacks), the finish line with its
/// score target, the start, the rings of the ring course, the dressing, and the hills' ground.
/// Drawn pieces are merged into a few meshes per course.
/// </summary>
public static class LevelCourseBuilder
{
    /// <summary>
    /// Checked before a piece is added, not after, so a finished mesh can run over this by the size
    /// of its last piece.
    /// </summary>
    const int MaxBatchVertices = 30000;
    static readonly Color KerbRed = new(0.85f, 0.12f, 0.1f), KerbWhite = new(0.95f, 0.95f, 0.93f);
    static readonly Color Asphalt = new(0.2f, 0.2f, 0.22f), Rail = new(0.78f, 0.8f, 0.82f), Post = new(0.3f, 0.3f, 0.32f);

    public static LevelCourseRefs Build(Transform root, LevelCourseSpec spec, int level)
    {
        var refs = new LevelCourseRefs();
        var flat = spec.FlatLine();
        // Collects geometry only; nothing put into it becomes visible until Flush below.
        var batch = new Batch(root, "CourseMesh");
        if (spec.Hills != null) HillTerrain.Build(root, spec);
        Kerbs(root, spec, flat);
        Edges(root, spec, flat, batch);
        Dress(root, spec, batch, refs);
        // Must come after Edges and Dress, since pieces added to the batch later would never be
        // turned into meshes.
        batch.Flush();

        float finishHeading = spec.Heading(0);
        // The finish stands at point 0 of the line, and its gate is one metre wider than the road
        // on both sides.
        refs.Finish = CourseKit.Gate(root, "FinishLine", spec.Line[0], finishHeading, spec.HalfWidth * 2f + 2f, CourseKit.FinishColour, true);
        refs.FinishLine = FinishFor(refs.Finish, level, spec.Target);
        int s = spec.StartIndex;
        // Raised 0.6 above the line so that the spawn point is not level with the ground.
        refs.Spawn = CourseKit.Point(root, "LevelSpawn", spec.Line[s] + Vec.Up * 0.6f, spec.Heading(s));
        StartBox(root, spec, s);
        if (spec.Rings > 0) refs.RingCourse = Rings(root, spec);
        return refs;
    }

    /// <summary>The first level's 3000-point line, the last level's line (which starts the series over), a line of its own target between.</summary>
    static ScoreFinishLine FinishFor(GameObject gate, int level, int target)
    {
        // Levels count from 0. This component gets no target here, so it is chosen only when the
        // target is exactly 3000; with any other target level 0 falls through to the general line
        // at the end.
        if (level == 0 && target == 3000) return gate.AddComponent<levelcomplete>();
        if (level == LevelCourses.Count - 1)
        {
            var last = gate.AddComponent<levelcomplete10>();
            last.target = target;
            return last;
        }
        var line = gate.AddComponent<scorefinishline>();
        line.target = target;
        return line;
    }

    // ---- the line ----

    /// <summary>Red and white kerb stripes along both edges, and on the hills the road itself (which the car drives on).</summary>
    static void Kerbs(Transform root, LevelCourseSpec spec, Vector2[] flat)
    {
        int n = flat.Length;
        var b = new MeshBuilder();
        bool hills = spec.Hills != null;
        // The hill value equals the lift in RoadCollider, so the drawn road and the surface the
        // wheels touch coincide. Change both together.
        float lift = hills ? 0.06f : 0.035f;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            // Each end of a segment uses its own point's direction, so neighbouring quads share an
            // edge and leave no wedge-shaped gaps on bends.
            var di = CoursePath.Direction(flat, i);
            var dj = CoursePath.Direction(flat, j);
            var li = new Vector3(-di.Y, 0f, di.X);
            var lj = new Vector3(-dj.Y, 0f, dj.X);
            var a = spec.Line[i] + Vec.Up * lift;
            var c = spec.Line[j] + Vec.Up * lift;
            if (hills)
            {
                b.SetColor(Asphalt);
                b.AddQuad(a - li * spec.HalfWidth, a + li * spec.HalfWidth, c + lj * spec.HalfWidth, c - lj * spec.HalfWidth, Vec.Up);
            }
            // Two segments per colour: i = 0 and 1 are red, 2 and 3 white, 4 and 5 red again. With
            // points 3 m apart a stripe is about 6 m long.
            b.SetColor((i / 2) % 2 == 0 ? KerbRed : KerbWhite);
            for (int side = -1; side <= 1; side += 2)
            {
                float inner = spec.HalfWidth - 0.9f, outer = spec.HalfWidth;
                // Keeps the stripes just above the asphalt quad, which covers the same strip on
                // hills and would otherwise flicker through them.
                var up = Vec.Up * 0.01f;
                b.AddQuad(a + li * side * inner + up, a + li * side * outer + up, c + lj * side * outer + up, c + lj * side * inner + up, Vec.Up);
            }
        }
        var go = CourseKit.Child(root, hills ? "Road" : "Kerbs", Vector3.Zero, Quaternion.Identity, GameLayers.Ground);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = b.Build(go.name);
        r.material = CourseKit.Plain;
        r.castShadows = false;
        // Only hill courses get a collider here; flat courses add stripes and leave the driving
        // surface to the ground already there.
        if (hills) RoadCollider(go, spec);
    }

    /// <summary>The hill road's surface as the wheels feel it: the road strip alone, without the stripes' steps.</summary>
    static void RoadCollider(GameObject go, LevelCourseSpec spec)
    {
        var flat = spec.FlatLine();
        int n = flat.Length;
        // Two vertices per point and two triangles per segment. The strip is closed, so there are
        // as many segments as points: 4 points give 8 vertices and 24 indices.
        var verts = new Vector3[n * 2];
        var tris = new int[n * 6];
        // Reaches 1.5 m past the drawn edge on both sides, so a wheel just over the kerb still has
        // the road's surface under it.
        float half = spec.HalfWidth + 1.5f;
        for (int i = 0; i < n; i++)
        {
            var d = CoursePath.Direction(flat, i);
            var left = new Vector3(-d.Y, 0f, d.X);
            var p = spec.Line[i] + Vec.Up * 0.06f;
            // Even indices lie on one side of the road and odd ones on the other; the triangles
            // below rely on this. Segment 0 uses 0, 1, 2 and 1, 3, 2.
            verts[i * 2] = p - left * half;
            verts[i * 2 + 1] = p + left * half;
            int j = (i + 1) % n;
            int t = i * 6;
            // Wound to face up: the wheels' rays meet the top of the road.
            tris[t] = i * 2; tris[t + 1] = i * 2 + 1; tris[t + 2] = j * 2;
            tris[t + 3] = i * 2 + 1; tris[t + 4] = j * 2 + 1; tris[t + 5] = j * 2;
        }
        var mc = go.AddComponent<MeshCollider>();
        mc.vertices = verts;
        mc.triangles = tris;
    }

    /// <summary>The markers along both edges, left out where another part of the line runs (a crossing, a hairpin's other leg).</summary>
    static void Edges(Transform root, LevelCourseSpec spec, Vector2[] flat, Batch batch)
    {
        int n = flat.Length;
        // Takes the first gap as the spacing of the whole line, so the points must be evenly
        // spaced and the first two must differ.
        float step = Vector2.Distance(flat[0], flat[1]);
        int every = Math.Max(1, (int)MathF.Round(spec.EdgeSpacing / step));
        // Number of neighbouring points the clearance test ignores, about three half-widths of
        // road. Cones and rails stand closer to their own stretch than the test allows, so without
        // this none of them would be placed.
        int skip = (int)MathF.Ceiling(spec.HalfWidth * 3f / step);
        // A positive area means the loop's interior lies on the (-d.Y, d.X) side, which is side =
        // 1 below; a negative one puts it on side = -1.
        float inside = SignedArea(flat) > 0f ? 1f : -1f;
        var colliders = CourseKit.Child(root, "EdgeColliders", Vector3.Zero, Quaternion.Identity, GameLayers.Props);
        for (int side = -1; side <= 1; side += 2)
        {
            var style = side == inside ? spec.InnerEdge : spec.Edge;
            // Measured to the marker's centre. A container is 2.4 wide, so its near face stands
            // 1.8 m from the road edge.
            float offset = spec.HalfWidth + (style == EdgeStyle.Containers ? 3f : style == EdgeStyle.Barriers ? 0.6f : 0.7f);
            // Containers are 12 m long, so they need at least about 14 m between centres whatever
            // the edge spacing says. With points 3 m apart, 14 / 3 rounds to 5, giving 15 m and a
            // 3 m gap.
            int stride = style == EdgeStyle.Containers ? Math.Max(every, (int)MathF.Round(14f / step)) : every;
            Vector3? last = null;
            for (int i = 0; i < n; i += stride)
            {
                var d = CoursePath.Direction(flat, i);
                var left = new Vector2(-d.Y, d.X);
                var p2 = flat[i] + left * side * offset;
                // Measured against the rest of the loop in plan only: height is ignored, so a
                // stretch passing above or below counts as a crossing too.
                bool clear = CoursePath.DistanceTo(flat, p2, i, skip) > spec.HalfWidth + (style == EdgeStyle.Containers ? 2.5f : 0.8f);
                var p = new Vector3(p2.X, spec.Line[i].Y, p2.Y);
                // Forgetting the last marker breaks the rail here; otherwise the next one would be
                // strung straight across the crossing road.
                if (!clear) { last = null; continue; }
                // Yaw is measured from +Z towards +X: a direction of (0, 1) gives 0 degrees and
                // (1, 0) gives 90.
                float yaw = MathF.Atan2(d.X, d.Y) * Mathf.Rad2Deg;
                switch (style)
                {
                    case EdgeStyle.Cones: Cone(batch.At(p), p); break;
                    case EdgeStyle.Containers:
                        Container(batch.At(p), p, yaw, ContainerColour(i));
                        Solid(colliders.transform, p, yaw, new Vector3(2.4f, 2.6f, 12f));
                        break;
                    case EdgeStyle.Barriers:
                        // A rail spans back to the previous marker, so the first marker after a
                        // break only sets the starting point.
                        if (last is { } prev) Guardrail(batch.At(p), colliders.transform, prev, p);
                        break;
                }
                last = p;
            }
        }
    }

    /// <summary>
    /// Shoelace sum over the closed loop. Only the sign matters to Edges: the unit square (0,0),
    /// (1,0), (1,1), (0,1) gives +1, and the same corners in reverse give -1.
    /// </summary>
    static float SignedArea(Vector2[] loop)
    {
        float a = 0f;
        for (int i = 0; i < loop.Length; i++)
        {
            var p = loop[i];
            var q = loop[(i + 1) % loop.Length];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a * 0.5f;
    }

    static Color ContainerColour(int i)
    {
        Color[] c = { new(0.75f, 0.22f, 0.17f), new(0.18f, 0.52f, 0.76f), new(0.95f, 0.61f, 0.07f), new(0.15f, 0.68f, 0.38f), new(0.55f, 0.27f, 0.68f) };
        // The index is a point on the line, not a container count. With a stride of 5 points, i =
        // 0, 5, 10 picks colours 0, 1 and 3.
        return c[(i / 3) % c.Length];
    }

    // ---- the start and the rings ----

    /// <summary>A painted box round the start, with a row of lights across the road ahead of it.</summary>
    static void StartBox(Transform root, LevelCourseSpec spec, int s)
    {
        var flat = spec.FlatLine();
        var d = CoursePath.Direction(flat, s);
        var f = new Vector3(d.X, 0f, d.Y);
        var l = new Vector3(-d.Y, 0f, d.X);
        // Just above the hill road's 0.06 lift, so the paint is not hidden by the asphalt.
        var p = spec.Line[s] + Vec.Up * 0.07f;
        var b = new MeshBuilder().SetColor(Color.white);
        // Half width, half length and line thickness: the box is 3.2 by 6 m. The three quads are
        // the two long sides and the front line; the rear stays open.
        float w = 1.6f, len = 3f, t = 0.25f;
        b.AddQuad(p - l * w - f * len, p - l * w + f * len, p - l * (w - t) + f * len, p - l * (w - t) - f * len, Vec.Up);
        b.AddQuad(p + l * (w - t) - f * len, p + l * (w - t) + f * len, p + l * w + f * len, p + l * w - f * len, Vec.Up);
        b.AddQuad(p - l * w + f * (len - t), p - l * w + f * len, p + l * w + f * len, p + l * w + f * (len - t), Vec.Up);
        var go = CourseKit.Child(root, "StartBox", Vector3.Zero, Quaternion.Identity);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = b.Build("StartBox");
        r.material = CourseKit.Plain;
        r.castShadows = false;
    }

    static Material ringGlow;

    /// <summary>The ring course: arches over the road in driving order, shown one at a time.</summary>
    static levelonemission Rings(Transform root, LevelCourseSpec spec)
    {
        int n = spec.Line.Length;
        // Keeps the rings clear of the start and of the finish at point 0. The line must have
        // enough points for the second index to lie beyond the first.
        int from = spec.StartIndex + 6, to = n - 8;
        var course = root.gameObject.AddComponent<levelonemission>();
        course.rings = new GameObject[spec.Rings];
        var holder = CourseKit.Child(root, "Rings", Vector3.Zero, Quaternion.Identity);
        for (int k = 0; k < spec.Rings; k++)
        {
            // Spreads the rings evenly with the first and last on the two limits. From 16 to 240
            // with 10 rings, k = 1 gives 16 + 224 / 9 = 40. The Max avoids dividing by zero for a
            // single ring.
            int i = from + (to - from) * k / Math.Max(1, spec.Rings - 1);
            var ring = CourseKit.Child(holder.transform, "rings" + k, spec.Line[i], CourseKit.Yaw(spec.Heading(i)));
            var mr = ring.AddComponent<MeshRenderer>();
            mr.mesh = ArchMesh(spec.HalfWidth + 0.5f);
            mr.material = ringGlow ??= CourseKit.Glow(CourseKit.DriftColour);
            // The trigger is exactly as wide as the arch, whose radius is the half width plus 0.5.
            CourseKit.Trigger(ring, new Vector3(spec.HalfWidth * 2f + 1f, 6f, 3f), 3f);
            ring.AddComponent<ringactive>();
            course.rings[k] = ring;
        }
        return course;
    }

    static Mesh arch;
    static float archRadius;

    static Mesh ArchMesh(float radius)
    {
        // One mesh is kept, for the last radius asked for, and the rings of a course share it.
        // Treat it as read-only: a change would show on every ring using it.
        if (arch != null && MathF.Abs(archRadius - radius) < 0.01f) return arch;
        var b = new MeshBuilder();
        const int segments = 18;
        for (int k = 0; k < segments; k++)
        {
            float a0 = MathF.PI * k / segments, a1 = MathF.PI * (k + 1) / segments;
            // Half an ellipse in 18 steps of 10 degrees, flattened to 0.55 of its radius in
            // height: radius 10.5 rises to about 5.8.
            var p0 = new Vector3(MathF.Cos(a0) * radius, MathF.Sin(a0) * radius * 0.55f, 0f);
            var p1 = new Vector3(MathF.Cos(a1) * radius, MathF.Sin(a1) * radius * 0.55f, 0f);
            var mid = (p0 + p1) * 0.5f;
            var dir = p1 - p0;
            float len = dir.Length();
            var rot = Rot.Euler(0f, 0f, MathF.Atan2(dir.Y, dir.X) * Mathf.Rad2Deg);
            // The extra 0.2 of length makes neighbouring boxes overlap, closing the cracks where
            // they meet at an angle.
            b.AddBox(mid, new Vector3(len + 0.2f, 0.6f, 0.6f), rot);
        }
        archRadius = radius;
        return arch = b.Build("RingArch");
    }

    // ---- the markers ----

    static void Cone(MeshBuilder b, Vector3 p)
    {
        b.SetColor(new Color(0.12f, 0.12f, 0.12f));
        b.AddBox(p + new Vector3(0f, 0.02f, 0f), new Vector3(0.5f, 0.04f, 0.5f));
        b.SetColor(new Color(1f, 0.42f, 0.08f));
        // The sections are centred so that they meet end to end: base up to 0.04, then 0.36, 0.5
        // and 0.7 at the tip. Changing one height means moving those above it.
        b.AddCylinder(p + new Vector3(0f, 0.2f, 0f), 0.2f, 0.32f, 8);
        b.SetColor(new Color(0.95f, 0.95f, 0.95f));
        b.AddCylinder(p + new Vector3(0f, 0.43f, 0f), 0.13f, 0.14f, 8);
        b.SetColor(new Color(1f, 0.42f, 0.08f));
        b.AddCylinder(p + new Vector3(0f, 0.6f, 0f), 0.08f, 0.2f, 8);
    }

    static void Container(MeshBuilder b, Vector3 p, float yaw, Color colour)
    {
        var rot = CourseKit.Yaw(yaw);
        b.SetColor(colour);
        b.AddBox(p + new Vector3(0f, 1.3f, 0f), new Vector3(2.4f, 2.6f, 12f), rot);
        b.SetColor(colour * 0.7f);
        // Five darker ribs from -5.2 to 5.2 along the length. They are 0.1 wider than the body, so
        // they stand out 0.05 on both long sides.
        for (int k = -2; k <= 2; k++)
            b.AddBox(p + Vector3.Transform(new Vector3(0f, 1.3f, k * 2.6f), rot), new Vector3(2.5f, 2.5f, 0.15f), rot);
    }

    /// <summary>A guard rail from <paramref name="a"/> to <paramref name="b"/> on two posts, solid for the car.</summary>
    static void Guardrail(MeshBuilder mb, Transform colliders, Vector3 a, Vector3 b)
    {
        var mid = (a + b) * 0.5f;
        var d = b - a;
        float len = d.Length();
        // Also keeps the division by len below away from zero when both ends coincide.
        if (len < 0.5f) return;
        float yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        // Negated because a positive pitch tips the forward end down. A rail rising 3 over a
        // length of 6 gets -30 degrees.
        float pitch = -MathF.Asin(Math.Clamp(d.Y / len, -1f, 1f)) * Mathf.Rad2Deg;
        var rot = Rot.Euler(pitch, yaw, 0f);
        mb.SetColor(Rail);
        mb.AddBox(mid + new Vector3(0f, 0.65f, 0f), new Vector3(0.12f, 0.32f, len + 0.1f), rot);
        mb.SetColor(Post);
        // Only the post at the starting end is drawn; in an unbroken run the next rail starts at
        // this one's far end and adds the post there.
        mb.AddBox(a + new Vector3(0f, 0.4f, 0f), new Vector3(0.14f, 0.8f, 0.14f));
        var go = CourseKit.Child(colliders, "Rail", mid + new Vector3(0f, 0.5f, 0f), rot, GameLayers.Props);
        go.tag = Tags.Hurdle;
        go.AddComponent<BoxCollider>().size = new Vector3(0.3f, 1f, len);
    }

    static void Solid(Transform parent, Vector3 p, float yaw, Vector3 size)
    {
        // The given point is on the ground, so the box is raised by half its height to stand on
        // it.
        var go = CourseKit.Child(parent, "Solid", p + new Vector3(0f, size.Y * 0.5f, 0f), CourseKit.Yaw(yaw), GameLayers.Props);
        go.tag = Tags.Hurdle;
        go.AddComponent<BoxCollider>().size = size;
    }

    // ---- dressing ----

    static Material lampGlow;

    static void Dress(Transform root, LevelCourseSpec spec, Batch batch, LevelCourseRefs refs)
    {
        var solids = CourseKit.Child(root, "DecoColliders", Vector3.Zero, Quaternion.Identity, GameLayers.Props);
        var lamps = new List<Light>();
        // Lamp heads use a glowing material, so they go into a mesh of their own instead of the
        // batch; it stays null until a lamp turns up.
        MeshBuilder glow = null;
        foreach (var deco in spec.Decos)
        {
            var p = deco.Position;
            var b = batch.At(p);
            switch (deco.Kind)
            {
                case DecoKind.Container:
                    Container(b, p, deco.Yaw, deco.Tint);
                    Solid(solids.transform, p, deco.Yaw, new Vector3(2.4f, 2.6f, 12f));
                    break;
                case DecoKind.Tree:
                    b.SetColor(new Color(0.36f, 0.25f, 0.16f));
                    // Trees and flags are drawn only; unlike the containers, tyres and lamp posts
                    // they get no collider, so the car passes through them.
                    b.AddCylinder(p + new Vector3(0f, 1.6f, 0f), 0.28f, 3.2f, 6);
                    b.SetColor(deco.Tint);
                    b.AddCylinder(p + new Vector3(0f, 4.2f, 0f), 2.4f, 3.4f, 7);
                    b.AddCylinder(p + new Vector3(0f, 6.6f, 0f), 1.5f, 2.4f, 7);
                    b.AddCylinder(p + new Vector3(0f, 8.3f, 0f), 0.7f, 1.4f, 6);
                    break;
                case DecoKind.TyreStack:
                    b.SetColor(new Color(0.08f, 0.08f, 0.09f));
                    // Tyres 0.3 high at a pitch of 0.34 leave thin dark gaps; the fourth ends at
                    // 1.34, just inside the 1.4 collider.
                    for (int k = 0; k < 4; k++) b.AddCylinder(p + new Vector3(0f, 0.17f + k * 0.34f, 0f), 0.55f, 0.3f, 10);
                    Solid(solids.transform, p, 0f, new Vector3(1.1f, 1.4f, 1.1f));
                    break;
                case DecoKind.Flag:
                    b.SetColor(new Color(0.85f, 0.85f, 0.85f));
                    b.AddCylinder(p + new Vector3(0f, 2.5f, 0f), 0.05f, 5f, 6);
                    b.SetColor(deco.Tint);
                    b.AddBox(p + new Vector3(0.6f, 4.5f, 0f), new Vector3(1.2f, 0.8f, 0.03f));
                    break;
                case DecoKind.Lamp:
                    b.SetColor(new Color(0.22f, 0.22f, 0.24f));
                    b.AddCylinder(p + new Vector3(0f, 3.5f, 0f), 0.1f, 7f, 6);
                    glow ??= new MeshBuilder();
                    glow.SetColor(Color.white).AddBox(p + new Vector3(0f, 7.1f, 0f), new Vector3(0.7f, 0.25f, 0.7f));
                    Solid(solids.transform, p, 0f, new Vector3(0.25f, 7f, 0.25f));
                    if (spec.Look != null && spec.Look.Lamps)
                    {
                        // Placed a little below the lamp head, whose underside is at about 6.98.
                        var lamp = CourseKit.Child(root, "Lamp", p + new Vector3(0f, 6.6f, 0f), Quaternion.Identity);
                        var light = lamp.AddComponent<Light>();
                        light.type = LightType.Point;
                        light.color = deco.Tint;
                        light.intensity = 2.2f;
                        light.range = 34f;
                        lamps.Add(light);
                    }
                    break;
            }
        }
        if (glow != null)
        {
            var go = CourseKit.Child(root, "LampHeads", Vector3.Zero, Quaternion.Identity);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = glow.Build("LampHeads");
            r.material = lampGlow ??= new Material("LampGlow", new Color(1f, 0.9f, 0.7f)) { emissionColor = new Color(1f, 0.85f, 0.6f) * 1.5f };
            r.castShadows = false;
        }
        refs.Lamps = lamps.ToArray();
    }

    /// <summary>Merges the course's drawn pieces by area, so each mesh stays small enough and out of view is left out.</summary>
    sealed class Batch
    {
        const float Cell = 128f;
        readonly Transform root;
        readonly string name;
        readonly Dictionary<(int, int), List<MeshBuilder>> cells = new();

        public Batch(Transform root, string name) { this.root = root; this.name = name; }

        public MeshBuilder At(Vector3 p)
        {
            // Floor rather than a plain cast, which rounds towards zero: X = -10 belongs to cell
            // -1, but a cast would put it in cell 0 with X = 10.
            var key = ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Z / Cell));
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<MeshBuilder> { new() };
            // The limit is tested only here, so ask again for each piece instead of holding on to
            // a builder.
            if (list[^1].VertexCount > MaxBatchVertices) list.Add(new MeshBuilder());
            return list[^1];
        }

        public void Flush()
        {
            // Call once per batch: the builders are not cleared, so a second call would create the
            // same objects again.
            foreach (var (key, list) in cells)
                for (int i = 0; i < list.Count; i++)
                {
                    if (list[i].VertexCount == 0) continue;
                    var go = CourseKit.Child(root, $"{name} {key.Item1},{key.Item2},{i}", Vector3.Zero, Quaternion.Identity);
                    var r = go.AddComponent<MeshRenderer>();
                    r.mesh = list[i].Build(go.name);
                    r.material = CourseKit.Plain;
                }
        }
    }
}
