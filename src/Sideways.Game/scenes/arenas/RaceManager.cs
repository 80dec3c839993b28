/*
 * Runs one race from the grid to the result card. Start measures the closed racing line. When
 * gameplay starts, a short delay leads to StartLights, which lists the cars, holds them and begins
 * the countdown that Update runs down until Go releases everyone. From then on FixedUpdate
 * projects each unfinished car onto the line and turns jumps across its start into laps, which
 * lead to lap times and finally Finish. The phase field decides which of these steps run, and the
 * HUD reads the same racer records ten times a second. The line must be set before Start, since
 * all distances rest on the table built there.
 */
using System.Globalization;
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// A race of <see cref="laps"/> laps against opponents: the start lights, lap counting along the
/// racing line for every car, the running positions, lap times and the best lap kept, and the
/// finish with its cash by position.
/// </summary>
public class RaceManager : Behaviour, IRunListener
{
    public enum Phase { Waiting, Countdown, Racing, Finished }

    /// <summary>
    /// Index 0 is first place; a finisher beyond the end of the table gets 0.
    /// </summary>
    public static readonly int[] PrizeByPosition = { 3000, 1500, 750, 250 };
    public const float LightSeconds = 1f;

    public Vector3[] line = Array.Empty<Vector3>();
    public int laps = RaceCircuit.Laps;
    public List<RaceDriver> opponents = new();
    public Phase phase;
    public float countdown;
    public Image[] Lights = Array.Empty<Image>();
    public GameObject LightsPanel;
    public Text GoText, PositionText, LapText, LapTimeText, BestLapText;
    public GameObject ResultPanel;
    public Text ResultTitle, ResultDetail;
    public int finishPosition;

    /// <summary>One car's progress round the circuit.</summary>
    public sealed class Racer
    {
        public GameObject car;
        /// <summary>
        /// A car starts on lap 0 and is on lap 1 after its first forward crossing, so lap is the
        /// lap being driven, not the number completed.
        /// </summary>
        public int index, lap;
        /// <summary>
        /// A negative finishTime means still racing; Finished depends on that.
        /// </summary>
        public float along, lastAlong, finishTime = -1f;
        /// <summary>
        /// Stays continuous over the line: on a 1000 m circuit, lap 0 at 990 gives 990 and lap 1 at
        /// 5 gives 1005.
        /// </summary>
        public float Progress(float length) => lap * length + along;
        public bool Finished => finishTime >= 0f;
    }

    public readonly List<Racer> racers = new();
    public Racer player;
    [System.NonSerialized] float[] cumulative = Array.Empty<float>();
    [System.NonSerialized] float length, raceStart, lapStart, hudWait;
    /// <summary>
    /// The shown values start at -1, which no real value equals, so the first HUD refresh writes
    /// each text.
    /// </summary>
    [System.NonSerialized] int shownPos = -1, shownLapNo = -1, shownLap = -1, finishedCount;

    public float Length => length;
    /// <summary>
    /// Read from the saved preferences each time; 0 stands for no best lap yet.
    /// </summary>
    public float BestLap => Prefs.GetFloat(PrefKeys.RacingBestLap, 0f);

    protected override void Start()
    {
        LoadScene.SceneName = SceneNames.Racing;
        Measure();
        ShowBest();
        if (ResultPanel) ResultPanel.SetActive(false);
        if (LightsPanel) LightsPanel.SetActive(false);
        foreach (var o in opponents) if (o) o.Hold();
    }

    /// <summary>
    /// Fills cumulative with the distance from point 0 to each point, plus one last entry for the
    /// segment that closes the circuit. Four corners of a 100 m square give 0, 100, 200, 300, 400,
    /// and length is 400.
    /// </summary>
    void Measure()
    {
        int n = line.Length;
        cumulative = new float[n + 1];
        for (int i = 0; i < n; i++) cumulative[i + 1] = cumulative[i] + Vector3.Distance(line[i], line[(i + 1) % n]);
        length = cumulative[n];
    }

    /// <summary>The start objective was confirmed: into the car, then the lights.</summary>
    void IRunListener.OnGameplayStarted()
    {
        var world = ScenesController.Instance;
        if (world && !world.CarDriving) world.CarEnterForMission();
        Invoke(nameof(StartLights), 1.2f);
    }

    public void StartLights()
    {
        var world = ScenesController.Instance;
        racers.Clear();
        // The player goes in first, so if a rival crosses the finish in the same physics step, the
        // player is counted ahead.
        if (world && world.tempCar) racers.Add(player = new Racer { car = world.tempCar });
        foreach (var o in opponents) if (o) racers.Add(new Racer { car = o.gameObject });
        foreach (var r in racers)
        {
            r.index = RaceDriver.Nearest(line, r.car.transform.position, 0);
            // Takes the true grid position as the starting value. Left at 0, a car waiting at 95%
            // of the length would seem on the first tracked step to have backed over the line, and
            // would drop to lap -1.
            r.along = r.lastAlong = AlongAt(r.index, r.car.transform.position);
        }
        // The HUD's texts made now, not in the race.
        HudStrings.Tenths(0);
        for (int p = 1; p <= racers.Count; p++) HudStrings.Position(p, racers.Count);
        for (int l = 1; l <= laps; l++) HudStrings.Lap(l, laps);
        Hold(true);
        phase = Phase.Countdown;
        // One LightSeconds per light, so three lights give three seconds; with no lights the race
        // starts on the next Update.
        countdown = Lights.Length * LightSeconds;
        if (LightsPanel) LightsPanel.SetActive(true);
        if (GoText) GoText.gameObject.SetActive(false);
    }

    /// <summary>
    /// The player's car is held through its canControl flag, the rivals through their own drivers.
    /// </summary>
    void Hold(bool hold)
    {
        var vc = player != null ? player.car.GetComponent<VehicleController>() : null;
        if (vc) vc.canControl = !hold;
        foreach (var o in opponents)
        {
            if (!o) continue;
            if (hold) o.Hold();
            else o.Go();
        }
    }

    protected override void Update()
    {
        if (phase == Phase.Countdown)
        {
            countdown -= Time.deltaTime;
            // Rounding up lights one more lamp per full second gone: with three lights, 2.5 s left
            // gives 0 lit, 1.9 gives 1 and 0.4 gives 2.
            int lit = Lights.Length - (int)MathF.Ceiling(MathF.Max(0f, countdown) / LightSeconds);
            for (int i = 0; i < Lights.Length; i++)
                if (Lights[i]) Lights[i].color = i < lit ? Theme.Danger : new Color(0.15f, 0.05f, 0.05f);
            if (countdown <= 0f) Go();
        }
        if (phase == Phase.Racing || phase == Phase.Finished) UpdateHud();
    }

    void Go()
    {
        phase = Phase.Racing;
        // raceStart stays fixed for the total time, while lapStart moves on at the line.
        raceStart = lapStart = Time.time;
        foreach (var l in Lights) if (l) l.color = Theme.Cash;
        if (GoText) GoText.gameObject.SetActive(true);
        Invoke(nameof(HideLights), 1.5f);
        Hold(false);
    }

    void HideLights()
    {
        if (LightsPanel) LightsPanel.SetActive(false);
    }

    protected override void FixedUpdate()
    {
        // Tracking goes on after the player has finished, so rivals still on the track get their
        // own finish times.
        if (phase != Phase.Racing && phase != Phase.Finished) return;
        for (int i = 0; i < racers.Count; i++) Track(racers[i]);
    }

    /// <summary>
    /// Compares the distance along the line before and after this step. On a 1000 m circuit, 990 to
    /// 10 is a forward crossing and 10 to 990 a backward one; the quarter-length margins keep
    /// ordinary movement elsewhere from counting. The old value must be saved before along is
    /// overwritten.
    /// </summary>
    void Track(Racer r)
    {
        if (!r.car || r.Finished) return;
        var p = r.car.transform.position;
        r.index = RaceDriver.Nearest(line, p, r.index);
        r.lastAlong = r.along;
        r.along = AlongAt(r.index, p);
        // Over the line forwards a new lap begins; backwards over it, the lap is taken back.
        if (r.lastAlong > length * 0.75f && r.along < length * 0.25f) Crossed(r, +1);
        else if (r.lastAlong < length * 0.25f && r.along > length * 0.75f) Crossed(r, -1);
    }

    void Crossed(Racer r, int step)
    {
        r.lap += step;
        if (step < 0 || r.lap <= 1)
        {
            // Restarts the clock at the line, so the stretch from the grid is left out of the
            // first lap's time but stays in the race total.
            if (r == player && r.lap == 1) lapStart = Time.time;
            return;
        }
        if (r == player)
        {
            float lapTime = Time.time - lapStart;
            lapStart = Time.time;
            if (BestLap <= 0f || lapTime < BestLap)
            {
                Prefs.SetFloat(PrefKeys.RacingBestLap, lapTime);
                Prefs.Save();
                ShowBest();
            }
        }
        // With 3 laps, the crossing that makes lap 4 finishes the race. This comes after the
        // best-lap check so the result card includes the final lap.
        if (r.lap > laps) Finish(r);
    }

    void Finish(Racer r)
    {
        r.finishTime = Time.time - raceStart;
        finishedCount++;
        if (r != player) return;
        // The count already includes this car: with two rivals home, it becomes 3, for third place
        // and 750 cash.
        finishPosition = finishedCount;
        phase = Phase.Finished;
        var vc = r.car.GetComponent<VehicleController>();
        if (vc)
        {
            vc.canControl = false;
            vc.brakeInput = 1f;
        }
        int prize = finishPosition - 1 < PrizeByPosition.Length ? PrizeByPosition[finishPosition - 1] : 0;
        if (PlayerInventory.Instance) PlayerInventory.Instance.UpdateCash(prize);
        var life = MiniGameController.Instance;
        if (life) life.UpdateGamePlayCash();
        if (ResultTitle) ResultTitle.text = Ordinal(finishPosition) + " PLACE";
        if (ResultDetail) ResultDetail.text = "TIME " + FormatTime(r.finishTime) + "    BEST LAP " + FormatTime(BestLap) + "    +" + prize.ToString("N0", CultureInfo.InvariantCulture) + " CASH";
        if (ResultPanel) ResultPanel.SetActive(true);
        if (FireBase_Event.instance) FireBase_Event.instance.Log_FB_Event("RaceFinished");
    }

    /// <summary>The player's car driven round by the rivals' own driver (scripts use it to set up a moment to look at).</summary>
    public void DemoDrive()
    {
        // Needs the player found by StartLights; the added driver is set moving only while the
        // phase is Racing.
        if (player == null || !player.car) return;
        var driver = player.car.GetComponent<RaceDriver>() ?? player.car.AddComponent<RaceDriver>();
        driver.line = line;
        driver.topSpeedKmh = 170f;
        if (phase == Phase.Racing) driver.Go();
    }

    /// <summary>Distance along the line of <paramref name="p"/>, projected onto the segments either side of point <paramref name="i"/>.</summary>
    float AlongAt(int i, Vector3 p)
    {
        int n = line.Length;
        var a = line[i];
        var b = line[(i + 1) % n];
        var ab = b - a;
        // Share of the segment after point i that the car has covered; negative means it is still
        // short of the point, and the segment before is used instead. The floor on the divisor
        // avoids dividing by zero when two points coincide.
        float t = Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-4f);
        // The remainder turns the end of the closing segment into 0, so the result stays below
        // length: 300 + 100 on a 400 m line gives 0.
        if (t >= 0f) return (cumulative[i] + Math.Clamp(t, 0f, 1f) * ab.Length()) % length;
        int prev = (i - 1 + n) % n;
        var pa = line[prev];
        var seg = a - pa;
        float u = Math.Clamp(Vector3.Dot(p - pa, seg) / MathF.Max(seg.LengthSquared(), 1e-4f), 0f, 1f);
        return (cumulative[prev] + u * seg.Length()) % length;
    }

    /// <summary>The player's place: finished cars by finishing order, then the rest by progress.</summary>
    public int PlayerPosition()
    {
        if (player == null) return 1;
        if (player.Finished) return finishPosition;
        int pos = 1;
        float mine = player.Progress(length);
        // A finished rival counts as ahead whatever its progress, since its record stops updating
        // at the finish; equal progress leaves the player in front.
        foreach (var r in racers)
            if (r != player && (r.Finished || r.Progress(length) > mine)) pos++;
        return pos;
    }

    void UpdateHud()
    {
        // Uses unscaled time, so the refresh rate does not follow the time scale.
        hudWait -= Time.unscaledDeltaTime;
        if (hudWait > 0f) return;
        hudWait = 0.1f;
        int pos = PlayerPosition();
        if (pos != shownPos && PositionText)
        {
            shownPos = pos;
            PositionText.text = HudStrings.Position(pos, racers.Count);
        }
        // Lap 0 on the grid shows as 1, and lap 4 after a three-lap race shows as 3.
        int lap = player == null ? 1 : Math.Clamp(player.lap, 1, laps);
        if (lap != shownLapNo && LapText)
        {
            shownLapNo = lap;
            LapText.text = HudStrings.Lap(lap, laps);
        }
        // Only while racing, so the clock keeps its last reading after the finish.
        if (phase == Phase.Racing)
        {
            int tenths = (int)MathF.Floor((Time.time - lapStart) * 10f);
            if (tenths != shownLap && LapTimeText)
            {
                shownLap = tenths;
                LapTimeText.text = HudStrings.Tenths(tenths);
            }
        }
    }

    void ShowBest()
    {
        if (BestLapText) BestLapText.text = BestLap > 0f ? FormatTime(BestLap) : "--:--.-";
    }

    /// <summary>
    /// Minutes and seconds to a tenth, in the same format for every culture: 83.5 gives 1:23.5.
    /// Negative input counts as 0.
    /// </summary>
    public static string FormatTime(float seconds)
    {
        if (seconds < 0f) seconds = 0f;
        int m = (int)(seconds / 60f);
        float s = seconds - m * 60f;
        return m.ToString(CultureInfo.InvariantCulture) + ":" + s.ToString("00.0", CultureInfo.InvariantCulture);
    }

    public static string Ordinal(int n) => n switch { 1 => "1ST", 2 => "2ND", 3 => "3RD", _ => n + "TH" };
}

/// <summary>
/// The race HUD's texts, made once: the lap clock changes ten times a second and places change
/// in every overtake, and neither may make garbage while racing.
/// </summary>
public static class HudStrings
{
    /// <summary>Ten minutes of lap clock in tenths; a longer lap shows its last value.</summary>
    public const int MaxTenths = 6000;
    static string[] tenths;
    /// <summary>
    /// Static, so the texts outlive one race and are reused by the next.
    /// </summary>
    static readonly Dictionary<int, string> positions = new(), lapTexts = new();

    public static string Tenths(int t)
    {
        tenths ??= BuildTenths();
        return tenths[Math.Clamp(t, 0, MaxTenths - 1)];
    }

    static string[] BuildTenths()
    {
        var all = new string[MaxTenths];
        // Entry 834 is made from 83.401 s and reads 1:23.4; the added thousandth is too small to
        // change the tenth shown.
        for (int i = 0; i < MaxTenths; i++) all[i] = RaceManager.FormatTime(i / 10f + 0.001f);
        return all;
    }

    public static string Position(int pos, int of)
    {
        // Packs both numbers into one key, 2 of 4 being 204. It needs totals below 100: 2 of 104
        // would share 304 with 3 of 4.
        int key = pos * 100 + of;
        if (!positions.TryGetValue(key, out var text)) positions[key] = text = RaceManager.Ordinal(pos) + " / " + of.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return text;
    }

    public static string Lap(int lap, int of)
    {
        int key = lap * 100 + of;
        if (!lapTexts.TryGetValue(key, out var text)) lapTexts[key] = text = "LAP " + lap.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " + of.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return text;
    }
}
