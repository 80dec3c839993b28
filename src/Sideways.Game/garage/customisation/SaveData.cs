using System.Text.Json;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// One car's customisation choices, kept in "&lt;car number&gt;CarData.json" in the data folder:
/// one object of these nine members, in this order, indented by two spaces. A member that cannot
/// be read (absent, wrong type, too large) is 0 or false; the rest of the file still counts.
/// </summary>
public class SaveData
{
    public int CurrentTyerIndex;
    public int CurrentSpolierIndex;
    public int CurrentColorIndex;
    public int CurrentSmokeIndex;
    public int TrailLightIndex;
    public int NeoIndex;
    public int CurrentRimColor;
    public bool selectedSpoiler;
    public int SpolierColorIndex;

    public static string FileName(int carNumber) => carNumber + "CarData.json";

    public static string PathFor(int carNumber) => Application.persistentDataPath + "/" + FileName(carNumber);

    public static bool Exists(int carNumber) => File.Exists(PathFor(carNumber));

    public SaveData Copy() => (SaveData)MemberwiseClone();

    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber(nameof(CurrentTyerIndex), CurrentTyerIndex);
        w.WriteNumber(nameof(CurrentSpolierIndex), CurrentSpolierIndex);
        w.WriteNumber(nameof(CurrentColorIndex), CurrentColorIndex);
        w.WriteNumber(nameof(CurrentSmokeIndex), CurrentSmokeIndex);
        w.WriteNumber(nameof(TrailLightIndex), TrailLightIndex);
        w.WriteNumber(nameof(NeoIndex), NeoIndex);
        w.WriteNumber(nameof(CurrentRimColor), CurrentRimColor);
        w.WriteBoolean(nameof(selectedSpoiler), selectedSpoiler);
        w.WriteNumber(nameof(SpolierColorIndex), SpolierColorIndex);
        w.WriteEndObject();
    }

    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, SaveFiles.Indented)) Write(w);
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Reads what it can of <paramref name="root"/>; the names of members it could not read go to <paramref name="bad"/>.</summary>
    public static SaveData From(JsonElement root, List<string> bad = null)
    {
        var d = new SaveData();
        d.CurrentTyerIndex = Member(root, nameof(CurrentTyerIndex), bad);
        d.CurrentSpolierIndex = Member(root, nameof(CurrentSpolierIndex), bad);
        d.CurrentColorIndex = Member(root, nameof(CurrentColorIndex), bad);
        d.CurrentSmokeIndex = Member(root, nameof(CurrentSmokeIndex), bad);
        d.TrailLightIndex = Member(root, nameof(TrailLightIndex), bad);
        d.NeoIndex = Member(root, nameof(NeoIndex), bad);
        d.CurrentRimColor = Member(root, nameof(CurrentRimColor), bad);
        var b = SaveFiles.Bool(root, nameof(selectedSpoiler));
        if (b.HasValue) d.selectedSpoiler = b.Value;
        else if (root.TryGetProperty(nameof(selectedSpoiler), out _)) bad?.Add(nameof(selectedSpoiler));
        d.SpolierColorIndex = Member(root, nameof(SpolierColorIndex), bad);
        return d;
    }

    static int Member(JsonElement root, string name, List<string> bad)
    {
        var v = SaveFiles.Int(root, name);
        // A negative index is no entry of any table.
        if (v is >= 0) return v.Value;
        bad?.Add(name);
        return 0;
    }

    public static SaveData FromJson(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? From(doc.RootElement) : new SaveData();
        }
        catch (JsonException) { return new SaveData(); }
    }

    /// <summary>Writes the record whole; false when the folder refuses (logged).</summary>
    public bool Save(int carNumber) => SaveFiles.WriteWhole(PathFor(carNumber), Write);

    /// <summary>The car's record; a fresh one when the file is missing, and what can be read of a damaged one.</summary>
    public static SaveData Load(int carNumber)
    {
        string path = PathFor(carNumber);
        using var doc = SaveFiles.Read(path);
        if (doc == null) return new SaveData();
        var bad = new List<string>();
        var d = From(doc.RootElement, bad);
        if (bad.Count > 0) Log.Warn($"{FileName(carNumber)}: {string.Join(", ", bad)} could not be read and start at 0.");
        return d;
    }
}
