using System.Text.Json;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>One car's customisation choices, kept in "&lt;car number&gt;CarData.json" in the data folder.</summary>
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

    static readonly JsonSerializerOptions options = new() { IncludeFields = true, WriteIndented = true };

    public static string FileName(int carNumber) => carNumber + "CarData.json";

    public static string PathFor(int carNumber) => Path.Combine(Application.persistentDataPath, FileName(carNumber));

    public static bool Exists(int carNumber) => File.Exists(PathFor(carNumber));

    public string ToJson() => JsonSerializer.Serialize(this, options);

    public static SaveData FromJson(string json) => JsonSerializer.Deserialize<SaveData>(json, options) ?? new SaveData();

    public void Save(int carNumber)
    {
        string path = PathFor(carNumber);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Write beside and swap, so a crash mid-write never leaves half a record.
        string temp = path + ".tmp";
        File.WriteAllText(temp, ToJson());
        File.Move(temp, path, true);
    }

    /// <summary>The car's record, or a fresh one when the file is missing or unreadable.</summary>
    public static SaveData Load(int carNumber)
    {
        string path = PathFor(carNumber);
        if (!File.Exists(path)) return new SaveData();
        try { return FromJson(File.ReadAllText(path)); }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Log.Warn($"Car record {Path.GetFileName(path)} unreadable, starting fresh: {e.Message}");
            return new SaveData();
        }
    }
}
