using System.Runtime.InteropServices;
using Raylib_cs;

namespace Sideways.Desktop.Graphics;

/// <summary>
/// How a windowed frame overlaps its parts. Once a frame's picture is handed over, the GPU (or a
/// software renderer's drawing threads) draws it on its own; the next frame's step runs meanwhile,
/// and only the swap waits for the picture. Input is polled just before that step, so it is as
/// fresh as in a loop that steps first.
/// </summary>
internal static class FrameLoop
{
    [DllImport("libGL.so.1")]
    static extern void glFlush();

    static bool canFlush = OperatingSystem.IsLinux();

    /// <summary>Sends everything drawn so far to the GPU and lets it start, without waiting for it.</summary>
    public static void HandOver()
    {
        Rlgl.DrawRenderBatchActive();
        Flush();
    }

    /// <summary>Starts the GPU on what it has been given (elsewhere the driver flushes on its own at the swap).</summary>
    public static void Flush()
    {
        if (!canFlush) return;
        try { glFlush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { canFlush = false; }
    }
}
