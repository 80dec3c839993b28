/*
 * Flies an object round a closed loop of control points at a fixed step per frame while it rolls
 * by one degree a frame. Start adds three points and prepares the first leg; Update moves along it
 * and, when its steps are used up, picks the next leg and has Increment work out the new step.
 * Legs are counted in frames, so the speed follows the frame rate.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>A path point of the demonstration camera.</summary>
public struct CamNavCtlPoint
{
    public Vector3 Position;
    public Quaternion Rotation;
}

/// <summary>The segment being flown: from control point <see cref="start"/> to <see cref="end"/>.</summary>
public struct PosArray
{
    public int start, end;
}

public struct PosIncreament
{
    public float X, Y, Z;
}

/// <summary>A demonstration fly-through: straight legs between control points, a slow roll on top.</summary>
public class AutoCamera : Behaviour
{
    public int step = 100;
    public int initX, initY, initZ;
    public int stepIndex = 1;
    public float moveX, moveY, moveZ;
    public int angleX, angleY, angleZ;
    public List<CamNavCtlPoint> ControlPoints = new();
    public PosArray posIndex;
    public PosIncreament posIncreament;

    protected override void Start()
    {
        ControlPoints.Add(new CamNavCtlPoint { Position = new Vector3(initX, initY, initZ), Rotation = Quaternion.Identity });
        ControlPoints.Add(new CamNavCtlPoint { Position = new Vector3(10f, 22f, 10f), Rotation = Quaternion.Identity });
        ControlPoints.Add(new CamNavCtlPoint { Position = new Vector3(20f, 2f, 10f), Rotation = Quaternion.Identity });
        posIndex = new PosArray { start = 0, end = 1 };
        Increment();
    }

    /// <summary>
    /// Splits the current leg into equal steps: from (10, 22, 10) to (20, 2, 10) with step 100
    /// gives (0.1, -0.2, 0) a frame. Max keeps a step of zero from dividing by zero.
    /// </summary>
    void Increment()
    {
        var d = (ControlPoints[posIndex.end].Position - ControlPoints[posIndex.start].Position) / Math.Max(1, step);
        posIncreament = new PosIncreament { X = d.X, Y = d.Y, Z = d.Z };
        moveX = d.X; moveY = d.Y; moveZ = d.Z;
    }

    protected override void Update()
    {
        if (ControlPoints.Count == 0) return;
        int read = stepIndex++;
        if (read > step)
        {
            int n = ControlPoints.Count;
            // Both indices wrap: with three points, leg 1 to 2 is followed by 2 to 0.
            posIndex.start = (posIndex.start + 1) % n;
            posIndex.end = (posIndex.start + 1) % n;
            Increment();
            stepIndex = 1;
        }
        transform.Translate(new Vector3(posIncreament.X, posIncreament.Y, posIncreament.Z));
        angleX = (angleX + 1) % 360;
        angleY = (angleY + 1) % 360;
        angleZ = (angleZ + 1) % 360;
        transform.localRotation = Rot.Euler(0f, 0f, angleZ);
    }
}
