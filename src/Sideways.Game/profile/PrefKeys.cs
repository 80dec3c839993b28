/*
 * Names the keys the game saves under and describes them in one table. The constants and the small
 * builder methods give the actual key text, while All records for each key its store, type,
 * default and meaning, writing variable parts as {name} or {n}. PlayerInventory takes its keys
 * from the constants and joins car names on itself, so a change to how a builder joins them must
 * be repeated there. Key text is the link to data already saved: altering it leaves the old value
 * behind, unread. Default is descriptive text and not always a parsable value, as with "none" or
 * "absent".
 */
namespace Sideways.Game;

/// <summary>
/// Tells which of the two stores holds a key; a read from the other store will not find it.
/// </summary>
public enum PrefStore { Encrypted, Plain }
/// <summary>
/// Text also carries values with no type of their own here, such as paint colours, times and JSON.
/// </summary>
public enum PrefType { Int, Float, Text }

/// <summary>One stored key of the game: where it lives, what it holds and what a read of a missing key gives.</summary>
public readonly record struct PrefKey(string Key, PrefStore Store, PrefType Type, string Default, string Meaning)
{
    /// <summary>True for keys that take a car name or an index (prefix or suffix).</summary>
    public bool IsPattern => Key.Contains('{');
}

/// <summary>
/// Every key the game keeps between runs. The profile's keys sit in the encrypted store, the rest in
/// the plain one. Keys that carry a car name or index are built by the methods below; the table
/// writes them as patterns.
/// </summary>
public static class PrefKeys
{
    // Encrypted store: the profile.
    public const string Score = "MC_SKENC";
    /// <summary>
    /// The profile's cash, separate from Coins2, which is a different key in the plain store.
    /// </summary>
    public const string Coins = "MC_CKENC";
    /// <summary>
    /// Counts down the videos still to watch, whereas RewardCar and UnlockCarAd count up the videos
    /// watched.
    /// </summary>
    public const string CarVideosPrefix = "MC_WKENC";
    /// <summary>
    /// One letter longer than the videos prefix, so the two give different keys for the same car:
    /// MC_WBKENCVan and MC_WKENCVan.
    /// </summary>
    public const string CarBoughtPrefix = "MC_WBKENC";
    public const string Music = "MC_MUSICENC";
    public const string Sound = "MC_SOUNDENC";
    /// <summary>
    /// Whether this key exists matters as well as its value: PlayerInventory takes a stored 0 as a
    /// language already chosen.
    /// </summary>
    public const string Language = "MC_LKENC";
    public const string LastCar = "MC_LWKENC";
    public const string ShareClaimed = "MC_SCK";
    /// <summary>
    /// Kept apart from RateUsShown, which records the answer to the rate prompt in the plain store.
    /// </summary>
    public const string RateUs = "MC_RUENC";
    public const string PromoCount = "MC_PCENC1";
    public const string HdMode = "MC_HDENC";
    public const string SlowMo = "MC_SM";
    /// <summary>
    /// Goes after the car name, so a car called Van keeps its paint under VanMC_CC. The key's
    /// presence is what marks the car as painted.
    /// </summary>
    public const string ColorSuffix = "MC_CC";
    public const string SuspensionSuffix = "MC_CSS";
    public const string CamberSuffix = "MC_CSC";
    public const string RimsSuffix = "MC_RIMS";
    /// <summary>
    /// Presence matters here too, as index 0 is a valid choice and also the value read when nothing
    /// is saved.
    /// </summary>
    public const string ColorMaterialSuffix = "MC_CM";

    // Plain store.
    public const string MyVolume = "myVolume";
    /// <summary>
    /// The table gives two defaults, "0 / 1", so check the reader concerned before relying on what
    /// a missing key means.
    /// </summary>
    public const string QualityLevel = "QualityLevel";
    public const string Graphics = "Graphics";
    public const string ControllerType = "ControllerType";
    public const string Cnt = "cnt";
    public const string Box = "box";
    public const string Audi = "audi";
    /// <summary>
    /// The finished state is 5, not 1, so a plain true-or-false test against 1 would miss it.
    /// </summary>
    public const string Initial = "Initial";
    /// <summary>
    /// Acceptance is shown by the key being present, whatever number it holds. Storing 0 would not
    /// withdraw it; the key has to be deleted.
    /// </summary>
    public const string PrivacyPolicy = "PrivacyPolicy";
    public const string IsSecondTime = "isSecondTime";
    /// <summary>
    /// Works by presence as well: once the key exists, the first-run values count as written.
    /// </summary>
    public const string OnceOne = "OnceOne";
    public const string SpinAvail = "SpinAvail";
    public const string RadomValue = "RadomValue";
    /// <summary>
    /// Defaults to 2, open world. The numbers run from 1 to 5, so 0 is not a mode.
    /// </summary>
    public const string Mode = "Mode";
    public const string Timing = "timing";
    /// <summary>
    /// A passing state kept in the store: it is 1 only while a loading overlay runs.
    /// </summary>
    public const string CheckForMissionDuringLoading = "CheckForMissionDuringLoading";
    public const string SelectedChar = "SelectedChar";
    /// <summary>
    /// Chooses the screen to open: 1 leads to the garage, and the default 0 to the main menu.
    /// </summary>
    public const string GoToGarage = "goTogarage";
    public const string AdsLoad = "adsload";
    public const string RampValue = "RampValue";
    public const string Nitro = "nitro";
    /// <summary>
    /// The next level to play for drift; mega-ramp and checkpoint levels keep their own counters in
    /// the two keys below.
    /// </summary>
    public const string SelectedDriftLevel = "SelectedDriftLevel";
    public const string SelectedMegaRampLevel = "SelectedMegaRampLevel";
    public const string SelectedDCheckpointLevel = "SelectedDCheckpointLevel";
    public const string LevelNo = "levelNo";
    public const string UnlockedLevel = "unlockedlevel";
    public const string TopSpeed = "TopSpeed";
    public const string SpinCount = "SpinCount";
    public const string OneSpinFree = "OneSpinFree";
    /// <summary>
    /// Stored as text, like TimerKey below, so it must be read as a string and parsed, with empty
    /// text meaning nothing saved yet.
    /// </summary>
    public const string LastSpinResetTime = "LastSpinResetTime";
    public const string TimerKey = "TIMER_KEY";
    public const string HealthKits = "HealthKits";
    public const string Nos = "NOS";
    public const string SpinOnceopened = "SpinOnceopened";
    /// <summary>
    /// Text holding a time, not to be confused with the integer LastClaimedDay, whose key also
    /// starts with a small letter.
    /// </summary>
    public const string LastClaimed = "LastClaimed";
    public const string Timepassed = "Timepassed";
    public const string Clicked = "clicked";
    public const string LastClaimedDay = "lastClaimedDay";
    /// <summary>
    /// A tick count is a 64-bit number, too large for the Int type, so it is saved as text.
    /// </summary>
    public const string LeaveTimeData = "LeaveTimeData";
    public const string FirstFlow = "FirstFlow";
    /// <summary>
    /// Shares only its name with Coins: this one belongs to the reward panel, and PlayerInventory
    /// does not touch it.
    /// </summary>
    public const string Coins2 = "coins";
    public const string RateUsShown = "RateUs_Shown";
    public const string UserName = "userName";
    public const string UserAge = "userAge";
    /// <summary>
    /// Holds a whole structure as JSON in one string, so a change to the wheel table's shape
    /// affects text already saved.
    /// </summary>
    public const string MyData = "MyData";
    /// <summary>The pet that walks with the character (not a key of the older game: its choice was not kept).</summary>
    public const string PetId = "SelectedPet";
    /// <summary>Best scores of the drift arena and the stunt park (new venues, new keys).</summary>
    public const string DriftArenaBest = "DriftArenaBest";
    public const string StuntParkBest = "StuntParkBest";
    /// <summary>The best lap of the race track, in seconds.</summary>
    public const string RacingBestLap = "RacingBestLap";

    // Keys with a car name or an index.
    public static string CarVideos(string carName) => CarVideosPrefix + carName;
    /// <summary>
    /// Gives the same text as PlayerInventory's own join of prefix and name; IsCarBought looks for
    /// the value 1 under it.
    /// </summary>
    public static string CarBought(string carName) => CarBoughtPrefix + carName;
    /// <summary>
    /// The name comes first for this and the other look keys, and last for the videos and bought
    /// keys. Swapping the order gives a key that nothing was saved under.
    /// </summary>
    public static string CarColor(string carName) => carName + ColorSuffix;
    public static string CarSuspension(string carName) => carName + SuspensionSuffix;
    public static string CarCamber(string carName) => carName + CamberSuffix;
    public static string CarRims(string carName) => carName + RimsSuffix;
    public static string CarColorMaterial(string carName) => carName + ColorMaterialSuffix;
    /// <summary>
    /// One key for each level number: AbortLevelsDrift(3) gives AbortLevels_Drift3, matching the
    /// table's {n} pattern. The value 5 asks for that level to be replayed first.
    /// </summary>
    public static string AbortLevelsDrift(int n) => "AbortLevels_Drift" + n;
    public static string AbortLevelsMegaRamp(int n) => "AbortLevels_MegaRamp" + n;
    public static string AbortLevelsCheckpoint(int n) => "AbortLevels_Checkpoint" + n;
    public static string Day(int n) => "Day" + n;
    /// <summary>
    /// Keyed by car index, while UnlockCarAd is keyed by car name. Reordering the cars would attach
    /// these saved counts to different ones.
    /// </summary>
    public static string RewardCar(int n) => "RewardCar" + n;
    public static string UnlockCarAd(string carName) => "UnlockCarAd" + carName;
    /// <summary>
    /// Unlocked is stored as 5 here, unlike CarBought, where owned is 1.
    /// </summary>
    public static string MyCar(int n) => "myCar" + n;
    public static string Vehicle(int n) => "Vehicle" + n;
    /// <summary>
    /// The underscore before the number is part of the key: VideoRewardViews(2) gives
    /// VideoReward_Views_2.
    /// </summary>
    public static string VideoRewardViews(int n) => "VideoReward_Views_" + n;

    /// <summary>
    /// Short aliases that keep the table rows readable. Being compile-time constants, they have
    /// their values before All is built, wherever they are declared.
    /// </summary>
    const PrefStore E = PrefStore.Encrypted, P = PrefStore.Plain;
    const PrefType I = PrefType.Int, F = PrefType.Float, T = PrefType.Text;

    /// <summary>The whole table. Defaults are those of the main reader; some readers use their own.</summary>
    public static readonly PrefKey[] All =
    {
        new(Score, E, I, "0", "best score"),
        new(Coins, E, I, "InitialCoins (0 in GetCash)", "cash balance"),
        new(CarVideosPrefix + "{name}", E, I, "0", "videos still to watch for a car"),
        new(CarBoughtPrefix + "{name}", E, I, "0", "1 = car owned"),
        new(Music, E, I, "1", "music on"),
        new(Sound, E, I, "1", "sound effects on"),
        new(Language, E, I, "0", "language index"),
        new(LastCar, E, I, "0", "car last selected in the garage"),
        new(ShareClaimed, E, I, "0", "share reward claimed"),
        new(RateUs, E, I, "0", "rate request done"),
        new(PromoCount, E, I, "0", "cross-promotion counter"),
        new(HdMode, E, I, "0", "post-processing mode"),
        new(SlowMo, E, I, "1", "slow motion on"),
        new("{name}" + ColorSuffix, E, T, "none", "paint, RRGGBB"),
        new("{name}" + SuspensionSuffix, E, F, "0", "suspension"),
        new("{name}" + CamberSuffix, E, F, "0", "camber"),
        new("{name}" + RimsSuffix, E, I, "0", "rims index"),
        new("{name}" + ColorMaterialSuffix, E, I, "0", "colour material index"),

        new(MyVolume, P, F, "1", "master volume"),
        new(QualityLevel, P, I, "0 / 1", "graphics quality"),
        new(Graphics, P, I, "0", "graphics choice"),
        new(ControllerType, P, I, "0", "controller type"),
        new(Cnt, P, I, "0", "control scheme"),
        new(Box, P, I, "0", "controls settings tab"),
        new(Audi, P, I, "0", "audio/graphics tab"),
        new(Initial, P, I, "0", "5 = first run done"),
        new(PrivacyPolicy, P, I, "absent", "present = privacy notice accepted"),
        new(IsSecondTime, P, I, "0", "starts of the returning-user check"),
        new(OnceOne, P, I, "absent", "present = first-run values written"),
        new(SpinAvail, P, I, "0", "first-run spin"),
        new(RadomValue, P, I, "0", "first-run value"),
        new(Mode, P, I, "2", "1 levels, 2 open world, 3 drift, 4 stunt, 5 racing"),
        new(Timing, P, I, "0", "1 = timed test drive"),
        new(CheckForMissionDuringLoading, P, I, "0", "1 while a loading overlay runs"),
        new(SelectedChar, P, I, "0", "character index"),
        new(GoToGarage, P, I, "0", "1 = open the garage, not the main menu"),
        new(AdsLoad, P, I, "0", "1 on return to the main menu"),
        new(RampValue, P, I, "0", "jump ramps left"),
        new(Nitro, P, I, "0", "nitro charges"),
        new(SelectedDriftLevel, P, I, "0", "next drift level"),
        new(SelectedMegaRampLevel, P, I, "0", "next mega-ramp level"),
        new(SelectedDCheckpointLevel, P, I, "0", "next checkpoint level"),
        new("AbortLevels_Drift{n}", P, I, "0", "5 = replay drift level n first"),
        new("AbortLevels_MegaRamp{n}", P, I, "0", "5 = replay mega-ramp level n first"),
        new("AbortLevels_Checkpoint{n}", P, I, "0", "5 = replay checkpoint level n first"),
        new(LevelNo, P, I, "0", "level number"),
        new(UnlockedLevel, P, I, "0", "levels unlocked"),
        new(TopSpeed, P, I, "0", "top speed"),
        new(SpinCount, P, I, "0", "spin wheel"),
        new(OneSpinFree, P, I, "0", "spin wheel"),
        new(LastSpinResetTime, P, T, "", "spin wheel reset time"),
        new(TimerKey, P, T, "", "spin wheel timer"),
        new(HealthKits, P, I, "0", "spin wheel prize"),
        new(Nos, P, I, "0", "spin wheel prize"),
        new(SpinOnceopened, P, I, "0", "spin wheel opened once"),
        new(LastClaimed, P, T, "", "daily reward time"),
        new(Timepassed, P, F, "0", "daily reward"),
        new(Clicked, P, I, "0", "daily reward"),
        new(LastClaimedDay, P, I, "0", "daily reward"),
        new("Day{n}", P, I, "0", "daily reward day n"),
        new(LeaveTimeData, P, T, "", "quit time as ticks"),
        new(FirstFlow, P, I, "0", "daily reward first flow"),
        new(Coins2, P, I, "0", "reward panel"),
        new(RateUsShown, P, I, "0", "rate prompt answered"),
        new(UserName, P, T, "ENTER NAME", "player name"),
        new(UserAge, P, I, "0", "player age"),
        new(MyData, P, T, "absent", "wheel table as JSON"),
        new(PetId, P, I, "0", "chosen pet"),
        new(DriftArenaBest, P, I, "0", "best drift arena score"),
        new(StuntParkBest, P, I, "0", "best stunt park score"),
        new(RacingBestLap, P, F, "0", "best race lap, seconds"),
        new("RewardCar{n}", P, I, "0", "videos watched for car index n"),
        new("UnlockCarAd{name}", P, I, "0", "videos watched for that car"),
        new("myCar{n}", P, I, "0", "5 = car n unlocked"),
        new("Vehicle{n}", P, I, "0", "car n"),
        new("VideoReward_Views_{n}", P, I, "0", "store video views"),
    };
}
