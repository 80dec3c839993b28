using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Vehicle;

public class TouchWidgetTests : GameTestBase
{

    static RectTransform space;

    // Points are given in the widget's own units (+y up) and sent as window pixels.
    static void Finger(Vector2 local, bool down) { Input.SetPointer(1, space.LocalToScreenPoint(local), down); Frames.Step(); }

    [Fact]
    public void WheelTurnsWithTheFingerClockwiseIsRightAndSpringsBack()
    {
        var canvas = Ui.Canvas("hud");
        var img = Ui.Image("wheel", canvas.transform, Color.white);
        img.rectTransform.sizeDelta = new Vector2(200, 200);
        var top = Ui.Element("top", img.transform, new Vector2(10, 10));
        top.anchoredPosition = new Vector2(0, 80); // the top of the rim (+y is up in the UI)
        var wheel = img.gameObject.AddComponent<KVC_SteeringWheel>();
        Frames.Step();
        // The wheel's own space turns with it, so fingers are placed in the canvas's.
        space = RectTransform.Of(canvas.gameObject);
        var c = space.ScreenToLocalPoint(img.rectTransform.LocalToScreenPoint(Vector2.Zero), out var mid) ? mid : Vector2.Zero;

        // A quarter turn, from the top of the rim round to its right side.
        Finger(c + new Vector2(0, 80), true);
        for (int i = 1; i <= 9; i++)
        {
            float a = (90f - 10f * i) * Mathf.Deg2Rad;
            Finger(c + 80f * new Vector2(System.MathF.Cos(a), System.MathF.Sin(a)), true);
        }
        Assert.Equal(90f, wheel.wheelAngle, 1);
        Assert.Equal(90f / 200f, wheel.input, 3);
        // The rim's top has moved to the right on screen.
        var topOnScreen = top.LocalToScreenPoint(top.rect.center);
        var centreOnScreen = space.LocalToScreenPoint(c);
        Assert.True(topOnScreen.X > centreOnScreen.X + 40f, $"top of the rim at {topOnScreen}, centre {centreOnScreen}");
        Assert.Equal(centreOnScreen.Y, topOnScreen.Y, 0);

        // Past the stop: the wheel holds at the maximum angle.
        for (int lap = 0; lap < 3; lap++)
            for (int i = 1; i <= 36; i++)
            {
                float a = (-10f * i) * Mathf.Deg2Rad;
                Finger(c + 80f * new Vector2(System.MathF.Cos(a), System.MathF.Sin(a)), true);
            }
        Assert.Equal(1f, wheel.input, 3);

        Finger(c + new Vector2(80, 0), false);
        Frames.Run(0.3f);
        Assert.InRange(wheel.input, 0.0f, 1f - 0.3f * 350f / 200f + 0.05f);
        Frames.Run(0.5f);
        Assert.Equal(0f, wheel.input);

        // Keys hold it over while no finger does.
        wheel.keyboardSteer = -1f;
        Frames.Run(1f);
        Assert.Equal(-1f, wheel.input);
    }

    [Fact]
    public void JoystickReadsTheFingersPullWithinThePadAndCentresOnRelease()
    {
        var canvas = Ui.Canvas("hud");
        var pad = Ui.Image("pad", canvas.transform, Color.white);
        pad.rectTransform.sizeDelta = new Vector2(200, 200);
        var knob = Ui.Image("knob", pad.transform, Color.white);
        var stick = pad.gameObject.AddComponent<KVC_Joystick>();
        stick.handle = knob.rectTransform;
        Frames.Step();
        space = pad.rectTransform;
        var c = Vector2.Zero;

        Finger(c + new Vector2(50, 0), true);
        Assert.Equal(0.5f, stick.inputHorizontal, 3);
        Assert.Equal(0f, stick.inputVertical, 3);
        Assert.Equal(50f, knob.rectTransform.anchoredPosition.X, 2);
        Assert.Equal(0f, knob.rectTransform.anchoredPosition.Y, 2);

        // Far above the pad (window y points down): full up, knob on the rim.
        for (int y = 20; y <= 300; y += 20) Finger(c + new Vector2(50 - y / 6, y), true);
        Assert.Equal(1f, new Vector2(stick.inputHorizontal, stick.inputVertical).Length(), 3);
        Assert.True(stick.inputVertical > 0.9f);

        stick.SetExternal(-1f, 0f); // a finger holds it: the stick does not override
        Assert.True(stick.inputVertical > 0.9f);

        Finger(c + new Vector2(0, 300), false);
        Assert.Equal(0f, stick.inputHorizontal);
        Assert.Equal(0f, stick.inputVertical);
        Assert.Equal(Vector2.Zero, knob.rectTransform.anchoredPosition);

        stick.SetExternal(-0.7f, 0f);
        Assert.Equal(-0.7f, stick.inputHorizontal, 3);
        stick.SetExternal(0.02f, 0f); // inside the dead zone
        Assert.Equal(0f, stick.inputHorizontal);
    }
}
