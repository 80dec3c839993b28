/*
 * Checks the player profile component PlayerInventory: balance, best score, per-car values,
 * colours, flags, its single instance and its survival across restarts. NewProfile builds the
 * component in an empty scene; the tests then call its methods and compare the results with its
 * getters and, in places, with the raw keys in EncryptedPrefs. Those raw checks pin the saved
 * format, so a changed key or colour text fails here before it can orphan existing saves.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Profile;

public class PlayerInventoryTests : GameTestBase
{
    /// <summary>
    /// Per-car keys hold the object name whole, "(Clone)" included, so a shortened name would
    /// address a different record.
    /// </summary>
    const string Car = "Mustang(Clone)";

    PlayerInventory NewProfile(int initialCoins = 1000, bool deleteAll = false)
    {
        // Settings go in before the component wakes, as a scene sets them.
        var go = new GameObject("PlayerInventory");
        // An inactive object holds back the component's wake-up. On an active one AddComponent
        // would wake it at once, before InitialCoins and DeleteAll are set, and the delete switch
        // would come too late.
        go.SetActive(false);
        var p = go.AddComponent<PlayerInventory>();
        p.InitialCoins = initialCoins;
        p.DeleteAll = deleteAll;
        go.SetActive(true);
        return p;
    }

    [Fact]
    public void Fresh_profile_reads_the_documented_defaults()
    {
        LoadEmptyScene();
        var p = NewProfile();
        // The balance shown is the balance a first payment adds to: the starting coins.
        Assert.Equal(p.InitialCoins, p.GetCash());
        Assert.Equal(0, p.GetHeighestScore());
        // Defaults are not all zero: sounds, music and slow motion read 1 with nothing stored, so
        // a missing key and a stored 0 mean different things.
        Assert.Equal(1, p.GetSoundsPrefs());
        Assert.Equal(1, p.GetMusicPrefs());
        Assert.Equal(0, p.GetLanguageSelected());
        Assert.False(p.IsLanguageSelected());
        Assert.Equal(0, p.GetLastSelectedCar());
        Assert.Equal(0, p.GetHDMode());
        Assert.Equal(1, p.GetSlowMo());
        Assert.Equal(0, p.GetIncPromoCount());
        Assert.False(p.IsRateDisplayed());
        Assert.False(p.IsShareClaimed());
        Assert.False(p.IsCarBought(Car));
        Assert.False(p.IsColorApplied(Car));
        Assert.False(p.IsMaterialSaved(Car));
        Assert.Equal(0, p.GetColorMaterial(Car));
        Assert.Equal(0, p.GetCarRims(Car));
        Assert.Equal(0f, p.GetCarSettings(PlayerInventory.CarSettings.Suspension, Car));
        // An unset setting reads 0, which is also a valid value; HasCarSettings is what tells the
        // two apart.
        Assert.False(p.HasCarSettings(PlayerInventory.CarSettings.Camber, Car));
    }

    /// <summary>
    /// Until something is stored the balance is InitialCoins, and the first payment builds on that:
    /// 300 + 5000 = 5300, which UpdateCash both returns and stores. Taking 6000 away then leaves
    /// -700.
    /// </summary>
    [Fact]
    public void Balance_starts_from_initial_coins_when_shown_spent_or_compared()
    {
        LoadEmptyScene();
        var p = NewProfile(initialCoins: 300);
        Assert.Equal(300, p.GetCash());
        Assert.True(p.CanBuy(300));
        Assert.False(p.CanBuy(301));

        Assert.Equal(5300, p.UpdateCash(5000));
        Assert.Equal(5300, p.GetCash());
        Assert.Equal(5300, EncryptedPrefs.GetInt("MC_CKENC"));

        // No lower bound: callers check before spending.
        Assert.Equal(-700, p.UpdateCash(-6000));
        // CanBuy compares the balance with the price, so at -700 even a price of 0 is refused.
        Assert.False(p.CanBuy(0));
    }

    /// <summary>
    /// AddFreeCoin sets the balance rather than adding to it, so 999999 falls to 20000 just as 0
    /// rises to it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(123)]
    [InlineData(999999)]
    public void Free_coins_replace_the_balance_with_exactly_20000(int before)
    {
        LoadEmptyScene();
        var p = NewProfile(initialCoins: 0);
        p.UpdateCash(before);
        p.AddFreeCoin();
        Assert.Equal(20000, p.GetCash());
    }

    /// <summary>
    /// A lower or equal score leaves the stored 50 alone; 51 is the first that replaces it.
    /// </summary>
    [Fact]
    public void Best_score_only_rises()
    {
        LoadEmptyScene();
        var p = NewProfile();
        p.UpdateScore(50);
        p.UpdateScore(20);
        Assert.Equal(50, p.GetHeighestScore());
        p.UpdateScore(50);
        Assert.Equal(50, p.GetHeighestScore());
        p.UpdateScore(51);
        Assert.Equal(51, p.GetHeighestScore());
    }

    /// <summary>
    /// Pairs each write with the raw key it must create. Keys come in two shapes, prefix then car
    /// name and car name then suffix. Both ways of buying share one key, and GetRemainCarVideos
    /// belongs here although it is a getter, because it stores its starting count on first use.
    /// </summary>
    public static TheoryData<string, Action<PlayerInventory>> PerCarWrites => new()
    {
        { "MC_WBKENC" + Car, p => p.BuyCar(Car) },
        { "MC_WBKENC" + Car, p => p.BuyCarwith_coin(Car) },
        { "MC_WKENC" + Car, p => p.GetRemainCarVideos(Car, 3) },
        { Car + "MC_CC", p => p.SetColor(Color.red, Car) },
        { Car + "MC_CSS", p => p.SetCarSettings(PlayerInventory.CarSettings.Suspension, Car, 0.3f) },
        { Car + "MC_CSC", p => p.SetCarSettings(PlayerInventory.CarSettings.Camber, Car, -2f) },
        { Car + "MC_RIMS", p => p.SetCarRims(Car, 4) },
        { Car + "MC_CM", p => p.SetColorMaterial(Car, 2) },
    };

    [Theory]
    [MemberData(nameof(PerCarWrites))]
    public void Per_car_values_use_their_own_key_shape(string expectedKey, Action<PlayerInventory> write)
    {
        LoadEmptyScene();
        var p = NewProfile();
        write(p);
        Assert.True(EncryptedPrefs.HasKey(expectedKey));
        Assert.False(Prefs.HasKey(expectedKey));
        // The other shape must not appear: prefix keys never get the car name first and vice versa.
        string swapped = expectedKey.StartsWith(Car) ? expectedKey[Car.Length..] + Car : Car + expectedKey[..^Car.Length];
        // The part before or after the car name changes sides: "Mustang(Clone)MC_CC" gives
        // "MC_CCMustang(Clone)", which must not exist.
        Assert.False(EncryptedPrefs.HasKey(swapped));
    }

    /// <summary>
    /// Writes several values for one car to show that they do not overwrite each other, and asks
    /// for a second car to show that a purchase stays with its own name.
    /// </summary>
    [Fact]
    public void Per_car_values_read_back_per_car()
    {
        LoadEmptyScene();
        var p = NewProfile();
        p.BuyCar(Car);
        p.SetCarRims(Car, 4);
        p.SetColorMaterial(Car, 2);
        p.SetCarSettings(PlayerInventory.CarSettings.Suspension, Car, 0.25f);
        p.SetCarSettings(PlayerInventory.CarSettings.Camber, Car, -1.5f);

        Assert.True(p.IsCarBought(Car));
        Assert.False(p.IsCarBought("Other(Clone)"));
        Assert.Equal(4, p.GetCarRims(Car));
        Assert.True(p.IsMaterialSaved(Car));
        Assert.Equal(2, p.GetColorMaterial(Car));
        Assert.Equal(0.25f, p.GetCarSettings(PlayerInventory.CarSettings.Suspension, Car));
        Assert.Equal(-1.5f, p.GetCarSettings(PlayerInventory.CarSettings.Camber, Car));
        Assert.True(p.HasCarSettings(PlayerInventory.CarSettings.Suspension, Car));
    }

    /// <summary>
    /// The none member has no key behind it: writing is ignored and reading gives -1, unlike the 0
    /// of an unset real setting. The last two checks make sure that the 5 did not land under
    /// another setting.
    /// </summary>
    [Fact]
    public void The_none_setting_writes_and_reads_nothing()
    {
        LoadEmptyScene();
        var p = NewProfile();
        p.SetCarSettings(PlayerInventory.CarSettings.none, Car, 5f);
        Assert.Equal(-1f, p.GetCarSettings(PlayerInventory.CarSettings.none, Car));
        Assert.False(p.HasCarSettings(PlayerInventory.CarSettings.none, Car));
        Assert.False(p.HasCarSettings(PlayerInventory.CarSettings.Suspension, Car));
        Assert.False(p.HasCarSettings(PlayerInventory.CarSettings.Camber, Car));
    }

    /// <summary>
    /// The first call stores its argument as the count; the second passes 9 but still gets 2,
    /// because a stored count wins. Each UpdateCarVideos then takes one away and returns what is
    /// left: 1, 0, -1.
    /// </summary>
    [Fact]
    public void Car_videos_are_seeded_once_then_count_down_without_a_floor()
    {
        LoadEmptyScene();
        var p = NewProfile();
        Assert.Equal(2, p.GetRemainCarVideos(Car, 2));
        Assert.Equal(2, p.GetRemainCarVideos(Car, 9));
        Assert.Equal(1, p.UpdateCarVideos(Car));
        Assert.Equal(0, p.UpdateCarVideos(Car));
        Assert.Equal(-1, p.UpdateCarVideos(Car));

        // A car that was never seeded counts down from 0, so its first update gives -1 and stores
        // it.
        Assert.Equal(-1, p.UpdateCarVideos("Fresh(Clone)"));
        Assert.Equal(-1, EncryptedPrefs.GetInt("MC_WKENCFresh(Clone)"));
    }

    /// <summary>
    /// Writes 2 straight to the keys, since the value 1 could not tell a "not zero" test from an
    /// "equals one" test.
    /// </summary>
    [Fact]
    public void Rate_flag_accepts_any_non_zero_but_share_flag_only_one()
    {
        LoadEmptyScene();
        var p = NewProfile();
        EncryptedPrefs.SetInt("MC_RUENC", 2);
        EncryptedPrefs.SetInt("MC_SCK", 2);
        Assert.True(p.IsRateDisplayed());
        Assert.False(p.IsShareClaimed());
        p.ShareRewardClaimed();
        Assert.True(p.IsShareClaimed());
    }

    /// <summary>
    /// SetIncPromoCount adds to the stored count despite its name: 2 and then 3 give 5. Language 0
    /// is also what an untouched profile reads, so IsLanguageSelected has to go by the stored key
    /// and not by the value.
    /// </summary>
    [Fact]
    public void Promo_count_adds_and_language_counts_as_chosen_once_stored()
    {
        LoadEmptyScene();
        var p = NewProfile();
        p.SetIncPromoCount(2);
        p.SetIncPromoCount(3);
        Assert.Equal(5, p.GetIncPromoCount());
        p.SetLanguage(0);
        Assert.True(p.IsLanguageSelected());
    }

    /// <summary>
    /// Channels are limited to 0..1, multiplied by 255 and rounded to the nearest whole number. So
    /// 0.5 gives 127.5 and is written 80 (128), -3 gives 00, 7 gives FF and 0.2 gives 33 (51). The
    /// last row sits close to the rounding edges: 0.0019 makes 0.48 and 00, 0.0021 makes 0.54 and
    /// 01, 0.998 makes 254.49 and FE.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f, "FF8000")]
    [InlineData(0f, 0f, 0f, 0f, "000000")]
    [InlineData(1f, 1f, 1f, 0.2f, "FFFFFF")]
    [InlineData(-3f, 7f, 0.2f, 1f, "00FF33")]
    [InlineData(0.0019f, 0.0021f, 0.998f, 1f, "0001FE")]
    public void Colour_text_is_six_upper_case_digits_without_alpha(float r, float g, float b, float a, string expected)
    {
        LoadEmptyScene();
        var p = NewProfile();
        Assert.Equal(expected, PlayerInventory.ColorToHex(new Color(r, g, b, a)));
        p.SetColor(new Color(r, g, b, a), Car);
        Assert.Equal(expected, EncryptedPrefs.GetString(Car + "MC_CC"));
        Assert.True(p.IsColorApplied(Car));
    }

    /// <summary>
    /// Saving a colour loses precision: 0.61 becomes 156 of 255 and reads back as about 0.6118, and
    /// 0.999 becomes a full 1. Alpha is not stored, so the 0.25 written comes back as 1.
    /// </summary>
    [Fact]
    public void Colour_read_back_keeps_each_channel_to_a_byte_and_alpha_one()
    {
        LoadEmptyScene();
        var p = NewProfile();
        var written = new Color(0.31f, 0.61f, 0.999f, 0.25f);
        p.SetColor(written, Car);
        var read = p.GetColor(Car);
        Assert.Equal(MathF.Round(0.31f * 255f) / 255f, read.r, 5);
        Assert.Equal(MathF.Round(0.61f * 255f) / 255f, read.g, 5);
        Assert.Equal(1f, read.b, 5);
        Assert.Equal(1f, read.a);
        Assert.NotEqual(written.g, read.g);
    }

    [Theory]
    [InlineData("ff8000")]
    [InlineData("Ff8000")]
    [InlineData("FF8000")]
    public void Colour_text_parses_in_either_letter_case(string text)
    {
        var c = PlayerInventory.HexToColor(text);
        Assert.Equal(new Color(1f, 128f / 255f, 0f, 1f), c);
    }

    /// <summary>
    /// Text that is empty, too short, of the right length but not hexadecimal, or null gives white
    /// instead of an exception, so a damaged save still yields a usable colour.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("FF80")]
    [InlineData("GG0000")]
    [InlineData(null)]
    public void Unreadable_colour_text_gives_white(string text) => Assert.Equal(Color.white, PlayerInventory.HexToColor(text));

    [Fact]
    public void A_second_profile_destroys_itself_and_the_first_survives_scene_loads()
    {
        LoadEmptyScene("A");
        var first = NewProfile();
        var second = NewProfile();
        // The second copy only marks itself for destruction as it wakes; the step lets that take
        // effect before the checks.
        Runtime.Step(Frame);
        Assert.Same(first, PlayerInventory.Instance);
        // The variable still refers to an object. The engine's own equality reports a destroyed
        // component as null, which is why this is not Assert.Null.
        Assert.True(second == null);

        // Scene B builds nothing, so the instance found after the load can only be the one carried
        // over.
        SceneManager.Register("B", -1, _ => { });
        SceneManager.LoadScene("B");
        Runtime.Step(Frame);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        Assert.True(first != null);
        Assert.Same(first, PlayerInventory.Instance);
    }

    /// <summary>
    /// The wipe happens as the copy wakes inside NewProfile, so the store is already empty before
    /// the next step removes the copy. The first profile sees it at once because IsCarBought reads
    /// the store and keeps no purchase of its own.
    /// </summary>
    [Fact]
    public void Delete_switch_wipes_the_store_as_the_copy_is_created_even_when_it_then_goes()
    {
        LoadEmptyScene();
        var first = NewProfile();
        first.UpdateCash(10);
        first.BuyCar(Car);
        Runtime.Step(Frame);
        Assert.True(EncryptedPrefs.HasKey("MC_CKENC"));

        var copy = NewProfile(deleteAll: true);
        Assert.False(EncryptedPrefs.HasKey("MC_CKENC"));
        Assert.False(first.IsCarBought(Car));
        Runtime.Step(Frame);
        Assert.True(copy == null);
        Assert.Same(first, PlayerInventory.Instance);
    }

    /// <summary>
    /// Restart begins a new run on the same data folder. With InitialCoins at 0, the 750 can only
    /// come from the save.
    /// </summary>
    [Fact]
    public void Profile_survives_a_restart_of_the_game()
    {
        LoadEmptyScene();
        var p = NewProfile(initialCoins: 0);
        p.UpdateCash(750);
        p.SetColor(new Color(1f, 0.5f, 0f), Car);
        p.BuyCar(Car);

        Restart();
        LoadEmptyScene();
        var again = NewProfile(initialCoins: 0);
        Assert.Equal(750, again.GetCash());
        Assert.True(again.IsCarBought(Car));
        Assert.Equal("FF8000", EncryptedPrefs.GetString(Car + "MC_CC"));
    }
}
