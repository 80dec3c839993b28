/*
 * Runs the small presentation components together in an empty scene and checks that their frames
 * create no garbage. After a warm-up, the thread's allocation counter is read before and after 600
 * frames, and the difference must be exactly zero.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Presentation;

public class PresentationAllocationTests : GameTestBase
{
    [Fact]
    public void The_per_frame_components_allocate_nothing_once_running()
    {
        LoadEmptyScene();
        var canvas = Ui.Canvas("C");
        // Digits that change every frame, without the log line.
        var group = Ui.Element("Digits", canvas.transform);
        // The object stays inactive while its fields are filled in, so the component starts with
        // its slots and sprites in place.
        group.gameObject.SetActive(false);
        var slots = new Image[3];
        for (int i = 0; i < 3; i++) slots[i] = Ui.Image("S" + i, group.transform, Color.white);
        var digits = group.gameObject.AddComponent<SpriteDigit>();
        digits.DigitImage = slots;
        digits.DigitSprites = SpriteArt.Digits;
        digits.Alignment = SpriteDigitAlignment.CENTER;
        digits.logNumbers = false;
        group.gameObject.SetActive(true);

        var fpsText = Ui.Text("Fps", canvas.transform, "");
        fpsText.gameObject.AddComponent<FPSDisplay>().fpsText = fpsText;
        var spinner = Ui.Image("Spin", canvas.transform, Color.white);
        spinner.gameObject.SetActive(false);
        spinner.gameObject.AddComponent<UISpriteSheetAnim>().frames.AddRange(SpriteArt.Spinner);
        spinner.gameObject.SetActive(true);

        var car = new GameObject("Car").AddComponent<MeshRenderer>();
        car.materials = new[] { new Material("Lamp", Color.white), new Material("Tail", Color.red) };
        var flare = new GameObject("Flare");
        flare.AddComponent<LensFlare>();
        var lamps = car.gameObject.AddComponent<LightEmission>();
        lamps.Body = car;
        lamps.BackLightIndex = 1;
        lamps.Lightflares = new[] { flare };
        new GameObject("Coin").AddComponent<RotateObject>();
        new GameObject("Sign").AddComponent<Rotate>();
        var fade = new GameObject("Fade").AddComponent<FadeInOut>();
        // The measured frames last about 10 seconds, so phases of 100 seconds keep the fade
        // running throughout.
        fade.fadeInTime = fade.visibleDelay = fade.fadeOutTime = 100f;

        // First-use costs such as compilation and lazily filled caches fall in these two seconds,
        // outside the measurement.
        for (int i = 0; i < 120; i++) { digits.DisplayNumber(i); Runtime.Step(1f / 60f); }
        // The counter covers this thread only, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            digits.DisplayNumber(i);
            // Uneven frames, so the readout's number changes too.
            Runtime.Step(i % 2 == 0 ? 1f / 50f : 1f / 70f);
        }
        // Taken before the assertion, which may allocate itself.
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, used);
    }
}
