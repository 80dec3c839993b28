/*
 * Builds a mega-ramp course in the air from a mission row and returns the mission record for it.
 * Course moves a cursor along the spawn heading, one piece at a time: decks, kickers and boosts
 * fill the stretch from the cursor to the piece's end, while a gap leaves it empty and may change
 * the height. The same walk gathers the respawn points, the bounds, the lowest height and the end
 * of the last deck, which place the finish and the fall zone afterwards. The level is handed over
 * inactive, but the spawn and after-mission points hang from root and stay outside that switch.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Mega-ramp courses: decks on pillars high above the city, kickers and gaps to jump, a fall zone
/// underneath that puts the car back on the nearest deck, and the finish at the far end.
/// </summary>
public static class RampCourses
{
    public const float DeckWidth = 12f, DeckThickness = 1f;
    static readonly Color DeckColour = new(0.22f, 0.23f, 0.26f), EdgeColour = new(0.96f, 0.74f, 0.12f), PillarColour = new(0.62f, 0.62f, 0.66f);

    public static MegaRampMission Course(Transform root, MissionRow row, int index)
    {
        var record = new MegaRampMission { Name = row.Name, CMT = row.Time, Reward = row.Reward, TrafficNeeded = row.Traffic,
            hasToPauseFuelAndDamage = row.PauseFuelAndDamage };
        var level = CourseKit.Child(root, "MegaRampLevel" + index, Vector3.Zero, Quaternion.Identity);
        var rot = CourseKit.Yaw(row.SpawnYaw);
        var forward = Vector3.Transform(Vec.Forward, rot);
        var p = row.SpawnPoint;
        float lowest = p.Y;
        var respawns = new List<Transform>();
        var min = p; var max = p;
        // Moved on by Deck pieces alone, so a kicker, boost or gap after the last deck does not
        // shift the finish or its fireworks.
        Vector3 lastDeckEnd = p;
        for (int i = 0; i < row.Pieces.Length; i++)
        {
            var piece = row.Pieces[i];
            var end = p + forward * piece.Length;
            switch (piece.Kind)
            {
                case RampPieceKind.Deck:
                    Deck(level.transform, "Deck" + i, p, end, row.SpawnYaw);
                    // Six units in from the deck's start and slightly above its surface, so the
                    // car is put down clear of the edge. The name counts decks, not pieces.
                    respawns.Add(CourseKit.Point(level.transform, "RespawnPoint" + respawns.Count, p + forward * 6f + Vec.Up * 0.3f, row.SpawnYaw));
                    lastDeckEnd = end;
                    break;
                case RampPieceKind.Kicker:
                    Deck(level.transform, "KickerBase" + i, p, end, row.SpawnYaw);
                    // The cursor stays at the base height, so the kicker's own height is not
                    // carried on. With a base at 40, a kicker 3 high and a gap with a Rise of 2,
                    // the next deck lies at 42, not 45.
                    Kicker(level.transform, "Kicker" + i, p, piece, row.SpawnYaw, forward);
                    break;
                case RampPieceKind.Boost:
                    Deck(level.transform, "BoostDeck" + i, p, end, row.SpawnYaw);
                    Boost(level.transform, "Boost" + i, p, end, row.SpawnYaw);
                    break;
                case RampPieceKind.Gap:
                    end += Vec.Up * piece.Rise;
                    break;
            }
            p = end;
            lowest = MathF.Min(lowest, p.Y);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        record.PlayerSpawnPoint = CourseKit.Point(root, "MegaRampSpawn" + index, row.SpawnPoint + forward * 6f + Vec.Up * 0.3f, row.SpawnYaw);
        record.RespawnPoints = respawns.ToArray();

        // Well short of the deck's end, so the celebration spin stays on the deck.
        var finish = CourseKit.Gate(level.transform, "MegaRampFinish", lastDeckEnd - forward * 32f, row.SpawnYaw, DeckWidth, Theme.Gold, true);
        finish.AddComponent<VicToryTrigger>();
        // Fireworks sets its launchers 6 further along the heading, so they stand 14 before the
        // deck's end and 18 past the gate.
        record.FireWorks = CourseKit.Fireworks(level.transform, lastDeckEnd - forward * 20f, row.SpawnYaw);

        // Under the whole course, a little below its lowest deck.
        var fall = CourseKit.Child(level.transform, "FallZone", ((min + max) * 0.5f) with { Y = lowest - 14f }, Quaternion.Identity);
        // The bounds follow the world axes, and so does the unrotated box, so it covers a course
        // of any heading. The added 80 leaves 40 on each side for cars that fly wide. With a
        // lowest height of 40 the box is centred at 26 and spans 19 to 33.
        var size = Vector3.Abs(max - min) + new Vector3(80f, 0f, 80f);
        CourseKit.Trigger(fall, new Vector3(size.X, 14f, size.Z));
        fall.AddComponent<defeatTrigger>();

        record.AfterMissionSpawn = CourseKit.Point(root, "AfterMissionSpawn" + index, row.AfterPoint, row.AfterYaw).gameObject;
        // Switched off only after everything is in place; the record's Levels is the handle for
        // showing it.
        level.SetActive(false);
        record.Levels = level;
        return record;
    }

    /// <summary>A deck from <paramref name="a"/> to <paramref name="b"/> (its top at their height), with low rails and pillars.</summary>
    static void Deck(Transform parent, string name, Vector3 a, Vector3 b, float yaw)
    {
        // The deck is turned by yaw alone, so a and b must share a height and lie along that yaw.
        // Course keeps to this by changing height only in gaps, which have no deck.
        float length = Vector3.Distance(a, b);
        var centre = (a + b) * 0.5f;
        var go = CourseKit.Child(parent, name, centre, CourseKit.Yaw(yaw), GameLayers.Ground);
        var mb = new MeshBuilder();
        mb.SetColor(DeckColour);
        // Lowered by half its thickness so that local zero is the driving surface, the height that
        // a and b give.
        mb.AddBox(new Vector3(0f, -DeckThickness * 0.5f, 0f), new Vector3(DeckWidth, DeckThickness, length));
        mb.SetColor(EdgeColour);
        // The step of 2 visits just -1 and 1. The rails are centred at ±5.8 and 0.4 wide, so their
        // outer faces meet the deck's edge at ±6.
        for (int s = -1; s <= 1; s += 2)
            mb.AddBox(new Vector3(s * (DeckWidth * 0.5f - 0.2f), 0.3f, 0f), new Vector3(0.4f, 0.6f, length));
        mb.SetColor(Color.white);
        for (float z = -length * 0.5f + 3f; z < length * 0.5f; z += 8f)
            mb.AddBox(new Vector3(0f, 0.005f, z), new Vector3(0.3f, 0.01f, 3f));
        mb.SetColor(PillarColour);
        // Pillars run from the deck's underside down to world height 0. For a deck at 40, h is 39
        // and the centre is 20.5 below the surface, so they span 39 to 0.
        float h = a.Y - DeckThickness;
        for (float z = -length * 0.5f + 4f; z < length * 0.5f; z += 28f)
            mb.AddBox(new Vector3(0f, -DeckThickness - h * 0.5f, z), new Vector3(1.6f, h, 1.6f));
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mb.Build(name);
        r.material = CourseKit.Plain;
        var box = go.AddComponent<BoxCollider>();
        // This collider covers the slab alone; the pillars and painted dashes are mesh without
        // collision.
        box.size = new Vector3(DeckWidth, DeckThickness, length);
        box.center = new Vector3(0f, -DeckThickness * 0.5f, 0f);
        for (int s = -1; s <= 1; s += 2)
        {
            // A layer belongs to a whole object, so the rails need objects of their own to be
            // Props while the deck stays Ground. Their boxes repeat the offsets of the painted
            // rails, and the two must change together.
            var rail = CourseKit.Child(go.transform, "Rail", go.transform.position, go.transform.rotation, GameLayers.Props);
            var rb = rail.AddComponent<BoxCollider>();
            rb.size = new Vector3(0.4f, 0.6f, length);
            rb.center = new Vector3(s * (DeckWidth * 0.5f - 0.2f), 0.3f, 0f);
        }
    }

    static Material boostGlow;

    /// <summary>A glowing pad across the deck that gives the car a shove along its nose: speed for the next jump.</summary>
    static void Boost(Transform parent, string name, Vector3 a, Vector3 b, float yaw)
    {
        var centre = (a + b) * 0.5f;
        float length = Vector3.Distance(a, b);
        // The centre is a world position passed as a local one, which agrees because the level
        // object sits unrotated at the origin.
        var pad = Primitives.Create(PrimitiveType.Cube, centre + Vec.Up * 0.02f, new Vector3(DeckWidth - 2f, 0.03f, length - 1f),
            boostGlow ??= CourseKit.Glow(new Color(0.2f, 0.9f, 1f)), parent, name);
        pad.transform.rotation = CourseKit.Yaw(yaw);
        pad.GetComponent<MeshRenderer>().castShadows = false;
        var zone = CourseKit.Child(parent, name + "Zone", centre, CourseKit.Yaw(yaw));
        CourseKit.Trigger(zone, new Vector3(DeckWidth, 3f, length), 1.5f);
        var push = zone.AddComponent<ForceApplier>();
        push.forceMagnitude = 5f;
        // VelocityChange ignores mass, so the 5 is added directly to the car's speed; as an
        // impulse it would be divided by the car's mass.
        push.forceMode = ForceMode.VelocityChange;
    }

    static void Kicker(Transform parent, string name, Vector3 start, RampPiece piece, float yaw, Vector3 forward)
    {
        // RampSpec wants the middle of the ramp, half a piece from its start. At 11 wide the ramp
        // reaches ±5.5 and fits between the rails, whose inner faces are at ±5.6.
        var spec = new RampSpec(new Pose(start + forward * (piece.Length * 0.5f), yaw), piece.Length, DeckWidth - 1f, piece.Height);
        var go = CourseKit.Child(parent, name, spec.Pose.Position, spec.Pose.Rotation, GameLayers.Ground);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = GroundPainter.RampMesh(spec);
        r.material = CourseKit.Plain;
        // Mesh and collider come from the same spec, so the visible slope and the driven one
        // follow the same figures.
        CityColliders.Ramp(go, spec);
        // The lip: the chase camera's boost effect as the car takes off.
        var lip = CourseKit.Child(go.transform, "RampJump", start + forward * piece.Length + Vec.Up * (piece.Height + 1f), spec.Pose.Rotation);
        CourseKit.Trigger(lip, new Vector3(DeckWidth, 3f, 2f));
        lip.AddComponent<rampJump>();
    }
}
