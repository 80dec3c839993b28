using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The profile picture: a PNG dropped onto the window while the profile is open, or one chosen
/// from the PNG files of the player's pictures folder. It is checked and shrunk to at most
/// <see cref="MaxSize"/> pixels before anything is kept, stored whole in the data folder and shown
/// on the profile. A bad file gives one line on the panel and in the log, and changes nothing.
/// </summary>
public sealed class PhotoLoader : Behaviour
{
    public const int MaxSize = 512;
    public const long MaxFileBytes = 64L * 1024 * 1024;
    public const string FileName = "profile_picture.png";
    public const int PageSize = 6;

    /// <summary>Shows the picture, fitted into its own box.</summary>
    public Image ProfileImage;
    /// <summary>The one line that says what happened to the last pick.</summary>
    public Text StatusText;
    /// <summary>The list of the pictures folder's PNG files.</summary>
    public GameObject PickerPanel;
    public Button[] PickerButtons = Array.Empty<Button>();
    public Text PickerTitle, PickerEmpty;

    /// <summary>Tests point the picker at their own folder.</summary>
    public static string FolderOverride;
    static PhotoLoader() => Runtime.RegisterReset(() => FolderOverride = null);

    readonly List<string> files = new();
    int page;
    Vector2 box;
    Action<string> onDrop;

    public static string StoredPath => Path.Combine(Application.persistentDataPath, FileName);
    public Picture Shown { get; private set; }

    protected override void Awake()
    {
        onDrop = path => Load(path);
        if (ProfileImage) box = RectTransform.Of(ProfileImage.gameObject).sizeDelta;
    }

    protected override void Start() => ShowStored();

    protected override void OnEnable() => FileDrop.Listen(onDrop);
    protected override void OnDisable() => FileDrop.Unlisten(onDrop);

    /// <summary>Opens the list of the pictures folder's PNG files.</summary>
    public void PickImageDelayed()
    {
        Log.Debug("Picked");
        var folder = PicturesFolder();
        files.Clear();
        try
        {
            if (Directory.Exists(folder))
                foreach (var f in Directory.EnumerateFiles(folder))
                    if (f.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) files.Add(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The pictures folder {folder} could not be read: {e.Message}");
        }
        files.Sort(StringComparer.OrdinalIgnoreCase);
        page = 0;
        if (PickerTitle) PickerTitle.text = "PNG PICTURES IN " + Shorten(folder, 40);
        if (PickerEmpty) PickerEmpty.text = files.Count == 0 ? "No PNG pictures here. Drop a PNG file onto the window instead." : "";
        ShowPage();
        if (PickerPanel) PickerPanel.SetActive(true);
    }

    public void NextPage() => TurnPage(1);
    public void PreviousPage() => TurnPage(-1);

    void TurnPage(int way)
    {
        int pages = Math.Max(1, (files.Count + PageSize - 1) / PageSize);
        int to = Math.Clamp(page + way, 0, pages - 1);
        if (to == page) return;
        page = to;
        ShowPage();
    }

    void ShowPage()
    {
        for (int i = 0; i < PickerButtons.Length; i++)
        {
            var b = PickerButtons[i];
            if (!b) continue;
            int at = page * PageSize + i;
            bool used = at < files.Count;
            b.gameObject.SetActive(used);
            if (used)
            {
                var label = b.GetComponentInChildren<Text>(true);
                if (label) label.text = Shorten(Path.GetFileName(files[at]), 34);
            }
        }
        if (PickerButtons.Length > 0 && PickerButtons[0] && PickerButtons[0].gameObject.activeSelf && EventSystem.current != null)
            EventSystem.current.SetSelectedGameObject(PickerButtons[0].gameObject);
    }

    /// <summary>The picker's n-th shown entry.</summary>
    public void PickEntry(int index)
    {
        int at = page * PageSize + index;
        if (at < 0 || at >= files.Count) return;
        ClosePicker();
        Load(files[at]);
    }

    public void ClosePicker()
    {
        if (PickerPanel) PickerPanel.SetActive(false);
    }

    /// <summary>Checks, shrinks, stores and shows the PNG at <paramref name="path"/>; false (with one line) when it cannot be used.</summary>
    public bool Load(string path)
    {
        Log.Debug("Image path: " + path);
        var picture = Read(path, out string problem);
        if (picture == null)
        {
            Say($"Couldn't load texture from {Path.GetFileName(path)}: {problem}.");
            Log.Warn($"Couldn't load texture from {path}: {problem}");
            return false;
        }
        if (!Store(picture))
            Say($"{Path.GetFileName(path)} is shown, but could not be saved: the data folder cannot be written.");
        else Say($"Picture set from {Shorten(Path.GetFileName(path), 40)} ({picture.Width} x {picture.Height}).");
        Show(picture);
        return true;
    }

    /// <summary>The picture in a file, shrunk to at most <see cref="MaxSize"/>, or null and why not.</summary>
    public static Picture Read(string path, out string problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(path)) { problem = "no file was given"; return null; }
        if (!File.Exists(path)) { problem = "the file does not exist"; return null; }
        var data = DataFile.ReadSmall(path, MaxFileBytes, out problem);
        if (data == null) { problem ??= "the file could not be read"; return null; }
        return Png.Decode(data, MaxSize, out problem);
    }

    /// <summary>Writes the picture whole: a temporary file, flushed, then renamed over the old one.</summary>
    public static bool Store(Picture picture)
    {
        var path = StoredPath;
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var bytes = Png.Encode(picture);
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(true);
            }
            File.Move(temp, path, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The profile picture could not be saved ({e.Message}); it lasts until the game closes.");
            try { File.Delete(temp); } catch (Exception) { }
            return false;
        }
    }

    /// <summary>The picture kept from an earlier pick, if it is still good.</summary>
    public void ShowStored()
    {
        if (!File.Exists(StoredPath)) return;
        var picture = Read(StoredPath, out string problem);
        if (picture == null)
        {
            // Left where it is: a damaged picture is never wiped silently.
            Log.Warn($"The saved profile picture {StoredPath} cannot be used ({problem}); the profile shows none.");
            return;
        }
        Show(picture);
    }

    void Show(Picture picture)
    {
        Shown = picture;
        if (!ProfileImage) return;
        ProfileImage.sprite = new Sprite(picture.ToTexture("ProfilePicture"));
        ProfileImage.color = Color.white;
        // Fit inside the box, keeping the picture's shape.
        if (box.X <= 0f) box = RectTransform.Of(ProfileImage.gameObject).sizeDelta;
        float s = MathF.Min(box.X / picture.Width, box.Y / picture.Height);
        RectTransform.Of(ProfileImage.gameObject).sizeDelta = new Vector2(picture.Width * s, picture.Height * s);
    }

    void Say(string line)
    {
        if (!StatusText) return;
        StatusText.text = line;
        // Shown afresh, so a self-hiding line starts its time again.
        StatusText.gameObject.SetActive(false);
        StatusText.gameObject.SetActive(true);
    }

    /// <summary>The player's pictures folder: XDG_PICTURES_DIR, the desktop's user-dirs file, else ~/Pictures.</summary>
    public static string PicturesFolder()
    {
        if (!string.IsNullOrEmpty(FolderOverride)) return FolderOverride;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var env = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return env;
        try
        {
            var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            if (string.IsNullOrWhiteSpace(config)) config = Path.Combine(home, ".config");
            var dirs = Path.Combine(config, "user-dirs.dirs");
            if (File.Exists(dirs) && DataFile.Problem(dirs, 64 * 1024) == null)
                foreach (var line in File.ReadLines(dirs))
                {
                    var l = line.Trim();
                    if (!l.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                    var v = l["XDG_PICTURES_DIR=".Length..].Trim('"').Replace("$HOME", home);
                    if (v.Length > 0) return v;
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return Path.Combine(home, "Pictures");
    }

    static string Shorten(string s, int max) => s.Length <= max ? s : "..." + s[^(max - 3)..];
}
