using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sideways.Desktop.Demo;
using Sideways.Desktop.Graphics;
using Sideways.Desktop.Overlay;
using Sideways.Engine;

namespace Sideways.Desktop;

/// <summary>
/// The program's frame loop: feed input, step the runtime, draw. In the window the next step runs
/// while the GPU draws the frame before it (see <see cref="FrameLoop"/>). With --headless the same
/// loop runs without a window, audio or drawing.
/// </summary>
internal sealed class GameHost
{
    public const string NoDisplay =
        "Sideways needs a display to open its window: run it in a desktop session, under xvfb-run -a, or with --headless.";

    readonly LaunchOptions options;
    volatile bool interrupted;

    public GameHost(LaunchOptions options) { this.options = options; }

    public int Run()
    {
        if (!options.Headless && !options.CheckSaves && !DisplayProbe.CanOpenWindow())
        {
            Console.Error.WriteLine(NoDisplay);
            return CommandLineParser.BadUsage;
        }

        Application.SetDataPath(options.DataDir);
        LogFile = LogSetup.Start(options.Verbose);
        Log.Info($"Sideways {Application.version} starting; data folder {Application.persistentDataPath}{(options.Headless ? ", headless" : "")}");
        if (options.CheckSaves) return CheckSaves();
        // The saved level decides the window's anti-aliasing, so it is applied before the window opens.
        QualitySettings.SetQualityLevel(Sideways.Game.ScenesController.StartupQualityLevel(), true);
        ApplyQuality();
        QualitySettings.levelChanged += (_, _, _) => ApplyQuality();
        Runtime.GetOrAddSystem<EventSystem>();

        Sideways.Game.AdsConfig.OverridePath = options.AdsConfig;
        DesktopScenes.Register();
        Sideways.Game.GameScenes.RegisterAll();
        var start = ChooseScene(out var problem);
        if (start == null)
        {
            Console.Error.WriteLine(problem);
            return CommandLineParser.BadUsage;
        }
        if (options.Level is { } level)
        {
            // The level mode as the menu leaves it: the mode, the level, and the gameplay scene.
            Prefs.SetInt(Sideways.Game.PrefKeys.Mode, Sideways.Game.levelmanagerb.LevelMode);
            Prefs.SetInt(Sideways.Game.PrefKeys.LevelNo, level - 1);
            if (options.Scene == null) start = Sideways.Game.SceneNames.MainGameScene;
        }
        SceneManager.LoadScene(start);
        if (options.Script != null) ScriptRunner.Start(options.Script, options.Headless);
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; interrupted = true; };

        int exit;
        try
        {
            exit = options.Headless ? RunHeadless() : RunWindow();
            if (options.DumpScene != null && !DumpScene(options.DumpScene) && exit == 0) exit = 1;
        }
        finally
        {
            // Closing folds the journal into the database, so the file alone holds the profile.
            PrefsStorage.Shutdown();
        }
        Log.Info($"Sideways stopped after {Time.frameCount} frames");
        LogSetup.Stop();
        return exit;
    }

    static int CheckSaves()
    {
        bool clean;
        try
        {
            clean = PrefsStorage.Check(out string summary);
            Console.Out.WriteLine(summary);
        }
        finally
        {
            PrefsStorage.Shutdown();
            LogSetup.Stop();
        }
        return clean ? 0 : 1;
    }

    /// <summary>The log file of this run, or null when the log goes to the console only.</summary>
    public static string LogFile { get; private set; }

    static bool DumpScene(string file)
    {
        try
        {
            SceneDump.Write(file);
            Log.Info($"Scene dump written to {Path.GetFullPath(file)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The scene dump could not be written to {file}: {e.Message}");
            Console.Error.WriteLine($"The scene dump could not be written to {file}.");
            return false;
        }
    }

    /// <summary>The window's multisampling, fixed when it opens (-1 before).</summary>
    static int windowAntiAliasing = -1;

    /// <summary>
    /// What the quality level asks of the renderer. Everything applies at once except multisampling,
    /// which the window fixes when it opens: a change to it is noted and waits for the next start.
    /// </summary>
    internal static void ApplyQuality()
    {
        var q = QualitySettings.current;
        RenderQuality.shadows = q.Shadows;
        if (q.ShadowResolution > 0) RenderQuality.shadowResolution = q.ShadowResolution;
        RenderQuality.drawDistanceScale = q.DrawDistanceScale;
        RenderQuality.antiAliasing = q.AntiAliasing;
        RenderQuality.particleDensity = q.ParticleDensity;
        RenderQuality.pixelLightCount = q.PixelLights;
        RenderQuality.cheapShading = q.CheapShading;
        RenderQuality.softShadows = q.SoftShadows;
        bool wantAa = q.AntiAliasing >= 2;
        if (windowAntiAliasing >= 0 && wantAa != windowAntiAliasing >= 2)
        {
            QualityNotice.Show($"{q.Name}: anti-aliasing {(wantAa ? "on" : "off")} after a restart; the rest applies now.");
            Log.Info($"Quality {q.Name}: the window's anti-aliasing changes at the next start");
        }
        else Log.Info($"Quality {q.Name}");
    }

    /// <summary>The scene asked for, else the registered scene with the lowest build index, else the demo.</summary>
    string ChooseScene(out string problem)
    {
        problem = null;
        if (options.Scene != null)
        {
            if (SceneManager.IsRegistered(options.Scene)) return options.Scene;
            var names = new List<string>();
            foreach (var d in SceneManager.Registered) names.Add(d.Name);
            names.Sort(StringComparer.Ordinal);
            problem = $"There is no scene called '{options.Scene}' (known scenes: {string.Join(", ", names)}).";
            return null;
        }
        SceneDefinition first = null;
        foreach (var d in SceneManager.Registered)
            if (d.BuildIndex >= 0 && (first == null || d.BuildIndex < first.BuildIndex)) first = d;
        return first?.Name ?? DesktopScenes.Demo;
    }

    bool Done(int frames) => options.Frames.HasValue && frames >= options.Frames.Value;

    // ---- headless ----

    int RunHeadless()
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frames = 0;
        double minFrame = options.Fps is > 0 ? 1.0 / options.Fps.Value : 0;
        while (!Runtime.QuitRequested && !interrupted)
        {
            double now = clock.Elapsed.TotalSeconds;
            float dt = options.FixedDt ?? (float)(now - last);
            last = now;
            Engine.Input.BeginFrame();
            Runtime.Step(dt);
            RefuseCaptures();
            frames++;
            if (Done(frames)) break;
            if (minFrame > 0)
            {
                double wait = minFrame - (clock.Elapsed.TotalSeconds - now);
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
        }
        Runtime.NotifyQuit();
        return Runtime.QuitRequested ? Runtime.ExitCode : 0;
    }

    /// <summary>Without a window nothing can be pictured: each request hears so at once instead of waiting forever.</summary>
    internal static void RefuseCaptures()
    {
        while (ScreenCapture.TryTake(out var path))
        {
            Log.Warn($"No picture is taken without a window: {path}");
            ScreenCapture.Complete(path, false);
        }
    }

    // ---- window ----

    unsafe int RunWindow()
    {
        Raylib.SetTraceLogCallback(&OnRaylibLog);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Fps == null) flags |= ConfigFlags.VSyncHint;
        if (RenderQuality.antiAliasing >= 2) flags |= ConfigFlags.Msaa4xHint;
        windowAntiAliasing = RenderQuality.antiAliasing >= 2 ? 4 : 0;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(1280, 720, "Sideways");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoDisplay);
            return CommandLineParser.BadUsage;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 200);

        // Sound only with a window; headless runs are silent.
        AudioOutput.Start();
        Clipboard.Writer = text => { Raylib.SetClipboardText(text); return true; };
        var fonts = new FontSet();
        var painter = new UiPainter(fonts);
        UiText.Measurer = new FontTextMeasurer(fonts);
        var renderer = new WorldRenderer();
        bool everFocused = false, paused = false, captured = false;
        int frames = 0, exit = 0;
        long allocAt = 0, allocTotal = -1;
        int allocFrame = 0;
        var clock = Stopwatch.StartNew();
        double lastStep = 0, frameTarget = options.Fps is > 0 ? 1.0 / options.Fps.Value : 0;

        void Simulate()
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Screen.fullScreen = !Screen.fullScreen;
            if (Screen.FullScreenRequested) ApplyFullScreen();
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

            // Losing focus or being minimised pauses the game, as a phone going to the background does.
            bool focused = Raylib.IsWindowFocused(), minimised = Raylib.IsWindowMinimized();
            if (focused) everFocused = true;
            bool shouldPause = minimised || (everFocused && !focused);
            Application.NotifyMinimised(minimised);
            if (shouldPause != paused) { paused = shouldPause; Application.NotifyFocus(!paused); }

            InputFeed.Feed();
            ForwardDroppedFiles();
            Engine.Input.BeginFrame();
            double now = clock.Elapsed.TotalSeconds;
            float dt = options.FixedDt ?? (float)(now - lastStep);
            lastStep = now;
            Runtime.Step(dt);
            AudioOutput.Update();
            frames++;
        }

        try
        {
            // Each frame draws the state the last step left, hands the picture to the GPU, and steps
            // the next frame while the GPU (or a software renderer's threads) still draws it.
            Simulate();
            while (true)
            {
                double frameStart = clock.Elapsed.TotalSeconds;
                bool last = Done(frames) || Runtime.QuitRequested || interrupted;

                Raylib.BeginDrawing();
                DrawFrame(renderer, painter);
                if (allocFrame > 0) allocTotal = GC.GetAllocatedBytesForCurrentThread() - allocAt;
                // Screenshots asked for by the game or a script, then the one of the last frame.
                while (ScreenCapture.TryTake(out var requested)) Capture(requested);
                if (last && options.Screenshot != null) { exit = Capture(options.Screenshot); captured = true; }
                FrameLoop.HandOver();

                bool stop = last || Raylib.WindowShouldClose();
                if (!stop)
                {
                    Raylib.PollInputEvents();
                    Simulate();
                }
                Raylib.SwapScreenBuffer();

                if (Raylib.IsWindowMinimized()) Thread.Sleep(30);
                else if (frameTarget > 0)
                {
                    double wait = frameTarget - (clock.Elapsed.TotalSeconds - frameStart);
                    if (wait > 0) Raylib.WaitTime(wait);
                }
                // After a warm-up, measure what the frame loop allocates (should stay at zero).
                if (frames == 30 && allocFrame == 0) { allocAt = GC.GetAllocatedBytesForCurrentThread(); allocFrame = frames; }
                if (stop) break;
            }
            if (options.Screenshot != null && !captured)
            {
                Raylib.BeginDrawing();
                DrawFrame(renderer, painter);
                exit = Capture(options.Screenshot);
                Raylib.EndDrawing();
            }
            if (allocTotal >= 0 && frames > allocFrame)
                Log.Info($"Frame loop allocated {allocTotal / (frames - allocFrame)} bytes a frame after warm-up");
            Runtime.NotifyQuit();
        }
        finally
        {
            UiText.Measurer = null;
            AudioOutput.Stop();
            renderer.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
        }
        if (exit != 0) return exit;
        return Runtime.QuitRequested ? Runtime.ExitCode : 0;
    }

    /// <summary>Files dropped onto the window go to the game through the engine's file-drop service.</summary>
    static unsafe void ForwardDroppedFiles()
    {
        if (!Raylib.IsFileDropped()) return;
        var files = Raylib.LoadDroppedFiles();
        try
        {
            for (int i = 0; i < files.Count; i++)
            {
                var path = Marshal.PtrToStringUTF8((IntPtr)files.Paths[i]);
                if (!string.IsNullOrEmpty(path) && !FileDrop.Notify(path)) Log.Info($"Dropped {Path.GetFileName(path)}: nothing on screen takes files now");
            }
        }
        finally { Raylib.UnloadDroppedFiles(files); }
    }

    internal static void DrawFrame(WorldRenderer renderer, UiPainter painter)
    {
        renderer.Render(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        painter.Begin();
        UiListPainter.Paint(painter);
        DemoOverlay.Draw(painter);
        QualityNotice.Draw(painter);
        painter.End();
    }

    static void ApplyFullScreen()
    {
        bool want = Screen.fullScreen;
        bool now = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (want != now) Raylib.ToggleBorderlessWindowed();
        Screen.ReportFullScreen(want);
    }

    /// <summary>
    /// Writes what is drawn so far in this frame as a PNG, whole: into a temporary file beside it,
    /// then renamed over the target, so a reader never sees half a picture. Returns the exit code to use.
    /// </summary>
    internal static unsafe int Capture(string file)
    {
        Rlgl.DrawRenderBatchActive();
        string path = null, temp = null;
        bool ok = false;
        try
        {
            path = Path.GetFullPath(file);
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            temp = Path.Combine(dir ?? ".", "." + Path.GetFileNameWithoutExtension(path) + "-" + Environment.ProcessId + ".tmp.png");
            var img = Raylib.LoadImageFromScreen();
            try
            {
                // The window's alpha channel is not part of the picture; make every pixel opaque.
                var bytes = (byte*)img.Data;
                if (img.Format == PixelFormat.UncompressedR8G8B8A8)
                    for (long i = 3, n = (long)img.Width * img.Height * 4; i < n; i += 4) bytes[i] = 255;
                ok = Raylib.ExportImage(img, temp);
            }
            finally { Raylib.UnloadImage(img); }
            if (ok) File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ok = false;
        }
        if (!ok && temp != null) try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        ScreenCapture.Complete(file, ok);
        if (!ok)
        {
            Console.Error.WriteLine($"The screenshot could not be written to {path ?? file}.");
            return 1;
        }
        Log.Info($"Screenshot written to {path}");
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static unsafe void OnRaylibLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (level >= (int)TraceLogLevel.Warning) Log.Warn("raylib: " + message);
            else if (level >= (int)TraceLogLevel.Info) Log.Debug("raylib: " + message);
        }
        catch (Exception) { }
    }
}
