/*
 * Checks how SaveData keeps one car's record as a JSON file named after the car number, such as
 * 3CarData.json for car 3, and what Load makes of it. Besides the values, the raw text is
 * examined, so the layout of the file is pinned too.
 */
using System.Text.Json;
using Xunit;

namespace Sideways.Game.Tests.Profile;

public class SaveDataTests : GameTestBase
{
    [Fact]
    public void Record_is_written_indented_under_the_car_number_with_field_names()
    {
        var d = new SaveData { CurrentTyerIndex = 2, NeoIndex = 5, selectedSpoiler = true, SpolierColorIndex = 7 };
        d.Save(3);

        string path = Path.Combine(DataDir, "3CarData.json");
        Assert.True(File.Exists(path));
        string text = File.ReadAllText(path);
        Assert.Contains("\n", text);
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        // The comparison includes order, and unset fields must be written as well. The odd
        // spellings are part of the saved format: renaming a field would lose its value in
        // existing files.
        string[] names =
        {
            "CurrentTyerIndex", "CurrentSpolierIndex", "CurrentColorIndex", "CurrentSmokeIndex", "TrailLightIndex",
            "NeoIndex", "CurrentRimColor", "selectedSpoiler", "SpolierColorIndex",
        };
        Assert.Equal(names, root.EnumerateObject().Select(p => p.Name).ToArray());
        Assert.Equal(2, root.GetProperty("CurrentTyerIndex").GetInt32());
        Assert.True(root.GetProperty("selectedSpoiler").GetBoolean());

        var back = SaveData.Load(3);
        Assert.Equal(5, back.NeoIndex);
        Assert.Equal(7, back.SpolierColorIndex);
        Assert.True(back.selectedSpoiler);
    }

    /// <summary>
    /// The null row writes no file and so covers a missing record. The other two are not valid
    /// JSON; Load answers with a default record instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    [InlineData("")]
    public void Missing_or_broken_record_reads_as_all_defaults(string content)
    {
        if (content != null) File.WriteAllText(Path.Combine(DataDir, "4CarData.json"), content);
        var d = SaveData.Load(4);
        Assert.Equal(0, d.CurrentColorIndex);
        Assert.False(d.selectedSpoiler);
    }
}
