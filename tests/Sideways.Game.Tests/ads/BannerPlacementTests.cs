/*
 * Loads real scenes in a headless host, brings their banners up and compares screen rectangles to
 * find any banner lying over something the player needs. Each test walks to a state of the scene,
 * requests the top banners where they are wanted, and confirms which banners are showing before it
 * calls AssertNoButtonUnderABanner. The constructor must set the advert options before a scene
 * loads, since the networks are built with them.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Ads;

/// <summary>Banners drawn in the real scenes never cover a control the player can press.</summary>
public class BannerPlacementTests : GameTestBase
{
    readonly HeadlessHost host;

    public BannerPlacementTests()
    {
        host = StartHost();
        // Every load fills after 0.1 s, so the 0.3 s runs in the tests are enough for banners to
        // appear.
        GameServices.ConfigureAds = n => { n.LoadDelay = 0.1f; n.FillRate = 1f; n.RewardedSeconds = 1f; n.Seed = 9; };
    }

    static AdsManager Ads => AdsManager.Instance;

    /// <summary>Every shown, pressable button under the banners' canvas, against every banner on screen.</summary>
    static void AssertNoButtonUnderABanner(string where)
    {
        var banners = new List<(string, Rect)>();
        foreach (var s in new[] { Ads.bannerSlots.Banner1, Ads.bannerSlots.Banner2, Ads.bannerSlots.MediumRect, Ads.bannerSlots.MaxMediumRect })
            if (s.Root.activeInHierarchy) banners.Add((s.Root.name, s.Root.GetComponent<RectTransform>().screenRect));
        // Without a banner on screen the loops below would compare nothing and pass, so an empty
        // list is a failure.
        Assert.NotEmpty(banners);
        foreach (var b in EngineObject.FindObjectsOfType<Button>())
        {
            // Hidden or non-interactable buttons cannot be pressed, so a banner over them does no
            // harm.
            if (!b.isActiveAndEnabled || !b.IsInteractable()) continue;
            var canvas = b.GetComponent<RectTransform>().canvas;
            // Canvases with an order at or above the banners' are not drawn beneath them, so their
            // buttons cannot be covered and are left out.
            if (canvas == null || canvas.sortingOrder >= AdsUi.BannersOrder) continue;
            var r = b.GetComponent<RectTransform>().screenRect;
            foreach (var (name, a) in banners)
            {
                // Two rectangles overlap when they cross on both axes. The comparisons are strict,
                // so touching edges are allowed: a button ending at 200 beside a banner starting
                // at 200 passes.
                bool overlap = r.xMin < a.xMax && a.xMin < r.xMax && r.yMin < a.yMax && a.yMin < r.yMax;
                Assert.False(overlap, $"{where}: {name} covers {b.name}");
            }
        }
    }

    [Fact]
    public void The_menu_starts_with_its_top_banners_clear_of_its_buttons()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(SceneNames.SelectionScene);
        host.Step(2);
        host.RunFor(0.3f);
        Assert.False(Ads.ShowingMediumRectNow);
        Assert.True(Ads.Banner2OnScreen);
        // Banner 1 waits hidden after its first load; the next top-banner request of the menu brings it.
        Ads.ShowTopBannerWithMediation();
        host.Step();
        Assert.True(Ads.Banner1OnScreen);
        AssertNoButtonUnderABanner("menu");
    }

    [Fact]
    public void The_open_world_hud_and_its_panels_keep_their_buttons_clear_of_the_banners()
    {
        SceneManager.Register(SceneNames.PlayScene, 4, PlayScene.Build);
        // The menu is registered with a builder that creates nothing, so the buttons checked here
        // belong to the play scene.
        SceneManager.Register(SceneNames.SelectionScene, 2, _ => { });
        SceneManager.LoadScene(SceneNames.PlayScene);
        host.Step(2);
        Assert.True(host.RunUntil(() => host.IsShown("StartObjectivePanel"), 15f));
        host.RunFor(0.3f);
        Assert.True(Ads.ShowingMediumRectNow);
        AssertNoButtonUnderABanner("start objective");

        // Enter accepts the objective and moves on to driving, where both top banners replace the
        // medium rectangle as the ones to check.
        host.Tap(Key.Enter);
        host.RunFor(0.3f);
        Ads.ShowTopBannerWithMediation();
        host.Step();
        Assert.True(Ads.Banner1OnScreen && Ads.Banner2OnScreen);
        AssertNoButtonUnderABanner("driving");

        host.Tap(Key.Escape);
        host.RunFor(0.3f);
        Assert.True(host.IsShown("ResumeButton"));
        Assert.True(Ads.MediumRectOnScreen);
        AssertNoButtonUnderABanner("pause");
    }

    [Theory]
    [InlineData("Drift")]
    [InlineData("Racing")]
    public void The_venues_keep_their_buttons_and_boards_clear_of_the_top_banners(string scene)
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(scene);
        host.Step(2);
        // The cutscene and objective are passed by calling the controller directly, in the order a
        // player meets them, to reach the driving view.
        ScenesController.Instance.SkipCutScene();
        host.Step();
        ScenesController.Instance.ObjectiveOk();
        host.RunFor(0.3f);
        Ads.ShowTopBannerWithMediation();
        host.Step();
        Assert.True(Ads.Banner1OnScreen && Ads.Banner2OnScreen);
        AssertNoButtonUnderABanner(scene);
        // The venue's boards are read while driving: none may sit under a banner either.
        var b1 = Ads.bannerSlots.Banner1.Root.GetComponent<RectTransform>().screenRect;
        var b2 = Ads.bannerSlots.Banner2.Root.GetComponent<RectTransform>().screenRect;
        // These boards are not buttons, so the check above does not see them. One list serves both
        // venues, and a board that is absent or hidden in the current scene is skipped.
        foreach (var name in new[] { "ArenaBest", "RacePosition", "RaceLap", "RaceTimes", "CashDisplay" })
        {
            var go = host.Find(name);
            if (go == null || !go.activeInHierarchy) continue;
            var r = go.GetComponent<RectTransform>().screenRect;
            foreach (var a in new[] { b1, b2 })
                Assert.False(r.xMin < a.xMax && a.xMin < r.xMax && r.yMin < a.yMax && a.yMin < r.yMax, $"{scene}: a banner covers {name}");
        }
    }
}
