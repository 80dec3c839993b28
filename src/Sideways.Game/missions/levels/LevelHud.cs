using System.Globalization;
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>
/// The level mode's HUD: which level, the banked points against the finish line's target, the
/// rings still to pass, the not-enough-points notice the finish line shows, and the result
/// screen's title and next-level button once the level is won.
/// </summary>
public sealed class LevelHud : Behaviour, IRunListener
{
    static readonly NewestWins<LevelHud> single = new();
    public static LevelHud Instance => single.Current;

    public const float NoticeSeconds = 3.5f;

    public Text LevelNumber, LevelTitle, TargetText, BankedText, RingsText, NoticeText;
    public Image Progress;
    public GameObject RingsPlate, FailPanel, NextLevelBtn;
    public Text ResultTitle;

    /// <summary>How much taller the result card is made for the next-level row.</summary>
    public const float NextRowHeight = 120f;

    [System.NonSerialized] int shownBanked = -1, shownRings = -1;
    [System.NonSerialized] float noticeLeft;
    [System.NonSerialized] bool noticeUp;

    protected override void Awake() => single.Claim(this);
    protected override void OnDestroy() => single.Release(this);

    protected override void Start()
    {
        // Restarting from the pause or result screen comes back to the level.
        LoadScene.SceneName = SceneNames.PlayScene;
        var course = levelmanagerb.instance ? levelmanagerb.instance.Current : null;
        if (!course) { gameObject.SetActive(false); return; }
        var spec = course.Spec;
        int n = course.level + 1;
        if (LevelNumber) LevelNumber.text = "LEVEL " + n;
        if (LevelTitle) LevelTitle.text = spec.Title;
        if (TargetText) TargetText.text = spec.Target.ToString(CultureInfo.InvariantCulture);
        if (RingsPlate) RingsPlate.SetActive(course.refs?.RingCourse);
        if (NextLevelBtn) NextLevelBtn.SetActive(false);
        ArenaScene.Brief("Level " + n + ": " + spec.Title.ToLowerInvariant() + ". Your car waits on the start line. Bank "
            + spec.Target.ToString(CultureInfo.InvariantCulture) + " drift points, then cross the finish line to unlock the next level.");
    }

    protected override void Update()
    {
        var course = levelmanagerb.instance ? levelmanagerb.instance.Current : null;
        if (!course) return;
        var score = ScoreManager.instance;
        int banked = score ? score.TotalScoreCounter : 0;
        if (banked != shownBanked)
        {
            shownBanked = banked;
            if (BankedText) BankedText.text = banked.ToString(CultureInfo.InvariantCulture);
            if (Progress) Progress.fillAmount = Mathf.Clamp01(banked / (float)Math.Max(1, course.Spec.Target));
            if (BankedText) BankedText.color = banked >= course.Spec.Target ? Cash : Color.white;
        }
        var rings = course.refs?.RingCourse;
        if (rings && RingsText && rings.x != shownRings)
        {
            shownRings = rings.x;
            RingsText.text = Math.Min(rings.x, rings.rings.Length) + " / " + rings.rings.Length;
        }
        // The finish line shows the notice; it says how far off the target is, then goes.
        if (FailPanel && FailPanel.activeSelf)
        {
            if (!noticeUp)
            {
                noticeUp = true;
                noticeLeft = NoticeSeconds;
                if (NoticeText) NoticeText.text = banked + " OF " + course.Spec.Target + " BANKED: DRIFT ANOTHER LAP";
            }
            noticeLeft -= Time.unscaledDeltaTime;
            if (noticeLeft <= 0f) FailPanel.SetActive(false);
        }
        else noticeUp = false;
    }

    void IRunListener.OnResultScreenShown()
    {
        var course = levelmanagerb.instance ? levelmanagerb.instance.Current : null;
        if (!course || !course.refs?.FinishLine || !course.refs.FinishLine.completed) return;
        if (ResultTitle) ResultTitle.text = "LEVEL " + (course.level + 1) + " COMPLETE";
        // After the tenth the series starts over; there is no next level to offer.
        if (NextLevelBtn) NextLevelBtn.SetActive(course.level < LevelCourses.Count - 1);
    }

    /// <summary>The result's next-level button: the next level, from its start.</summary>
    public void NextLevel()
    {
        var course = levelmanagerb.instance ? levelmanagerb.instance.Current : null;
        Prefs.SetInt(PrefKeys.LevelNo, course ? course.level : Prefs.GetInt(PrefKeys.LevelNo, 0));
        var life = MiniGameController.Instance;
        if (life) life.nextbtn();
    }
}

/// <summary>Builds the level HUD, its notice, the ring course's back-to-ring button and the result's next-level button.</summary>
public static class LevelHudScreen
{
    public const string NextKey = "N", RingResetKey = "T";

    public static LevelHud Build(MiniGameController life, PlayHudRefs refs, int order)
    {
        var canvas = Widgets.Canvas("LevelHudCanvas", order);
        var t = canvas.transform;
        var hud = canvas.gameObject.AddComponent<LevelHud>();

        // Left, under the cash: the top centre already shows the banked total and the combo.
        var plate = Widgets.Plate("LevelPlate", t, TopLeft, new Vector2(200f, -430f), new Vector2(340f, 170f));
        hud.LevelNumber = Widgets.Label("LevelNumber", plate.transform, "LEVEL", 22, Top, new Vector2(0f, -18f), new Vector2(320f, 26f), Accent, bold: true);
        hud.LevelTitle = Widgets.Label("LevelTitle", plate.transform, "", 20, Top, new Vector2(0f, -44f), new Vector2(320f, 26f), Color.white, bold: true);
        Widgets.Label("TargetLabel", plate.transform, "TARGET", 20, new Vector2(0f, 0.5f), new Vector2(70f, -4f), new Vector2(120f, 26f), Muted, bold: true);
        hud.TargetText = Widgets.Label("TargetText", plate.transform, "0", 36, new Vector2(1f, 0.5f), new Vector2(-90f, -4f), new Vector2(160f, 44f), Gold, bold: true);
        hud.Progress = Widgets.Bar("LevelProgress", plate.transform, new Vector2(0f, -36f), new Vector2(300f, 16f), Cash);
        Widgets.Label("BankedLabel", plate.transform, "BANKED", 18, new Vector2(0f, 0f), new Vector2(70f, 22f), new Vector2(120f, 24f), Muted, bold: true);
        hud.BankedText = Widgets.Label("BankedText", plate.transform, "0", 24, new Vector2(1f, 0f), new Vector2(-90f, 22f), new Vector2(160f, 28f), Color.white, bold: true);
        if (life) life.TargetScore = hud.TargetText;

        var rings = Widgets.Plate("RingsPlate", t, TopLeft, new Vector2(200f, -560f), new Vector2(340f, 64f));
        Widgets.Label("RingsLabel", rings.transform, "RINGS", 20, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(120f, 26f), Muted, bold: true);
        hud.RingsText = Widgets.Label("RingsText", rings.transform, "0 / 0", 32, new Vector2(1f, 0.5f), new Vector2(-90f, 0f), new Vector2(160f, 40f), CourseKit.DriftColour, bold: true);
        hud.RingsPlate = rings.gameObject;

        var notice = Widgets.Plate("LevelFailPanel", t, Centre, new Vector2(0f, 110f), new Vector2(860f, 120f), new Color(0.45f, 0.08f, 0.06f, 0.9f));
        Widgets.Label("NoticeTitle", notice.transform, "NOT ENOUGH DRIFT POINTS", 40, Top, new Vector2(0f, -32f), new Vector2(840f, 48f), Color.white, bold: true);
        hud.NoticeText = Widgets.Label("NoticeText", notice.transform, "", 26, Bottom, new Vector2(0f, 30f), new Vector2(840f, 34f), Gold, bold: true);
        notice.gameObject.SetActive(false);
        hud.FailPanel = notice.gameObject;

        // The ring course's reset: its face shows once a ring is passed and the car has stopped.
        var reset = Ui.Element("ResetCar", t);
        reset.Place(BottomLeft, new Vector2(580f, 250f), new Vector2(260f, 80f));
        var resetComp = reset.gameObject.AddComponent<ResetCar>();
        var face = Widgets.KeyButton("BackToRingBtn", reset.transform, "BACK TO RING", RingResetKey, null, Centre, Vector2.Zero, new Vector2(260f, 80f), fontSize: 26);
        face.gameObject.SetActive(false);
        resetComp.thisBtn = face;
        refs?.Keys?.Bind(Key.T, face);

        // On the result card, once a level is won.
        var card = life && life.ResultScreen ? FindChild(life.ResultScreen.transform, "ResultCard") : null;
        if (card)
        {
            // A row of its own under the card's buttons: the card grows to hold it, and sits a
            // little lower so its top stays clear of the banners.
            var rect = card.GetComponent<RectTransform>();
            if (rect)
            {
                rect.sizeDelta += new Vector2(0f, LevelHud.NextRowHeight);
                rect.anchoredPosition -= new Vector2(0f, LevelHud.NextRowHeight * 0.25f);
            }
            var next = Widgets.KeyButton("NextLevelBtn", card, "NEXT LEVEL", NextKey, hud.NextLevel, Centre, new Vector2(0f, -365f), new Vector2(400f, 76f), primary: true, fontSize: 28);
            next.gameObject.SetActive(false);
            hud.NextLevelBtn = next.gameObject;
            refs?.Keys?.Bind(Key.N, GamepadButton.North, next);
            var title = FindChild(card, "ResultTitle");
            hud.ResultTitle = title ? title.GetComponent<Text>() : null;
        }
        return hud;
    }

    static Transform FindChild(Transform t, string name)
    {
        if (t.gameObject.name == name) return t;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = FindChild(t.GetChild(i), name);
            if (found) return found;
        }
        return null;
    }
}
