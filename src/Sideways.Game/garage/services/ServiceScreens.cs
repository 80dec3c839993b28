/*
 * Builds the menu's service screens in code and wires each to the manager that runs it. Build is
 * the entry point: it calls one factory method per screen, links the returned managers to the
 * menu's UserInterface, and adds the openers last because they need the leaderboard's manager. The
 * factories also register their buttons' shortcuts with the MenuKeys they are given. The rating
 * prompt, the notice and the promotion are hidden once filled, and wait for their managers or
 * callers to show them. StarPreview and ClickSounds then work at run time, on the rating stars and
 * on the scene's buttons.
 */
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>
/// The menu's services: the rate-us prompt, the share notice, the cross-promotion popup, the
/// leaderboard and the music player, plus their openers on the main menu.
/// </summary>
public static class ServiceScreens
{
    /// <summary>Draw orders: leaderboard, promotion and rate-us above the side panels; the notice just under the fade.</summary>
    public readonly record struct Orders(int Leaderboard, int CrossPromo, int RateUs, int Notice);

    public static void Build(UserInterface ui, MenuKeys keys, Orders order)
    {
        // Creating the player destroys the one left from an earlier menu load, together with its
        // sources, so the interface must be given the new music source on each build.
        var music = MusicPlayers.Create();
        ui.MusicSource = music.source;

        var rate = RateUsPanel(keys, order.RateUs);
        // May be empty: the prompt then falls back to AdsManager.Instance when it opens or closes.
        rate.Ads = ui.Ads;

        var share = new GameObject("NativeShareManager").AddComponent<NativeShareManager>();
        share.Notice = Notice(order.Notice);

        CrossPromoPopup(keys, order.CrossPromo);
        var board = Leaderboard(keys, order.Leaderboard);
        MenuButtons(ui, keys, board);
        new GameObject("MenuClickSounds").AddComponent<ClickSounds>();
    }

    // ---- the rate-us prompt ----

    public static RateUsManager RateUsPanel(MenuKeys keys, int order)
    {
        // The manager sits on the canvas, not on the panel, because the panel is switched off
        // below while the manager's Start must still run to open a prompt that play asked for.
        var canvas = Widgets.Canvas("RateUsCanvas", order);
        var manager = canvas.gameObject.AddComponent<RateUsManager>();
        var dim = Widgets.Dim("rateUsPanel", canvas.transform);
        var screen = dim.gameObject.AddComponent<UiScreen>();
        screen.navigation = ScreenNavigation.On;
        var card = Widgets.Card("RateUsCard", dim.transform, new Vector2(980f, 560f));
        Widgets.Paragraph("RateUsTitle", card.transform, "ENJOYING SIDEWAYS?", 56, new Vector2(0f, 200f), new Vector2(900f, 70f), Accent, bold: true);
        Widgets.Paragraph("RateUsText", card.transform, "How many stars would you give it?", 30, new Vector2(0f, 120f), new Vector2(900f, 50f), Muted);

        const int stars = 5;
        manager.starButtons = new Button[stars];
        manager.starHighlightImages = new Image[stars];
        var starKeys = new[] { Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5 };
        for (int i = 0; i < stars; i++)
        {
            // A fresh copy per pass for the click handler to capture. The loop variable is shared
            // by all passes and would read 5 in every handler by the time a star is clicked.
            int n = i + 1;
            // Offsets run -300, -150, 0, 150, 300, so the 130-wide buttons stand 20 apart with
            // star 3 in the middle.
            var b = Widgets.KeyButton("starButtons" + i, card.transform, "", n.ToString(), () => manager.OnStarClicked(n),
                Centre, new Vector2((i - 2) * 150f, -5f), new Vector2(130f, 130f));
            // Two stars lie on top of each other: this grey one stays on, and ShowStars only
            // switches the gold one made after it. Neither takes raycasts, so the pointer reaches
            // the button.
            var off = Ui.Image("Star", b.transform, new Color(0.32f, 0.35f, 0.45f), Star);
            off.raycastTarget = false;
            off.rectTransform.Place(Centre, Vector2.Zero, new Vector2(100f, 100f));
            var on = Ui.Image("starHighlightImages" + i, b.transform, Gold, Star);
            on.raycastTarget = false;
            on.rectTransform.Place(Centre, Vector2.Zero, new Vector2(100f, 100f));
            // Index i must hold star i + 1 in both arrays: ShowStars lights by index, and
            // StarPreview turns the focused button's index back into a rating.
            manager.starButtons[i] = b;
            manager.starHighlightImages[i] = on;
            keys.Add(starKeys[i], b);
        }
        var later = Widgets.KeyButton("laterButton", card.transform, "LATER", "Esc", manager.OnLaterButton,
            Centre, new Vector2(0f, -185f), new Vector2(300f, 76f), fontSize: 28);
        // The promotion and the leaderboard register Escape and East too, for their own close
        // buttons, so one key maps to several buttons in the same MenuKeys.
        keys.Add(Key.Escape, later, GamepadButton.East);
        manager.laterButton = later;
        // Shares its place with LATER. The manager swaps them after an answer, hiding the button
        // as the thanks appears, so the two must not be visible together.
        var thanks = Widgets.Paragraph("thankYouText", card.transform, "THANK YOU!", 44, new Vector2(0f, -185f), new Vector2(800f, 70f), Cash, bold: true);
        manager.thankYouText = thanks;
        Widgets.Paragraph("RateUsHint", card.transform, "ARROWS / D-PAD  choose a star      ENTER / A  rate      1 - 5  stars", 20,
            new Vector2(0f, -250f), new Vector2(940f, 30f), Muted);

        screen.backButton = later;
        // Focus starts on star 3, so the preview opens with three stars lit; nothing is recorded
        // until a star is pressed.
        screen.firstSelected = manager.starButtons[2];
        manager.rateUsPanel = dim.gameObject;
        // On the panel rather than the canvas, so it runs only while the prompt is up and its
        // OnEnable resets it at each opening.
        dim.gameObject.AddComponent<StarPreview>().manager = manager;
        dim.gameObject.SetActive(false);
        return manager;
    }

    // ---- the share notice ----

    public static ShareNotice Notice(int order)
    {
        var canvas = Widgets.Canvas("ShareNoticeCanvas", order);
        var plate = Widgets.Plate("ShareNotice", canvas.transform, Top, new Vector2(0f, -190f), new Vector2(1100f, 120f), new Color(0.06f, 0.08f, 0.12f, 0.94f));
        var notice = plate.gameObject.AddComponent<ShareNotice>();
        notice.Title = Widgets.Label("ShareNoticeTitle", plate.transform, "", 32, Top, new Vector2(0f, -36f), new Vector2(1060f, 44f), Cash, bold: true);
        notice.Detail = Widgets.Label("ShareNoticeDetail", plate.transform, "", 22, Top, new Vector2(0f, -84f), new Vector2(1060f, 34f), Color.white);
        // Starts hidden; ShareNotice.Show switches this same object on and its timer switches it
        // off again.
        plate.gameObject.SetActive(false);
        return notice;
    }

    // ---- cross-promotion ----

    public static CrossPromoManager CrossPromoPopup(MenuKeys keys, int order)
    {
        var canvas = Widgets.Canvas("CrossPromoCanvas", order);
        var manager = canvas.gameObject.AddComponent<CrossPromoManager>();
        var dim = Widgets.Dim("CrossPromoPopup", canvas.transform);
        var screen = dim.gameObject.AddComponent<UiScreen>();
        screen.navigation = ScreenNavigation.On;
        var card = Widgets.Card("CrossPromoCard", dim.transform, new Vector2(980f, 640f));
        var promo = card.gameObject.AddComponent<CrossPromotion>();

        var ad = Ui.Element("AdsArray0", card.transform);
        ad.Place(Centre, new Vector2(0f, 60f), new Vector2(900f, 420f));
        // The sun, sea, car and title are children of the sky, so their positions are relative to
        // it; the kicker and the text below hang on the ad itself.
        var sky = Ui.Image("Sky", ad.transform, new Color(0.16f, 0.10f, 0.28f));
        sky.raycastTarget = false;
        sky.rectTransform.Place(Centre, new Vector2(0f, 40f), new Vector2(900f, 300f));
        var sun = Ui.Image("Sun", sky.transform, new Color(1f, 0.45f, 0.25f), Circle);
        sun.raycastTarget = false;
        sun.rectTransform.Place(Centre, new Vector2(230f, 10f), new Vector2(170f, 170f));
        var sea = Ui.Image("Sea", sky.transform, new Color(0.08f, 0.18f, 0.32f));
        sea.raycastTarget = false;
        sea.rectTransform.Place(Bottom, new Vector2(0f, 50f), new Vector2(900f, 100f));
        AdArt.Car(sky.transform, new Vector2(-140f, -70f), 340f, new Color(0.1f, 0.75f, 0.9f));
        Widgets.Paragraph("PromoKicker", ad.transform, "FROM THE MAKERS OF SIDEWAYS", 22, new Vector2(0f, 175f), new Vector2(880f, 30f), Gold, bold: true);
        Widgets.Paragraph("PromoTitle", sky.transform, "HARBOUR RUSH", 64, new Vector2(-150f, 80f), new Vector2(560f, 80f), Color.white, bold: true);
        Widgets.Paragraph("PromoText", ad.transform, "Street racing on the night docks. Free to play.", 28, new Vector2(0f, -150f), new Vector2(880f, 40f), Muted);
        promo.AdsArray = new[] { ad.gameObject };

        var link = card.gameObject.AddComponent<CustomOpenLink>();
        var get = Widgets.KeyButton("ButtonPressBtn", card.transform, "GET IT FREE", "Enter", link.ButtonPress,
            Centre, new Vector2(-150f, -250f), new Vector2(380f, 84f), primary: true, fontSize: 30);
        keys.Add(Key.Enter, get, GamepadButton.South);
        var close = Widgets.KeyButton("ClosePopupBtn", card.transform, "NO THANKS", "Esc", manager.ClosePopup,
            Centre, new Vector2(190f, -250f), new Vector2(260f, 84f), fontSize: 26);
        keys.Add(Key.Escape, close, GamepadButton.East);
        var policy = Widgets.KeyButton("PromoPolicyBtn", card.transform, "PRIVACY", "P", () => Application.OpenURL(UserInterface.PrivacyPolicyPage),
            TopRight, new Vector2(-90f, -40f), new Vector2(150f, 50f), fontSize: 18);
        keys.Add(Key.P, policy);
        screen.backButton = close;
        screen.firstSelected = get;
        // The manager lives on the canvas, which stays active, and gets the dimmed panel as the
        // object to show and hide.
        manager.CrossPromoPopup = dim.gameObject;
        dim.gameObject.SetActive(false);
        return manager;
    }

    // ---- the leaderboard ----

    public static GamecenterManager Leaderboard(MenuKeys keys, int order)
    {
        var canvas = Widgets.Canvas("LeaderboardCanvas", order);
        var dim = Widgets.Dim("LeaderboardPanel", canvas.transform);
        var screen = dim.gameObject.AddComponent<UiScreen>();
        screen.navigation = ScreenNavigation.On;
        // Here the manager is on the panel itself, and the panel is returned still active, unlike
        // the prompt and the promotion.
        var manager = dim.gameObject.AddComponent<GamecenterManager>();
        // Below the top banners: the card ends 250 units under the top of the window.
        var card = Widgets.Card("LeaderboardCard", dim.transform, new Vector2(900f, 720f), new Vector2(0f, -50f));
        Widgets.Paragraph("LeaderboardTitle", card.transform, "LEADERBOARD", 50, new Vector2(0f, 310f), new Vector2(800f, 64f), Accent, bold: true);
        manager.PlayerText = Widgets.Paragraph("LeaderboardPlayer", card.transform, "", 22, new Vector2(0f, 262f), new Vector2(800f, 30f), Muted);
        Widgets.Paragraph("HeadRun", card.transform, "BEST RUNS ON THIS COMPUTER", 22, new Vector2(-150f, 218f), new Vector2(500f, 30f), Muted, bold: true, align: TextAnchor.MiddleLeft);
        Widgets.Paragraph("HeadScore", card.transform, "SCORE", 22, new Vector2(170f, 218f), new Vector2(200f, 30f), Muted, bold: true, align: TextAnchor.MiddleRight);
        Widgets.Paragraph("HeadDate", card.transform, "DATE", 22, new Vector2(335f, 218f), new Vector2(150f, 30f), Muted, bold: true, align: TextAnchor.MiddleRight);
        // The three arrays run in parallel, with index i being one run's name, score and date, so
        // they must keep the same length.
        int rows = LocalLeaderboard.Keep;
        manager.RowNames = new Text[rows];
        manager.RowScores = new Text[rows];
        manager.RowDates = new Text[rows];
        for (int i = 0; i < rows; i++)
        {
            // Rows step down by 44: row 0 is at 174 and row 9 at -222. An eleventh would land at
            // -266, level with the close button, so a larger Keep needs a new layout.
            float y = 174f - i * 44f;
            var tint = i == 0 ? Gold : Color.white;
            manager.RowNames[i] = Widgets.Paragraph("RowNames" + i, card.transform, "", 26, new Vector2(-150f, y), new Vector2(500f, 40f), tint, bold: i == 0, align: TextAnchor.MiddleLeft);
            manager.RowScores[i] = Widgets.Paragraph("RowScores" + i, card.transform, "", 26, new Vector2(170f, y), new Vector2(200f, 40f), Cash, bold: true, align: TextAnchor.MiddleRight);
            manager.RowDates[i] = Widgets.Paragraph("RowDates" + i, card.transform, "", 20, new Vector2(335f, y), new Vector2(150f, 40f), Muted, align: TextAnchor.MiddleRight);
        }
        // Lies across the same area as the rows, so it reads properly only while they are blank.
        manager.EmptyText = Widgets.Paragraph("LeaderboardEmpty", card.transform, "No runs yet: finish a run in the city to post a score.", 28,
            new Vector2(0f, 60f), new Vector2(760f, 90f), Muted);
        var close = Widgets.KeyButton("CloseLeaderboardBtn", card.transform, "CLOSE", "Esc", manager.CloseLeaderboard,
            Centre, new Vector2(0f, -300f), new Vector2(320f, 76f), primary: true);
        keys.Add(Key.Escape, close, GamepadButton.East);
        screen.backButton = close;
        screen.firstSelected = close;
        return manager;
    }

    // ---- the main menu's openers ----

    static void MenuButtons(UserInterface ui, MenuKeys keys, GamecenterManager board)
    {
        // Without a main menu canvas no openers are made and the leaderboard's button is not set
        // here; the screens themselves are already built.
        var root = ui.MainMenuCanvas ? ui.MainMenuCanvas.transform : null;
        if (root == null) return;
        var row = Ui.Element("ServicesLine", root);
        row.Place(BottomLeft, new Vector2(340f, 250f), new Vector2(560f, 70f));
        keys.Add(Key.I, Widgets.KeyButton("ShareButtonForCashBtn", row.transform, "SHARE", "I", ui.ShareButtonForCash, Centre, new Vector2(-188f, 0f), new Vector2(176f, 62f), fontSize: 20));
        keys.Add(Key.K, Widgets.KeyButton("ShareWithPictureBtn", row.transform, "SNAPSHOT", "K", ui.ShareWithPicture, Centre, new Vector2(0f, 0f), new Vector2(176f, 62f), fontSize: 20));
        var lb = Widgets.KeyButton("LeaderboardButton", row.transform, "LEADERBOARD", "B", ui.ShowLeaderboard, Centre, new Vector2(188f, 0f), new Vector2(176f, 62f), fontSize: 16);
        keys.Add(Key.B, lb);
        board.LeaderboardButton = lb.gameObject;
    }

    // ---- a star for the prompt ----

    static Sprite star;

    /// <summary>A white five-pointed star, for the rating buttons.</summary>
    public static Sprite Star => star ??= MakeStar(96);

    /// <summary>
    /// Lays out the star as a ten-cornered polygon, then stores in each pixel's alpha how much of
    /// it the polygon covers. The colour stays white so that an Image can tint it grey or gold.
    /// </summary>
    static Sprite MakeStar(int size)
    {
        var tex = new Texture2D(size, size) { name = "RateStar", repeat = false };
        var points = new Vector2[10];
        float c = size * 0.5f;
        for (int i = 0; i < 10; i++)
        {
            // Even corners are tips and odd ones notches. At size 96 the radii are 46.08 and 19.2
            // around 48, so the tips stay just inside the texture.
            float r = (i % 2 == 0 ? 0.48f : 0.2f) * size;
            // Starts at 90 degrees and steps by 36, which puts the first tip straight along +Y and
            // closes the circle after ten corners.
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            points[i] = new Vector2(c + r * MathF.Cos(a), c + r * MathF.Sin(a));
        }
        // Four samples a pixel soften the edge.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int inside = 0;
                // The samples sit at 0.25 and 0.75 across and down the pixel: s % 2 picks the
                // column and the integer s / 2 the row. Two hits out of four give an alpha of 0.5.
                for (int s = 0; s < 4; s++)
                    if (Inside(points, new Vector2(x + 0.25f + 0.5f * (s % 2), y + 0.25f + 0.5f * (s / 2)))) inside++;
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, inside / 4f));
            }
        // SetPixel changes only the copy in memory; Apply sends it to the texture that is drawn.
        tex.Apply();
        return new Sprite(tex);
    }

    /// <summary>
    /// Even-odd test: counts the edges crossed by a ray going right from p, and an odd count means
    /// inside. It holds for the star's notches as well; from the centre the ray crosses one edge.
    /// </summary>
    static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        // j trails i by one and starts at the last corner, so the closing edge is tested too. Only
        // edges with ends on different sides of p.Y reach the division, so level edges cannot
        // divide by zero.
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y)
                && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }
}

/// <summary>While no star is chosen, the stars up to the focused one light up, so the arrows show the rating before Enter gives it.</summary>
public sealed class StarPreview : Behaviour
{
    public RateUsManager manager;
    /// <summary>
    /// The count this preview last lit. -1 matches no real count, so the first Update after
    /// enabling always applies its own.
    /// </summary>
    int shown = -1;

    /// <summary>
    /// Opening the prompt clears the stars through the manager, so a count remembered from an
    /// earlier opening would be stale.
    /// </summary>
    protected override void OnEnable() => shown = -1;

    protected override void Update()
    {
        // Once an answer is given the preview stops, or moving the focus would overwrite the
        // chosen stars.
        if (!manager || manager.selectedStars > 0) return;
        // Stays 0 when the focus is on LATER or nowhere, which clears the stars; focus on the
        // button at index 2 gives 3.
        int lit = 0;
        var focus = EventSystem.focusedSelectable;
        for (int i = 0; i < manager.starButtons.Length; i++)
            if (focus && manager.starButtons[i] == focus) lit = i + 1;
        if (lit == shown) return;
        shown = lit;
        manager.ShowStars(lit);
    }
}

/// <summary>The menu's buttons click through the music player's effect source.</summary>
public sealed class ClickSounds : Behaviour
{
    /// <summary>
    /// Runs once, so a button created later gets no click sound. Passing true includes inactive
    /// objects, which the hidden panels' buttons need.
    /// </summary>
    protected override void Start()
    {
        // Only this scene's buttons: the persistent ones (adverts) would gain a listener per menu load.
        foreach (var b in FindObjectsOfType<Button>(true))
            if (b.gameObject.Scene == gameObject.Scene) b.onClick.AddListener(Click);
    }

    /// <summary>
    /// Looks the player up at each click rather than keeping it, since a newer one may have
    /// replaced it; with none, the click is silent.
    /// </summary>
    static void Click()
    {
        var player = MusicPlayers.instance;
        if (player) player.PlaySimpleClickSOund();
    }
}
