/*
 * Builds a small menu scene in a headless host, writes the scene dump to a file and reads it back
 * as JSON to check its shape. Objects nest through their children arrays, so the test walks from
 * the scene to the canvas, the panel, the button and its label.
 */
using System.Text.Json;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Automation;

public class SceneDumpTests
{
    [Fact]
    public void TheDumpHoldsEveryLoadedSceneAsATreeWithPathsAndComponents()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("Menu", 1, _ =>
        {
            var canvas = Ui.Canvas("MenuCanvas");
            canvas.gameObject.tag = "MainMenuCanvas";
            var panel = Ui.Panel("Panel", canvas.transform, Color.black);
            var b = Ui.Button("PlayButton", panel.transform, "Play");
            b.gameObject.layer = 5;
            // Hiding the panel and not the button makes the button's activeSelf and active differ
            // in the dump.
            panel.gameObject.SetActive(false);
        });
        SceneManager.LoadScene("Menu");
        host.Step();
        var path = Path.Combine(host.DataPath, "dump", "scene.json");
        SceneDump.Write(path);

        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var scene = doc.RootElement.GetProperty("scenes").EnumerateArray().Single(s => s.GetProperty("name").GetString() == "Menu");
        // Single also demands that the canvas is the scene's only root object; the rest must be
        // nested below it.
        var canvasObj = scene.GetProperty("objects").EnumerateArray().Single();
        Assert.Equal("MainMenuCanvas", canvasObj.GetProperty("tag").GetString());
        Assert.Contains("Canvas", canvasObj.GetProperty("components").EnumerateArray().Select(c => c.GetString()));
        var panelObj = canvasObj.GetProperty("children")[0];
        Assert.False(panelObj.GetProperty("activeSelf").GetBoolean());
        var button = panelObj.GetProperty("children")[0];
        Assert.Equal("MenuCanvas/Panel/PlayButton", button.GetProperty("path").GetString());
        Assert.Equal(5, button.GetProperty("layer").GetInt32());
        Assert.True(button.GetProperty("activeSelf").GetBoolean());
        Assert.False(button.GetProperty("active").GetBoolean());   // its parent is hidden
        // The comparison covers the order of the components as well as their names.
        Assert.Equal(new[] { "Transform", "RectTransform", "Image", "Button" },
            button.GetProperty("components").EnumerateArray().Select(c => c.GetString()).ToArray());
        // The button's caption is a child object of its own, not a component of the button.
        Assert.Equal("Text", button.GetProperty("children")[0].GetProperty("name").GetString());
    }
}
