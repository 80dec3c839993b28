/*
 * Checks the game's small visual effects frame by frame: fades, a sprite-sheet animation, sprite
 * digits, car lamps, the HUD tint, the frame-rate readout, rotators and timed objects. Each test
 * opens an empty scene, builds its objects in code, moves time on with Runtime.Step for one frame
 * or Run for a span, and reads the outcome back from the components. Where a host object is kept
 * inactive while its fields are set, the later SetActive(true) starts the effect with those values
 * in place. Time.timeScale is static, so a test that pauses the game sets it back to 1 at its end.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Presentation;

public class FadeTests : GameTestBase
{
    /// <summary>
    /// Returns the fade hidden and with its durations set, so the caller's SetActive(true) marks
    /// time zero of the fade in, hold and fade out.
    /// </summary>
    static FadeInOut NewFade(float inT = 1f, float hold = 1f, float outT = 1f, bool realTime = false)
    {
        var go = new GameObject("Fader");
        var f = go.AddComponent<FadeInOut>();
        f.fadeInTime = inT; f.visibleDelay = hold; f.fadeOutTime = outT; f.ignoreTimeScale = realTime;
        go.SetActive(false);
        Runtime.Step(0f);
        return f;
    }

    [Theory]
    // time since showing, expected opacity (defaults: 1 s in, 1 s held, 1 s out)
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.0f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(2.25f, 0.75f)]
    [InlineData(2.5f, 0.5f)]
    public void The_default_fade_has_its_opacity_at_each_moment(float at, float alpha)
    {
        LoadEmptyScene();
        var f = NewFade();
        f.gameObject.SetActive(true);
        // The span is cut into frames of 0.05 s. At 2.25 s the fade in (1 s) and the hold (1 s)
        // are over and a quarter of the fade out has passed, which leaves 1 − 0.25 = 0.75.
        Run(at, 0.05f);
        Assert.True(f.gameObject.activeSelf);
        Assert.Equal(alpha, f.canvasGroup.alpha, 2);
    }

    [Fact]
    public void The_default_fade_is_covered_at_one_second_and_gone_after_three()
    {
        LoadEmptyScene();
        var f = NewFade();
        f.gameObject.SetActive(true);
        // The four runs add up to the whole 3 s: 0.95 and 1.0 lie on either side of full cover,
        // 2.95 and 3.0 on either side of the end. A phase that is one 0.05 s frame early or late
        // fails here.
        Run(0.95f, 0.05f);
        Assert.False(f.Covered);
        Run(0.05f, 0.05f);
        Assert.True(f.Covered);
        Run(1.95f, 0.05f);
        Assert.True(f.gameObject.activeSelf);
        Run(0.05f, 0.05f);
        Assert.False(f.gameObject.activeSelf);
        Assert.Equal(0f, f.canvasGroup.alpha);
    }

    [Fact]
    public void A_real_time_fade_ends_over_a_paused_game_and_a_game_time_one_waits()
    {
        LoadEmptyScene();
        // Both fades last 0.3 + 0.1 + 0.35 = 0.75 s, so the 0.8 s run below is enough for the one
        // that ignores timeScale, while the other gets no time and stays at opacity 0.
        var real = NewFade(0.3f, 0.1f, 0.35f, realTime: true);
        var game = NewFade(0.3f, 0.1f, 0.35f);
        Time.timeScale = 0f;
        real.gameObject.SetActive(true);
        game.gameObject.SetActive(true);
        Run(0.8f);
        Assert.False(real.gameObject.activeSelf);
        Assert.True(game.gameObject.activeSelf);
        Assert.Equal(0f, game.canvasGroup.alpha);
        Time.timeScale = 1f;
    }

    [Fact]
    public void A_fade_with_no_fade_in_covers_on_its_first_frame_and_a_long_frame_never_stalls_it()
    {
        LoadEmptyScene();
        var f = NewFade(0f, 0.1f, 0.3f);
        f.gameObject.SetActive(true);
        // Read before any frame has run: with a fade-in time of zero the cover must be complete as
        // soon as the object is shown, or the scene behind would be seen for a frame.
        Assert.Equal(1f, f.canvasGroup.alpha);
        Runtime.Step(0.05f);
        Assert.Equal(1f, f.canvasGroup.alpha);
        // A frame longer than a phase ends that phase: two long frames end the hold and the fade out.
        Runtime.Step(0.32f);
        // 0.05 + 0.32 = 0.37 s is still short of the 0.4 s total, so the object must be active.
        // The next 0.32 s is longer than the whole 0.3 s fade out and must end it.
        Assert.True(f.gameObject.activeSelf);
        Runtime.Step(0.32f);
        Assert.False(f.gameObject.activeSelf);
    }
}

public class BackdropFadeTests : GameTestBase
{
    [Fact]
    public void The_backdrop_fades_to_its_own_alpha_when_shown_and_back_to_clear_on_fade_out()
    {
        LoadEmptyScene();
        var canvas = Ui.Canvas("C");
        var dim = Ui.Panel("Dim", canvas.transform, new Color(0.1f, 0.2f, 0.3f, 0.6f));
        // The panel is hidden before the component is added, so uiImage and duration are set by
        // the time it is shown. The panel's own alpha of 0.6 is the level the fade has to reach.
        dim.gameObject.SetActive(false);
        var lerp = dim.gameObject.AddComponent<BlurnessLerp>();
        lerp.uiImage = dim;
        lerp.duration = 0.5f;
        dim.gameObject.SetActive(true);
        // Showing the panel must clear it at once, before the first frame, or it would flash at
        // full strength.
        Assert.Equal(0f, dim.color.a);
        Run(0.25f, 0.05f);
        // Half of the 0.5 s duration gives half of 0.6. The green check shows that the fade moves
        // alpha and leaves the colour alone.
        Assert.Equal(0.3f, dim.color.a, 2);
        Assert.Equal(0.2f, dim.color.g, 3);
        Run(0.3f, 0.05f);
        Assert.Equal(0.6f, dim.color.a, 4);
        // The faded alpha has to reach the material's _Color as well as the image, so both are
        // read.
        Assert.Equal(0.6f, lerp.material.GetColor("_Color").a, 4);
        lerp.FadeOut();
        // Fading out takes the same 0.5 s from 0.6 down to 0: 0.3 after 0.25 s, and clear once
        // 0.55 s have passed.
        Run(0.25f, 0.05f);
        Assert.Equal(0.3f, dim.color.a, 2);
        Run(0.3f, 0.05f);
        Assert.Equal(0f, dim.color.a);
    }
}

public class SpriteSheetTests : GameTestBase
{
    /// <summary>
    /// Builds a sheet of count distinct sprites and shows it once frames and loop are set. The list
    /// is handed back so that tests can compare sprites by reference.
    /// </summary>
    static (UISpriteSheetAnim anim, Image img, List<Sprite> frames) Build(int count, bool loop)
    {
        var canvas = Ui.Canvas("C");
        var img = Ui.Image("Spin", canvas.transform, Color.white);
        img.gameObject.SetActive(false);
        var anim = img.gameObject.AddComponent<UISpriteSheetAnim>();
        var frames = new List<Sprite>();
        for (int i = 0; i < count; i++) frames.Add(new Sprite(new Texture2D(2, 2) { name = "F" + i }));
        anim.frames = frames;
        anim.loop = loop;
        img.gameObject.SetActive(true);
        return (anim, img, frames);
    }

    [Fact]
    public void At_twelve_frames_a_second_it_keeps_pace_while_the_game_is_paused()
    {
        LoadEmptyScene();
        var (anim, img, frames) = Build(5, loop: true);
        // With timeScale at 0 a sheet driven by game time would never change, so any change
        // counted below comes from real time.
        Time.timeScale = 0f;
        int changes = 0;
        // The image has no sprite until the first period ends, so the first sprite counts as a
        // change too and the total is 12, not 11.
        Sprite last = img.sprite;
        // 60 frames of 1/60 s: twelve periods of 1/12 s.
        for (int i = 0; i < 60; i++)
        {
            Runtime.Step(1f / 60f);
            if (img.sprite != last) { changes++; last = img.sprite; }
        }
        Assert.Equal(12, changes);
        // 12 frames shown over 5 sprites: the twelfth was sprite 1, the next is sprite 2.
        Assert.Same(frames[1], img.sprite);
        Assert.Equal(2, anim.index);
        Time.timeScale = 1f;
    }

    [Fact]
    public void The_first_sprite_shows_after_one_period_and_a_sheet_without_loop_stops_on_its_last()
    {
        LoadEmptyScene();
        var (anim, img, frames) = Build(3, loop: false);
        anim.fps = 10f;
        // At 10 frames a second a period is 0.1 s: 0.05 s shows nothing yet, and 0.05 + 0.06 =
        // 0.11 s brings the first sprite.
        Runtime.Step(0.05f);
        Assert.Null(img.sprite);
        Runtime.Step(0.06f);
        Assert.Same(frames[0], img.sprite);
        // A long frame still changes one sprite only.
        Runtime.Step(0.3f);
        Assert.Same(frames[1], img.sprite);
        // One sprite is left, but the run covers ten periods. The sheet must stay on the last
        // sprite and clear animRoutine instead of wrapping round or reading past the end.
        Run(1f, 0.05f);
        Assert.Same(frames[2], img.sprite);
        Assert.False(anim.animRoutine);
    }

    [Fact]
    public void Hiding_stops_it_and_showing_again_starts_from_the_first_sprite()
    {
        LoadEmptyScene();
        var (anim, img, frames) = Build(4, loop: true);
        // 0.2 s covers two periods of 1/12 s, so the index has moved on and the 0 read after the
        // second showing proves a restart.
        Run(0.2f);
        anim.gameObject.SetActive(false);
        Assert.False(anim.animRoutine);
        anim.gameObject.SetActive(true);
        Assert.Equal(0, anim.index);
        // Duration and step are equal, so this is a single frame. The extra 0.001 s keeps rounding
        // from leaving it just short of a period.
        Run(1f / 12f + 0.001f, 1f / 12f + 0.001f);
        Assert.Same(frames[0], img.sprite);
    }
}

public class SpriteDigitTests : GameTestBase
{
    /// <summary>
    /// Lays out a row of slots 50 wide inside a group 200 wide, with centres at 25, 75, 125 and 175
    /// for the default four. The slot width is what centring is worked out from, so changing it
    /// changes the shifts expected below.
    /// </summary>
    static (SpriteDigit d, Image[] slots, Sprite[] sprites) Build(SpriteDigitAlignment align, bool hideIfZero, int slotCount = 4)
    {
        var canvas = Ui.Canvas("C");
        var group = Ui.Element("Digits", canvas.transform);
        group.Place(new Vector2(0.5f, 0.5f), new Vector2(100f, 20f), new Vector2(200f, 60f));
        var slots = new Image[slotCount];
        for (int i = 0; i < slotCount; i++)
        {
            slots[i] = Ui.Image("Slot" + i, group.transform, Color.white);
            slots[i].rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(25f + 50f * i, 0f), new Vector2(50f, 60f));
        }
        var sprites = new Sprite[10];
        // Sprite i stands for digit i. Shown relies on this order to turn a sprite back into its
        // digit.
        for (int i = 0; i < 10; i++) sprites[i] = new Sprite(new Texture2D(1, 1) { name = "D" + i });
        // Made as a scene builder makes it: the fields are set before it wakes.
        group.gameObject.SetActive(false);
        var d = group.gameObject.AddComponent<SpriteDigit>();
        d.Alignment = align;
        d.HideIfZero = hideIfZero;
        d.DigitImage = slots;
        d.DigitSprites = sprites;
        group.gameObject.SetActive(true);
        Runtime.Step(0f);
        return (d, slots, sprites);
    }

    /// <summary>The slots as a player sees them: the digit of each shown slot, "_" for a hidden one.</summary>
    static string Shown(Image[] slots, Sprite[] sprites)
    {
        var s = "";
        // A shown slot whose sprite is not one of the ten gives "-1", which matches no expected
        // text, so a wrong sprite cannot pass unnoticed.
        foreach (var slot in slots) s += slot.gameObject.activeSelf ? Array.IndexOf(sprites, slot.sprite).ToString() : "_";
        return s;
    }

    /// <summary>
    /// Centring fills the slots from the left and moves the whole group by half the empty width: 42
    /// in four slots gives (4 − 2) × 50 / 2 = 50, and 7 gives 75. A number too long for the slots
    /// keeps its low digits, so 12345 shows 2345, and a negative number is shown as 0.
    /// </summary>
    [Theory]
    [InlineData(42, SpriteDigitAlignment.LEFT, true, "42__", 0f)]
    [InlineData(42, SpriteDigitAlignment.RIGHT, true, "__42", 0f)]
    [InlineData(42, SpriteDigitAlignment.CENTER, true, "42__", 50f)]
    [InlineData(7, SpriteDigitAlignment.CENTER, true, "7___", 75f)]
    [InlineData(0, SpriteDigitAlignment.LEFT, true, "____", 0f)]
    [InlineData(0, SpriteDigitAlignment.LEFT, false, "0___", 0f)]
    [InlineData(0, SpriteDigitAlignment.RIGHT, false, "___0", 0f)]
    [InlineData(-5, SpriteDigitAlignment.LEFT, false, "0___", 0f)]
    [InlineData(12345, SpriteDigitAlignment.LEFT, true, "2345", 0f)]
    [InlineData(1005, SpriteDigitAlignment.RIGHT, true, "1005", 0f)]
    [InlineData(90, SpriteDigitAlignment.RIGHT, true, "__90", 0f)]
    public void A_number_fills_the_slots_by_its_alignment(int n, SpriteDigitAlignment align, bool hideIfZero, string expected, float shift)
    {
        LoadEmptyScene();
        var (d, slots, sprites) = Build(align, hideIfZero);
        var start = d.transform.localPosition;
        d.DisplayNumber(n);
        Assert.Equal(expected, Shown(slots, sprites));
        Assert.Equal(start.X + shift, d.transform.localPosition.X, 3);
    }

    [Fact]
    public void A_centred_display_moves_from_where_it_was_made_not_from_its_last_place()
    {
        LoadEmptyScene();
        var (d, slots, sprites) = Build(SpriteDigitAlignment.CENTER, true);
        var start = d.basePosition;
        // One digit shifts the group by 75 and four digits need no shift. If the second call
        // started from the shifted place, the group would end 75 too far right.
        d.DisplayNumber(1);
        d.DisplayNumber(1234);
        Assert.Equal("1234", Shown(slots, sprites));
        Assert.Equal(start.X, d.transform.localPosition.X, 3);
        Assert.Equal(50f, d.digitSpriteWidth);
    }
}

public class LightEmissionTests : GameTestBase
{
    /// <summary>
    /// Gives the car three materials: paint in slot 0, the front lamp in 1 and the tail lamp in 2.
    /// The flare object starts hidden because the component is expected to switch it on.
    /// </summary>
    static (LightEmission le, Material front, Material back, LensFlare flare) Build()
    {
        var car = new GameObject("Car");
        var r = car.AddComponent<MeshRenderer>();
        var shared = new Material("Lamp", Color.white) { emissionColor = Color.white };
        r.materials = new[] { new Material("Paint", Color.red), shared, new Material("Tail", Color.red) { emissionColor = Color.white } };
        var flareGo = new GameObject("Flare");
        var flare = flareGo.AddComponent<LensFlare>();
        flare.brightness = 1f;
        flareGo.SetActive(false);
        var le = car.AddComponent<LightEmission>();
        le.Body = r;
        le.FrontLightIndex = 1;
        le.BackLightIndex = 2;
        // The second object has no LensFlare, so the component must cope with an entry that has no
        // brightness to set.
        le.Lightflares = new[] { flareGo, new GameObject("NoFlare") };
        le.MaxBrightnessOfLightFlares = 0.8f;
        Runtime.Step(0f);
        // The materials are read back from the renderer after the first step, because the lamps
        // drive the car's own materials and not the ones passed in.
        return (le, r.materials[1], r.materials[2], flare);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void The_lamps_flip_direction_after_about_0_7_seconds_at_any_frame_rate(float fps)
    {
        LoadEmptyScene();
        var (le, _, _, _) = Build();
        float dt = 1f / fps, t = 0f;
        // The 2 s limit ends the loop if the lamps never flip, and t then fails the range check.
        // One frame either way is allowed, since a flip can only be seen at a frame's end: 0.667
        // to 0.733 s at 30 frames a second.
        while (le.isTransitioningToBlack && t < 2f) { Runtime.Step(dt); t += dt; }
        Assert.InRange(t, 0.7f - dt, 0.7f + dt);
    }

    [Fact]
    public void The_lamps_dim_towards_black_first_then_brighten_and_the_flares_follow_their_brightness()
    {
        LoadEmptyScene();
        var (le, front, back, flare) = Build();
        Assert.True(flare.gameObject.activeSelf);
        Runtime.Step(1f / 60f);
        // The conditional gives 0 when brightness is anything but 0, so this passes when the flare
        // is lit after one frame.
        Assert.Equal(0f, flare.brightness == 0f ? 1f : 0f);
        float prev = front.emissionColor.r;
        Assert.True(prev < 1f);
        // About 0.52 s have now passed, still before the flip near 0.7 s, so the lamps must be
        // darker than after the first frame.
        Run(0.5f);
        Assert.True(front.emissionColor.r < prev);
        Assert.Equal(front.emissionColor.r, back.emissionColor.r, 4);
        Assert.Equal(1f, front.emissionColor.a, 4);
        // The flare's brightness is the lamp colour's luminance times the maximum. The three
        // weights add up to 1, so a white lamp would give the full 0.8.
        float lum = Mathf.Clamp01(0.299f * front.emissionColor.r + 0.587f * front.emissionColor.g + 0.114f * front.emissionColor.b);
        Assert.Equal(lum * 0.8f, flare.brightness, 4);
        // Past the flip it brightens again.
        Run(0.3f);
        Assert.False(le.isTransitioningToBlack);
        float low = front.emissionColor.r;
        Run(0.3f);
        Assert.True(front.emissionColor.r > low);
    }

    [Fact]
    public void Only_this_car_changes_the_other_users_of_the_lamp_material_keep_theirs()
    {
        LoadEmptyScene();
        var lamp = new Material("Lamp", Color.white) { emissionColor = Color.white };
        var other = new GameObject("Other").AddComponent<MeshRenderer>();
        other.materials = new[] { lamp, lamp };
        var car = new GameObject("Car").AddComponent<MeshRenderer>();
        // Both renderers share one material, and this car uses it for both lamps. Dimming must
        // show on the car's own materials while the shared one stays white. Lightflares is left
        // unset, so the lamps have to run without it.
        car.materials = new[] { lamp, lamp };
        var le = car.gameObject.AddComponent<LightEmission>();
        le.Body = car;
        le.FrontLightIndex = 0;
        le.BackLightIndex = 1;
        Run(0.3f);
        Assert.Equal(Color.white, lamp.emissionColor);
        Assert.True(car.materials[0].emissionColor.r < 1f);
    }
}

public class HudTintTests : GameTestBase
{
    [Fact]
    public void The_chosen_paint_tints_every_hud_element_when_it_starts_and_a_second_tint_removes_itself()
    {
        LoadEmptyScene();
        GameServices.Ensure();
        var paint = new Color(0.2f, 0.7f, 0.3f, 1f);
        // The colour is stored before the tint component exists, because the component takes it
        // from the inventory when it starts.
        PlayerInventory.Instance.CurrentHUDColor = paint;
        var canvas = Ui.Canvas("Hud");
        var images = new List<Image>();
        for (int i = 0; i < 4; i++) images.Add(Ui.Image("E" + i, canvas.transform, Color.white));
        var tint = canvas.gameObject.AddComponent<HUDColorApplier>();
        tint.HUDElements.AddRange(images);
        // An empty entry in the list must be skipped, or the elements would not all get their
        // colour.
        tint.HUDElements.Add(null);
        Runtime.Step(0f);
        Assert.All(images, i => Assert.Equal(paint, i.color));
        Assert.Same(tint, HUDColorApplier.Instance);

        var copy = new GameObject("Second").AddComponent<HUDColorApplier>();
        Runtime.Step(0f);
        // The variable still holds a reference, but engine objects compare equal to null once
        // destroyed, so == is what shows that the second tint is gone.
        Assert.True(copy == null);
        Assert.Same(tint, HUDColorApplier.instance);

        HUDColorApplier.Instance.ApplyColor(Color.red);
        Assert.All(images, i => Assert.Equal(Color.red, i.color));
    }
}

public class FrameRateTests : GameTestBase
{
    [Theory]
    [InlineData(60f, "60 FPS")]
    [InlineData(144f, "144 FPS")]
    [InlineData(24f, "24 FPS")]
    public void A_steady_frame_rate_converges_to_its_rate_rounded_up_even_paused(float fps, string expected)
    {
        LoadEmptyScene();
        var text = Ui.Text("FpsText", Ui.Canvas("C").transform, "");
        var d = text.gameObject.AddComponent<FPSDisplay>();
        d.fpsText = text;
        Time.timeScale = 0f;
        // Each frame moves the smoothed time a tenth of the way to the real one, so after 300
        // frames nothing of the starting value is left to see. The pause shows that real frame
        // time is used.
        for (int i = 0; i < 300; i++) Runtime.Step(1f / fps);
        Time.timeScale = 1f;
        Assert.Equal(expected, text.text);
    }

    [Fact]
    public void The_readout_smooths_a_sudden_slow_frame()
    {
        LoadEmptyScene();
        var d = new GameObject("Fps").AddComponent<FPSDisplay>();
        for (int i = 0; i < 300; i++) Runtime.Step(1f / 60f);
        // The smoothed time becomes 0.035 s, and 1 / 0.035 = 28.6 is rounded up to 29. No text is
        // set here, so Rate must work without one.
        Runtime.Step(0.2f);
        // One 0.2 s frame moves the smoothed time a tenth of the way: 1 / (1/60 + 0.1 × (0.2 − 1/60)).
        Assert.Equal(29, d.Rate);
        for (int i = 0; i < 300; i++) Runtime.Step(1f / 60f);
        Assert.Equal(60, d.Rate);
    }
}

public class RotatorTests : GameTestBase
{
    [Fact]
    public void Rotate_turns_about_its_forward_axis_and_RotateObject_about_its_up_axis()
    {
        LoadEmptyScene();
        var a = new GameObject("Sign").AddComponent<Rotate>();
        var b = new GameObject("Coin").AddComponent<RotateObject>();
        b.speed = 90f;
        // Rotate keeps its own default speed and turns 50 degrees in 0.5 s, which is 100 a second.
        // RotateObject at 90 a second turns 45. The axis that should not move is checked for each.
        Run(0.5f, 0.05f);
        var ea = Rot.ToEuler(a.transform.localRotation);
        var eb = Rot.ToEuler(b.transform.localRotation);
        Assert.Equal(50f, ea.Z, 1);
        Assert.Equal(0f, ea.Y, 2);
        Assert.Equal(45f, eb.Y, 1);
        Assert.Equal(0f, eb.Z, 2);
    }

    [Fact]
    public void RotateItself_faces_the_driving_player_at_each_interval_flat_and_not_while_the_player_is_inside()
    {
        LoadEmptyScene();
        var world = new GameObject("ScenesController").AddComponent<ScenesController>();
        // The controller is disabled so that its own updates stay out of the test; it serves here
        // as the holder of CarDriving.
        world.enabled = false;
        var player = new GameObject("Player").transform;
        // The player stands 5 above the board, so a board that aimed straight at the player would
        // tilt. The zero Y below shows that height is ignored.
        player.position = new Vector3(10f, 5f, 0f);
        var board = new GameObject("Board").AddComponent<RotateItself>();
        board.player = player;
        board.scenesController = world;
        board.updateInterval = 2f;
        world.CarDriving = true;
        Runtime.Step(1f / 60f);
        Assert.Same(board, RotateItself.instance);
        // The first check runs at once: facing +x, level.
        var f = board.transform.forward;
        Assert.Equal(1f, f.X, 3);
        Assert.Equal(0f, f.Y, 3);

        player.position = new Vector3(0f, 0f, -10f);
        // 1.5 s is inside the 2 s interval, so the board still faces the old place. 0.6 s more
        // passes the next check and turns it.
        Run(1.5f);
        Assert.Equal(1f, board.transform.forward.X, 3);
        Run(0.6f);
        Assert.Equal(-1f, board.transform.forward.Z, 3);

        board.player_Triggered = true;
        player.position = new Vector3(-10f, 0f, 0f);
        // Each 2.1 s run from here on contains a check. The board must hold its direction while
        // player_Triggered is set, and again while CarDriving is false, and turn once neither
        // stands in the way.
        Run(2.1f);
        Assert.Equal(-1f, board.transform.forward.Z, 3);
        board.player_Triggered = false;
        world.CarDriving = false;
        Run(2.1f);
        Assert.Equal(-1f, board.transform.forward.Z, 3);
        world.CarDriving = true;
        Run(2.1f);
        Assert.Equal(-1f, board.transform.forward.X, 3);
    }
}

public class RotateItselfFallbackTests : GameTestBase
{
    [Fact]
    public void Without_a_player_set_it_faces_the_car_being_driven()
    {
        LoadEmptyScene();
        var world = new GameObject("ScenesController").AddComponent<ScenesController>();
        world.enabled = false;
        var car = new GameObject("Car");
        car.transform.position = new Vector3(0f, 3f, 20f);
        world.tempCar = car;
        var mark = new GameObject("Mark").AddComponent<RotateItself>();
        // Starting turned to +x makes the later turn to +z, where the car stands, visible. The
        // first check happens with CarDriving false and must leave it alone.
        mark.transform.rotation = Rot.Euler(0f, 90f, 0f);
        Runtime.Step(1f / 60f);
        Assert.Equal(1f, mark.transform.forward.X, 3);
        world.CarDriving = true;
        Run(2.05f);
        Assert.Equal(1f, mark.transform.forward.Z, 3);
    }
}

public class TimedObjectTests : GameTestBase
{
    [Fact]
    public void The_move_then_reset_animator_waits_moves_smoothly_to_the_target_then_goes_back_to_the_origin()
    {
        LoadEmptyScene();
        var mover = new GameObject("Flyer");
        mover.transform.position = new Vector3(0f, 0f, 0f);
        var goal = new GameObject("Goal");
        goal.transform.position = new Vector3(10f, 0f, 0f);
        var host = new GameObject("Animator");
        host.SetActive(false);
        var anim = host.AddComponent<UIAnimatorFarvel>();
        anim.targetObject = mover;
        anim.target = goal;
        anim.delay = 0.5f;
        anim.duration = 1f;
        host.SetActive(true);
        // The timeline is a 0.5 s wait, then a move until 1.5 s. The checks fall at 0.45 s (still
        // waiting), 1.0 s (half way) and 1.6 s (over and reset).
        Run(0.45f, 0.05f);
        Assert.Equal(0f, mover.transform.position.X, 3);
        Run(0.55f, 0.05f);
        // Half way through the move: neither where it started nor snapped to the goal.
        Assert.InRange(mover.transform.position.X, 1f, 9f);
        Assert.Equal(goal.transform.position, anim.targetPosition);
        Run(0.6f, 0.05f);
        Assert.Equal(Vector3.Zero, mover.transform.position);
        // A tween left running would go on writing the position after the reset.
        Assert.False(Tween.IsTweening(mover.transform));
    }

    [Fact]
    public void The_burst_is_destroyed_one_second_after_each_showing_and_a_hide_before_cancels_it()
    {
        LoadEmptyScene();
        var burst = new GameObject("Burst");
        var host = new GameObject("Host");
        host.SetActive(false);
        host.AddComponent<disableWhenActive>().particles = burst;
        host.SetActive(true);
        // The first showing lasts 0.6 s of the needed 1 s. Hiding must drop that time: if it still
        // counted, the burst would be gone 0.4 s into the second showing, not after 0.95 s.
        Run(0.6f);
        host.SetActive(false);
        Run(1f);
        Assert.False(burst == null);
        host.SetActive(true);
        Run(0.95f);
        Assert.False(burst == null);
        Run(0.1f);
        Assert.True(burst == null);
    }

    [Fact]
    public void The_animation_event_gives_the_hud_back_and_swaps_the_cameras()
    {
        LoadEmptyScene();
        var kvc = new GameObject("KVCCAM");
        kvc.SetActive(false);
        var cam2 = new GameObject("cam2");
        var rotater = new GameObject("rotater");
        var relay = new GameObject("Relay").AddComponent<animationEvent>();
        relay.KVCCAM = kvc; relay.cam2 = cam2; relay.rotater = rotater;
        Runtime.Step(0f);
        // Despite its name the call also switches an object on. All three start in the opposite
        // state, so each check needs a real change.
        relay.DeactiveObject();
        Assert.True(kvc.activeSelf);
        Assert.False(cam2.activeSelf);
        Assert.False(rotater.activeSelf);
    }

    [Fact]
    public void Particles_get_their_own_material_in_the_forced_queue_and_the_shared_one_is_left()
    {
        LoadEmptyScene();
        var shared = new Material("Smoke", Color.white) { transparent = true };
        var go = new GameObject("Smoke");
        var ps = go.AddComponent<ParticleSystem>();
        ps.renderer.material = shared;
        go.AddComponent<ForceRenderQueue>();
        // The component swaps in its own material during this step. Changing the queue on the
        // shared material instead would move everything else that uses it.
        Runtime.Step(0f);
        Assert.NotSame(shared, ps.renderer.material);
        Assert.Equal(1800, ps.renderer.material.renderQueue);
        Assert.Equal(Material.TransparentQueue, shared.renderQueue);
    }
}
