using System.Numerics;
using Sideways.Engine;
using Sideways.Game;

namespace Sideways.Desktop.Demo;

/// <summary>
/// Known Arabic words drawn large, each beside its letters written apart, so a reader can tell at
/// a glance whether letters join and run right to left: lam-alef, letters that never join onwards,
/// a mixed line with a number and Latin, and brackets.
/// </summary>
public static class ArabicCheckScene
{
    static readonly (string word, string apart)[] words =
    {
        ("سلام", "س ل ا م"),
        ("لا", "ل ا"),
        ("الإعدادات", "ا ل إ ع د ا د ا ت"),
        ("دار", "د ا ر"),
        ("المستوى 3", "ا ل م س ت و ى  3"),
        ("محمد يلعب GT 500", "م ح م د  ي ل ع ب"),
        ("(فيديو) 2,000", "ف ي د ي و"),
    };

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag };
        var c = cam.AddComponent<Camera>();
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = new Color(0.08f, 0.09f, 0.12f);
        Texts.Install();
        var canvas = Widgets.Canvas("ArabicCheck", 0);
        for (int i = 0; i < words.Length; i++)
        {
            float y = -70f - i * 140f;
            Widgets.Label("Word" + i, canvas.transform, words[i].word, 84, Theme.TopRight, new Vector2(-560f, y), new Vector2(900f, 120f), Theme.Accent, bold: true);
            Widgets.Label("Apart" + i, canvas.transform, words[i].apart, 40, Theme.TopLeft, new Vector2(500f, y), new Vector2(800f, 120f), Color.white);
        }
    }
}
