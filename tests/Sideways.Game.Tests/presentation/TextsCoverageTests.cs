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
    readonly HashSet<string> seen = new(StringComparer.Ordinal);

    public TextsCoverageTests()
    {
        host = StartHost();
        MenuRig.Register();
        Texts.Language = GameLanguage.Arabic;
    }

    void Collect()
    {
        foreach (var t in EngineObject.FindObjectsOfType<Text>(includeInactive: true))
            if (t.localise && !string.IsNullOrEmpty(t.text)) seen.Add(t.text);
    }

    void Visit(string scene, float seconds = 2f, Action play = null)
    {
        SceneManager.LoadScene(scene);
        host.RunFor(seconds);
        Collect();
        if (play == null) return;
        play();
        Collect();
    }

    /// <summary>Catalogue car names are proper names and read as written in either language.</summary>
    static bool IsName(string s)
    {
        for (int i = 0; i < CarCatalog.Count; i++)
            if (string.Equals(CarCatalog.Get(i).Name, s, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    static bool Translated(string s)
    {
        if (!Texts.NeedsWords(s) || IsName(s) || ArabicShaper.HasRightToLeft(s)) return true;
        if (Texts.Table.Arabic(s) != null) return true;
        var pattern = TextTable.Pattern(s, new List<string>());
        return pattern != null && Texts.Table.Arabic(pattern) != null;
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
        if (host.IsShown("GoToGarageBtn")) { host.Click("GoToGarageBtn"); host.RunFor(2f); Collect(); }
        menu.Dispose();
        Visit(SceneNames.PlayScene, 3f, () =>
        {
            if (host.IsShown("SkipCutSceneButton")) host.Click("SkipCutSceneButton");
            host.RunFor(3f);
        });
        Visit(SceneNames.Drift, 3f, () => host.RunFor(4f));
        Visit(SceneNames.Stunt, 3f);
        Visit(SceneNames.Racing, 3f, () => host.RunFor(5f));

        var missing = seen.Where(s => !Translated(s)).ToList();
        missing.AddRange(Texts.Install().Missing.Where(s => !Translated(s)));
        missing = missing.Distinct().OrderBy(s => s, StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, $"{missing.Count} labels have no Arabic text:\n" + string.Join("\n", missing.Select(m => System.Text.Json.JsonSerializer.Serialize(m))));
    }
}
