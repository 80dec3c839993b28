using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Where a direct-network banner sits on the screen.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>
/// Banner modes: top banners (banner 1 top left, banner 2 top right) or the medium rectangle
/// (the direct 300 by 250 with the mediation one beside it, banner 2 staying up). Banner 1 and
/// the direct medium rectangle are never on screen together.
/// </summary>
public partial class AdsManager
{
    public enum BannerType { Simple = 0, FullWidth = 1, Native = 2 }

    public bool ShowingMediumRectNow;
    public bool UseADMobBanner1 = true;
    public string admobBannerAdUnitId1 = "sideways-admob-banner-1";
    public BannerType banner1Type = BannerType.Simple;
    public AdPosition banner1Position = AdPosition.TopLeft;
    public bool UseADMobBanner2 = true;
    public string admobBannerAdUnitId2 = "sideways-admob-banner-2";
    public BannerType banner2Type = BannerType.Simple;
    public AdPosition banner2Position = AdPosition.TopRight;
    public string admobMediumRectAdUnitId = "sideways-admob-mrec";
    public AdPosition mediumRectPosition = AdPosition.BottomLeft;
    /// <summary>The mediation rectangle's place: beside the direct one.</summary>
    public AdPosition MediumRectanglePosition = AdPosition.BottomLeft;

    // A "view" exists once its unit is made; the unit's visibility is the view shown or hidden.
    [NonSerialized] public AdUnit admobBannerView1, admobBannerView2, admobMediumRectBannerView;
    public bool isBanner1Created, isBanner1Hidden;
    public bool isBanner2Created, isBanner2Hidden;
    public bool isMediumRectCreated, isMediumRectHidden;
    public bool HideMediumRectAtAllCost;
    public bool isMediumRectCreating;
    [NonSerialized] bool maxMrecShown;

    /// <summary>Draws the banners in their places (built with the facade).</summary>
    public BannerSlots bannerSlots;

    public bool Banner1OnScreen => admobBannerView1 != null && admobBannerView1.Visible;
    public bool Banner2OnScreen => admobBannerView2 != null && admobBannerView2.Visible;
    public bool MediumRectOnScreen => admobMediumRectBannerView != null && admobMediumRectBannerView.Visible;
    public bool MaxMediumRectOnScreen => maxMediumRect != null && maxMediumRect.Visible;

    public void ShowTopBannerWithMediation()
    {
        ShowingMediumRectNow = false;
        if (!adSwitchFirebase) return;
        if (AdMobBannerADSwitch)
        {
            ShowAdMobBanner1();
            ShowAdMobBanner2();
        }
        HideADMobMediumRect();
        HideMaxMediumRect();
    }

    public void ShowMediumRect()
    {
        ShowingMediumRectNow = true;
        if (!adSwitchFirebase) return;
        if (UseADMobBanner2 && UseADMobBanner1) HideAdMobBanner1();
        if (AdMobBannerADSwitch) ShowAdMobBanner2();
        HideMediumRectAtAllCost = false;
        EditorLogger.Log("AdMobMRECADSwitch Value :" + (AdMobMRECADSwitch ? "True" : "False"));
        EditorLogger.Log("admobMediumRectBannerView Value :" + (admobMediumRectBannerView == null ? "null" : admobMediumRectBannerView.Id));
        if (AdMobMRECADSwitch) ShowAdMobMediumRect();
        ShowMaxMediumRect();
    }

    public void HideAllBanners()
    {
        HideAdMobBanner1();
        HideAdMobBanner2();
        HideMaxMediumRect();
        HideADMobMediumRect();
    }

    // ---- banner 1 ----

    public void ShowAdMobBanner1()
    {
        EditorLogger.Log("Banner1 Pos:" + banner1Position);
        if (!AdMobBannerADSwitch || !UseADMobBanner1) return;
        if (admobBannerView1 == null) { CreateAdMobBanner1(); return; }
        if (isBanner1Hidden)
        {
            // The rectangle goes down first, so the two are never up together even for a moment.
            HideADMobMediumRect();
            SetVisible(admobBannerView1, true);
            isBanner1Hidden = false;
        }
    }

    void CreateAdMobBanner1()
    {
        if (!UseADMobBanner1 || admobBannerView1 != null || admob == null) return;
        EditorLogger.Log("Banner1 Creating Pos:" + banner1Position);
        admobBannerView1 = admob.AddUnit(admobBannerAdUnitId1, AdFormat.Banner);
        admob.Load(admobBannerView1);
        isBanner1Created = true;
    }

    public void HideAdMobBanner1()
    {
        if (!UseADMobBanner1) return;
        if (admobBannerView1 != null)
        {
            SetVisible(admobBannerView1, false);
            isBanner1Hidden = true;
        }
    }

    // ---- banner 2 ----

    public void ShowAdMobBanner2()
    {
        if (!AdMobBannerADSwitch || !UseADMobBanner2) return;
        if (admobBannerView2 == null) { CreateAdMobBanner2(); return; }
        SetVisible(admobBannerView2, true);
        isBanner2Hidden = false;
    }

    void CreateAdMobBanner2()
    {
        if (!UseADMobBanner2 || admobBannerView2 != null || admob == null) return;
        admobBannerView2 = admob.AddUnit(admobBannerAdUnitId2, AdFormat.Banner);
        admob.Load(admobBannerView2);
        isBanner2Created = true;
        isBanner2Hidden = false;
    }

    public void HideAdMobBanner2()
    {
        if (!UseADMobBanner2) return;
        if (admobBannerView2 != null)
        {
            SetVisible(admobBannerView2, false);
            isBanner2Hidden = true;
        }
    }

    // ---- direct medium rectangle ----

    public void ShowAdMobMediumRect()
    {
        if (HideMediumRectAtAllCost) return;
        if (!isMediumRectCreated && !isMediumRectCreating)
        {
            isMediumRectCreating = true;
            CreateMediumRectBanner();
            return;
        }
        if (!isMediumRectHidden) return;
        if (admobMediumRectBannerView != null)
        {
            SetVisible(admobMediumRectBannerView, true);
            isMediumRectHidden = false;
            HideAdMobBanner1();
        }
    }

    void CreateMediumRectBanner()
    {
        if (admob == null) { isMediumRectCreating = false; return; }
        // A view whose load failed is thrown away and made anew.
        if (admobMediumRectBannerView == null) admobMediumRectBannerView = admob.AddUnit(admobMediumRectAdUnitId, AdFormat.MediumRect);
        else admob.Discard(admobMediumRectBannerView);
        admob.Load(admobMediumRectBannerView);
    }

    public void HideADMobMediumRect()
    {
        HideMediumRectAtAllCost = true;
        if (isMediumRectCreated && admobMediumRectBannerView != null)
        {
            SetVisible(admobMediumRectBannerView, false);
            isMediumRectHidden = true;
        }
    }

    // ---- mediation medium rectangle ----

    void InitializeMediumRectAds()
    {
        // Its loaded, failed, clicked, expanded and collapsed events change nothing; its revenue is
        // reported through the mediation's paid event.
        network.Load(maxMediumRect);
    }

    void ShowMaxMediumRect()
    {
        if (!MAXMRECADSwitch || maxMediumRect == null) return;
        maxMrecShown = true;
        if (maxMediumRect.IsReady) network.SetBannerVisible(maxMediumRect, true);
        else network.Load(maxMediumRect);
    }

    void HideMaxMediumRect()
    {
        maxMrecShown = false;
        if (maxMediumRect != null) network.SetBannerVisible(maxMediumRect, false);
    }

    // ---- direct banner events ----

    void OnBannerLoaded(AdUnit u)
    {
        if (u == admobBannerView1)
        {
            // Banner 1 comes up on load only when the medium rectangle has been asked away;
            // otherwise it waits hidden for the next top-banner request.
            if (HideMediumRectAtAllCost && isMediumRectHidden) SetVisible(u, true);
            else isBanner1Hidden = true;
        }
        else if (u == admobBannerView2)
        {
            EditorLogger.Log("Banner2 loaded");
            if (!isBanner2Hidden) SetVisible(u, true);
        }
        else if (u == admobMediumRectBannerView)
        {
            isMediumRectCreating = false;
            isMediumRectCreated = true;
            // A pending load must not show it once a hide has been asked for since the request.
            if (HideMediumRectAtAllCost)
            {
                isMediumRectHidden = true;
                return;
            }
            SetVisible(u, true);
            isMediumRectHidden = false;
            HideAdMobBanner1();
        }
    }

    void OnBannerLoadFailed(AdUnit u, string error)
    {
        if (u == admobBannerView1) EditorLogger.Log("AdMob Banner1 Failed to Load: " + error);
        else if (u == admobBannerView2) EditorLogger.Log("AdMob Banner2 Failed to Load: " + error);
        else if (u == admobMediumRectBannerView)
        {
            EditorLogger.Log("AdMob MediumRect Failed to Load: " + error);
            isMediumRectCreating = false;
        }
    }

    void SetVisible(AdUnit u, bool visible)
    {
        if (u == null || admob == null) return;
        // Banner 1 and the direct medium rectangle share the top-left corner's attention: never both.
        if (visible && u == admobBannerView1 && MediumRectOnScreen) return;
        admob.SetBannerVisible(u, visible);
    }
}
