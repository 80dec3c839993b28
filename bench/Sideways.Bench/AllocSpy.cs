/*
 * Turns the runtime's allocation events into counts per type name, subscribing when the runtime's
 * event source appears and counting only while the flag is set.
 */
using System.Diagnostics.Tracing;

namespace Sideways.Bench;

/// <summary>Counts the runtime's allocation samples (one per ~100 KB) by type, to find who allocates.</summary>
internal sealed class AllocSpy : EventListener
{
    public readonly Dictionary<string, int> byType = new();
    public bool on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        var t = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
        // Events can arrive on different allocating threads, so the dictionary serves as its own
        // lock.
        lock (byType) byType[t] = byType.GetValueOrDefault(t) + 1;
    }
}
