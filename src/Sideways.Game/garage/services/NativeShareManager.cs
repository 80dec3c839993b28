using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Sharing the game on the desktop: the share text goes to the clipboard and a short notice says
/// so; with a screenshot, the picture is also saved whole in the data folder and its path shown.
/// </summary>
public sealed class NativeShareManager : Behaviour
{
    static readonly FirstWins<NativeShareManager> single = new();
    public static NativeShareManager instance => single.Current;

    public const string ShareLine = "جرب هذي اللعبة مرة حلوة";
    public const string ScreenshotFolder = "screenshots";

    public int FirstTimeShareReward = 500;
    /// <summary>The address the share text ends with.</summary>
    public string GameSmartLink = "https://sideways.example.org/get";
    /// <summary>Where the player reads what happened.</summary>
    public ShareNotice Notice;

    /// <summary>The last picture saved by a share, once it is on disk.</summary>
    public string LastScreenshotPath { get; private set; }
    public bool LastCopied { get; private set; }

    protected override void Awake() => single.Claim(this);
    protected override void OnDestroy() => single.Release(this);

    /// <summary>The text a share hands over: the line, the tags (spaced differently with a picture) and the link.</summary>
    public static string ShareText(bool withScreenshot, string link)
        => ShareLine + "\n" + (withScreenshot ? " #Marlocrest #مهجول" : " #Marlocrest#مهجول") + "\n" + link;

    public void ShareNow(bool _WithScreenshot)
    {
        LastCopied = Clipboard.SetText(ShareText(_WithScreenshot, GameSmartLink));
        string copied = LastCopied ? "SHARE TEXT COPIED TO THE CLIPBOARD" : "COULD NOT COPY: NO CLIPBOARD HERE";
        if (!_WithScreenshot)
        {
            Say(copied, LastCopied ? "Paste it wherever you share." : null);
            return;
        }
        string path = NewScreenshotPath();
        if (path == null)
        {
            Say(copied, "The picture could not be saved: the data folder is not writable.");
            return;
        }
        // The notice waits for the picture, so it is not in it.
        if (Notice) Notice.Hide();
        ScreenCapture.Request(path, (file, ok) =>
        {
            if (ok) LastScreenshotPath = file;
            else Log.Warn($"The share picture could not be written to {file}");
            if (this) Say(copied, ok ? "Picture saved: " + file : "The picture could not be saved.");
        });
    }

    void Say(string title, string detail)
    {
        if (Notice) Notice.Show(title, detail);
    }

    /// <summary>A fresh file name in the data folder's screenshot folder; null when the folder cannot be made.</summary>
    public static string NewScreenshotPath()
    {
        try
        {
            var dir = Path.Combine(Application.persistentDataPath, ScreenshotFolder);
            Directory.CreateDirectory(dir);
            string stem = "sideways-" + WallClock.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            string path = Path.Combine(dir, stem + ".png");
            for (int i = 2; File.Exists(path) && i < 100; i++) path = Path.Combine(dir, $"{stem}-{i}.png");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"No screenshot folder in the data folder: {e.Message}");
            return null;
        }
    }
}

/// <summary>A short notice at the top of the screen that goes by itself after a few seconds.</summary>
public sealed class ShareNotice : Behaviour
{
    public Text Title, Detail;
    public float HoldingTime = 4f;
    TweenHandle hide;

    public void Show(string title, string detail)
    {
        if (Title) Title.text = title;
        if (Detail)
        {
            Detail.text = detail ?? "";
            Detail.gameObject.SetActive(!string.IsNullOrEmpty(detail));
        }
        gameObject.SetActive(true);
        hide.Kill();
        hide = Tween.DelayedCall(HoldingTime, () => { if (this) gameObject.SetActive(false); });
    }

    public void Hide()
    {
        hide.Kill();
        gameObject.SetActive(false);
    }

    protected override void OnDestroy() => hide.Kill();
}
