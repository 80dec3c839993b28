/*
 * Calls CommandLineParser.Parse in-process and checks the options object and exit code it hands
 * back. Both writers are TextWriter.Null, so printed text is dropped and only returned values are
 * judged.
 */
using Xunit;

namespace Sideways.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void EveryOptionArrivesWithItsValue()
    {
        var o = CommandLineParser.Parse(new[]
        {
            "--data-dir", "/tmp/d", "--scene", "Menu", "--frames", "30", "--screenshot", "s.png", "--fixed-dt", "0.02",
            "--fps", "0", "--verbose", "--script", "run.txt", "--dump-scene", "dump.json",
        }, TextWriter.Null, TextWriter.Null, out int code);
        Assert.NotNull(o);
        Assert.Equal(0, code);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("Menu", o.Scene);
        Assert.Equal(30, o.Frames);
        Assert.Equal("s.png", o.Screenshot);
        // Compared without a tolerance, so the text 0.02 must parse to the very float the literal
        // gives.
        Assert.Equal(0.02f, o.FixedDt);
        // Zero is a value of its own here, distinct from the null that a left-out --fps gives.
        Assert.Equal(0, o.Fps);
        Assert.True(o.Verbose);
        Assert.False(o.Headless);
        Assert.Equal("run.txt", o.Script);
        Assert.Equal("dump.json", o.DumpScene);
    }

    [Fact]
    public void LeftOutOptionsMeanVsyncRealTimeAndNoFrameLimit()
    {
        var o = CommandLineParser.Parse(Array.Empty<string>(), TextWriter.Null, TextWriter.Null, out _);
        Assert.Null(o.Fps);
        Assert.Null(o.FixedDt);
        Assert.Null(o.Frames);
        Assert.Null(o.Scene);
        Assert.Null(o.Level);
    }

    /// <summary>
    /// Both ends of the accepted range; ProgramTests checks that 0 and 11 are refused.
    /// </summary>
    [Theory]
    [InlineData("1", 1)]
    [InlineData("10", 10)]
    public void A_level_from_one_to_ten_is_taken(string text, int level)
    {
        var o = CommandLineParser.Parse(new[] { "--level", text }, TextWriter.Null, TextWriter.Null, out int code);
        Assert.Equal(0, code);
        Assert.Equal(level, o.Level);
    }
}
