/*
 * Checks the key table PrefKeys.All against the two stores, EncryptedPrefs and Prefs, and against
 * the key fields of PlayerInventory. A new key needs an entry in the table with its right store
 * and type. If it is encrypted and not a pattern, it also has to be a profile key listed in the
 * last test.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Profile;

public class PrefKeysTests : GameTestBase
{
    [Fact]
    public void Each_key_lives_in_its_own_store_only()
    {
        foreach (var k in PrefKeys.All)
        {
            // Pattern keys hold {name} or {n}; sample values turn them into real keys. The
            // checking loop below has to fill them in the same way to find what was written here.
            string key = k.Key.Replace("{name}", "Car(Clone)").Replace("{n}", "3");
            bool encrypted = k.Store == PrefStore.Encrypted;
            switch (k.Type)
            {
                case PrefType.Int: if (encrypted) EncryptedPrefs.SetInt(key, 7); else Prefs.SetInt(key, 7); break;
                case PrefType.Float: if (encrypted) EncryptedPrefs.SetFloat(key, 0.5f); else Prefs.SetFloat(key, 0.5f); break;
                default: if (encrypted) EncryptedPrefs.SetString(key, "x"); else Prefs.SetString(key, "x"); break;
            }
        }
        Prefs.Save();
        // Checks only after every key is written, so a write that strays into the other store
        // under any key is caught.
        foreach (var k in PrefKeys.All)
        {
            string key = k.Key.Replace("{name}", "Car(Clone)").Replace("{n}", "3");
            bool encrypted = k.Store == PrefStore.Encrypted;
            Assert.True(encrypted ? EncryptedPrefs.HasKey(key) : Prefs.HasKey(key), key);
            Assert.False(encrypted ? Prefs.HasKey(key) : EncryptedPrefs.HasKey(key), key);
        }
    }

    [Fact]
    public void Table_has_no_key_twice()
    {
        var keys = PrefKeys.All.Select(k => k.Key).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }

    [Fact]
    public void Profile_keys_are_the_only_encrypted_ones()
    {
        var profile = new PlayerInventory();
        string[] profileKeys =
        {
            profile.SCORE_KEY, profile.COINS_KEY, profile.MUSIC_KEY, profile.SOUND_KEY, profile.LANG_KEY,
            profile.LAST_WEAPON_KEY, profile.SHARE_CLAIMED_KEY, profile.RATE_US, profile.PROMO_COUNT, profile.HDMode,
            profile.MC_SLOWMO,
        };
        // Patterns are left out because the profile fields hold fixed keys only. Both sides are
        // sorted, so the order of the table does not matter, but one key too many or too few
        // fails.
        var encrypted = PrefKeys.All.Where(k => k.Store == PrefStore.Encrypted && !k.IsPattern).Select(k => k.Key);
        Assert.Equal(profileKeys.OrderBy(s => s), encrypted.OrderBy(s => s));
    }
}
