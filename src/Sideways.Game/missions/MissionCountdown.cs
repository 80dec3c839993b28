/*
 * Runs the opening countdown as two objects that Build creates inactive and hands to the
 * LevelManager: the cut-scene root with its camera and text, and a separate beeper. Enabling
 * either one restarts its own clock, so both can be reused, and they keep in step only if enabled
 * together. When the time is up, the cut-scene calls LevelManager.AfterCountdown once; the beeper
 * reports to nobody.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The countdown cut-scene: a camera circles the car held at the start while 3, 2, 1 count down;
/// at the end it hands back to the mission manager, which shows "GO".
/// </summary>
public sealed class MissionCountdown : Behaviour
{
    public float Seconds = 3f;
    public Transform CameraRig;
    public Text CountText;
    public float Radius = 8f, Height = 2.6f, DegreesPerSecond = 40f;
    float elapsed;
    bool done;

    protected override void OnEnable()
    {
        elapsed = 0f;
        done = false;
        Place();
    }

    protected override void Update()
    {
        if (done) return;
        elapsed += Time.deltaTime;
        Place();
        // Rounding up keeps each number on screen for its whole second: with Seconds at 3, 0.5 s
        // elapsed leaves 2.5 and shows 3, and from 3 s on the text is empty.
        int left = (int)MathF.Ceiling(Seconds - elapsed);
        string s = left > 0 ? left.ToString() : "";
        if (CountText && CountText.text != s) CountText.text = s;
        if (elapsed < Seconds) return;
        // Set before the call so that later frames return early and the hand-over happens once per
        // enabling.
        done = true;
        if (LevelManager.Instance) LevelManager.Instance.AfterCountdown();
    }

    /// <summary>The camera on its circle round the start, looking at the car.</summary>
    void Place()
    {
        if (!CameraRig) return;
        // The angle starts at 200 degrees, behind the car and a little to its left; 3 s at 40
        // degrees per second ends at 320, ahead of it on the same side.
        float a = (200f + elapsed * DegreesPerSecond) * Mathf.Deg2Rad;
        var centre = transform.position + Vec.Up * 0.8f;
        var local = new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        var p = transform.position + Vector3.Transform(local, transform.rotation);
        CameraRig.SetPositionAndRotation(p, Rot.LookRotation(centre - p, Vec.Up));
    }

    public static MissionCountdown Build(LevelManager lm, int order)
    {
        var root = new GameObject("CountDownCutScene");
        var cam = new GameObject("CountdownCamera") { tag = Camera.MainCameraTag };
        cam.transform.SetParent(root.transform, false);
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 55f;
        c.nearClipPlane = 0.3f;
        c.farClipPlane = 1500f;
        c.depth = 5f;
        var countdown = root.AddComponent<MissionCountdown>();
        countdown.CameraRig = cam.transform;
        var canvas = Widgets.Canvas("CountdownCanvas", order, root.transform);
        Widgets.Label("GetReady", canvas.transform, "GET READY", 44, Theme.Centre, new Vector2(0f, 350f), new Vector2(800f, 60f), Theme.Muted, bold: true);
        countdown.CountText = Widgets.Label("CountText", canvas.transform, "3", 220, Theme.Centre, new Vector2(0f, 190f), new Vector2(600f, 260f), Theme.Gold, bold: true);
        root.SetActive(false);
        lm.CountDownCutScene = root;

        var sound = new GameObject("CountDownSound");
        sound.AddComponent<AudioSource>();
        sound.AddComponent<CountdownBeeps>();
        sound.SetActive(false);
        lm.CountDownSound = sound;
        return countdown;
    }
}

/// <summary>One beep a second while shown, the last one higher: three, two, one, go.</summary>
public sealed class CountdownBeeps : Behaviour
{
    static AudioClip beep, go;
    float elapsed;
    int played;

    protected override void OnEnable()
    {
        elapsed = 0f;
        played = 0;
    }

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        // The beep numbered n waits for n seconds, so the four fall at about 0, 1, 2 and 3 s, and
        // the last uses the higher clip.
        if (played > 3 || elapsed < played) return;
        var source = GetComponent<AudioSource>();
        if (source) source.PlayOneShot(played < 3 ? beep ??= Synth.CountdownBeep() : go ??= Synth.CountdownBeep(true));
        played++;
    }
}
