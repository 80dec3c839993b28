/*
 * Checks the advert settings at three levels: the shipped table, a file with some bad values, and
 * a file that cannot be used at all. Parse lays a text over the settings it is given, while
 * Current reads the file named by OverridePath. The tests compare results with Shipped instead of
 * fixed numbers where they can, so shipped values may change without breaking them, and they read
 * the log to see that a rejected value is reported.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Ads;

public class AdsConfigTests : GameTestBase
{
    [Fact]
    public void The_house_advert_table_gives_each_network_six_adverts_for_the_games_own_cars()
    {
        var rows = Content.Load<AdCreativeRow>(AdCreativeRow.File);
        Assert.Empty(Content.Problems(rows));
        foreach (var kind in new[] { AdNetworkKind.Direct, AdNetworkKind.Mediation })
            Assert.True(rows.Count(r => r.Network == kind) >= 6, kind.ToString());
        Assert.All(rows, r => Assert.True(CarCatalog.IndexOf(r.Car) >= 0, $"{r.Name}: no car called {r.Car}"));

        var c = AdsConfig.Shipped();
        Assert.Equal(rows.Count(r => r.Network == AdNetworkKind.Direct), c.Direct.Creatives.Count);
        // A creative without its own paint shows its car in the catalogue's colour.
        var first = rows.First(r => r.Network == AdNetworkKind.Direct);
        // This needs the first direct row of the table to have no paint of its own, and the
        // creatives to keep the order of the rows.
        Assert.Equal(CarCatalog.Get(CarCatalog.IndexOf(first.Car)).Colors.Body, c.Direct.Creatives[0].Paint);
        Assert.Equal("AdMob", c.Direct.Name);
        Assert.Equal("AppLovin", c.Mediation.Name);
        Assert.True(c.Direct.ConsentRequired);
        Assert.InRange(c.Direct.FillRate, 0.01f, 1f);
    }

    [Fact]
    public void A_bad_value_keeps_its_default_and_is_logged_and_what_a_file_leaves_out_stays_shipped()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var c = AdsConfig.Parse("""
                { "remoteConfig": { "url": "file:///etc/passwd", "timeoutSeconds": 500 },
                  "networks": { "direct": { "fillRate": 2, "loadSeconds": "slow", "offline": "yes" },
                                "mediation": { "fillRate": 0.25 } } }
                """, "test", AdsConfig.Shipped());
            var shipped = AdsConfig.Shipped();
            Assert.Equal("", c.RemoteConfigUrl);
            Assert.Equal(shipped.TimeoutSeconds, c.TimeoutSeconds);
            Assert.Equal(shipped.Direct.FillRate, c.Direct.FillRate);
            Assert.Equal(shipped.Direct.LoadSeconds, c.Direct.LoadSeconds);
            Assert.False(c.Direct.Offline);
            Assert.Equal(shipped.Direct.Creatives.Count, c.Direct.Creatives.Count);
            // The one valid value in the text must get through, which shows that bad entries are
            // dropped singly and do not discard the rest.
            Assert.Equal(0.25f, c.Mediation.FillRate);
            Assert.Equal(shipped.Mediation.Creatives.Count, c.Mediation.Creatives.Count);
            foreach (var key in new[] { "'url' is not an http or https address", "'timeoutSeconds' is outside", "'fillRate' is outside", "'loadSeconds' is not a number",
                                        "'offline' is not true or false" })
                Assert.True(log.Contains(key), key);
        }
        finally { Log.RemoveSink(log); }
    }

    /// <summary>
    /// The first text is valid JSON but an array, the second breaks off in the middle, so both a
    /// wrong root and a parse failure are covered.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{ \"networks\": ")]
    public void A_file_that_is_not_a_settings_object_falls_back_to_the_shipped_settings(string text)
    {
        var path = Path.Combine(DataDir, "bad.json");
        File.WriteAllText(path, text);
        AdsConfig.OverridePath = path;
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var c = AdsConfig.Current();
            Assert.Equal(AdsConfig.Shipped().Direct.Creatives.Count, c.Direct.Creatives.Count);
            Assert.True(log.Contains("using the shipped ones"));
        }
        finally
        {
            // The sink and the path are static state, so they are put back even when an assert
            // throws; otherwise later tests would read this bad file.
            Log.RemoveSink(log);
            AdsConfig.OverridePath = null;
        }
    }
}
