using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The menu's banners: top banners when the menu starts (a scene builder adds this).</summary>
public class MenuBanners : Behaviour
{
    protected override void Start()
    {
        var ads = AdsManager.Instance;
        if (ads != null) ads.ShowTopBannerWithMediation();
    }
}
