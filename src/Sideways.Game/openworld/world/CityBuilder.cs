using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Builds a city from its layout under a root object: merged static geometry per map cell
/// (ground, buildings on the "Buildings" layer, props), the sea, ramps, the shore's trigger
/// volumes, the marker objects the scene wires up, and the late-afternoon light.
/// </summary>
public static class CityBuilder
{
    /// <summary>Side of a map cell for the colliders.</summary>
    public const float CellSize = 256f;

    // Drawing cells: small enough that the camera's frustum and draw distance leave most of the
    // city out, large enough to keep the draw calls to a few hundred. Street furniture is most of
    // the triangles, so it has the smallest cells and a coarse far version.
    public const float GroundCell = 256f, BuildingCell = 128f, PropCell = 64f, FarPropCell = 128f;
    /// <summary>Where the props hand over to their far versions, and where those end (metres at draw-distance scale 1).</summary>
    public const float PropNear = 250f, PropFar = 700f;

    public static CityRefs Build(Transform rootTransform, CityLayout layout)
    {
        var root = rootTransform.gameObject;
        GameLayers.Register();
        var look = new CityLook();

        var ground = new ChunkedGeometry(CityLook.SlotCount, GroundCell);
        var buildings = new ChunkedGeometry(CityLook.SlotCount, BuildingCell);
        var props = new ChunkedGeometry(CityLook.SlotCount, PropCell);
        var farProps = new ChunkedGeometry(CityLook.SlotCount, FarPropCell);

        GroundPainter.Island(layout, ground);
        GroundPainter.Beach(layout, ground);
        foreach (var b in layout.Blocks) GroundPainter.Block(layout, b, ground);
        foreach (var (line, half) in layout.Promenades) GroundPainter.Promenade(layout, line, half, ground);
        foreach (var lot in layout.Lots) GroundPainter.Lot(lot, ground);
        GroundPainter.Bays(layout.ParkingSpots, ground);
        RoadPainter.Paint(layout, ground);

        int seed = 1;
        foreach (var block in layout.Blocks)
        {
            float y = block.Raised ? layout.KerbHeight : 0f;
            foreach (var b in block.Buildings)
                BuildingPainter.Paint(b, y, buildings.At(b.Footprint.Center.X, b.Footprint.Center.Y), seed++);
        }
        foreach (var p in layout.Props)
        {
            PropPainter.Paint(p, props.At(p.Position));
            PropPainter.PaintFar(p, farProps.At(p.Position));
        }

        var groundRoot = Emit(root, "Ground", GameLayers.Ground, ground, look);
        var buildingRoot = Emit(root, "Buildings", GameLayers.Buildings, buildings, look);
        var propRoot = Emit(root, "Props", GameLayers.Props, props, look, 0f, PropNear);
        var farRoot = Emit(propRoot, "Far Props", GameLayers.Props, farProps, look, PropNear, PropFar);
        // The far versions are only ever seen beyond the sun's shadow distance.
        foreach (var r in farRoot.GetComponentsInChildren<MeshRenderer>(true)) r.castShadows = false;
        CityColliders.Add(layout, groundRoot, buildingRoot, propRoot);

        var sea = Child(root, "Sea", GameLayers.Water);
        var seaRenderer = sea.AddComponent<MeshRenderer>();
        seaRenderer.mesh = GroundPainter.SeaMesh(layout, 2400f);
        seaRenderer.material = look[CityLook.Water];
        seaRenderer.castShadows = false;

        var ramps = new GameObject[layout.Ramps.Count];
        var rampMaterial = look[CityLook.Plain];
        for (int i = 0; i < ramps.Length; i++)
        {
            var spec = layout.Ramps[i];
            var go = Place(Child(root, "Ramp " + i, GameLayers.Ground), spec.Pose);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = GroundPainter.RampMesh(spec);
            r.material = rampMaterial;
            CityColliders.Ramp(go, spec);
            ramps[i] = go;
        }

        var waterRoot = Child(root, "Water Triggers", GameLayers.Water);
        var triggers = new GameObject[layout.WaterTriggers.Count];
        for (int i = 0; i < triggers.Length; i++)
        {
            var v = layout.WaterTriggers[i];
            var go = Child(waterRoot, "WaterTrigger " + i, GameLayers.Water);
            go.transform.position = v.Center;
            CityColliders.Trigger(go, v.Size);
            triggers[i] = go;
        }

        var markers = Child(root, "Markers", GameLayers.Default);
        var recoveryRoot = Child(markers, "Recovery Points", GameLayers.Default);
        var recovery = new Transform[layout.RecoveryPoints.Count];
        for (int i = 0; i < recovery.Length; i++) recovery[i] = Place(Child(recoveryRoot, "RecoveryPoint " + i, GameLayers.Default), layout.RecoveryPoints[i]).transform;
        var parkingRoot = Child(markers, "Parking Spots", GameLayers.Default);
        var parking = new Transform[layout.ParkingSpots.Count];
        for (int i = 0; i < parking.Length; i++) parking[i] = Place(Child(parkingRoot, "ParkingSpot " + i, GameLayers.Default), layout.ParkingSpots[i]).transform;

        var roads = Child(root, "Roads", GameLayers.Ground);
        var network = CityTraffic.Attach(roads, layout);

        return new CityRefs
        {
            Root = root,
            Layout = layout,
            CarPos = Place(Child(markers, "CarPos", GameLayers.Default), layout.CarPos).transform,
            TpsSpawn = Place(Child(markers, "TpsSpawn", GameLayers.Default), layout.TpsSpawn).transform,
            DummyCarsParent = Child(root, "DummyCars", GameLayers.Vehicle).transform,
            ParkingSpots = parking,
            RecoveryPoints = recovery,
            WaterTriggers = triggers,
            Ramps = ramps,
            Sun = CityLighting.Apply(root.transform),
            Roads = roads,
            RoadNetwork = network,
            Ground = groundRoot,
            Buildings = buildingRoot,
            Props = propRoot,
            Sea = sea,
        };
    }

    /// <summary>One object per map cell, its mesh holding a submesh per material used there.</summary>
    static GameObject Emit(GameObject root, string name, int layer, ChunkedGeometry geo, CityLook look, float nearest = 0f, float furthest = 0f)
    {
        var parent = Child(root, name, layer);
        foreach (var (cell, batch) in geo.Cells)
        {
            var go = Child(parent, $"{name} {cell.x},{cell.z}", layer);
            var mesh = batch.Build($"{name} {cell.x},{cell.z}", out var slots);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            var mats = new Material[slots.Length];
            for (int i = 0; i < slots.Length; i++) mats[i] = look[slots[i]];
            r.materials = mats;
            r.drawDistanceMin = nearest;
            r.drawDistanceMax = furthest;
            // The flat ground throws no shadow worth its cost.
            if (layer == GameLayers.Ground) r.castShadows = false;
        }
        return parent;
    }

    static GameObject Child(GameObject parent, string name, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    static GameObject Place(GameObject go, Pose pose)
    {
        go.transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        return go;
    }

}
