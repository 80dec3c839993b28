using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Services;

public class QualitySettingsTests : IDisposable
{
    readonly List<(int previous, int current, bool expensive)> changes = new();

    public QualitySettingsTests()
    {
        Runtime.Reset();
        QualitySettings.levelChanged += (p, c, e) => changes.Add((p, c, e));
    }

    public void Dispose() => Runtime.Reset();

    [Fact]
    public void Levels_are_named_in_order_and_cost_more_going_up()
    {
        Assert.Equal(new[] { "Low", "Medium", "High", "Ultra" }, QualitySettings.names);
        var levels = QualitySettings.levels;
        Assert.False(levels[0].Shadows);
        for (int i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].ShadowResolution >= levels[i - 1].ShadowResolution);
            Assert.True(levels[i].DrawDistanceScale >= levels[i - 1].DrawDistanceScale);
            Assert.True(levels[i].AntiAliasing >= levels[i - 1].AntiAliasing);
            Assert.True(levels[i].ParticleDensity >= levels[i - 1].ParticleDensity);
            Assert.True(levels[i].PixelLights >= levels[i - 1].PixelLights);
            Assert.False(levels[i].CheapShading);
            Assert.True(levels[i].SoftShadows || !levels[i - 1].SoftShadows);
        }
        // The lowest level is the cheap one: light per vertex, no multisampling.
        Assert.True(levels[0].CheapShading);
        Assert.Equal(0, levels[0].AntiAliasing);
    }

    [Fact]
    public void Setting_a_level_changes_current_and_tells_listeners()
    {
        Assert.Equal(QualitySettings.DefaultLevel, QualitySettings.GetQualityLevel());
        Assert.True(QualitySettings.SetQualityLevel(0));
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Same(QualitySettings.levels[0], QualitySettings.current);
        Assert.True(QualitySettings.SetQualityLevel(3, applyExpensiveChanges: false));
        Assert.True(QualitySettings.SetQualityLevel(3));  // already there: no event
        Assert.Equal(new[] { (QualitySettings.DefaultLevel, 0, true), (0, 3, false) }, changes);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(int.MaxValue)]
    public void An_index_outside_the_list_changes_nothing(int index)
    {
        Assert.False(QualitySettings.SetQualityLevel(index));
        Assert.Equal(QualitySettings.DefaultLevel, QualitySettings.GetQualityLevel());
        Assert.Empty(changes);
    }

    [Fact]
    public void A_failing_listener_does_not_stop_the_others()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        QualitySettings.levelChanged += (_, _, _) => throw new InvalidOperationException("renderer not ready");
        bool later = false;
        QualitySettings.levelChanged += (_, _, _) => later = true;
        Assert.True(QualitySettings.SetQualityLevel(1));
        Log.RemoveSink(log);
        Assert.True(later);
        Assert.Same(QualitySettings.levels[1], QualitySettings.current);
        Assert.True(log.Contains("renderer not ready"));
    }
}
