/*
 * Starts the same executable once per quality level as a child process, passes on its output and
 * checks its exit code. In the child, RunChild sets the overrides and opens the window, then
 * measures in a fixed order: the walk, the walk's last view in the bare loop, the drive, the
 * drive's last view, and the other venues if asked. Measure leaves its processor figures in
 * LastCpuMs and LastMainCpuMs, and the next call overwrites them, so they are copied straight
 * away. The local functions share one frame counter and the phase sums, which PrintPhases clears
 * between modes.
 */
using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sideways.Desktop;
using Sideways.Desktop.Graphics;
using Sideways.Desktop.Overlay;
using Sideways.Engine;
using Sideways.Game;

namespace Sideways.Bench;

/// <summary>
/// Drawing the open world in a real window: on foot and driving at every quality level, against
/// the same view drawn by a bare Raylib-cs loop. The window's anti-aliasing is fixed when it
/// opens, so each level runs in a child process of its own.
/// To see where the time goes: SIDEWAYS_BENCH_PHASES=1 prints each part of the frame with a GPU
/// finish after it, SIDEWAYS_BENCH_ALLOCS=1 the types allocated while drawing, SIDEWAYS_BENCH_LAYERS=1
/// the triangles seen per layer, SIDEWAYS_BENCH_UPLOADS=1 (also on with ALLOCS) the meshes uploaded
/// during the measured frames, by name and owner.
/// </summary>
public sealed class RenderFrameBenchmark : IBenchmark
{
    /// <summary>
    /// RunChild reads its values from args[1] on, so this flag has to stay the first argument
    /// passed.
    /// </summary>
    public const string ChildFlag = "--render-child";
    /// <summary>
    /// Timed frames in each measurement; Measure runs a quarter as many first to warm up, so 240
    /// means 60 untimed frames and then 240 timed ones.
    /// </summary>
    const int Frames = 240;

    public string Name => "render";

    public void Run(Report report)
    {
        if (!DisplayProbe.CanOpenWindow())
        {
            Console.Error.WriteLine("render: skipped, no display (run the benchmarks under xvfb-run -a -s \"-screen 0 1280x720x24\").");
            return;
        }
        // When this is unset or empty the child gets no fourth argument, its folder stays null and
        // Shot does nothing.
        var shots = Environment.GetEnvironmentVariable("SIDEWAYS_BENCH_SHOTS");
        for (int level = 0; level < QualitySettings.levels.Count; level++)
        {
            // Redirecting needs UseShellExecute off. Only standard output is redirected, so the
            // child's error lines reach the console directly.
            var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            // Under "dotnet Sideways.Bench.dll" the process is the dotnet host, which needs the assembly first.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") psi.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
            psi.ArgumentList.Add(ChildFlag);
            psi.ArgumentList.Add(level.ToString());
            psi.ArgumentList.Add(Frames.ToString());
            if (!string.IsNullOrEmpty(shots)) psi.ArgumentList.Add(shots);
            using var child = Process.Start(psi)!;
            // ReadLine returns null once the child closes its output. Draining it before
            // WaitForExit matters: a child blocked on a full pipe would never exit.
            string line;
            while ((line = child.StandardOutput.ReadLine()) != null) Console.WriteLine(line);
            child.WaitForExit();
            // A failed level is only reported, and the loop goes on to the next one.
            if (child.ExitCode != 0) Console.Error.WriteLine($"render: the {QualitySettings.names[level]} run failed (exit {child.ExitCode}).");
        }
    }

    /// <summary>
    /// Blocks until all earlier GL commands are complete; it needs the window's context to be
    /// current on the calling thread.
    /// </summary>
    [DllImport("libGL.so.1")]
    static extern void glFinish();

    /// <summary>
    /// Turned off for good at the first failed call, so later frames don't pay for an exception
    /// each.
    /// </summary>
    static bool canFinish = OperatingSystem.IsLinux();

    /// <summary>Waits until the GPU has drawn everything, so a frame's time is its whole cost.</summary>
    static void Finish()
    {
        // Without a finish, a sample ends when the drawing calls return, and GPU work still queued
        // then may be missing from it.
        if (!canFinish) return;
        try { glFinish(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { canFinish = false; }
    }

    /// <summary>The child: one quality level, its own window.</summary>
    public static int RunChild(string[] args)
    {
        // The arguments are the flag, the level's index, the frame count and an optional folder
        // for pictures. A value that is not a number throws here, before anything is set up.
        int level = int.Parse(args[1]);
        int frames = int.Parse(args[2]);
        string shots = args.Length > 3 ? args[3] : null;
        var report = new Report();
        string levelName = QualitySettings.names[level];

        // Disposed when the method returns, which is after the finally block below has closed the
        // window.
        using var host = new HeadlessHost();
        SystemInfo.OverrideMemorySize(16384);
        Application.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        // No consent question over the measured world.
        AdsConfig.Override = AdsConfig.WithoutConsentForm();
        GameServices.ConfigureAds = n => { n.FillRate = 0f; };
        // The open world applies the saved level when it loads; save the one under test.
        Prefs.SetInt(ScenesController.QualityPreferenceKey, level);
        // The level is applied before the window opens because the window's flags are chosen from
        // RenderQuality.antiAliasing just below.
        QualitySettings.SetQualityLevel(level, true);
        GameHost.ApplyQuality();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Flags only count if set before InitWindow. A setting of 2, 4 or 8 asks for the same 4x
        // hint; 0 or 1 asks for none.
        Raylib.SetConfigFlags(RenderQuality.antiAliasing >= 2 ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(HeadlessHost.DefaultWidth, HeadlessHost.DefaultHeight, "Sideways drawing benchmark");
        // The parent sees exit code 2 and reports the level as failed.
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("render: the window did not open."); return 2; }
        var fonts = new FontSet();
        var painter = new UiPainter(fonts);
        UiText.Measurer = new FontTextMeasurer(fonts);
        var renderer = new WorldRenderer();
        var bare = new BareDraw();
        try
        {
            SceneManager.Register(SceneNames.PlayScene, 4, PlayScene.Build);
            SceneManager.LoadScene(SceneNames.PlayScene);
            host.Step(2);
            var world = ScenesController.Instance;
            host.RunUntil(() => host.IsShown("StartObjectivePanel"), 20f);
            host.Tap(Key.Enter);
            host.Step(10);

            // Game time moves by a fixed step however long a frame takes to draw, so a slow
            // machine covers as much of the route as a quick one: 240 frames are 8 seconds of
            // play.
            const float dt = 1f / 30f;
            int frame = 0;
            // How much of the drive the car is really moving (not pushing against something).
            int driveFrames = 0, movingFrames = 0;
            Vector3 lastCarAt = default;
            // Presses keys by frame count, not by the clock, so the input is the same from run to
            // run. In each 160 frames A is held for 0 to 39 and D for 80 to 119. The counter also
            // runs through warm-up and carries on from the walk into the drive.
            void Steer(bool driving)
            {
                if (driving && world.tempCar)
                {
                    var at = world.tempCar.transform.position;
                    driveFrames++;
                    // A thirtieth of a unit in a thirtieth of a second is a speed of 1 unit a
                    // second. A move of 0.05 counts as moving, one of 0.02 does not. The position
                    // is read before this frame's step, so it shows what the previous step did.
                    if (Vector3.Distance(at, lastCarAt) > 1f / 30f) movingFrames++;
                    lastCarAt = at;
                }
                // The car keeps its throttle down, while the walker rests for the last 30 of every
                // 120 frames.
                if (driving) Input.SetKey(Key.W, true);
                else Input.SetKey(Key.W, frame % 120 < 90);
                Input.SetKey(Key.A, frame % 160 < 40);
                Input.SetKey(Key.D, frame % 160 >= 80 && frame % 160 < 120);
                frame++;
            }
            bool phases = Environment.GetEnvironmentVariable("SIDEWAYS_BENCH_PHASES") == "1";
            // Lists 0 to 3 hold step, world, ui and swap times. The large capacity keeps them from
            // growing, and so allocating, in the middle of a measured frame.
            var ph = new List<double>[5];
            for (int i = 0; i < ph.Length; i++) ph[i] = new List<double>(4096);
            // Bytes allocated by the step (a0), by all drawing (a1) and by the world's part of
            // that drawing (a2).
            long a0 = 0, a1 = 0, a2 = 0;
            double lastMain = 0;
            void GameFrame(bool driving)
            {
                // With phases on, the step comes before the drawing and nothing overlaps, so these
                // frame times are not comparable with a normal run's.
                if (phases) { GamePhases(driving); return; }
                // As the game's window loop: draw what the last step left, hand it over, step the
                // next frame while it is drawn, then swap.
                Raylib.BeginDrawing();
                GameHost.DrawFrame(renderer, painter);
                FrameLoop.HandOver();
                Steer(driving);
                Input.BeginFrame();
                Runtime.Step(dt);
                Raylib.SwapScreenBuffer();
                // Waiting after the swap charges this frame's GPU work to this sample and not to
                // the next one.
                Finish();
            }
            // The same frame with a finish after each part, to see where the time goes.
            void GamePhases(bool driving)
            {
                // Turns stopwatch ticks into milliseconds.
                double k = 1000.0 / Stopwatch.Frequency;
                long t0 = Stopwatch.GetTimestamp();
                long g0 = GC.GetAllocatedBytesForCurrentThread();
                Steer(driving);
                Input.BeginFrame();
                Runtime.Step(dt);
                long g1 = GC.GetAllocatedBytesForCurrentThread();
                long t1 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                // Starts the main thread's clock for pass 0; without it that pass would also be
                // charged with the step and the last frame's interface.
                lastMain = ThreadCpuMs();
                renderer.Render(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                // The finish comes before the timestamp, otherwise the GPU's work on the world
                // would show up in the ui part.
                Finish();
                long t2 = Stopwatch.GetTimestamp();
                long gr = GC.GetAllocatedBytesForCurrentThread();
                a2 += gr - g1;
                painter.Begin();
                UiListPainter.Paint(painter);
                painter.End();
                Finish();
                long t3 = Stopwatch.GetTimestamp();
                long g2 = GC.GetAllocatedBytesForCurrentThread();
                Raylib.EndDrawing();
                Finish();
                long t4 = Stopwatch.GetTimestamp();
                ph[0].Add((t1 - t0) * k); ph[1].Add((t2 - t1) * k); ph[2].Add((t3 - t2) * k); ph[3].Add((t4 - t3) * k);
                a0 += g1 - g0; a1 += g2 - g1;
            }
            // Sums indexed by the pass number the renderer reports: 0 shadows, 1 opaque, 2 sky, 3
            // blended, 4 effects, as PrintPhases labels them.
            var passCpu = new double[6];
            var passMain = new double[6];
            var passWall = new double[6];
            var proc = Process.GetCurrentProcess();
            TimeSpan lastCpu = default; long lastWall = 0;
            // The hook forces a finish after every pass, which slows the frame, so it is installed
            // only when phases are wanted.
            if (phases)
                WorldRenderer.passDone = pass =>
                {
                    Finish();
                    proc.Refresh();
                    var c = proc.TotalProcessorTime; long w = Stopwatch.GetTimestamp();
                    double m = ThreadCpuMs();
                    passMain[pass] += m - lastMain;
                    lastMain = m;
                    // Pass 0 only sets the starting point here: the previous reading dates from
                    // the frame before, so the difference would include the step, the interface
                    // and the swap. That is why shadows appear only in the main thread's line.
                    if (pass != 0) { passCpu[pass] += (c - lastCpu).TotalMilliseconds; passWall[pass] += (w - lastWall) * 1000.0 / Stopwatch.Frequency; }
                    lastCpu = c; lastWall = w;
                };
            void PrintPhases(string mode)
            {
                // With phases off the lists are empty, and the divisions below would be by zero.
                if (!phases) return;
                // Warm-up frames are in the sums too, so the divisor is the number of recorded
                // frames (300 for 60 warm-up and 240 timed) and not the frame count asked for.
                int n = ph[0].Count;
                Console.WriteLine($"passes {levelName} {mode} (cpu/wall ms a frame, all cameras): opaque {passCpu[1] / n:0.0}/{passWall[1] / n:0.0} sky {passCpu[2] / n:0.0}/{passWall[2] / n:0.0} blended {passCpu[3] / n:0.0}/{passWall[3] / n:0.0} effects {passCpu[4] / n:0.0}/{passWall[4] / n:0.0}");
                Console.WriteLine($"main thread {levelName} {mode} (ms a frame): shadows {passMain[0] / n:0.0} opaque {passMain[1] / n:0.0} sky {passMain[2] / n:0.0} blended {passMain[3] / n:0.0} effects {passMain[4] / n:0.0}");
                Array.Clear(passCpu); Array.Clear(passWall); Array.Clear(passMain);
                Console.WriteLine($"phases {levelName} {mode}: step {Timing.Median(ph[0]):0.0} world {Timing.Median(ph[1]):0.0} ui {Timing.Median(ph[2]):0.0} swap {Timing.Median(ph[3]):0.0} ms; alloc step {a0 / ph[0].Count} draw {a1 / ph[0].Count} B (world {a2 / ph[0].Count})");
                foreach (var l in ph) l.Clear();
                // Everything starts from zero again, so the drive's figures hold nothing of the
                // walk.
                a0 = a1 = a2 = 0;
            }

            var spy = Environment.GetEnvironmentVariable("SIDEWAYS_BENCH_ALLOCS") == "1" ? new AllocSpy() : null;
            // Stays null unless asked for, which turns the ?. calls below into no-ops.
            var uploads = spy != null || Environment.GetEnvironmentVariable("SIDEWAYS_BENCH_UPLOADS") == "1" ? new UploadSpy() : null;
            uploads?.Start();
            // Sixty frames run before the spy is switched on, so one-time allocations stay out of
            // its list. What it then counts includes Measure's own warm-up as well as the timed
            // frames.
            if (spy != null) { Timing.Warm(() => GameFrame(false), 60); spy.on = true; }
            // Taken before the warm-up, so the reported distance covers those frames too. It is
            // the straight line from start to end, not the length of the path.
            var startAt = world.TpsCharacter.transform.position;
            // The last argument runs between warm-up and timing, so uploads made while warming up
            // are not listed.
            var foot = Measure(() => GameFrame(false), frames, out long footAlloc, uploads != null ? uploads.Clear : null);
            report.Add("render_walked_m" + "." + levelName, Vector3.Distance(startAt, world.TpsCharacter.transform.position), "0");
            int footDraws = renderer.DrawCalls;
            double footCpu = LastCpuMs, footMain = LastMainCpuMs;
            PrintPhases("foot");
            if (spy != null) { spy.on = false; foreach (var kv in spy.byType.OrderByDescending(k => k.Value)) Console.WriteLine($"alloc {kv.Key} {kv.Value}"); }
            uploads?.Print("foot");
            Shot(shots, $"{levelName}-foot", () => GameHost.DrawFrame(renderer, painter));
            // Has to be set before Capture, which fills it; while it is null no layers are
            // printed.
            if (Environment.GetEnvironmentVariable("SIDEWAYS_BENCH_LAYERS") == "1") bare.ByLayer = new();
            // The bare loop redraws this one captured view and never steps the game, so it shows
            // the cost of drawing alone.
            bare.Capture(Camera.main);
            if (bare.ByLayer != null) foreach (var kv in bare.ByLayer) Console.WriteLine($"layer {LayerMask.LayerToName(kv.Key)} {kv.Value}");
            var footBare = Measure(() => BareFrame(bare), frames, out _);
            double footBareCpu = LastCpuMs, footBareMain = LastMainCpuMs;
            // Copied now because the capture after the drive replaces both figures.
            long footTriangles = bare.Triangles; int footBareDraws = bare.Draws;

            BenchSetup.GetInGarageCar(host, world, 3f, dt);
            BenchSetup.FreeRoamNorth(host, world);
            // Also taken before the warm-up, unlike the moving counters, which are reset after it.
            var driveFrom = world.tempCar.transform.position;
            if (spy != null) { spy.byType.Clear(); spy.on = true; }
            uploads?.Clear();
            // Resetting lastCarAt to the car's present place means the first timed frame sees no
            // movement. A car that never stops therefore scores 239 of 240, which still prints as
            // 1.00.
            var drive = Measure(() => GameFrame(true), frames, out long driveAlloc, () => { uploads?.Clear(); driveFrames = movingFrames = 0; lastCarAt = world.tempCar.transform.position; });
            if (spy != null) { spy.on = false; foreach (var kv in spy.byType.OrderByDescending(k => k.Value)) Console.WriteLine($"alloc (driving) {kv.Key} {kv.Value}"); }
            uploads?.Print("drive");
            int driveDraws = renderer.DrawCalls;
            double driveCpu = LastCpuMs, driveMain = LastMainCpuMs;
            PrintPhases("drive");
            Shot(shots, $"{levelName}-drive", () => GameHost.DrawFrame(renderer, painter));
            bare.ByLayer?.Clear();
            bare.Capture(Camera.main);
            if (bare.ByLayer != null) foreach (var kv in bare.ByLayer) Console.WriteLine($"layer (driving) {LayerMask.LayerToName(kv.Key)} {kv.Value}");
            var driveBare = Measure(() => BareFrame(bare), frames, out _);
            double driveBareCpu = LastCpuMs, driveBareMain = LastMainCpuMs;
            Shot(shots, $"{levelName}-bare", bare.Draw);

            Console.WriteLine($"spread {levelName} (min p10 median p90 max ms): foot {Spread(foot)}, driving {Spread(drive)}; bare foot {Spread(footBare)}, bare driving {Spread(driveBare)}");
            string p = "." + levelName;
            // A frame is the walk's median and the drive's, weighted alike. (The median of both
            // runs pooled falls where the slowest walking frames meet the quickest driving ones,
            // and in the bare loop's gap between the two, so it moved with the machine's load.)
            double footMs = Timing.Median(foot), driveMs = Timing.Median(drive);
            double bareFootMs = Timing.Median(footBare), bareDriveMs = Timing.Median(driveBare);
            // With 8 ms on foot and 12 driving ours is 10; with a bare 4 and 6 it is 5, and the
            // overhead ratio is 2.00.
            double oursMs = (footMs + driveMs) / 2, bareMs = (bareFootMs + bareDriveMs) / 2;
            report.Add("render_frame_ms" + p, oursMs, "0.0");
            report.Add("render_frame_ms" + p + ".foot", footMs, "0.0");
            report.Add("render_frame_ms" + p + ".drive", driveMs, "0.0");
            report.Add("render_bare_frame_ms" + p, bareMs, "0.0");
            report.Add("render_bare_frame_ms" + p + ".foot", bareFootMs, "0.0");
            report.Add("render_bare_frame_ms" + p + ".drive", bareDriveMs, "0.0");
            report.Add("render_overhead_ratio" + p, oursMs / bareMs, "0.00");
            report.Add("render_overhead_ratio" + p + ".foot", footMs / bareFootMs, "0.00");
            report.Add("render_overhead_ratio" + p + ".drive", driveMs / bareDriveMs, "0.00");
            var pooled = new List<double>(foot); pooled.AddRange(drive);
            var bareAll = new List<double>(footBare); bareAll.AddRange(driveBare);
            report.Add("render_overhead_ratio_pooled" + p, Timing.Median(pooled) / Timing.Median(bareAll), "0.00");
            report.Add("render_cpu_ms" + p + ".foot", footCpu, "0.0");
            report.Add("render_cpu_ms" + p + ".drive", driveCpu, "0.0");
            report.Add("render_bare_cpu_ms" + p + ".foot", footBareCpu, "0.0");
            report.Add("render_bare_cpu_ms" + p + ".drive", driveBareCpu, "0.0");
            report.Add("render_main_cpu_ms" + p + ".foot", footMain, "0.0");
            report.Add("render_main_cpu_ms" + p + ".drive", driveMain, "0.0");
            report.Add("render_bare_main_cpu_ms" + p + ".foot", footBareMain, "0.0");
            report.Add("render_bare_main_cpu_ms" + p + ".drive", driveBareMain, "0.0");
            report.Add("render_draw_calls" + p + ".foot", footDraws);
            report.Add("render_draw_calls" + p + ".drive", driveDraws);
            report.Add("render_bare_draw_calls" + p + ".foot", footBareDraws);
            // The driving capture is still loaded here, so its figures can be read directly,
            // unlike those on foot.
            report.Add("render_bare_draw_calls" + p + ".drive", bare.Draws);
            report.Add("render_triangles" + p + ".foot", footTriangles);
            report.Add("render_triangles" + p + ".drive", bare.Triangles);
            // Averaged over both runs, so 480 frames for 240 each. Only the main thread's
            // allocations are counted.
            report.Add("render_alloc_bytes" + p, (footAlloc + driveAlloc) / (2.0 * frames), "0.#");
            // Together with the distance and the moving share, this shows whether the drive took
            // place; a car that was never entered or got stuck would make the driving times
            // meaningless.
            report.Add("render_driving" + p, world.CarDriving ? 1 : 0);
            report.Add("render_driven_m" + p, Vector3.Distance(driveFrom, world.tempCar.transform.position), "0");
            // No counted frames gives 0 instead of a division by zero.
            report.Add("render_drive_moving_share" + p, driveFrames > 0 ? movingFrames / (double)driveFrames : 0, "0.00");

            // SIDEWAYS_BENCH_VENUES=1: the drift arena, the stunt park and the race track driven in
            // the same window after the open world, so the figures compare under the same load.
            if (Environment.GetEnvironmentVariable("SIDEWAYS_BENCH_VENUES") == "1")
                foreach (var (scene, index, build) in new (string, int, Action<Scene>)[]
                {
                    (SceneNames.Drift, 5, ArenaScene.Builder(ArenaKind.Drift)),
                    (SceneNames.Stunt, 6, ArenaScene.Builder(ArenaKind.Stunt)),
                    (SceneNames.Racing, 7, RaceScene.Build),
                })
                {
                    SceneManager.Register(scene, index, build);
                    SceneManager.LoadScene(scene);
                    host.Step(2);
                    // Read again after the load, since the world held above belongs to the open
                    // world's scene.
                    var venue = ScenesController.Instance;
                    venue.SkipCutScene();
                    host.Step();
                    venue.ObjectiveOk();
                    host.Step();
                    if (!venue.CarDriving) venue.EnterCar1();
                    host.RunFor(4f, dt);
                    // The advert consent question, if it came up, is answered (both networks ask).
                    for (int i = 0; i < 2 && host.IsShown("ConsentPanel"); i++) { host.Tap(Key.Y); host.RunFor(0.5f, dt); }
                    // Cleared per venue, or each list would also hold the types of the runs before
                    // it.
                    if (spy != null) { spy.byType.Clear(); spy.on = true; }
                    uploads?.Clear();
                    var frames_ = Measure(() => GameFrame(true), frames, out long venueAlloc, uploads != null ? uploads.Clear : null);
                    if (spy != null) { spy.on = false; foreach (var kv in spy.byType.OrderByDescending(k => k.Value)) Console.WriteLine($"alloc {scene} {kv.Key} {kv.Value}"); }
                    uploads?.Print(scene);
                    string v = p + "." + scene.ToLowerInvariant();
                    report.Add("render_frame_ms" + v, Timing.Median(frames_), "0.0");
                    report.Add("render_draw_calls" + v, renderer.DrawCalls);
                    report.Add("render_alloc_bytes" + v, venueAlloc / (double)frames, "0.#");
                    Shot(shots, $"{levelName}-{scene}", () => GameHost.DrawFrame(renderer, painter));
                }
        }
        finally
        {
            // The drawing objects go before CloseWindow, because releasing GL resources needs the
            // window's context. The static overrides are put back whether or not the run failed.
            GpuMesh.uploaded = null;
            bare.Dispose();
            renderer.Dispose();
            UiText.Measurer = null;
            fonts.Dispose();
            Raylib.CloseWindow();
            SystemInfo.OverrideMemorySize(null);
            Application.OverrideReachability(null);
            GameServices.ConfigureAds = null;
            AdsConfig.Override = null;
        }
        return 0;
    }

    /// <summary>Processor time of all the process's threads (the renderer's too) per frame of the last measurement.</summary>
    static double LastCpuMs;
    /// <summary>Processor time of the main thread alone (the game, and the GL driver's vertex work and binning) per frame.</summary>
    static double LastMainCpuMs;

    /// <summary>
    /// Two 64-bit fields in this order match the C struct on 64-bit Linux; reordering them would
    /// swap seconds and nanoseconds.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long sec, nsec; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec ts);

    static double ThreadCpuMs()
    {
        // On other systems the main thread's figures are reported as 0, meaning not measured.
        if (!OperatingSystem.IsLinux()) return 0;
        // CLOCK_THREAD_CPUTIME_ID
        ClockGetTime(3, out var ts);
        // 2 seconds and 500,000,000 nanoseconds give 2000 + 500 = 2500 ms.
        return ts.sec * 1000.0 + ts.nsec / 1e6;
    }

    /// <summary>
    /// Picks samples by rank from a sorted copy, without interpolating. For 240 samples the indexes
    /// are 0, 24, 120, 216 and 240, the last held to 239. The list must not be empty.
    /// </summary>
    static string Spread(List<double> samples)
    {
        var s = samples.OrderBy(x => x).ToList();
        return string.Join(" ", new[] { 0, 0.1, 0.5, 0.9, 1.0 }.Select(q => s[(int)Math.Min(s.Count - 1, q * s.Count)].ToString("0.0")));
    }

    /// <summary>
    /// Ends with the same Finish as the game's frame, so both loops are timed to the same point.
    /// </summary>
    static void BareFrame(BareDraw bare)
    {
        Raylib.BeginDrawing();
        bare.Draw();
        Raylib.EndDrawing();
        Finish();
    }

    /// <summary>Warms up for a quarter of the frames, then times each frame; reports what the timed frames allocated.</summary>
    static List<double> Measure(Action frame, int frames, out long allocated, Action warmed = null)
    {
        // At least 10 warm-up frames: 240 gives 60, while 20 would give 5 and is raised to 10.
        Timing.Warm(frame, Math.Max(10, frames / 4));
        warmed?.Invoke();
        // Sized in full before the allocation counter is read, so storing samples adds nothing to
        // the result.
        var samples = new List<double>(frames);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        double main = ThreadCpuMs();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Timing.Sample(frame, frames, samples);
        // Read before the lines below, whose Process object would otherwise be counted as the
        // frames' own allocation.
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Sums all threads, so it can exceed the frame's time: 4800 ms over 240 frames is 20 ms
        // each, even if a frame took 12.
        LastCpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / frames;
        LastMainCpuMs = (ThreadCpuMs() - main) / frames;
        return samples;
    }

    /// <summary>
    /// Draws one extra frame outside the timed runs. The picture is taken before EndDrawing, since
    /// the back buffer's content can't be relied on after the swap.
    /// </summary>
    static void Shot(string dir, string name, Action draw)
    {
        if (dir == null) return;
        Raylib.BeginDrawing();
        draw();
        GameHost.Capture(Path.Combine(dir, name + ".png"));
        Raylib.EndDrawing();
    }
}
