/*
 * Runs the fades, the screen effect, the frame-rate readout and the lamp pulse inside the real
 * menu scene. Each test opens the menu through rig, lets time pass with host.RunFor or host.Step,
 * and then looks at objects by name or at the menu's current screen. The screen effect and the
 * readout are also followed through a scene load, which they must survive.
 */
using Sideways.Engine;
using Sideways.Game.Tests.Garage;
using Xunit;

namespace Sideways.Game.Tests.Presentation;

/// <summary>The fades, the screen effect and the frame-rate readout in the real menu scene.</summary>
public class MenuScreenEffectsTests : MenuTestBase
{
    [Fact]
    public void A_loaded_scene_fades_in_from_black_without_holding_back_the_first_click()
    {
        var host = rig.Host;
        // The panels stay open here because closing them also ends the scene fade, as the check
        // after ClosePanels shows.
        rig.OpenMenu(closePanels: false);
        var fade = host.Find("SceneFade").GetComponent<FadeInOut>();
        Assert.True(host.IsShown("SceneFade"));
        Assert.Equal(1f, fade.canvasGroup.alpha);
        host.RunFor(0.3f);
        Assert.InRange(fade.canvasGroup.alpha, 0.3f, 0.7f);
        rig.ClosePanels();
        Assert.False(host.IsShown("SceneFade"));

        // The next load fades again, and a button under the fade answers at once.
        rig.Profile.SetIncPromoCount(2); // the cross-promotion has had its turns
        SceneManager.LoadScene(SceneNames.SelectionScene);
        host.Step(2);
        Assert.True(host.IsShown("SceneFade"));
        Assert.True(host.IsShown("GoToGarageBtn"));
        // The fade is still showing, so the loading fade can appear only if the click went through
        // it to the button.
        host.Click("GoToGarageBtn");
        Assert.True(host.IsShown("FadeInOutLoading"));
    }

    [Fact]
    public void Going_to_the_garage_fades_out_swaps_while_covered_and_fades_back_in()
    {
        var host = rig.Host;
        rig.OpenMenu();
        host.RunFor(0.6f);
        var fadeGo = host.Find("FadeInOutLoading");
        var fade = fadeGo.GetComponent<FadeInOut>();
        rig.Ui.GoToGarage();
        // Half way through the fade in the menu must still be the current screen, since a swap now
        // would be seen.
        host.RunFor(0.15f);
        Assert.InRange(fade.canvasGroup.alpha, 0.35f, 0.65f);
        Assert.Equal(MenuScreen.MainMenu, rig.Ui.Current);
        // At 0.35 s the cover is complete and the garage is already in place behind it. By 0.8 s
        // the fade has ended and hidden itself.
        host.RunFor(0.2f);
        Assert.Equal(1f, fade.canvasGroup.alpha);
        Assert.Equal(MenuScreen.Garage, rig.Ui.Current);
        Assert.True(host.IsShown("GarageCanvas"));
        host.RunFor(0.45f);
        Assert.False(fadeGo.activeSelf);
        Assert.Empty(rig.Errors());
    }

    [Fact]
    public void The_menu_fade_finishes_even_with_the_game_paused()
    {
        var host = rig.Host;
        rig.OpenMenu();
        host.RunFor(0.6f);
        rig.Ui.GoToGarage();
        // The pause comes after the fade has started. Both the fade and the screen change that
        // waits for its cover must run on real time, or the player would be stuck behind it.
        Time.timeScale = 0f;
        host.RunFor(1f);
        Assert.False(host.IsShown("FadeInOutLoading"));
        Assert.Equal(MenuScreen.Garage, rig.Ui.Current);
        Time.timeScale = 1f;
    }

    [Fact]
    public void The_effects_switch_shows_the_one_screen_effect_and_it_holds_across_scene_loads()
    {
        var host = rig.Host;
        rig.OpenMenu();
        var effect = PostProcessorShared.instance;
        Assert.NotNull(effect);
        Assert.False(effect.On);
        Assert.Same(effect.gameObject, rig.Ui.PostProcessorEffectObject);
        // The switch must do two things: turn the effect on and store the choice in the profile as
        // 1.
        rig.Ui.PostProcessorEffectsToggle();
        Assert.True(effect.On);
        Assert.Equal(1, rig.Profile.GetHDMode());

        SceneManager.LoadScene(SceneNames.SelectionScene);
        host.Step(3);
        Assert.Same(effect, PostProcessorShared.instance);
        Assert.True(effect.On);
        // Inactive objects are searched too, so a hidden duplicate made by the scene load would
        // also be found.
        Assert.Single(EngineObject.FindObjectsOfType<PostProcessorShared>(true));
        // A stray second copy removes itself.
        var copy = new GameObject("Copy").AddComponent<PostProcessorShared>();
        host.Step();
        Assert.True(copy == null);
        Assert.Same(effect, PostProcessorShared.instance);
    }

    [Fact]
    public void F3_shows_the_frame_rate_in_a_corner_and_hides_it_again()
    {
        var host = rig.Host;
        rig.OpenMenu();
        Assert.False(host.IsShown("FpsReadout"));
        host.Tap(Key.F3);
        Assert.True(host.IsShown("FpsReadout"));
        // The rate is smoothed, so it gets 3 s to settle before the text is compared.
        host.RunFor(3f);
        Assert.Equal("60 FPS", host.TextOf("FpsText"));
        // It stays with the next scene.
        SceneManager.LoadScene(SceneNames.SelectionScene);
        host.Step(3);
        Assert.True(host.IsShown("FpsReadout"));
        host.Tap(Key.F3);
        Assert.False(host.IsShown("FpsReadout"));
    }

    [Fact]
    public void The_showroom_car_lamps_breathe()
    {
        var host = rig.Host;
        rig.OpenMenu();
        var pulse = EngineObject.FindObjectsOfType<LightEmission>();
        Assert.NotEmpty(pulse);
        // The scene may hold cars that are not on show, and their lamps do not pulse, so an active
        // one is picked.
        var shown = Array.Find(pulse, p => p.isActiveAndEnabled);
        Assert.NotNull(shown);
        var head = shown.Body.materials[ShowroomLights.HeadLampSlot];
        float a = head.emissionColor.r;
        host.RunFor(0.35f);
        float b = head.emissionColor.r;
        host.RunFor(0.7f);
        float c = head.emissionColor.r;
        // The test does not fix where in the pulse the first sample falls, so the samples are
        // checked for change and not for direction.
        Assert.NotEqual(a, b);
        Assert.NotEqual(b, c);
        Assert.False(head.unlit);
        Assert.All(shown.Lightflares, f => Assert.True(f.activeSelf));
    }
}
