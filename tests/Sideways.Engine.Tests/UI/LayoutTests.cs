using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.UI;

public class LayoutTests
{
    static void Near(Rect expected, Rect actual, float tol = 0.01f)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) < tol && MathF.Abs(expected.y - actual.y) < tol
                    && MathF.Abs(expected.width - actual.width) < tol && MathF.Abs(expected.height - actual.height) < tol,
            $"expected {expected}, got {actual}");
    }

    // Scale = 2^lerp(log2(w/1920), log2(h/1080), 0.5): the reference size, a smaller 16:9 window, and an ultra-wide one.
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(2560, 1080, 1.1547005f)]
    public void AnchorsPivotAndMarginsFollowTheWindow(int w, int h, float scale)
    {
        using var host = new HeadlessHost(w, h);
        var canvas = Ui.Canvas("Canvas");
        Assert.Equal(scale, canvas.scaleFactor, 4);

        // Top right corner, pivot on that corner: 20 in from the right, 30 down from the top.
        var corner = Ui.Element("Corner", canvas.transform);
        corner.Place(new Vector2(1, 1), new Vector2(-20, -30), new Vector2(200, 100)).SetPivot(new Vector2(1, 1));
        Near(new Rect(w - 220 * scale, 30 * scale, 200 * scale, 100 * scale), corner.screenRect);
        Near(new Rect(w / scale - 220, 30, 200, 100), corner.canvasRect);

        // Stretched with margins left 10, top 20, right 30, bottom 40.
        var panel = Ui.Element("Panel", canvas.transform);
        panel.Stretch(10, 20, 30, 40);
        Near(new Rect(10 * scale, 20 * scale, w - 40 * scale, h - 60 * scale), panel.screenRect);

        // A child anchored to its parent's bottom-left quarter, offset by the pivot: layout follows the parent chain.
        var child = Ui.Element("Child", panel.transform);
        child.SetAnchors(Vector2.Zero, new Vector2(0.5f, 0.5f)).SetPivot(Vector2.Zero);
        child.sizeDelta = Vector2.Zero;
        child.anchoredPosition = new Vector2(5, 5);
        var pr = panel.screenRect;
        Near(new Rect(pr.x + 5 * scale, pr.y + pr.height / 2 - 5 * scale, pr.width / 2, pr.height / 2), child.screenRect);
        Assert.Equal(new Vector2(0, 0), child.offsetMax - new Vector2(5, 5));
    }

    [Fact]
    public void LocalScaleGrowsAnElementAroundItsPivotAndCarriesToChildren()
    {
        using var host = new HeadlessHost(1920, 1080);
        var canvas = Ui.Canvas("Canvas");
        var pop = Ui.Image("Pop", canvas.transform, Color.white);
        pop.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var label = Ui.Text("Label", pop.transform, "x");
        label.rectTransform.Stretch();
        pop.transform.localScale = new Vector3(1.5f, 1.5f, 1);
        Near(new Rect(960 - 75, 540 - 75, 150, 150), pop.rectTransform.screenRect);
        Near(new Rect(960 - 75, 540 - 75, 150, 150), label.rectTransform.screenRect);

        // The pivot stays put: a bottom-left pivot grows up and to the right.
        pop.rectTransform.pivot = Vector2.Zero;
        Near(new Rect(960, 540 - 150, 150, 150), pop.rectTransform.screenRect);
    }

    [Fact]
    public void OffsetsAndSizeDeltaDescribeTheSameRectangle()
    {
        using var host = new HeadlessHost(1920, 1080);
        var canvas = Ui.Canvas("Canvas");
        var e = Ui.Element("E", canvas.transform);
        e.SetAnchors(new Vector2(0.2f, 0.1f), new Vector2(0.6f, 0.5f)).SetPivot(new Vector2(0.25f, 0.75f));
        e.offsetMin = new Vector2(12, 7);
        e.offsetMax = new Vector2(-3, 9);
        Assert.Equal(new Vector2(12, 7), e.offsetMin);
        Assert.Equal(new Vector2(-3, 9), e.offsetMax);
        // Parent is the 1920x1080 canvas: anchors span 768x432, plus the offsets.
        var r = e.canvasRect;
        Near(new Rect(0.2f * 1920 + 12, 1080 - (0.5f * 1080 + 9), 768 - 15, 432 + 2), r);
    }
}
