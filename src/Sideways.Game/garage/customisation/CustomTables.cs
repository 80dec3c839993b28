using System.Text.Json;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// One customisation table: its entries from the content folder, and the progress file that keeps
/// how many videos each entry has had and whether it is unlocked. Progress is shared by all cars.
/// </summary>
public abstract class CustomTable
{
    /// <summary>The member of a progress file that holds the entries ("wheels", "Colors", ...).</summary>
    public abstract string ListField { get; }
    /// <summary>The progress file name as appended to the data folder ("/WheelsData.json"); null keeps progress for the run.</summary>
    public abstract string ProgressFile { get; }
    public abstract IReadOnlyList<ICustomEntry> Items { get; }
    /// <summary>The members of an entry that are read back.</summary>
    protected virtual string WatchedField => "WatchedVideo";

    public int Count => Items.Count;

    public ICustomEntry At(int index) => index >= 0 && index < Items.Count ? Items[index] : null;

    public bool AnyUnlocked()
    {
        for (int i = 0; i < Items.Count; i++) if (Items[i].Unlocked) return true;
        return false;
    }

    public string ProgressPath => ProgressFile == null ? null : Application.persistentDataPath + ProgressFile;

    public bool SaveProgress()
    {
        if (ProgressPath == null) return true;
        return SaveFiles.WriteWhole(ProgressPath, w =>
        {
            w.WriteStartObject();
            w.WriteStartArray(ListField);
            for (int i = 0; i < Items.Count; i++) Items[i].WriteProgress(w);
            w.WriteEndArray();
            w.WriteEndObject();
        });
    }

    /// <summary>
    /// Copies the watched count and unlocked flag of each entry the file holds onto the live entry
    /// of the same index; entries past the file's end, and members it cannot give, keep their values.
    /// </summary>
    public void LoadProgress()
    {
        if (ProgressPath == null) return;
        using var doc = SaveFiles.Read(ProgressPath);
        if (doc == null) return;
        string file = ProgressFile.TrimStart('/');
        if (!doc.RootElement.TryGetProperty(ListField, out var list) || list.ValueKind != JsonValueKind.Array)
        {
            Log.Warn($"{file} has no list of {ListField}; that progress starts as shipped.");
            return;
        }
        int i = 0, bad = 0;
        foreach (var e in list.EnumerateArray())
        {
            if (i >= Items.Count) break;
            var item = Items[i++];
            var watched = SaveFiles.Int(e, WatchedField);
            var unlocked = SaveFiles.Bool(e, "Unlocked");
            // A count past anything a table needs is not a real one.
            if (watched is >= 0 and <= 10_000) item.Watched = watched.Value; else bad++;
            if (unlocked.HasValue) item.Unlocked = unlocked.Value; else bad++;
        }
        if (bad > 0) Log.Warn($"{file}: {bad} values could not be read and keep their shipped state.");
    }
}

public abstract class CustomTable<T> : CustomTable where T : ICustomEntry
{
    public readonly List<T> Entries;
    readonly IReadOnlyList<ICustomEntry> items;

    protected CustomTable(T[] rows)
    {
        Entries = new List<T>(rows);
        var list = new ICustomEntry[rows.Length];
        for (int i = 0; i < rows.Length; i++) list[i] = rows[i];
        items = list;
    }

    public override IReadOnlyList<ICustomEntry> Items => items;
}

public sealed class ChangableWheels : CustomTable<ChangableWheel>
{
    public ChangableWheels(ChangableWheel[] rows) : base(rows) { }
    public static ChangableWheels Instance => CustomTables.Get<ChangableWheels>(0);
    public List<ChangableWheel> wheels => Entries;
    public override string ListField => "wheels";
    public override string ProgressFile => "/WheelsData.json";
    protected override string WatchedField => "watchVideo";
}

public sealed class ColorChange : CustomTable<ColorCh>
{
    public ColorChange(ColorCh[] rows) : base(rows) { }
    public static ColorChange Instance => CustomTables.Get<ColorChange>(1);
    public List<ColorCh> Colors => Entries;
    public override string ListField => "Colors";
    public override string ProgressFile => "/ColorData.json";
}

public sealed class ChangeSpolier : CustomTable<ChangeSpoliers>
{
    public ChangeSpolier(ChangeSpoliers[] rows) : base(rows) { }
    public static ChangeSpolier Instance => CustomTables.Get<ChangeSpolier>(2);
    public List<ChangeSpoliers> Spoiler => Entries;
    public override string ListField => "Spoiler";
    public override string ProgressFile => "/SpoilerData.json";
    protected override string WatchedField => "watchVideo";
}

public sealed class ChangeRimColor : CustomTable<RimColor>
{
    public ChangeRimColor(RimColor[] rows) : base(rows) { }
    public static ChangeRimColor Instance => CustomTables.Get<ChangeRimColor>(3);
    public List<RimColor> RimsColor => Entries;
    public override string ListField => "RimsColor";
    public override string ProgressFile => "/RimData.json";
}

public sealed class TrailLightColor : CustomTable<TrailLight>
{
    public TrailLightColor(TrailLight[] rows) : base(rows) { }
    public static TrailLightColor Instance => CustomTables.Get<TrailLightColor>(4);
    public List<TrailLight> TrailLightCl => Entries;
    public override string ListField => "TrailLightCl";
    public override string ProgressFile => "/TrailLightColor.json";
}

public sealed class ChangeSmoke : CustomTable<Smoke>
{
    public ChangeSmoke(Smoke[] rows) : base(rows) { }
    public static ChangeSmoke Instance => CustomTables.Get<ChangeSmoke>(5);
    public List<Smoke> Colors => Entries;
    public override string ListField => "Colors";
    public override string ProgressFile => "/ChangeSmoke.json";
}

public sealed class ChangeNeo : CustomTable<NeoColor>
{
    public ChangeNeo(NeoColor[] rows) : base(rows) { }
    public static ChangeNeo Instance => CustomTables.Get<ChangeNeo>(6);
    public List<NeoColor> NeoC => Entries;
    public override string ListField => "NeoC";
    public override string ProgressFile => "/ChangeNeo.json";
}

/// <summary>Spoiler colours: their progress lasts for the run only.</summary>
public sealed class SpoilerColor : CustomTable<ColorSp>
{
    public SpoilerColor(ColorSp[] rows) : base(rows) { }
    public static SpoilerColor Instance => CustomTables.Get<SpoilerColor>(7);
    public List<ColorSp> Colors => Entries;
    public override string ListField => "Colors";
    public override string ProgressFile => null;
}

/// <summary>
/// The eight tables by category number, each loaded from the content folder the first time it is
/// asked for and kept for the run. A table that cannot be loaded is absent (null, logged once):
/// only its category stops working.
/// </summary>
public static class CustomTables
{
    public const int Count = 8;
    public const int Wheels = 0, BodyColours = 1, Spoilers = 2, RimColours = 3, TrailLights = 4, SmokeColours = 5, NeonColours = 6, SpoilerColours = 7;

    public static readonly string[] Files =
    {
        "customisation/wheels.json", "customisation/body_colours.json", "customisation/spoilers.json",
        "customisation/rim_colours.json", "customisation/trail_light_colours.json", "customisation/smoke_colours.json",
        "customisation/neon_colours.json", "customisation/spoiler_colours.json",
    };

    /// <summary>The progress files in the order they are written and read (the spoiler colours have none).</summary>
    public static readonly int[] WithProgress = { Wheels, BodyColours, Spoilers, RimColours, TrailLights, SmokeColours, NeonColours };

    static readonly CustomTable[] tables = new CustomTable[Count];
    static readonly bool[] tried = new bool[Count];

    static CustomTables() => Runtime.RegisterReset(() =>
    {
        Array.Clear(tables);
        Array.Clear(tried);
    });

    /// <summary>The table of category <paramref name="category"/>, or null for an absent one or an unknown number.</summary>
    public static CustomTable For(int category)
    {
        if (category < 0 || category >= Count) return null;
        if (!tried[category])
        {
            tried[category] = true;
            tables[category] = Load(category);
            // Unlocks count wherever the table is used (the open world too), not only on the screen.
            tables[category]?.LoadProgress();
        }
        return tables[category];
    }

    internal static T Get<T>(int category) where T : CustomTable => For(category) as T;

    /// <summary>Puts a table in place of the shipped one for this run (null makes it absent), as a mod or a test would.</summary>
    public static void Use(int category, CustomTable table)
    {
        tried[category] = true;
        tables[category] = table;
    }

    static CustomTable Load(int category)
    {
        try
        {
            string file = Files[category];
            return category switch
            {
                Wheels => new ChangableWheels(Content.Load<ChangableWheel>(file)),
                BodyColours => new ColorChange(Content.Load<ColorCh>(file)),
                Spoilers => new ChangeSpolier(Content.Load<ChangeSpoliers>(file)),
                RimColours => new ChangeRimColor(Content.Load<RimColor>(file)),
                TrailLights => new TrailLightColor(Content.Load<TrailLight>(file)),
                SmokeColours => new ChangeSmoke(Content.Load<Smoke>(file)),
                NeonColours => new ChangeNeo(Content.Load<NeoColor>(file)),
                _ => new SpoilerColor(Content.Load<ColorSp>(file)),
            };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            Log.Warn($"The customisation table {Files[category]} cannot be loaded ({e.Message}); its choices are not offered.");
            return null;
        }
    }

    /// <summary>Writes the seven progress files, in order.</summary>
    public static void SaveProgress()
    {
        foreach (int c in WithProgress) For(c)?.SaveProgress();
    }

    /// <summary>Reads the progress files that exist onto the live tables.</summary>
    public static void LoadProgress()
    {
        foreach (int c in WithProgress) For(c)?.LoadProgress();
    }
}
