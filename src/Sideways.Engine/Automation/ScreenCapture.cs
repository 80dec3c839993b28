namespace Sideways.Engine;

/// <summary>
/// Screenshot requests from game code and scripts. The backend takes them after drawing a frame
/// and writes each as a PNG; headless runs have nobody to serve them.
/// </summary>
public static class ScreenCapture
{
    static readonly Queue<string> pending = new();

    public static void Request(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return;
        lock (pending) pending.Enqueue(path);
    }

    public static bool HasPending { get { lock (pending) return pending.Count > 0; } }

    public static bool IsPending(string path)
    {
        lock (pending) foreach (var p in pending) if (p == path) return true;
        return false;
    }

    /// <summary>The backend's side: the next path to write, if any.</summary>
    public static bool TryTake(out string path)
    {
        lock (pending) return pending.TryDequeue(out path);
    }

    public static void Clear() { lock (pending) pending.Clear(); }
}
