using System.Runtime.InteropServices;
using Sideways.Engine;
using Xunit;
using static Sideways.Engine.Application;

namespace Sideways.Engine.Tests.Services;

/// <summary>What the game may hand to the desktop's browser, and how it is handed over.</summary>
public class LinkFilterTests : IDisposable
{
    readonly MemoryLogSink log = new();
    readonly List<string> opened = new();

    public LinkFilterTests()
    {
        Runtime.Reset();
        Log.AddSink(log);
        UrlOpener = url => { opened.Add(url); return true; };
    }

    public void Dispose()
    {
        Runtime.Reset();
        Log.RemoveSink(log);
    }

    static readonly string Long = "https://example.com/" + new string('a', MaxUrlLength);

    public static TheoryData<string, string> Bad => new()
    {
        { "javascript:alert(1)", "only http and https" },
        { " javascript:alert(1)", "only http and https" },
        { "file:///home/ann/.ssh/id_rsa", "only http and https" },
        { "data:text/html;base64,PHNjcmlwdD4=", "only http and https" },
        { "mailto:ann@example.com", "only http and https" },
        { "/store/apps/details?id=x", "only http and https" },
        { "../privacy.html", "only http and https" },
        { "www.example.com", "only http and https" },
        { "https://exa mple.com/", "only http and https" },
        { "https:// example.com", "only http and https" },
        { "https://play.google.com@evil.example/", "user name" },
        { "https://user:pass@example.com/", "user name" },
        { "https://example.com/\npath", "control characters" },
        { "https://exam\tple.com/", "control characters" },
        { "https://example.com/\u0000", "control characters" },
        { "https://example.com/\u202egnp.exe", "control characters" },
        { "https://example.com/\u0007", "control characters" },
        { Long, "longer than" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void Other_schemes_tricks_and_oversized_addresses_are_logged_and_ignored(string url, string reason)
    {
        Assert.False(OpenURL(url));
        Assert.Empty(opened);
        Assert.True(log.Contains("Refused to open"));
        Assert.True(log.Contains(reason), $"expected the reason '{reason}' in the log");
        // The log line never carries the raw control characters it refused.
        lock (log.Lines) Assert.DoesNotContain(log.Lines, l => l.IndexOfAny(new[] { '\n', '\t', '\0', '\u0007' }) >= 0);
    }

    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.sideways.drift", "https://play.google.com/store/apps/details?id=com.sideways.drift")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.COM/Path", "https://example.com/Path")]
    [InlineData("https://example.com/search?q=a b&x=\"1\"", "https://example.com/search?q=a%20b&x=%221%22")]
    [InlineData("https://example.com:8443/a;b", "https://example.com:8443/a;b")]
    public void Web_addresses_are_opened_as_one_escaped_address(string url, string handed)
    {
        Assert.True(OpenURL(url));
        Assert.Equal(new[] { handed }, opened);
    }

    [Fact]
    public void An_address_of_exactly_the_limit_is_still_opened()
    {
        string url = "https://example.com/" + new string('b', MaxUrlLength - "https://example.com/".Length);
        Assert.Equal(MaxUrlLength, url.Length);
        Assert.True(OpenURL(url));
        Assert.Single(opened);
    }

    [Fact]
    public void Each_desktop_gets_its_own_opener_with_the_address_as_one_argument_and_no_shell_line()
    {
        const string url = "https://example.com/a?b=1&c=$(rm -rf ~)";
        var linux = BrowserCommand(url, OSPlatform.Linux);
        Assert.Equal("xdg-open", linux.FileName);
        Assert.False(linux.UseShellExecute);
        Assert.Equal(new[] { url }, linux.ArgumentList);
        Assert.Equal("", linux.Arguments);

        var mac = BrowserCommand(url, OSPlatform.OSX);
        Assert.Equal("open", mac.FileName);
        Assert.Equal(new[] { url }, mac.ArgumentList);

        var windows = BrowserCommand(url, OSPlatform.Windows);
        Assert.True(windows.UseShellExecute);
        Assert.Equal(url, windows.FileName);
        Assert.Empty(windows.ArgumentList);
    }
}
