namespace Sideways.Engine;

/// <summary>
/// The encrypted key-value store for the player's profile: same rules as <see cref="Prefs"/>, values
/// sealed with AES-GCM under a random per-installation key in "prefs.key" (owner-only) beside the
/// database. Key names are stored in the clear. A value that was tampered with, or written with a key
/// that is gone, reads as absent (one log line) and stays in the file until it is overwritten.
/// </summary>
public static class EncryptedPrefs
{
    public static int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (PrefsStorage.Gate)
        {
            PrefsStorage.EnsureSecure();
            return PrefsStorage.Secure.TryGet(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;
        }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (PrefsStorage.Gate)
        {
            PrefsStorage.EnsureSecure();
            return PrefsStorage.Secure.TryGet(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;
        }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (PrefsStorage.Gate)
        {
            PrefsStorage.EnsureSecure();
            return PrefsStorage.Secure.TryGet(key, out var v) && v.Kind == PrefKind.String ? v.Text : defaultValue;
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
            PrefsStorage.EnsureSecure();
            return PrefsStorage.Secure.Has(key);
        }
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (PrefsStorage.Gate)
        {
            PrefsStorage.EnsureSecure();
            PrefsStorage.Secure.Delete(key);
        }
    }

    /// <summary>Removes every key of this store (the plain store is left alone).</summary>
    public static void DeleteAll()
    {
        lock (PrefsStorage.Gate)
        {
            PrefsStorage.EnsureSecure();
            PrefsStorage.Secure.Clear();
        }
    }

    static void Set(string key, in PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (PrefsStorage.Gate)
        {
            PrefsStorage.EnsureSecure();
            PrefsStorage.Secure.Set(key, value);
        }
    }
}
