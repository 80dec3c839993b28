using Raylib_cs;
using Sideways.Engine;

namespace Sideways.Desktop;

/// <summary>
/// Feeds the engine's software mix to the sound card through one Raylib stream. Without a
/// device (a server, Xvfb without sound) every call does nothing and the game runs silent.
/// </summary>
internal static class AudioOutput
{
    const int SampleRate = AudioMix.DefaultSampleRate;
    // 2048 frames is 46 ms a buffer and Raylib keeps two: enough to ride out a slow frame at 25 fps.
    const int BufferFrames = 2048;

    static readonly float[] buffer = new float[BufferFrames * 2];
    static AudioStream stream;
    static bool running;

    public static bool IsRunning => running;

    /// <summary>Opens the device and starts the stream; false (after one log line) when there is no device.</summary>
    public static bool Start()
    {
        if (running) return true;
        bool deviceOpen = false;
        if (NothingToPlayOn())
        {
            Log.Info("No audio device; running silent.");
            return false;
        }
        try
        {
            Raylib.InitAudioDevice();
            deviceOpen = Raylib.IsAudioDeviceReady();
            if (deviceOpen)
            {
                Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
                stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
                if (Raylib.IsAudioStreamValid(stream))
                {
                    Raylib.PlayAudioStream(stream);
                    running = true;
                    AudioMix.HasOutput = true;
                    return true;
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            deviceOpen = false;
        }
        if (deviceOpen) Raylib.CloseAudioDevice();
        Log.Info("No audio device; running silent.");
        return false;
    }

    /// <summary>
    /// On Linux with neither a sound card nor a sound server, opening the device would only fill
    /// the console with the sound library's complaints before failing, so do not try.
    /// </summary>
    static bool NothingToPlayOn()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return false;
        var run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(run) && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0"))))
            return false;
        try
        {
            if (Directory.Exists("/dev/snd"))
                foreach (var _ in Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*")) return false;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
        return true;
    }

    /// <summary>Tops up whichever of the stream's buffers the device has played (call once a frame).</summary>
    public static unsafe void Update()
    {
        if (!running) return;
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            AudioMix.Render(buffer, SampleRate);
            fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    public static void Stop()
    {
        if (!running) return;
        running = false;
        AudioMix.HasOutput = false;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
