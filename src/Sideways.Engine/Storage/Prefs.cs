namespace Sideways.Engine;

/// <summary>
/// The plain key-value preference store. A key holds one value of one type; reading it as another
/// type gives the default. Every Set is on disk when it returns (see <see cref="PrefsStorage"/>).
/// </summary>
public static class Prefs
{
    public static int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (PrefsStorage.Gate)
        {
            PrefsStorage.EnsureOpen();
            return PrefsStorage.Plain.TryGet(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;
        }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (PrefsStorage.Gate)
        {
            PrefsStorage.EnsureOpen();
            return PrefsStorage.Plain.TryGet(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;
        }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (PrefsStorage.Gate)
        {
            PrefsStorage.EnsureOpen();
            return PrefsStorage.Plain.TryGet(key, out var v) && v.Kind == PrefKind.String ? v.Text : defaultValue;
        }
    }

    public static void SetInt(string key, int value) => Set(key, PrefValue.Of(value));
    public static void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));
    /// <summary>Stores the text; null is stored as the empty text.</summary>
    public static void SetString(string key, string value) => Set(key, PrefValue.Of(value));

    /// <summary>Whether the key holds a value of any type.</summary>
    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (PrefsStorage.Gate)
        {
            PrefsStorage.EnsureOpen();
            return PrefsStorage.Plain.Has(key);
        }
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (PrefsStorage.Gate)
        {
            PrefsStorage.EnsureOpen();
            PrefsStorage.Plain.Delete(key);
        }
    }

    /// <summary>Removes every key of this store (the encrypted store is left alone).</summary>
    public static void DeleteAll()
    {
        lock (PrefsStorage.Gate)
        {
            PrefsStorage.EnsureOpen();
            PrefsStorage.Plain.Clear();
        }
    }

    /// <summary>
    /// Every Set is already saved when it returns; this retries any change a failed write
    /// left in memory (a locked or full disk), so callers that save explicitly get that much.
    /// </summary>
    public static void Save()
    {
        lock (PrefsStorage.Gate)
        {
            PrefsStorage.EnsureOpen();
            PrefsStorage.Flush();
        }
    }

    static void Set(string key, in PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (PrefsStorage.Gate)
        {
            PrefsStorage.EnsureOpen();
            PrefsStorage.Plain.Set(key, value);
        }
    }
}
