using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Ads;

public class AdsConfigTests : GameTestBase
{
    [Fact]
    public void The_shipped_settings_give_each_network_at_least_six_house_adverts_about_the_game()
    {
        var c = AdsConfig.Shipped();
        foreach (var n in new[] { c.Direct, c.Mediation })
        {
            Assert.True(n.Creatives.Count >= 6, n.Name);
            Assert.All(n.Creatives, a =>
            {
                Assert.False(string.IsNullOrWhiteSpace(a.Title));
                Assert.False(string.IsNullOrWhiteSpace(a.Body));
                Assert.False(string.IsNullOrWhiteSpace(a.Cta));
                Assert.False(string.IsNullOrWhiteSpace(a.Car));
            });
            Assert.InRange(n.FillRate, 0.01f, 1f);
            Assert.NotEmpty(n.Sources);
        }
        Assert.Equal("AdMob", c.Direct.Name);
        Assert.Equal("AppLovin", c.Mediation.Name);
        Assert.True(c.Direct.ConsentRequired);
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
                  "networks": { "direct": { "fillRate": 2, "loadSeconds": "slow", "offline": "yes", "creatives": [ { "paint": "red" } ] },
                                "mediation": { "fillRate": 0.25 } } }
                """, "test", AdsConfig.Shipped());
            var shipped = AdsConfig.Shipped();
            Assert.Equal("", c.RemoteConfigUrl);
            Assert.Equal(shipped.TimeoutSeconds, c.TimeoutSeconds);
            Assert.Equal(shipped.Direct.FillRate, c.Direct.FillRate);
            Assert.Equal(shipped.Direct.LoadSeconds, c.Direct.LoadSeconds);
            Assert.False(c.Direct.Offline);
            Assert.Single(c.Direct.Creatives);
            Assert.Equal(0.25f, c.Mediation.FillRate);
            Assert.Equal(shipped.Mediation.Creatives.Count, c.Mediation.Creatives.Count);
            foreach (var key in new[] { "'url' is not an http or https address", "'timeoutSeconds' is outside", "'fillRate' is outside", "'loadSeconds' is not a number",
                                        "'offline' is not true or false", "'paint' is not a colour" })
                Assert.True(log.Contains(key), key);
        }
        finally { Log.RemoveSink(log); }
    }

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
            Log.RemoveSink(log);
            AdsConfig.OverridePath = null;
        }
    }
}
