using System.Net.NetworkInformation;
using Sideways.Engine;
using Xunit;
using static Sideways.Engine.Application;

namespace Sideways.Engine.Tests.Services;

public class ApplicationTests : IDisposable
{
    readonly MemoryLogSink log = new();
    readonly List<string> opened = new();
    readonly string folder = Path.Combine(Path.GetTempPath(), "sideways-app-" + Guid.NewGuid().ToString("N"));

    public ApplicationTests()
    {
        Runtime.Reset();
        Log.AddSink(log);
        UrlOpener = url => { opened.Add(url); return true; };
    }

    public void Dispose()
    {
        Runtime.Reset();
        Log.RemoveSink(log);
        SetDataPath(null);
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Theory]
    [InlineData("/data/xdg", "/home/ann", "/data/xdg/sideways")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/sideways")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/sideways")]
    [InlineData("relative/xdg", "/home/ann", "/home/ann/.local/share/sideways")]  // relative values are invalid
    public void The_default_data_folder_follows_the_xdg_rules(string xdg, string home, string expected)
        => Assert.Equal(expected, DefaultDataPath(xdg, home));

    [Fact]
    public void The_host_chosen_data_folder_is_made_on_first_use()
    {
        string chosen = Path.Combine(folder, "nested", "data");
        SetDataPath(chosen);
        Assert.False(Directory.Exists(chosen));
        Assert.Equal(chosen, persistentDataPath);
        Assert.True(Directory.Exists(chosen));
        Assert.Throws<ArgumentException>(() => SetDataPath("  "));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(document.cookie)")]
    [InlineData("JavaScript:alert(1)")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("example.com")]
    [InlineData("http://")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("-a https://example.com")]
    public void Only_absolute_web_addresses_are_opened(string url)
    {
        Assert.False(OpenURL(url));
        Assert.Empty(opened);
        Assert.True(log.Contains("Refused to open"));
    }

    [Theory]
    [InlineData("https://example.com", "https://example.com/")]
    [InlineData("http://example.com/store/apps/details?id=com.sideways.drift", "http://example.com/store/apps/details?id=com.sideways.drift")]
    [InlineData("  https://example.com/a b  ", "https://example.com/a%20b")]
    public void Web_addresses_are_handed_to_the_opener_in_canonical_form(string url, string handed)
    {
        Assert.True(OpenURL(url));
        Assert.Equal(new[] { handed }, opened);
    }

    [Fact]
    public void An_opener_that_fails_is_reported_not_thrown()
    {
        UrlOpener = _ => throw new System.ComponentModel.Win32Exception("xdg-open: not found");
        Assert.False(OpenURL("https://example.com"));
        Assert.True(log.Contains("not found"));
    }

    public static TheoryData<(NetworkInterfaceType, OperationalStatus, bool)[], NetworkReachability> Networks => new()
    {
        { new (NetworkInterfaceType, OperationalStatus, bool)[0], NetworkReachability.NotReachable },
        { new (NetworkInterfaceType, OperationalStatus, bool)[] { (NetworkInterfaceType.Loopback, OperationalStatus.Up, true) }, NetworkReachability.NotReachable },
        { new (NetworkInterfaceType, OperationalStatus, bool)[] { (NetworkInterfaceType.Ethernet, OperationalStatus.Down, true) }, NetworkReachability.NotReachable },
        { new (NetworkInterfaceType, OperationalStatus, bool)[] { (NetworkInterfaceType.Wireless80211, OperationalStatus.Up, false) }, NetworkReachability.NotReachable },
        { new (NetworkInterfaceType, OperationalStatus, bool)[] { (NetworkInterfaceType.Wireless80211, OperationalStatus.Up, true) }, NetworkReachability.ReachableViaLocalAreaNetwork },
        { new (NetworkInterfaceType, OperationalStatus, bool)[] { (NetworkInterfaceType.Unknown, OperationalStatus.Unknown, true) }, NetworkReachability.ReachableViaLocalAreaNetwork },
        { new (NetworkInterfaceType, OperationalStatus, bool)[] { (NetworkInterfaceType.Ppp, OperationalStatus.Up, true) }, NetworkReachability.ReachableViaCarrierDataNetwork },
        {
            new (NetworkInterfaceType, OperationalStatus, bool)[]
            {
                (NetworkInterfaceType.Wwanpp, OperationalStatus.Up, true),
                (NetworkInterfaceType.Ethernet, OperationalStatus.Up, true),
            },
            NetworkReachability.ReachableViaLocalAreaNetwork
        },
    };

    [Theory]
    [MemberData(nameof(Networks))]
    public void Reachability_comes_from_interfaces_that_are_up_with_an_address((NetworkInterfaceType, OperationalStatus, bool)[] interfaces, NetworkReachability expected)
        => Assert.Equal(expected, Classify(interfaces.Select(i => new InterfaceState(i.Item1, i.Item2, i.Item3))));

    [Fact]
    public void Reachability_can_be_forced_and_released()
    {
        OverrideReachability(NetworkReachability.NotReachable);
        Assert.Equal(NetworkReachability.NotReachable, internetReachability);
        OverrideReachability(NetworkReachability.ReachableViaCarrierDataNetwork);
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, internetReachability);
        OverrideReachability(null);
        Assert.True(Enum.IsDefined(internetReachability));
    }

    sealed class PauseRecorder : Behaviour
    {
        public readonly List<bool> Calls = new();
        protected internal override void OnApplicationPause(bool paused) => Calls.Add(paused);
    }

    [Fact]
    public void Losing_and_regaining_focus_pauses_and_resumes_behaviours_once_each()
    {
        var recorder = new GameObject("listener").AddComponent<PauseRecorder>();
        Runtime.Step(0.016f);

        NotifyFocus(false);
        NotifyFocus(false);  // minimised after losing focus: still one pause
        Assert.False(isFocused);
        Assert.True(Runtime.IsPaused);
        NotifyFocus(true);
        Assert.True(isFocused);
        Assert.Equal(new[] { true, false }, recorder.Calls);
    }

    [Fact]
    public void Quit_asks_the_runtime_to_stop()
    {
        Quit();
        Assert.True(Runtime.QuitRequested);
        Assert.Equal(0, Runtime.ExitCode);
    }
}
