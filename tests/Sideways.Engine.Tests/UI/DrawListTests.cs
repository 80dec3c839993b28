/*
 * Checks the draw commands the UI produces for filled, rotated, masked and textual elements. Each
 * test opens a HeadlessHost of a given size, builds a small canvas under it, and calls Step so
 * that the static UiRenderList.Commands holds the frame's commands, which are then compared with
 * hand-worked numbers. Anything changed after a Step shows only after the next one. Expected
 * rectangles are in screen pixels with y growing downwards, while placement offsets and anchors
 * have y growing upwards.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// Fails on no match as well as on several, so a test using it also proves that the element was
    /// drawn exactly once. It reads the shared list, so call it after the Step under test.
    /// </summary>
    static UiCommand Only(UiCommandKind kind)
    {
        var list = UiRenderList.Commands.FindAll(c => c.kind == kind);
        return Assert.Single(list);
    }

    /// <summary>
    /// At 1920 by 1080, with a centred parent, the picture covers x 860 to 1060 and y 490 to 590.
    /// The expected numbers in several tests rest on this and on the 64 by 32 texture, so changing
    /// either size means reworking them.
    /// </summary>
    static Image Picture(Transform parent, string name)
    {
        var tex = new Texture2D(64, 32);
        var img = Ui.Image(name, parent, Color.white, new Sprite(tex, new Rect(0, 0, 64, 32)));
        img.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        return img;
    }

    /// <summary>
    /// A quarter fill of the 200 by 100 picture leaves 50 pixels of width or 25 of height, and 16
    /// texels of width or 8 of height. From the right, x starts at 1060 - 50 = 1010 and the texture
    /// at 64 - 16 = 48.
    /// </summary>
    [Theory]
    // Horizontal from the left keeps the left part; from the right, the right part (of the rect and of the texture).
    [InlineData(Image.FillMethod.Horizontal, 0, 860f, 490f, 50f, 100f, 0f, 0f, 16f, 32f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 1010f, 490f, 50f, 100f, 48f, 0f, 16f, 32f)]
    // Vertical from the bottom keeps the lower part: larger y on screen and in the texture.
    [InlineData(Image.FillMethod.Vertical, 0, 860f, 565f, 200f, 25f, 0f, 24f, 64f, 8f)]
    [InlineData(Image.FillMethod.Vertical, 1, 860f, 490f, 200f, 25f, 0f, 0f, 64f, 8f)]
    public void LinearFillsCropTheRectangleAndTheTextureTogether(Image.FillMethod method, int origin,
        float x, float y, float w, float h, float ux, float uy, float uw, float uh)
    {
        using var host = new HeadlessHost(1920, 1080);
        var canvas = Ui.Canvas("Canvas");
        var img = Picture(canvas.transform, "Bar");
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = 0.25f;
        host.Step();
        var c = Only(UiCommandKind.Sprite);
        Assert.Equal(new Rect(x, y, w, h), c.rect);
        Assert.Equal(new Rect(ux, uy, uw, uh), c.uv);
        Assert.Same(img.sprite.texture, c.texture);
    }

    [Fact]
    public void RadialFillsGoToTheBackendAndGroupsMultiplyAlpha()
    {
        using var host = new HeadlessHost(1920, 1080);
        var canvas = Ui.Canvas("Canvas");
        var outer = Ui.Element("Outer", canvas.transform);
        outer.Stretch();
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = Ui.Element("Inner", outer.transform);
        inner.Stretch();
        inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var img = Picture(inner.transform, "Gauge");
        img.color = new Color(1, 0, 0, 0.8f);
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Radial180;
        img.fillAmount = 0.3f;
        img.fillOrigin = 2;
        img.fillClockwise = false;
        host.Step();
        // A radial fill has its own command kind and keeps the full rectangle. The amount, method,
        // origin and direction travel with it unchanged, unlike linear fills, which are already
        // cropped here.
        var c = Only(UiCommandKind.RadialSprite);
        Assert.Equal(new Rect(860, 490, 200, 100), c.rect);
        Assert.Equal(0.3f, c.fillAmount);
        Assert.Equal(Image.FillMethod.Radial180, c.fillMethod);
        Assert.Equal(2, c.fillOrigin);
        Assert.False(c.clockwise);
        // Both nested groups count: 0.8 × 0.5 × 0.5 = 0.2. The comparison is to five decimals
        // because the product is rounded in floating point.
        Assert.Equal(0.8f * 0.25f, c.color.a, 5);

        // A fully transparent group draws nothing at all.
        outer.gameObject.GetComponent<CanvasGroup>().alpha = 0f;
        host.Step();
        Assert.Empty(UiRenderList.Commands);
    }

    [Fact]
    public void ARawImageShowsPartOfACameraPictureInTexturePixels()
    {
        using var host = new HeadlessHost(1920, 1080);
        var canvas = Ui.Canvas("Canvas");
        var map = Ui.Element("Minimap", canvas.transform, new Vector2(300, 300)).gameObject.AddComponent<RawImage>();
        map.texture = new RenderTexture(256, 128);
        // The region is given in fractions of the texture, and the command carries texels: 0.5 ×
        // 256 = 128 for both x and width, and 1 × 128 = 128 for height.
        map.uvRect = new Rect(0.5f, 0f, 0.5f, 1f);
        host.Step();
        var c = Only(UiCommandKind.Sprite);
        Assert.Same(map.texture, c.texture);
        Assert.Equal(new Rect(128, 0, 128, 128), c.uv);
        Assert.Equal(new Rect(810, 390, 300, 300), c.rect);
    }

    [Fact]
    public void RotationAndMirroringAreReadOffTheTransform()
    {
        using var host = new HeadlessHost(1920, 1080);
        var canvas = Ui.Canvas("Canvas");
        var wheel = Picture(canvas.transform, "Wheel");
        wheel.transform.localEulerAngles = new Vector3(0, 0, 30);   // counter-clockwise, as UI rotations go
        host.Step();
        var c = Only(UiCommandKind.Sprite);
        // The sign turns over because y points down on screen. The rectangle stays the unrotated
        // one, 200 wide about the same centre, and the angle is passed separately.
        Assert.Equal(-30f, c.rotationDegrees, 3);
        Assert.Equal(200f, c.rect.width, 3);
        Assert.Equal(new Vector2(960, 540), c.rect.center);

        wheel.transform.localEulerAngles = Vector3.Zero;
        wheel.transform.localScale = new Vector3(-1, 1, 1);
        host.Step();
        c = Only(UiCommandKind.Sprite);
        Assert.Equal(0f, c.rotationDegrees);
        // Mirroring is expressed in the texture rectangle: it starts at the right edge, 64, and
        // runs back by a width of -64, with no rotation.
        Assert.Equal(new Rect(64, 0, -64, 32), c.uv);

        // Upside down is a horizontal flip turned half a circle.
        wheel.transform.localScale = new Vector3(1, -1, 1);
        // Flipping x and then turning by 180 degrees takes (x, y) to (-x, y) and then to (x, -y),
        // which is a vertical flip. The sign of the angle is ignored since 180 and -180 are the
        // same turn.
        host.Step();
        c = Only(UiCommandKind.Sprite);
        Assert.Equal(180f, MathF.Abs(c.rotationDegrees), 3);
        Assert.Equal(new Rect(64, 0, -64, 32), c.uv);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void TextWrapsIntoOneCommandPerLineAtEveryWindowSize(int w, int h)
    {
        using var host = new HeadlessHost(w, h);
        var canvas = Ui.Canvas("Canvas");
        var t = Ui.Text("Story", canvas.transform, "the quick brown fox jumps over the lazy dog", 20, TextAnchor.UpperLeft);
        // Anchor and pivot are both the top-left corner, so the offset (100, -100) puts the box's
        // own corner 100 units right of and 100 below the canvas corner.
        t.rectTransform.Place(new Vector2(0, 1), new Vector2(100, -100), new Vector2(200, 200)).SetPivot(new Vector2(0, 1));
        host.Step();
        // Layout is worked out in canvas units and commands are in pixels, so each expected
        // position and size below is multiplied by this factor. The line breaks must not depend on
        // it.
        float s = canvas.scaleFactor;
        var lines = UiRenderList.Commands.FindAll(c => c.kind == UiCommandKind.Text);
        // 0.55 × 20 = 11 units a character, so 18 fit in 200.
        Assert.Equal(new[] { "the quick brown", "fox jumps over the", "lazy dog" }, lines.ConvertAll(c => c.text));
        for (int i = 0; i < lines.Count; i++)
        {
            Assert.Equal(100 * s, lines[i].rect.x, 2);
            // Lines are 1.2 × 20 = 24 units apart, so the third starts at (100 + 48) × s.
            Assert.Equal((100 + 24 * i) * s, lines[i].rect.y, 2);
            Assert.Equal(20 * s, lines[i].fontSize, 3);
        }

        // Truncated to what fits: two lines of 24 in a box 50 high.
        t.rectTransform.sizeDelta = new Vector2(200, 50);
        host.Step();
        Assert.Equal(2, UiRenderList.Commands.FindAll(c => c.kind == UiCommandKind.Text).Count);

        // Best fit picks the largest size whose lines fit the box.
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 8;
        t.resizeTextMaxSize = 60;
        t.text = "drift";
        // Height decides here: 50 / 1.2 gives 41.6, while the width would allow 72. The result
        // lies between the set limits of 8 and 60 and is the same for both window sizes, so it is
        // in canvas units.
        host.Step();
        // One line: height 1.2 × size ≤ 50 and width 5 × 0.55 × size ≤ 200 → 41.
        Assert.Equal(41, t.cachedFontSize);
    }

    [Fact]
    public void RightToLeftTextShowsRunsInDisplayOrderAndAlignsRight()
    {
        // Right-to-left letters are reversed while digits and Latin runs keep their inner order,
        // and the runs themselves change places. Brackets are mirrored as well as moved, so a pair
        // still encloses its text.
        Assert.Equal("123 םולש", Bidi.ToDisplayOrder("שלום 123"));
        Assert.Equal("ABC DEF בא", Bidi.ToDisplayOrder("אב ABC DEF"));
        Assert.Equal("(אב)", Bidi.ToDisplayOrder("(בא)"));

        using var host = new HeadlessHost(1920, 1080);
        var canvas = Ui.Canvas("Canvas");
        var t = Ui.Text("Arabic", canvas.transform, "مرحبا 5", 20, TextAnchor.MiddleLeft);
        t.rtl = true;
        host.Step();
        var c = Only(UiCommandKind.Text);
        Assert.Equal("5 ابحرم", c.text);
        // The text was created with MiddleLeft; setting rtl swaps the side in the command.
        Assert.Equal(TextAnchor.MiddleRight, c.alignment);
        Assert.Equal(t.rectTransform.screenRect.xMax, c.rect.xMax, 2);
    }

    [Fact]
    public void NestedMasksPushIntersectedClipsAndPopBackToTheOuterOne()
    {
        using var host = new HeadlessHost(1920, 1080);
        var canvas = Ui.Canvas("Canvas");
        var outer = Ui.Element("Outer", canvas.transform, new Vector2(400, 400));
        outer.gameObject.AddComponent<RectMask2D>();
        var inner = Ui.Image("Inner", outer.transform, Color.white);
        inner.rectTransform.Place(new Vector2(1, 1), Vector2.Zero, new Vector2(200, 200));
        // Hiding the mask's own graphic leaves Leaf as the source of the single Rect command
        // expected below.
        inner.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        Ui.Image("Leaf", inner.transform, Color.white);
        host.Step();
        var kinds = UiRenderList.Commands.ConvertAll(c => c.kind);
        // Pushes and pops must pair up around the content. A pop carries the clip to return to,
        // not the one being dropped: first the outer mask, then the whole screen.
        Assert.Equal(new[] { UiCommandKind.PushClip, UiCommandKind.PushClip, UiCommandKind.Rect, UiCommandKind.PopClip, UiCommandKind.PopClip }, kinds);
        var cmds = UiRenderList.Commands;
        Assert.Equal(new Rect(760, 340, 400, 400), cmds[0].rect);
        // Inner is centred on the outer's top-right corner (1160, 340), so it spans x 1060 to 1260
        // and y 240 to 440. Cutting that to the outer's x 760 to 1160 and y 340 to 740 leaves 100
        // by 100.
        Assert.Equal(new Rect(1060, 340, 100, 100), cmds[1].rect);   // the inner mask's corner that overlaps the outer
        Assert.Equal(new Rect(760, 340, 400, 400), cmds[3].rect);
        Assert.Equal(new Rect(0, 0, 1920, 1080), cmds[4].rect);
    }

    [Fact]
    public void SteadyFramesBuildEventsAndTheDrawListWithoutAllocating()
    {
        using var host = new HeadlessHost(1920, 1080);
        var canvas = Ui.Canvas("Canvas");
        var scroll = Ui.ScrollView("List", canvas.transform, new Vector2(400, 2000));
        for (int i = 0; i < 20; i++)
        {
            var b = Ui.Button("Row" + i, scroll.content.transform, "Row " + i);
            b.rectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1)).SetPivot(new Vector2(0.5f, 1));
            b.rectTransform.sizeDelta = new Vector2(0, 90);
            b.rectTransform.anchoredPosition = new Vector2(0, -100 * i);
        }
        var bar = Picture(canvas.transform, "Bar");
        bar.type = Image.Type.Filled; bar.fillMethod = Image.FillMethod.Horizontal; bar.fillAmount = 0.4f;
        Ui.Text("Long", canvas.transform, "several words that wrap over more than one line", 30);
        Input.SetPointer(0, new Vector2(960, 540), false);
        // Warm-up frames come before the measurement so that first-use costs, such as lists
        // growing, are not counted.
        host.Step(3);
        var es = EventSystem.current;
        // The counter covers the current thread only, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // The frame's stages are called directly, in order, instead of through host.Step,
            // which limits the measurement to input, events and list building.
            Input.BeginFrame();
            es.BeginFrame();
            UiRenderList.Build();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Guards against passing for the wrong reason: an empty list would also allocate nothing.
        Assert.True(UiRenderList.Commands.Count > 10);
    }
}
