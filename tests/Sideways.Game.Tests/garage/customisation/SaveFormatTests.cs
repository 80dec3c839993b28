/*
 * Compares the text of save files with the values held in memory, in both directions. The tests
 * write into DataDir, either through SaveData, CarParts and Modifications or as raw text, then
 * load the files back and look at the warnings caught by a log sink. Damaged input falls back to
 * zeros in a car's record and to the shipped values in a table, member by member where the text
 * can still be parsed. Raw progress files have to be written before a table's Instance is first
 * used, because no separate load follows.
 */
using System.Text.Json;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Garage.Customisation;

/// <summary>The per-car record and the shared progress files: names, order, layout, and damaged files.</summary>
public class SaveFormatTests : GameTestBase
{
    readonly MemoryLogSink log = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so the sink starts empty and a test counts only
    /// warnings logged while it runs.
    /// </summary>
    public SaveFormatTests() => Log.AddSink(log);

    public override void Dispose()
    {
        // The log is shared by all tests, so a sink left in place would go on collecting lines
        // after its test has ended.
        Log.RemoveSink(log);
        base.Dispose();
    }

    /// <summary>
    /// Copies the matching lines while holding the lock, so callers can count them without it.
    /// </summary>
    List<string> Warnings() { lock (log.Lines) return log.Lines.FindAll(l => l.StartsWith("[Warning]")); }

    string Record(int car) => Path.Combine(DataDir, car + "CarData.json");

    [Fact]
    public void Record_file_is_the_nine_members_in_order_indented_by_two_spaces()
    {
        // Every number is different, so two members swapped in writing or reading would show.
        new SaveData { CurrentTyerIndex = 3, CurrentSpolierIndex = 2, CurrentColorIndex = 5, CurrentSmokeIndex = 1, TrailLightIndex = 4,
            NeoIndex = 6, CurrentRimColor = 7, selectedSpoiler = true, SpolierColorIndex = 8 }.Save(12);

        Assert.True(File.Exists(Path.Combine(DataDir, "12CarData.json")));
        string expected = "{\n  \"CurrentTyerIndex\": 3,\n  \"CurrentSpolierIndex\": 2,\n  \"CurrentColorIndex\": 5,\n  \"CurrentSmokeIndex\": 1,\n" +
            "  \"TrailLightIndex\": 4,\n  \"NeoIndex\": 6,\n  \"CurrentRimColor\": 7,\n  \"selectedSpoiler\": true,\n  \"SpolierColorIndex\": 8\n}";
        // Line endings are evened out first, so the layout is compared the same way on every
        // platform.
        Assert.Equal(expected, File.ReadAllText(Record(12)).Replace("\r\n", "\n"));
        // No temporary file may be left beside the record after a save.
        Assert.False(File.Exists(Record(12) + ".tmp"));

        var back = SaveData.Load(12);
        Assert.Equal((3, 2, 5, 1, 4, 6, 7, true, 8), (back.CurrentTyerIndex, back.CurrentSpolierIndex, back.CurrentColorIndex, back.CurrentSmokeIndex,
            back.TrailLightIndex, back.NeoIndex, back.CurrentRimColor, back.selectedSpoiler, back.SpolierColorIndex));
        // Another car has its own record.
        Assert.Equal(0, SaveData.Load(1).CurrentTyerIndex);
        // Cars 1 and 2 share digits with 12, so a record looked up by part of its name would be
        // caught here.
        Assert.Equal(0, SaveData.Load(2).CurrentTyerIndex);
    }

    [Fact]
    public void Saving_a_spoiler_changes_only_its_member_and_a_fresh_install_writes_nothing_first()
    {
        var go = new GameObject("Car");
        var parts = go.AddComponent<CarParts>();
        parts.CarNumber = 12;
        parts.LoadSave();
        // Loading a car that has no record must not create one.
        Assert.Empty(Directory.GetFiles(DataDir, "*.json"));

        // Two other members are set first, so that saving the spoiler has something it could
        // spoil.
        parts.SaveCustomization(CustomTables.Wheels, 4);
        parts.SaveCustomization(CustomTables.NeonColours, 2);
        string before = File.ReadAllText(Record(12));
        parts.SaveCustomization(CustomTables.Spoilers, 3);
        string after = File.ReadAllText(Record(12));

        var a = before.Split('\n');
        var b = after.Split('\n');
        // Equal length comes first because the comparison below pairs the lines by number. The
        // changed line keeps its comma, since the spoiler is not the last member.
        Assert.Equal(a.Length, b.Length);
        var changed = Enumerable.Range(0, a.Length).Where(i => a[i] != b[i]).Select(i => b[i].Trim()).ToArray();
        Assert.Equal(new[] { "\"CurrentSpolierIndex\": 3," }, changed);
        // A number outside the categories stores nothing.
        parts.SaveCustomization(9, 5);
        Assert.Equal(after, File.ReadAllText(Record(12)));
    }

    /// <summary>
    /// Each row gives the text, the wheel and neon expected from it, and a label for the failure
    /// message. Text that cannot be parsed loses everything, even the readable 3 in the truncated
    /// row. When only one member is bad, that one becomes 0 and the others stay, as neon 2 does
    /// beside "three". Numbers too big for an int, negative ones and fractions also become 0.
    /// </summary>
    [Theory]
    [InlineData("{\"CurrentTyerIndex\": 3, \"NeoIndex\":", 0, 0, "truncated")]
    [InlineData("{\"CurrentTyerIndex\": \"three\", \"NeoIndex\": 2}", 0, 2, "wrong type")]
    [InlineData("{\"CurrentTyerIndex\": 99999999999999, \"NeoIndex\": 2}", 0, 2, "too large")]
    [InlineData("{\"CurrentTyerIndex\": -4, \"NeoIndex\": 1.5, \"CurrentColorIndex\": 3}", 0, 0, "negative and fraction")]
    [InlineData("[1, 2, 3]", 0, 0, "not an object")]
    [InlineData("{\"CurrentTyerIndex\": 2, \"NeoIndex\": 1, \"selectedSpoiler\": \"yes\"}", 2, 1, "bad bool")]
    public void A_damaged_record_keeps_what_it_can_and_logs(string text, int wheel, int neon, string why)
    {
        File.WriteAllText(Record(5), text);
        var d = SaveData.Load(5);
        Assert.True(wheel == d.CurrentTyerIndex, why);
        Assert.Equal(neon, d.NeoIndex);
        Assert.False(d.selectedSpoiler);
        Assert.NotEmpty(Warnings());
        // Never wiped: the player's file is still there to look at.
        Assert.Equal(text, File.ReadAllText(Record(5)));
    }

    [Fact]
    public void A_record_far_larger_than_any_is_not_read()
    {
        // The spaces alone are MaxBytes long, so the file is over the limit. The wheel reads 0 and
        // not 1, with a single warning.
        File.WriteAllText(Record(6), "{\"CurrentTyerIndex\": 1," + new string(' ', (int)SaveFiles.MaxBytes) + "}");
        Assert.Equal(0, SaveData.Load(6).CurrentTyerIndex);
        Assert.Single(Warnings());
    }

    [Fact]
    public void Progress_round_trips_over_tables_of_different_lengths()
    {
        var wheels = ChangableWheels.Instance;
        var colours = ColorChange.Instance;
        var neon = ChangeNeo.Instance;
        // The colour table must be the longer one, or a loop that used one table's length for
        // another would go unnoticed.
        Assert.True(colours.Count > wheels.Count);
        Assert.Empty(Directory.GetFiles(DataDir));
        // Watched counts run 0, 1, 2 and the flags alternate, so neighbouring entries differ and a
        // shift by one would show.
        for (int i = 0; i < colours.Count; i++) { colours.Colors[i].WatchedVideo = i % 3; colours.Colors[i].Unlocked = i % 2 == 0; }
        // The last wheel is changed to catch a save that stops short of the end.
        wheels.wheels[wheels.Count - 1].watchVideo = 2;
        wheels.wheels[wheels.Count - 1].Unlocked = true;
        neon.NeoC[3].Unlocked = true;
        var expected = Snapshot();
        Modifications.Save();

        string[] files = { "WheelsData.json", "ColorData.json", "SpoilerData.json", "RimData.json", "TrailLightColor.json", "ChangeSmoke.json", "ChangeNeo.json" };
        // Both lists are sorted because the order in which a directory returns its files is not
        // fixed.
        Assert.Equal(files.OrderBy(f => f), Directory.GetFiles(DataDir).Select(Path.GetFileName).OrderBy(f => f));
        using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, "WheelsData.json"))))
        {
            var first = doc.RootElement.GetProperty("wheels")[0];
            // The names and their order are part of the file format, so renaming or moving a
            // member breaks this check.
            Assert.Equal(new[] { "wheel", "WheelIcon", "WheelPrice", "totalVideos", "watchVideo", "Unlocked" }, first.EnumerateObject().Select(p => p.Name));
        }
        using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, "ChangeNeo.json"))))
            Assert.Equal(neon.Count, doc.RootElement.GetProperty("NeoC").GetArrayLength());
        Assert.Contains("\n  \"Colors\": [", File.ReadAllText(Path.Combine(DataDir, "ColorData.json")).Replace("\r\n", "\n"));

        // The restart stands between saving and loading, so that the values compared afterwards
        // come from the files.
        Restart();
        Modifications.Load();
        Assert.Equal(expected, Snapshot());
    }

    /// <summary>
    /// Lists category, index, videos watched and unlocked flag for the tables that store progress,
    /// always in the same order, so two snapshots can be compared as plain lists.
    /// </summary>
    static List<(int, int, int, bool)> Snapshot()
    {
        var all = new List<(int, int, int, bool)>();
        foreach (int c in CustomTables.WithProgress)
        {
            var t = CustomTables.For(c);
            for (int i = 0; i < t.Count; i++) all.Add((c, i, t.Items[i].Watched, t.Items[i].Unlocked));
        }
        return all;
    }

    [Fact]
    public void A_short_or_damaged_progress_file_changes_only_what_it_can_give()
    {
        // The first colour is sound, the second has a bad count but a good flag, and the third has
        // a count too large to hold and a number for its flag. The file also stops after three
        // entries.
        File.WriteAllText(Path.Combine(DataDir, "ColorData.json"),
            "{\"Colors\": [{\"WatchedVideo\": 1, \"Unlocked\": true}, {\"WatchedVideo\": \"x\", \"Unlocked\": true}, {\"WatchedVideo\": 1e40, \"Unlocked\": 3}], \"extra\": 1}");
        File.WriteAllText(Path.Combine(DataDir, "WheelsData.json"), "{\"wheels\": [{\"watchVideo\": 1,");
        File.WriteAllText(Path.Combine(DataDir, "SpoilerData.json"), "{\"Spoiler\": 7}");
        // Loaded straight from the content files, without the player's progress, to give the
        // values that damaged members must fall back to.
        var shipped = Content.Load<ColorCh>(CustomTables.Files[CustomTables.BodyColours]);
        var shippedWheels = Content.Load<ChangableWheel>(CustomTables.Files[CustomTables.Wheels]);

        var colours = ColorChange.Instance;
        Assert.Equal((1, true), (colours.Colors[0].WatchedVideo, colours.Colors[0].Unlocked));
        // Only the bad count falls back to the shipped one; the flag beside it is still taken from
        // the file.
        Assert.Equal((shipped[1].WatchedVideo, true), (colours.Colors[1].WatchedVideo, colours.Colors[1].Unlocked));
        Assert.Equal((shipped[2].WatchedVideo, shipped[2].Unlocked), (colours.Colors[2].WatchedVideo, colours.Colors[2].Unlocked));
        for (int i = 3; i < colours.Count; i++) Assert.Equal(shipped[i].Unlocked, colours.Colors[i].Unlocked);
        Assert.Equal(shippedWheels.Select(w => w.Unlocked), ChangableWheels.Instance.wheels.Select(w => w.Unlocked));
        Assert.NotNull(ChangeSpolier.Instance);
        // Three damaged files give three warnings in all, although the colour file alone holds
        // three bad values.
        Assert.Equal(3, Warnings().Count);
    }

    [Fact]
    public void A_record_naming_entries_past_the_tables_fits_the_first_ones()
    {
        File.WriteAllText(Record(0), "{\"CurrentTyerIndex\": 500, \"NeoIndex\": 400, \"CurrentSpolierIndex\": 300, \"CurrentColorIndex\": 200, \"CurrentSmokeIndex\": 90}");
        LoadEmptyScene();
        var template = CarTemplates.Catalogue()[0];
        var car = EngineObject.Instantiate(template);
        car.name = template.name;
        var parts = CustomisedCar.Fit(car);
        parts.LoadSave();
        // The number is kept as it was read, but no wheel is fitted for it, and neon and spoilers
        // stay hidden.
        Assert.Equal(500, parts.CurrentTyer);
        Assert.Null(parts.FittedWheel);
        Assert.False(parts.Neo.activeSelf);
        Assert.All(parts.Spoliers, s => Assert.False(s.activeSelf));
        Assert.NotEmpty(Warnings());
    }
}
