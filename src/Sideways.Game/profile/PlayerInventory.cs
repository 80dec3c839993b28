/*
 * Reads and writes the player's saved state: cash, best score, owned cars, options and the look of
 * each car. Methods go straight to EncryptedPrefs under keys taken from PrefKeys, with the car
 * name added before or after the constant part, and supply the value to assume when a key is
 * missing. A copy claims the shared slot in Awake, is kept across scene loads in Start if it holds
 * that slot, and gives it up in OnDestroy. Paint is stored as six hex digits by ColorToHex and
 * read back by HexToColor. Checking a price, taking the cash and marking a car as owned are
 * separate calls that the caller must combine.
 */
using System.Globalization;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The player's profile. Nothing is cached: every query reads the encrypted store and every
/// change writes it at once, so a crash never loses a purchase.
/// </summary>
public class PlayerInventory : Behaviour
{
    /// <summary>
    /// Selects which stored value the car-setting methods use; none has no key, so writes are
    /// ignored and reads give -1.
    /// </summary>
    public enum CarSettings { Suspension = 0, Camber = 1, none = 2 }

    static readonly FirstWins<PlayerInventory> single = new();
    public static PlayerInventory Instance => single.Current;

    /// <summary>Wipes the whole encrypted store as this copy is created (a development switch).</summary>
    public bool DeleteAll;

    /// <summary>
    /// These fields repeat the PrefKeys constants under other names. Changing a constant's text
    /// makes values already saved under the old text unreachable.
    /// </summary>
    public readonly string SCORE_KEY = PrefKeys.Score;
    public readonly string COINS_KEY = PrefKeys.Coins;
    public readonly string WEAPONS_KEY = PrefKeys.CarVideosPrefix;
    public readonly string WEAPONS_BOUGHT_KEY = PrefKeys.CarBoughtPrefix;
    public readonly string MUSIC_KEY = PrefKeys.Music;
    public readonly string SOUND_KEY = PrefKeys.Sound;
    public readonly string LANG_KEY = PrefKeys.Language;
    public readonly string LAST_WEAPON_KEY = PrefKeys.LastCar;
    public readonly string SHARE_CLAIMED_KEY = PrefKeys.ShareClaimed;
    public readonly string RATE_US = PrefKeys.RateUs;
    public readonly string PROMO_COUNT = PrefKeys.PromoCount;
    public readonly string HDMode = PrefKeys.HdMode;
    /// <summary>
    /// From here the MC_ constants, except MC_SLOWMO, are endings: the car name goes in front of
    /// them, unlike the two WEAPONS keys, where it follows.
    /// </summary>
    public readonly string MC_COLOR = PrefKeys.ColorSuffix;
    public readonly string MC_CAR_SETTING_SUSPENSION = PrefKeys.SuspensionSuffix;
    public readonly string MC_CAR_SETTING_CAMBER = PrefKeys.CamberSuffix;
    public readonly string MC_RIMS = PrefKeys.RimsSuffix;
    public readonly string MC_COLOR_MATERIAL = PrefKeys.ColorMaterialSuffix;
    public readonly string MC_SLOWMO = PrefKeys.SlowMo;

    /// <summary>The balance assumed while none is stored yet.</summary>
    public int InitialCoins = 1000;

    // Garage state handed to other screens; not persisted.
    public int CurrentHealthPoints;
    public Color CurrentHUDColor = Color.white;

    protected override void Awake()
    {
        // The wipe comes before the claim, so it happens whether or not this copy ends up holding
        // the slot.
        if (DeleteAll) EncryptedPrefs.DeleteAll();
        single.Claim(this);
    }

    protected override void Start()
    {
        // Awake has already made the claim by now, so Holds gives a settled answer and a copy
        // without the slot goes away with its scene.
        if (single.Holds(this)) DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy() => single.Release(this);

    // ---- cash and score ----

    public int UpdateCash(int _value)
    {
        // A missing balance counts as InitialCoins: on a fresh profile with the default 1000,
        // UpdateCash(500) stores 1500. Spending passes a negative amount, and nothing here stops
        // the result going below zero, so call CanBuy first.
        int balance = Saturating(EncryptedPrefs.GetInt(COINS_KEY, InitialCoins), _value);
        EncryptedPrefs.SetInt(COINS_KEY, balance);
        return balance;
    }

    /// <summary>A + b held at the ends of int: a gain never lowers a balance, a spend never raises it.</summary>
    public static int Saturating(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>A × k held at the ends of int (result-screen multipliers).</summary>
    public static int SaturatingTimes(int a, int k) => (int)Math.Clamp((long)a * k, int.MinValue, int.MaxValue);

    /// <summary>The balance as stored; a fresh profile has the starting coins, the same figure a first payment adds to.</summary>
    public int GetCash() => EncryptedPrefs.GetInt(COINS_KEY, InitialCoins);

    /// <summary>
    /// The exact price is enough: with 1000 coins, 1000 passes and 1001 does not. No cash is taken.
    /// </summary>
    public bool CanBuy(int _value) => EncryptedPrefs.GetInt(COINS_KEY, InitialCoins) >= _value;

    public void AddFreeCoin() => EncryptedPrefs.SetInt(COINS_KEY, 20000);

    public void UpdateScore(int _value)
    {
        // Only a strictly higher score is written. As a missing score reads as 0, a first result
        // of 0 or less stores nothing.
        if (_value > EncryptedPrefs.GetInt(SCORE_KEY, 0)) EncryptedPrefs.SetInt(SCORE_KEY, _value);
    }

    public int GetHeighestScore() => EncryptedPrefs.GetInt(SCORE_KEY, 0);

    // ---- cars ----

    public void BuyCarwith_coin(string _carName)
    {
        // Marks ownership only; the price has to be taken separately through UpdateCash.
        EncryptedPrefs.SetInt(WEAPONS_BOUGHT_KEY + _carName, 1);
        Log.Debug(_carName);
        Log.Debug(EncryptedPrefs.GetInt(WEAPONS_BOUGHT_KEY + _carName, 0).ToString(CultureInfo.InvariantCulture));
    }

    public void BuyCar(string _carName) => BuyCarwith_coin(_carName);

    public bool IsCarBought(string _carName) => EncryptedPrefs.GetInt(WEAPONS_BOUGHT_KEY + _carName, 0) == 1;

    public int GetRemainCarVideos(string _carName, int defaultVideosCount)
    {
        string key = WEAPONS_KEY + _carName;
        // The first call for a car stores defaultVideosCount, and later calls return the stored
        // count whatever default they pass. Raising the default therefore has no effect on cars
        // already looked up.
        if (EncryptedPrefs.HasKey(key)) return EncryptedPrefs.GetInt(key, 0);
        EncryptedPrefs.SetInt(key, defaultVideosCount);
        return defaultVideosCount;
    }

    public int UpdateCarVideos(string _carName)
    {
        string key = WEAPONS_KEY + _carName;
        // Counts one video off: a stored 3 becomes 2. A missing key reads as 0 here, so
        // GetRemainCarVideos must have stored the starting count first.
        int left = Saturating(EncryptedPrefs.GetInt(key, 0), -1);
        EncryptedPrefs.SetInt(key, left);
        return left;
    }

    public void SetLastSelectedCar(int _value) => EncryptedPrefs.SetInt(LAST_WEAPON_KEY, _value);
    public int GetLastSelectedCar() => EncryptedPrefs.GetInt(LAST_WEAPON_KEY, 0);

    // ---- choices and flags ----

    public int GetLanguageSelected() => EncryptedPrefs.GetInt(LANG_KEY, 0);
    public void SetLanguage(int _value) => EncryptedPrefs.SetInt(LANG_KEY, _value);
    /// <summary>
    /// Tests for the key itself, because GetLanguageSelected returns 0 both for a stored index 0
    /// and for no choice yet.
    /// </summary>
    public bool IsLanguageSelected() => EncryptedPrefs.HasKey(LANG_KEY);

    /// <summary>
    /// Sound, music and slow motion read as 1 when nothing is stored, so a new profile starts with
    /// them on.
    /// </summary>
    public int GetSoundsPrefs() => EncryptedPrefs.GetInt(SOUND_KEY, 1);
    public void SetSoundPrefs(int _value) => EncryptedPrefs.SetInt(SOUND_KEY, _value);
    public int GetMusicPrefs() => EncryptedPrefs.GetInt(MUSIC_KEY, 1);
    public void SetMusicPrefs(int _value) => EncryptedPrefs.SetInt(MUSIC_KEY, _value);

    public void ShareRewardClaimed() => EncryptedPrefs.SetInt(SHARE_CLAIMED_KEY, 1);
    public bool IsShareClaimed() => EncryptedPrefs.GetInt(SHARE_CLAIMED_KEY, 0) == 1;

    public void SetRateDone() => EncryptedPrefs.SetInt(RATE_US, 1);
    public bool IsRateDisplayed() => EncryptedPrefs.GetInt(RATE_US, 0) != 0;

    /// <summary>
    /// Adds to the stored count despite the Set in its name: with 2 stored, passing 1 stores 3.
    /// </summary>
    public void SetIncPromoCount(int _value) => EncryptedPrefs.SetInt(PROMO_COUNT, Saturating(EncryptedPrefs.GetInt(PROMO_COUNT, 0), _value));
    public int GetIncPromoCount() => EncryptedPrefs.GetInt(PROMO_COUNT, 0);

    public void SetHDMode(int _value) => EncryptedPrefs.SetInt(HDMode, _value);
    public int GetHDMode() => EncryptedPrefs.GetInt(HDMode, 0);

    public void SetSlowMo(int _value) => EncryptedPrefs.SetInt(MC_SLOWMO, _value);
    public int GetSlowMo() => EncryptedPrefs.GetInt(MC_SLOWMO, 1);

    // ---- per-car looks (car name first in these keys) ----

    public void SetColor(Color color, string carName) => EncryptedPrefs.SetString(carName + MC_COLOR, ColorToHex(color));

    /// <summary>The stored paint; white when none is stored (callers ask <see cref="IsColorApplied"/> first).</summary>
    public Color GetColor(string carName) => HexToColor(EncryptedPrefs.GetString(carName + MC_COLOR, ""));

    public bool IsColorApplied(string carName) => EncryptedPrefs.HasKey(carName + MC_COLOR);

    public void SetCarSettings(CarSettings _settings, string _carName, float _value)
    {
        string key = SettingsKey(_settings, _carName);
        // CarSettings.none gives a null key and is dropped without an error.
        if (key != null) EncryptedPrefs.SetFloat(key, _value);
    }

    public float GetCarSettings(CarSettings _settings, string _carName)
    {
        string key = SettingsKey(_settings, _carName);
        // -1 means the setting has no key, while 0 can be a stored zero or a value never saved;
        // HasCarSettings tells those two apart.
        return key == null ? -1f : EncryptedPrefs.GetFloat(key, 0f);
    }

    public bool HasCarSettings(CarSettings _settings, string _carName)
    {
        string key = SettingsKey(_settings, _carName);
        return key != null && EncryptedPrefs.HasKey(key);
    }

    string SettingsKey(CarSettings s, string carName) => s switch
    {
        CarSettings.Suspension => carName + MC_CAR_SETTING_SUSPENSION,
        CarSettings.Camber => carName + MC_CAR_SETTING_CAMBER,
        _ => null,
    };

    public void SetCarRims(string carName, int rimIndex) => EncryptedPrefs.SetInt(carName + MC_RIMS, rimIndex);
    /// <summary>
    /// Index 0 also stands for nothing stored, so a caller cannot tell the two apart from this
    /// result.
    /// </summary>
    public int GetCarRims(string carName) => EncryptedPrefs.GetInt(carName + MC_RIMS, 0);

    public void SetColorMaterial(string _carName, int _index) => EncryptedPrefs.SetInt(_carName + MC_COLOR_MATERIAL, _index);
    public int GetColorMaterial(string _carName) => EncryptedPrefs.GetInt(_carName + MC_COLOR_MATERIAL, 0);
    /// <summary>
    /// Needed because GetColorMaterial returns 0 for a missing key as well as for a saved index 0.
    /// </summary>
    public bool IsMaterialSaved(string _carName) => EncryptedPrefs.HasKey(_carName + MC_COLOR_MATERIAL);

    // ---- colour text form: RRGGBB, alpha dropped ----

    public static string ColorToHex(Color color)
    {
        // Fills the six characters in place, two for each channel at offsets 0, 2 and 4. The
        // colour goes in as the state argument because a static lambda cannot capture it.
        return string.Create(6, color, static (span, c) =>
        {
            WriteByte(span, 0, Channel(c.r));
            WriteByte(span, 2, Channel(c.g));
            WriteByte(span, 4, Channel(c.b));
        });
    }

    static byte Channel(float v)
    {
        // Math.Clamp passes NaN through, so it has to be replaced before the clamp and the cast to
        // byte.
        if (float.IsNaN(v)) v = 0f;
        // Out-of-range channels are held to 0..1 first, so the cast cannot overflow. Halves round
        // up: 0.5 gives 127.5, then 128, written as 80.
        return (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.AwayFromZero);
    }

    static void WriteByte(Span<char> s, int at, byte b)
    {
        const string digits = "0123456789ABCDEF";
        // The high four bits pick the first digit and the low four the second: 140 is 8 and 12,
        // giving 8C.
        s[at] = digits[b >> 4];
        s[at + 1] = digits[b & 0xF];
    }

    /// <summary>Parses RRGGBB in either letter case; alpha is always 1. Unreadable text gives white.</summary>
    public static Color HexToColor(string hex)
    {
        // The length test must come first, since the slices would throw on shorter text.
        // Characters after the sixth are ignored, and one bad pair makes the whole colour white.
        if (hex == null || hex.Length < 6
            || !byte.TryParse(hex.AsSpan(0, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte r)
            || !byte.TryParse(hex.AsSpan(2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte g)
            || !byte.TryParse(hex.AsSpan(4, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte b))
            return Color.white;
        return new Color(r / 255f, g / 255f, b / 255f, 1f);
    }
}
