using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void SliderFollowsAPressAndADragAlongItsTrack()
    {
        using var host = new HeadlessHost(1920, 1080);
        var canvas = Ui.Canvas("Canvas");
        var slider = Ui.Slider("Volume", canvas.transform, 0f, 10f, 2f);
        slider.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 40));
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        host.Step();
        // The handle sits at 2/10 of the track (the slider inset by 10 on each side: 400 wide from x=760).
        Assert.Equal(760 + 80, host.CentreOf("Handle").X, 2);

        // Press at 3/4 of the track, drag back to 1/4 and beyond the left end.
        float y = 540;
        host.PointerDown(new Vector2(760 + 300, y));
        Assert.Equal(7.5f, slider.value, 3);
        host.PointerMove(new Vector2(760 + 100, y));
        Assert.Equal(2.5f, slider.value, 3);
        host.PointerMove(new Vector2(500, y));
        host.PointerUp();
        Assert.Equal(0f, slider.value);
        Assert.Equal(new[] { 7.5f, 2.5f, 0f }, seen);
        Assert.Equal(760, host.CentreOf("Handle").X, 2);
        Assert.Equal(new Vector2(0f, 1f), slider.fillRect.anchorMax);

        // Whole numbers round, and a second finger does not fight the first one.
        slider.wholeNumbers = true;
        host.PointerDown(new Vector2(760 + 130, y), 1);
        Assert.Equal(3f, slider.value);
        host.PointerDown(new Vector2(760 + 390, y), 2);
        host.PointerMove(new Vector2(760 + 395, y), 2);
        Assert.Equal(3f, slider.value);
        host.PointerUp(1); host.PointerUp(2);
    }

    [Fact]
    public void InputFieldTakesTypingOnlyWhileFocusedAndHonoursItsLimits()
    {
        using var host = new HeadlessHost(1920, 1080);
        var canvas = Ui.Canvas("Canvas");
        var field = Ui.InputField("Name", canvas.transform, "Your name");
        field.characterLimit = 5;
        var other = Ui.Button("Ok", canvas.transform, "Ok");
        other.rectTransform.anchoredPosition = new Vector2(0, -200);
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        var changes = 0;
        field.onValueChanged.AddListener(_ => changes++);
        host.Step();

        host.Type("ignored");
        Assert.Equal("", field.text);
        Assert.True(field.placeholder.enabled);

        host.Click("Name");
        Assert.True(field.isFocused);
        host.Type("abc");
        host.Tap(Key.Backspace);
        host.Type("defgh");
        Assert.Equal("abdef", field.text);              // five characters at most
        Assert.Equal("abdef", field.textComponent.text);
        Assert.False(field.placeholder.enabled);
        Assert.Equal(7, changes);                        // a, b, c, backspace, d, e, f; g and h refused

        // A click elsewhere ends the edit; typing goes nowhere after that.
        host.Click("Ok");
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "abdef" }, ended);
        host.Type("z");
        Assert.Equal("abdef", field.text);

        // Numbers only: letters are refused, Enter ends the edit.
        field.contentType = InputField.ContentType.IntegerNumber;
        field.text = "";
        host.Click("Name");
        host.Type("-1a2");
        host.Tap(Key.Enter);
        Assert.Equal("-12", field.text);
        Assert.False(field.isFocused);
        Assert.Equal("-12", ended[^1]);
    }

    [Fact]
    public void TogglesInAGroupAreExclusiveAndTheLastOneCannotSwitchOff()
    {
        using var host = new HeadlessHost(1920, 1080);
        var canvas = Ui.Canvas("Canvas");
        var group = Ui.Element("Group", canvas.transform).gameObject.AddComponent<ToggleGroup>();
        var a = Ui.Toggle("A", canvas.transform, "A", true, group);
        var b = Ui.Toggle("B", canvas.transform, "B", false, group);
        b.rectTransform.anchoredPosition = new Vector2(0, -100);
        var bChanges = new List<bool>();
        b.onValueChanged.AddListener(bChanges.Add);
        host.Step();

        host.Click("B");
        Assert.False(a.isOn);
        Assert.True(b.isOn);
        Assert.False(a.graphic.enabled);
        Assert.True(b.graphic.enabled);
        host.Click("B");                // the only one on stays on
        Assert.True(b.isOn);
        Assert.Equal(new[] { true }, bChanges);
        group.allowSwitchOff = true;
        host.Click("B");
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void ButtonTintFollowsPointerStateAndInteractable()
    {
        using var host = new HeadlessHost(1920, 1080);
        var canvas = Ui.Canvas("Canvas");
        var b = Ui.Button("B", canvas.transform, "B");
        var clicks = 0;
        b.onClick.AddListener(() => clicks++);
        host.Step();
        var c = host.CentreOf("B");
        host.PointerMove(c);
        Assert.Equal(SelectionState.Highlighted, b.currentSelectionState);
        host.PointerDown(c);
        Assert.Equal(SelectionState.Pressed, b.currentSelectionState);
        Assert.Contains(UiRenderList.Commands, k => k.kind == UiCommandKind.Rect && k.color == b.colors.pressedColor);
        host.PointerUp();
        Assert.Equal(1, clicks);
        b.interactable = false;
        host.PointerDown(c); host.PointerUp();
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, b.currentSelectionState);
        Assert.Throws<InvalidOperationException>(() => host.Click("B"));
    }

    [Fact]
    public void ScrollViewFollowsTheFingerStopsAtItsEndsAndTakesTheWheel()
    {
        using var host = new HeadlessHost(1280, 720);   // scale 2/3: 2 pixels are 3 canvas units
        var canvas = Ui.Canvas("Canvas");
        var scroll = Ui.ScrollView("List", canvas.transform, new Vector2(400, 1000));
        scroll.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        scroll.inertia = false;
        host.Step();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 4);

        // Drag up by 100 pixels: the content follows the finger by 150 canvas units.
        host.Drag(new Vector2(640, 400), new Vector2(640, 300), frames: 10);
        Assert.Equal(150f, scroll.content.anchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.content.anchoredPosition.X);      // horizontal scrolling is off

        // Far past the end: it stops with the content's bottom on the viewport's bottom.
        host.Drag(new Vector2(640, 400), new Vector2(640, -2000), frames: 10);
        Assert.Equal(700f, scroll.content.anchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 4);

        // The wheel away from the player scrolls back up by the sensitivity per notch.
        host.Scroll(new Vector2(640, 360), 2f);
        Assert.Equal(700f - 2 * scroll.scrollSensitivity, scroll.content.anchoredPosition.Y, 2);

        // With inertia the content glides on after the finger lifts, slowing down.
        scroll.inertia = true;
        scroll.normalizedPosition = new Vector2(0, 1);
        host.Drag(new Vector2(640, 400), new Vector2(640, 340), frames: 3);
        float atRelease = scroll.content.anchoredPosition.Y;
        host.Step(10);
        float later = scroll.content.anchoredPosition.Y;
        Assert.True(later > atRelease + 1f, $"no glide: {atRelease} -> {later}");
        host.Step(300);
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }
}
