using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Shifts a car's centre of mass to <see cref="FFPos"/> for two seconds (a wheelie-like launch), then
/// glides it back to <see cref="DefaultPos"/>.
/// </summary>
public sealed class FFStart : Behaviour
{
    public Transform COM;
    public Transform DefaultPos;
    public Transform FFPos;
    public bool startLerping;
    public bool startReturnLerping;
    /// <summary>Metres per second of the return glide.</summary>
    public float speed = 0.2f;
    /// <summary>Real-time seconds when the shift began; the return glide counts from it.</summary>
    public float startTime;
    public float journeyLength;

    public void InitFF()
    {
        if (!COM || !DefaultPos || !FFPos) return;
        startReturnLerping = false;
        startLerping = true;
        startTime = Time.realtimeSinceStartup;
        journeyLength = Vector3.Distance(FFPos.position, DefaultPos.position);
        CancelInvoke(nameof(ReturnDefaultCOM));
        Invoke(nameof(ReturnDefaultCOM), 2f);
    }

    public void ReturnDefaultCOM()
    {
        startLerping = false;
        startReturnLerping = true;
    }

    protected override void Update()
    {
        if (!COM || !DefaultPos || !FFPos) return;
        if (startLerping)
        {
            COM.position = Vector3.Lerp(COM.position, FFPos.position, Mathf.Clamp01(2f * Time.deltaTime));
        }
        else if (startReturnLerping)
        {
            // Coinciding points: nothing to glide over, so the return is complete at once.
            float f = journeyLength > 0f
                ? Mathf.Clamp01((Time.realtimeSinceStartup - startTime) * speed / journeyLength)
                : 1f;
            COM.position = FFPos.position + f * (DefaultPos.position - FFPos.position);
        }
    }
}
