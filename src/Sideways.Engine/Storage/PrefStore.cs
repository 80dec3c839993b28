namespace Sideways.Engine;

/// <summary>Which of the two tables a static preference front reads and writes.</summary>
public interface IPrefTableChoice
{
    /// <summary>True for the encrypted table, false for the plain one.</summary>
    static abstract bool Encrypted { get; }
}

/// <summary>
/// The static calls both preference stores share: a key holds one value of one type; reading it as
/// another type gives the default. Every Set is on disk when it returns (see <see cref="PrefsStorage"/>).
/// <see cref="Prefs"/> and <see cref="EncryptedPrefs"/> only choose the table.
/// </summary>
public abstract class PrefStore<TStore> where TStore : PrefStore<TStore>, IPrefTableChoice
{
    private protected PrefStore() { }

    public static int GetInt(string key, int defaultValue = 0)
        => TryGet(key, PrefKind.Int, out var v) ? v.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f)
        => TryGet(key, PrefKind.Float, out var v) ? v.Float : defaultValue;

    public static string GetString(string key, string defaultValue = "")
        => TryGet(key, PrefKind.String, out var v) ? v.Text : defaultValue;

    public static void SetInt(string key, int value) => Set(key, PrefValue.Of(value));
    public static void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));
    /// <summary>Stores the text; null is stored as the empty text.</summary>
    public static void SetString(string key, string value) => Set(key, PrefValue.Of(value));

    /// <summary>Whether the key holds a value of any type.</summary>
    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (PrefsStorage.Gate) return Table().Has(key);
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (PrefsStorage.Gate) Table().Delete(key);
    }

    /// <summary>Removes every key of this store (the other store is left alone).</summary>
    public static void DeleteAll()
    {
        lock (PrefsStorage.Gate) Table().Clear();
    }

    static bool TryGet(string key, PrefKind kind, out PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (PrefsStorage.Gate)
            return Table().TryGet(key, out value) && value.Kind == kind;
    }

    static void Set(string key, in PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (PrefsStorage.Gate) Table().Set(key, value);
    }

    /// <summary>The chosen table, opened; callers hold the gate.</summary>
    private protected static PrefTable Table()
    {
        if (TStore.Encrypted)
        {
            PrefsStorage.EnsureSecure();
            return PrefsStorage.Secure;
        }
        PrefsStorage.EnsureOpen();
        return PrefsStorage.Plain;
    }
}
