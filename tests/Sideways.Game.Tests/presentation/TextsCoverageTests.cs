/*
 * Runs the game headless in Arabic, gathers the source strings of its labels in one set, seen, and
 * fails with a list of those that have no Arabic text. Visit loads a scene, lets it run and calls
 * Collect; the menu is walked separately through MenuRig with key presses and clicks. Strings that
 * show only at certain moments are added straight from content files and tables. At the end
 * Translated judges each gathered string, and the texts that the runtime itself recorded as
 * missing go through the same check.
 */
using Sideways.Engine;
using Sideways.Game.Tests.Garage;
using Xunit;

namespace Sideways.Game.Tests.Presentation;

/// <summary>
/// Every label of every scene has its Arabic text: each scene is built through the real runtime
/// in Arabic, its screens opened, and every label's source (shown or hidden) is looked up, together
/// with every text a label was asked to show while it ran.
/// </summary>
public sealed class TextsCoverageTests : GameTestBase
{
    readonly HeadlessHost host;
    /// <summary>
    /// A set, because the same label turns up in many scenes and is collected again after each
    /// step. Ordinal comparison keeps strings that differ only in letter case apart.
    /// </summary>
    readonly HashSet<string> seen = new(StringComparer.Ordinal);

    public TextsCoverageTests()
    {
        host = StartHost();
        MenuRig.Register();
        Texts.Language = GameLanguage.Arabic;
    }

    /// <summary>
    /// Inactive labels count too, so a panel need not be open for its texts to be checked. Labels
    /// with localise off and empty labels are left out. It only adds to seen, so it can be called
    /// at any moment and as often as needed.
    /// </summary>
    void Collect()
    {
        foreach (var t in EngineObject.FindObjectsOfType<Text>(includeInactive: true))
            if (t.localise && !string.IsNullOrEmpty(t.text)) seen.Add(t.text);
    }

    /// <summary>
    /// Collects once after the scene has run and once more after play. A play that passes through
    /// several screens has to call Collect itself in between, or texts replaced on the way are not
    /// seen.
    /// </summary>
    void Visit(string scene, float seconds = 2f, Action play = null)
    {
        SceneManager.LoadScene(scene);
        host.RunFor(seconds);
        Collect();
        if (play == null) return;
        play();
        Collect();
    }

    /// <summary>
    /// GetManifestResourceStream returns null for an unknown name and the StreamReader constructor
    /// then throws, so a renamed or unembedded resource fails the test.
    /// </summary>
    static string ReadBuiltIn(string resource)
    {
        using var s = typeof(AdsManager).Assembly.GetManifestResourceStream(resource);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    /// <summary>
    /// Adds one field of each row of a content file to seen. The root has to be an array, or
    /// EnumerateArray throws; rows that lack the field or hold something other than a string there
    /// are passed over.
    /// </summary>
    void Strings(string file, string field)
    {
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Content.Folder, file)), options);
        foreach (var row in doc.RootElement.EnumerateArray())
            if (row.TryGetProperty(field, out var v) && v.ValueKind == System.Text.Json.JsonValueKind.String) seen.Add(v.GetString());
    }

    /// <summary>Catalogue car names are proper names and read as written in either language.</summary>
    static bool IsName(string s)
    {
        for (int i = 0; i < CarCatalog.Count; i++)
            if (string.Equals(CarCatalog.Get(i).Name, s, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>
    /// Goes from cheap exemptions to looser matches: text that needs no words, car names and text
    /// already holding right-to-left letters pass at once, then the whole string is looked up, and
    /// last its pattern, whole or by parts. A string with no pattern fails.
    /// </summary>
    static bool Translated(string s)
    {
        if (!Texts.NeedsWords(s) || IsName(s) || ArabicShaper.HasRightToLeft(s)) return true;
        if (Texts.Table.Arabic(s) != null) return true;
        var pattern = TextTable.Pattern(s, new List<string>());
        return pattern != null && (Texts.Table.Arabic(pattern) != null || TextTable.ByParts(Texts.Table, pattern) != null);
    }

    [Fact]
    public void Every_label_of_every_scene_has_its_arabic_text()
    {
        Visit(SceneNames.Consent);
        Visit(SceneNames.Splash, 1f);
        var menu = new MenuRig(host);
        menu.OpenMenu(closePanels: false);
        Collect();
        menu.ClosePanels();
        Collect();
        menu.ClosePanels();
        if (host.IsShown("GoToGarageBtn")) { host.Click("GoToGarageBtn"); host.RunFor(2f); Collect(); }
        // The garage's modes and the customisation categories, then on to the driver and the modes.
        foreach (var k in new[] { Key.Alpha1, Key.Escape, Key.Alpha2, Key.Escape, Key.Alpha3, Key.Escape, Key.Alpha5, Key.Escape, Key.Alpha4 })
        { menu.Key(k); Collect(); }
        for (int i = 0; i < 8; i++) { menu.Key(Key.Tab); Collect(); }
        menu.Key(Key.Escape);
        foreach (var k in new[] { Key.Enter, Key.Enter, Key.Alpha1 }) { menu.Key(k, 1f); Collect(); }
        menu.Dispose();
        Visit(SceneNames.PlayScene, 3f, () =>
        {
            // The buttons are clicked only when shown, so the walk goes on whether or not a cut
            // scene or an advert comes up.
            if (host.IsShown("SkipCutSceneButton")) host.Click("SkipCutSceneButton");
            host.RunFor(3f);
            if (host.IsShown("AdCloseBtn")) host.Click("AdCloseBtn");
            host.RunFor(2f);
            Collect();
            // Into play, then the phone and the pause menu.
            foreach (var k in new[] { Key.Enter, Key.P, Key.Escape, Key.Escape, Key.Escape })
            {
                host.Tap(k);
                host.RunFor(1.5f);
                Collect();
            }
        });
        Visit(SceneNames.Drift, 3f, () => host.RunFor(4f));
        Visit(SceneNames.Stunt, 3f);
        Visit(SceneNames.Racing, 3f, () => host.RunFor(5f));

        // Texts the screens take from the content tables and show when their moment comes.
        foreach (var name in Modifications.CategoryNames.Concat(CharacterScreen.Names).Concat(CharacterScreen.Styles)) seen.Add(name);
        foreach (var field in new[] { "title", "body", "cta" }) Strings(AdCreativeRow.File, field);
        Strings("missions.json", "name");
        // Adverts name where they come from.
        var networks = System.Text.Json.Nodes.JsonNode.Parse(ReadBuiltIn("Sideways.Game.ads.content.networks.json"));
        // Flattens two levels of the file and skips values that are not objects. For example
        // {"a":{"b":{"sources":["X"]}}} adds "Ad · X" and "Ad by X".
        foreach (var net in networks.AsObject().Select(p => p.Value).SelectMany(v => v is System.Text.Json.Nodes.JsonObject o ? o.Select(p => p.Value) : Enumerable.Empty<System.Text.Json.Nodes.JsonNode>()))
            if (net is System.Text.Json.Nodes.JsonObject jo && jo["sources"] is System.Text.Json.Nodes.JsonArray sources)
                foreach (var src in sources) { seen.Add("Ad · " + src.GetValue<string>()); seen.Add("Ad by " + src.GetValue<string>()); }
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Content.Folder, "customisation"), "*.json"))
            Strings(Path.Combine("customisation", Path.GetFileName(file)), "name");

        // Proves that the advert sources were really read; otherwise an empty result from the loop
        // above would pass unnoticed.
        Assert.Contains("Ad · Unity Ads", seen);
        var missing = seen.Where(s => !Translated(s)).ToList();
        missing.AddRange(Texts.Install().Missing.Where(s => !Translated(s)));
        missing = missing.Distinct().OrderBy(s => s, StringComparer.Ordinal).ToList();
        // Each string is printed as JSON, so line breaks inside it show as escapes and it keeps to
        // one line of the message.
        Assert.True(missing.Count == 0, $"{missing.Count} labels have no Arabic text:\n" + string.Join("\n", missing.Select(m => System.Text.Json.JsonSerializer.Serialize(m))));
    }
}
