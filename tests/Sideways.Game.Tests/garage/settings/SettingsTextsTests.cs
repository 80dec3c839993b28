/*
 * Builds the panels in an empty scene, gathers the text of their localised labels and looks each
 * one up in the settings text table. Table reads and checks the JSON first; the test then collects
 * all the missing labels in one list, so a single run names every gap.
 */
using System.Text.Json;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Garage.Settings;

/// <summary>Every label the settings, pause and profile panels show has its Arabic text in the settings table.</summary>
public class SettingsTextsTests : GameTestBase
{
    static Dictionary<string, string> Table()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "texts", "settings.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var rows = new Dictionary<string, string>();
        foreach (var row in doc.RootElement.EnumerateArray())
        {
            var en = row.GetProperty("en").GetString();
            var ar = row.GetProperty("ar").GetString();
            // Loading also validates: a blank Arabic text or a repeated English key fails the
            // test, with the English text in the message.
            Assert.False(string.IsNullOrWhiteSpace(ar), en);
            Assert.True(rows.TryAdd(en, ar), "twice: " + en);
        }
        return rows;
    }

    [Fact]
    public void Each_shown_label_has_an_arabic_row()
    {
        var rows = Table();
        LoadEmptyScene();
        var panels = new List<GameObject> { SettingsScreen.Build(10).gameObject, ProfileScreen.Build(null, 20) };
        // Looked up by name only after the builds, because the scene was empty before them.
        panels.Add(UiProbe.FindAny("PickerCanvas"));
        var missing = new List<string>();
        // Passing true takes in inactive children, so labels that start hidden are checked too.
        foreach (var panel in panels)
            foreach (var t in panel.GetComponentsInChildren<Text>(true))
            {
                var s = t.text;
                // Key caps, numbers and percentages are not words.
                if (string.IsNullOrEmpty(s) || !t.localise || t.transform.parent?.name == "KeyCap" || s.EndsWith('%')) continue;
                // The lookup is exact, so a difference in case or spacing counts as missing.
                if (!rows.ContainsKey(s)) missing.Add($"{t.name}: \"{s}\"");
            }
        // What the panels write later, and the pause menu's own labels.
        foreach (var s in new[] { "ON", "OFF", UserNameManager.DefaultName, UserNameManager.NoAge, "PAUSED", "RESUME", "END RUN", "RESTART", "HOME", "TOUCH CONTROLS" })
            if (!rows.ContainsKey(s)) missing.Add(s);
        foreach (var s in pausemenu.SchemeNames) if (!rows.ContainsKey(s)) missing.Add(s);
        Assert.Empty(missing);
    }
}
