namespace Sideways.Engine;

/// <summary>
/// The encrypted key-value store for the player's profile: same calls as <see cref="Prefs"/>, values
/// sealed with AES-GCM under a random per-installation key in "prefs.key" (owner-only) beside the
/// database. Key names are stored in the clear. A value that was tampered with, or written with a key
/// that is gone, reads as absent (one log line) and is never overwritten: a value of another key is
/// set aside before its name is written again, and comes back when that key does.
/// </summary>
public sealed class EncryptedPrefs : PrefStore<EncryptedPrefs>, IPrefTableChoice
{
    EncryptedPrefs() { }

    static bool IPrefTableChoice.Encrypted => true;
}
