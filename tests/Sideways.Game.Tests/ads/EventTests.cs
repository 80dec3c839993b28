/*
 * Checks events from the facade down to the file. A call on FireBase_Event becomes one JSON line
 * per service in events.jsonl, and the tests read the lines back through EventLog.ReadAll. The
 * facade is also checked as a single instance that outlives a scene change, and EventLog is
 * written to directly to test escaping.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Ads;

public class EventTests : GameTestBase
{
    [Fact]
    public void An_event_reaches_both_services_as_lines_of_json_in_the_data_folder()
    {
        LoadEmptyScene();
        var events = new GameObject("FireBase_Event").AddComponent<FireBase_Event>();
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            events.Log_FB_Event("MobileOpen");
            events.Log_FB_Event("OpenWorldClick");
        }
        finally { Log.RemoveSink(log); }

        string path = Path.Combine(DataDir, "events.jsonl");
        var lines = File.ReadAllLines(path);
        Assert.Equal(4, lines.Length);
        var all = EventLog.ReadAll();
        // Each call writes its primary record and then its design record, so two calls give four
        // lines in this order.
        Assert.Equal(new[] { "primary", "design", "primary", "design" }, all.Select(e => e.GetProperty("service").GetString()));
        Assert.Equal(new[] { "MobileOpen", "MobileOpen", "OpenWorldClick", "OpenWorldClick" }, all.Select(e => e.GetProperty("name").GetString()));
        Assert.True(DateTime.TryParse(all[0].GetProperty("time").GetString(), out _));
        Assert.True(log.Contains("Design event logged: MobileOpen"));
    }

    [Fact]
    public void The_first_event_facade_serves_the_run()
    {
        LoadEmptyScene();
        var first = new GameObject("FireBase_Event").AddComponent<FireBase_Event>();
        var second = new GameObject("FireBase_Event 2").AddComponent<FireBase_Event>();
        Runtime.Step(Frame);
        Assert.Same(first, FireBase_Event.instance);
        SceneManager.Register("Next", -1, _ => { });
        SceneManager.LoadScene("Next");
        Runtime.Step(Frame);
        Assert.Same(first, FireBase_Event.instance);
        Assert.True(first != null);
        // The variable still holds its reference, so equality with null here means the engine has
        // destroyed the duplicate.
        Assert.True(second == null);
    }

    [Fact]
    public void Parameters_and_awkward_names_stay_valid_json()
    {
        // The name holds quotes and a line break. The break must be escaped in the file, or the
        // event would spread over two lines and not read back as one.
        EventLog.Write("primary", "ad \"impression\"\n", new[]
        {
            new KeyValuePair<string, object>("value", 0.25),
            new KeyValuePair<string, object>("currency", "USD"),
        });
        var e = Assert.Single(EventLog.ReadAll());
        Assert.Equal("ad \"impression\"\n", e.GetProperty("name").GetString());
        Assert.Equal(0.25, e.GetProperty("params").GetProperty("value").GetDouble());
        Assert.Equal("USD", e.GetProperty("params").GetProperty("currency").GetString());
    }
}
