/*
 * Builds drift levels and checkpoint runs from mission rows, each as a record holding two inactive
 * objects. Both builders take their points from Path, which puts the start before the route, so
 * gate i stands at path[i + 1] and faces along the leg from path[i]. The gates report through a
 * checkpointTrigger given the caller's LevelManager. They hang from a holder of their own, while
 * the arrow trail and fireworks hang from the level, so the two can be shown and hidden
 * separately.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Drift levels and checkpoint runs: gates along a route through the city, with their arrow trail.</summary>
public static class RouteCourses
{
    public const float GateWidth = 18f;

    public static DriftScoreMission Drift(Transform root, MissionRow row, int index, LevelManager lm)
    {
        var record = new DriftScoreMission { Name = row.Name, CMT = row.Time, Reward = row.Reward, DriftPointsRequired = row.Points,
            TrafficNeeded = row.Traffic, hasToPauseFuelAndDamage = row.PauseFuelAndDamage };
        record.PlayerSpawnPoint = CourseKit.Point(root, "DriftSpawn" + index, row.SpawnPoint, row.SpawnYaw);
        var level = CourseKit.Child(root, "DriftLevel" + index, Vector3.Zero, Quaternion.Identity);
        var gates = CourseKit.Child(root, "DriftCheckPoint" + index, Vector3.Zero, Quaternion.Identity);
        gates.AddComponent<enableAllCheckpoints>();
        var path = Path(row);
        for (int i = 0; i < row.Route.Length; i++)
        {
            bool last = i == row.Route.Length - 1;
            var at = row.RoutePoint(i);
            // The gate squares up to the leg that arrives at it, not the one that leaves. On a
            // route from (0, 0) by (0, 100) to (50, 100) in X and Z, the first gate has heading 0
            // and the second 90.
            var gate = CourseKit.Gate(gates.transform, last ? "FinishLine" : "DriftCheckpoint" + i, at, CourseKit.Heading(path[i], path[i + 1]), GateWidth, CourseKit.DriftColour, last);
            var trigger = gate.AddComponent<checkpointTrigger>();
            // Marks the gate that ends the level; the checkpoint run leaves this flag alone and
            // gives its record a required count instead.
            trigger.FinalLine = last;
            var onMap = gate.AddComponent<MapMarker>();
            onMap.icon = Theme.Circle;
            onMap.color = last ? CourseKit.FinishColour : CourseKit.DriftColour;
            onMap.size = 16f;
            trigger.levelmanager = lm;
            // Parented to the level, so switching off the gates' holder does not take the
            // celebration with it.
            if (last) record.FireWorks = CourseKit.Fireworks(level.transform, at, CourseKit.Heading(path[i], path[i + 1]));
        }
        CourseKit.ArrowTrail(level.transform, path);
        level.SetActive(false);
        gates.SetActive(false);
        record.Levels = level;
        record.DriftCheckPoint = gates;
        return record;
    }

    public static CheckPointsMission Checkpoints(Transform root, MissionRow row, int index, LevelManager lm)
    {
        // The required count equals the number of gates built below, the finish included: a route
        // of four points needs four.
        var record = new CheckPointsMission { Name = row.Name, CMT = row.Time, Reward = row.Reward, CheckPointsRequired = row.Route.Length,
            TrafficNeeded = row.Traffic, hasToPauseFuelAndDamage = row.PauseFuelAndDamage };
        record.PlayerSpawnPoint = CourseKit.Point(root, "CheckpointSpawn" + index, row.SpawnPoint, row.SpawnYaw);
        var level = CourseKit.Child(root, "CheckpointLevel" + index, Vector3.Zero, Quaternion.Identity);
        var gates = CourseKit.Child(root, "CheckPoints" + index, Vector3.Zero, Quaternion.Identity);
        gates.AddComponent<enableAllCheckpoints>();
        var path = Path(row);
        for (int i = 0; i < row.Route.Length; i++)
        {
            var at = row.RoutePoint(i);
            bool last = i == row.Route.Length - 1;
            float heading = CourseKit.Heading(path[i], path[i + 1]);
            var gate = CourseKit.Gate(gates.transform, "CheckPoint" + i, at, heading, GateWidth, CourseKit.CheckpointColour, last);
            gate.AddComponent<checkpointTrigger>().levelmanager = lm;
            // The marker's lowest and highest positions are worked out from this ground height, so
            // on a gate at 10 they are 16.5 and 19.
            CourseKit.FloatingMarker(gate.transform, at.Y, CourseKit.CheckpointColour);
            var onMap = gate.AddComponent<MapMarker>();
            onMap.icon = Theme.Circle;
            onMap.color = CourseKit.CheckpointColour;
            onMap.size = 16f;
            if (last) record.FireWorks = CourseKit.Fireworks(level.transform, at, heading);
        }
        CourseKit.ArrowTrail(level.transform, path);
        // Uses the path with the start included, so the watcher's first route point is the spawn
        // point and the leg to the first gate is covered too.
        CourseKit.WrongWay(level.transform, path, lm);
        level.SetActive(false);
        gates.SetActive(false);
        record.Levels = level;
        record.CheckPoints = gates;
        return record;
    }

    /// <summary>The start and every route point, in driving order.</summary>
    public static Vector3[] Path(MissionRow row)
    {
        // One longer than the route, which keeps path[i + 1] in range for each gate. An empty
        // route gives the start alone, and the builders then make no gates or fireworks.
        var path = new Vector3[row.Route.Length + 1];
        path[0] = row.SpawnPoint;
        for (int i = 0; i < row.Route.Length; i++) path[i + 1] = row.RoutePoint(i);
        return path;
    }
}
