using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>
/// The mission loading overlay: while it shows, the world runs at full speed behind it in silence
/// and the mission call is held back; its bar fills over <see cref="Seconds"/> of real time.
/// </summary>
public sealed class MissionLoadingOverlay : Behaviour
{
    public float Seconds = 4.1f;
    public Image Bar;
    float shownAt;

    protected override void OnEnable()
    {
        Time.timeScale = 1f;
        AudioListener.volume = 0f;
        Prefs.SetInt(LevelManager.LoadingKey, 1);
        shownAt = Time.realtimeSinceStartup;
        if (Bar) Bar.fillAmount = 0f;
    }

    protected override void OnDisable() => Prefs.SetInt(LevelManager.LoadingKey, 0);

    protected override void Update()
    {
        float f = Mathf.Clamp01((Time.realtimeSinceStartup - shownAt) / Seconds);
        if (Bar) Bar.fillAmount = f;
        if (f >= 1f) gameObject.SetActive(false);
    }

    public static GameObject Build(int order)
    {
        var canvas = Widgets.Screen("LoadingForMissions", Night, order);
        Widgets.Paragraph("MissionLoadingTitle", canvas.transform, "MISSION", 96, new Vector2(0f, 110f), new Vector2(1200f, 130f), Accent, bold: true);
        Widgets.Paragraph("MissionLoadingText", canvas.transform, "Getting your car to the start...", 36, new Vector2(0f, -60f), new Vector2(1000f, 60f), Muted);
        var overlay = canvas.gameObject.AddComponent<MissionLoadingOverlay>();
        overlay.Bar = Widgets.Bar("MissionLoadingBar", canvas.transform, new Vector2(0f, -150f), new Vector2(900f, 28f));
        canvas.gameObject.SetActive(false);
        return canvas.gameObject;
    }
}
