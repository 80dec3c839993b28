namespace Sideways.Engine;

/// <summary>
/// A list of handlers wired in a scene (a button's click, a slider's change). Copies of a template
/// rebind handlers whose target is inside the copy.
/// </summary>
public sealed class EngineEvent
{
    internal readonly List<Action> handlers = new();
    public void AddListener(Action a) { if (a != null) handlers.Add(a); }
    public void RemoveListener(Action a) => handlers.Remove(a);
    public void RemoveAllListeners() => handlers.Clear();
    public int Count => handlers.Count;
    public void Invoke()
    {
        for (int i = 0; i < handlers.Count; i++)
        {
            var h = handlers[i];
            if (h.Target is EngineObject eo && !eo) continue;
            try { h(); } catch (Exception e) { Log.Error($"Handler {h.Method.Name} failed: {e}"); }
        }
    }
}

public sealed class EngineEvent<T>
{
    internal readonly List<Action<T>> handlers = new();
    public void AddListener(Action<T> a) { if (a != null) handlers.Add(a); }
    public void RemoveListener(Action<T> a) => handlers.Remove(a);
    public void RemoveAllListeners() => handlers.Clear();
    public int Count => handlers.Count;
    public void Invoke(T value)
    {
        for (int i = 0; i < handlers.Count; i++)
        {
            var h = handlers[i];
            if (h.Target is EngineObject eo && !eo) continue;
            try { h(value); } catch (Exception e) { Log.Error($"Handler {h.Method.Name} failed: {e}"); }
        }
    }
}
