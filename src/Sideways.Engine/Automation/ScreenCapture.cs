namespace Sideways.Engine;

/// <summary>
/// Screenshot requests from game code and scripts. The backend takes them after drawing a frame
/// and writes each as a PNG; headless runs have nobody to serve them. A request made with a
/// callback hears back on the main thread once the file is written whole (or was not).
/// </summary>
public static class ScreenCapture
{
    static readonly Queue<string> pending = new();
    static readonly Dictionary<string, Action<string, bool>> waiting = new();
    static readonly Queue<(string path, bool ok)> finished = new();

    static ScreenCapture() => Runtime.RegisterReset(Clear);

    public static void Request(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return;
        lock (pending) pending.Enqueue(path);
    }

    /// <summary>Asks for a screenshot at <paramref name="path"/> and calls <paramref name="done"/> with the path and whether it was written.</summary>
    public static void Request(string path, Action<string, bool> done)
    {
        if (string.IsNullOrWhiteSpace(path)) { done?.Invoke(path, false); return; }
        lock (pending)
        {
            if (done != null) waiting[path] = done;
            pending.Enqueue(path);
        }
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

    /// <summary>The backend's side: the file at <paramref name="path"/> was written whole (or not).</summary>
    public static void Complete(string path, bool ok)
    {
        lock (pending) finished.Enqueue((path, ok));
    }

    /// <summary>Tells the waiting callers what became of their screenshots (the main loop calls this each frame).</summary>
    public static void DeliverResults()
    {
        while (true)
        {
            (string path, bool ok) item;
            Action<string, bool> done;
            lock (pending)
            {
                if (finished.Count == 0) return;
                item = finished.Dequeue();
                if (!waiting.Remove(item.path, out done)) continue;
            }
            try { done(item.path, item.ok); }
            catch (Exception e) { Log.Error($"A screenshot callback failed: {e.Message}"); }
        }
    }

    public static void Clear()
    {
        lock (pending)
        {
            pending.Clear();
            waiting.Clear();
            finished.Clear();
        }
    }
}
