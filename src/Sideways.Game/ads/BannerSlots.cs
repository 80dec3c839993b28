using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Where banners sit on the 1920 by 1080 canvas. The HUD and the panels keep their controls out of
/// these areas: top banners take the top corners' first <see cref="TopBannerHeight"/> units, and
/// the two medium rectangles stack in the left column from the bottom.
/// </summary>
public static class BannerLayout
{
    public static readonly Vector2 BannerSize = new(640f, 100f);
    /// <summary>300 by 250, scaled for the desktop canvas.</summary>
    public static readonly Vector2 MediumRectSize = new(360f, 300f);
    public const float Margin = 16f;
    /// <summary>How far from the top HUD controls must start to stay clear of the top banners.</summary>
    public const float TopBannerHeight = 100f;
    /// <summary>How far from the left panels' controls must start to stay clear of the medium rectangles.</summary>
    public const float MediumRectColumnWidth = 392f;

    /// <summary>The canvas rectangle (x, y from the bottom-left, width, height) of a slot.</summary>
    public static (Vector2 min, Vector2 size) Area(AdPosition p, bool mediumRect, int stack = 0)
    {
        var size = mediumRect ? MediumRectSize : BannerSize;
        var r = Theme.Reference;
        float m = mediumRect ? Margin : 0f;
        float x = p switch
        {
            AdPosition.TopLeft or AdPosition.BottomLeft => m,
            AdPosition.TopRight or AdPosition.BottomRight => r.X - size.X - m,
            _ => (r.X - size.X) * 0.5f,
        };
        float y = p switch
        {
            AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight => r.Y - size.Y - m,
            AdPosition.Center => (r.Y - size.Y) * 0.5f,
            _ => m,
        };
        y += stack * (size.Y + Margin);
        return (new Vector2(x, y), size);
    }
}

/// <summary>Draws the banner units that are on screen, each in its place with its creative.</summary>
public class BannerSlots : Behaviour
{
    public sealed class Slot
    {
        public GameObject Root;
        public Image Sky;
        public Image CarBody, CarCabin;
        public Text Title, Cta, Source;
        [NonSerialized] public int shownCreative = -1;
        [NonSerialized] public HouseAdNetwork shownFrom;
    }

    public AdsManager ads;
    public Slot Banner1, Banner2, MediumRect, MaxMediumRect;

    protected override void LateUpdate()
    {
        if (ads == null) return;
        Sync(Banner1, ads.admob, ads.admobBannerView1);
        Sync(Banner2, ads.admob, ads.admobBannerView2);
        Sync(MediumRect, ads.admob, ads.admobMediumRectBannerView);
        Sync(MaxMediumRect, ads.network, ads.maxMediumRect);
    }

    static void Sync(Slot s, HouseAdNetwork net, AdUnit u)
    {
        if (s == null || s.Root == null) return;
        bool up = net != null && u != null && u.Visible;
        if (s.Root.activeSelf != up) s.Root.SetActive(up);
        if (!up || (s.shownCreative == u.Creative && s.shownFrom == net)) return;
        s.shownCreative = u.Creative;
        s.shownFrom = net;
        var c = net.CreativeFor(u);
        if (s.Sky != null) s.Sky.color = c.Sky;
        if (s.CarBody != null) s.CarBody.color = c.Paint;
        if (s.CarCabin != null) s.CarCabin.color = Color.Lerp(c.Paint, Color.black, 0.35f);
        if (s.Title != null) s.Title.text = c.Title;
        if (s.Cta != null) s.Cta.text = c.Cta;
        if (s.Source != null) s.Source.text = "Ad · " + u.Source;
    }
}
