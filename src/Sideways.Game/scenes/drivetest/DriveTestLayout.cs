using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Where everything of the drive-test ground is, in metres (+z is north). One place to move a
/// feature; the builders and the tests read it from here.
/// </summary>
public sealed class DriveTestLayout
{
    // ---- the ground ----
    /// <summary>The ground mesh spans -GroundHalfSize..GroundHalfSize on x and z.</summary>
    public float GroundHalfSize = 320f;
    /// <summary>The asphalt pad inside the loop road (x min, z min, x max, z max).</summary>
    public Vector4 Pad = new(-181f, -241f, 181f, 191f);

    // ---- the player ----
    public Vector3 Spawn = new(0f, 0f, -200f);
    public float SpawnYaw = 0f;

    // ---- the straight (along +z through the spawn) ----
    public float StraightX = 0f;
    public float StraightHalfWidth = 6f;
    public float StraightStartZ = -225f;
    public float StraightEndZ = 130f;
    public float StartLineZ = -195f;
    /// <summary>Marker poles either side of the straight, this far apart.</summary>
    public float PoleSpacing = 25f;

    // ---- the ramp (a wedge rising towards +z) ----
    public Vector3 RampCenter = new(-32f, 0f, -10f);
    public Vector3 RampSize = new(5f, 1.4f, 11f);

    // ---- the hill: up at SlopeDegrees, a flat top, down again ----
    public float SlopeDegrees = 10f;
    /// <summary>x where the flat-topped band is full height (the driven slope), and the width of the grassy shoulders either side.</summary>
    public float HillMinX = 92f, HillMaxX = 150f, HillShoulder = 26f;
    /// <summary>z where the climb starts, where the top starts, where the descent starts, where it ends.</summary>
    public float HillUpZ = -60f, HillTopZ = -10f, HillDownZ = 30f, HillEndZ = 80f;

    // ---- the cone slalom ----
    public float SlalomX = 32f;
    public float SlalomStartZ = -180f;
    public int SlalomCones = 11;
    public float SlalomSpacing = 15f;

    // ---- the drift circle ----
    public Vector3 CircleCenter = new(-100f, 0f, -140f);
    public float CircleRadius = 22f;
    /// <summary>The grandstand overlooking the circle from the west: its front foot and length.</summary>
    public Vector3 GrandstandFront = new(-140f, 0f, -140f);
    public float GrandstandLength = 50f;

    // ---- the loop road ----
    /// <summary>Corners of the loop road's centre line, clockwise seen from above.</summary>
    public Vector3[] LoopCorners =
    {
        new(-190f, 0f, -250f), new(-190f, 0f, 200f), new(190f, 0f, 200f), new(190f, 0f, -250f),
    };
    /// <summary>m/s (50 km/h).</summary>
    public float LoopSpeed = 13.9f;
    public int TrafficCars = 6;

    public static DriveTestLayout Default => new();

    /// <summary>Height of the top of the hill.</summary>
    public float HillHeight => (HillTopZ - HillUpZ) * MathF.Tan(SlopeDegrees * Mathf.Deg2Rad);

    /// <summary>The ground's height at a point (the pad is at 0; only the hill rises).</summary>
    public float HeightAt(float x, float z)
    {
        float t = MathF.Tan(SlopeDegrees * Mathf.Deg2Rad);
        float along;
        if (z <= HillUpZ || z >= HillEndZ) return 0f;
        if (z < HillTopZ) along = (z - HillUpZ) * t;
        else if (z <= HillDownZ) along = HillHeight;
        else along = HillHeight - (z - HillDownZ) * (HillHeight / (HillEndZ - HillDownZ));
        float across;
        if (x <= HillMinX - HillShoulder || x >= HillMaxX + HillShoulder) return 0f;
        if (x < HillMinX) across = (x - (HillMinX - HillShoulder)) / HillShoulder;
        else if (x <= HillMaxX) across = 1f;
        else across = ((HillMaxX + HillShoulder) - x) / HillShoulder;
        return along * across;
    }

    /// <summary>Lines where the ground bends or changes colour; the ground mesh puts an edge on each.</summary>
    public float[] BreaksX() => new[] { Pad.X, Pad.Z, HillMinX - HillShoulder, HillMinX, HillMaxX, HillMaxX + HillShoulder };
    public float[] BreaksZ() => new[] { Pad.Y, Pad.W, HillUpZ, HillTopZ, HillDownZ, HillEndZ };

    public bool OnPad(float x, float z) => x >= Pad.X && x <= Pad.Z && z >= Pad.Y && z <= Pad.W;
    /// <summary>On the full-height band of the hill: the slope and its top, paved.</summary>
    public bool OnHillRoad(float x, float z) => x >= HillMinX && x <= HillMaxX && z >= HillUpZ && z <= HillEndZ;

    public Vector3 SlalomCone(int i) => new(SlalomX, 0f, SlalomStartZ + i * SlalomSpacing);
}
