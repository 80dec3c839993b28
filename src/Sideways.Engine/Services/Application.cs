using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Sideways.Engine;

/// <summary>How the machine can reach the internet, as far as its network interfaces tell.</summary>
public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>The game's view of its host: data folder, focus, network, links out and quitting.</summary>
public static class Application
{
    /// <summary>The application's reverse-domain identifier (store pages and the data folder use it).</summary>
    public const string identifier = "com.sideways.drift";

    const string FolderName = "sideways";
    const long ReachabilityCacheMs = 3000;

    static readonly object gate = new();
    static string dataPath;
    static string createdPath;
    static NetworkReachability? reachabilityOverride;
    static NetworkReachability cachedReachability;
    static long reachabilityCheckedAt;
    static bool reachabilityKnown;

    /// <summary>The game's version, taken from the host executable.</summary>
    public static string version { get; } = ReadVersion();

    /// <summary>False while the window is in the background or minimised.</summary>
    public static bool isFocused { get; private set; } = true;

    /// <summary>True while the window is minimised (the desktop backend reports it).</summary>
    public static bool isMinimised { get; private set; }

    /// <summary>
    /// Opens a checked http(s) address outside the game. Replaced in tests so that nothing is launched;
    /// returns whether the address was handed over.
    /// </summary>
    public static Func<string, bool> UrlOpener { get; set; } = OpenWithXdg;

    /// <summary>
    /// The folder for saves and preferences: the host's choice (<see cref="SetDataPath"/>), else
    /// $XDG_DATA_HOME/sideways, else ~/.local/share/sideways. Created on first use when possible.
    /// </summary>
    public static string persistentDataPath
    {
        get
        {
            string path;
            lock (gate)
            {
                path = dataPath ??= DefaultDataPath(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), HomeFolder());
                if (createdPath == path) return path;
            }
            try
            {
                Directory.CreateDirectory(path);
                lock (gate) if (dataPath == path) createdPath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }  // the writers report it
            return path;
        }
    }

    /// <summary>
    /// Puts the data folder somewhere else (the host's --data-dir); null goes back to the default.
    /// Open preference stores are closed and reopen in the new folder on next use.
    /// </summary>
    public static void SetDataPath(string path)
    {
        if (path != null && string.IsNullOrWhiteSpace(path)) throw new ArgumentException("The data folder needs a path.", nameof(path));
        string full = path == null ? null : Path.GetFullPath(path);
        lock (gate)
        {
            if (full == dataPath) return;
            dataPath = full;
            createdPath = null;
        }
        PrefsStorage.Shutdown();
    }

    internal static string DefaultDataPath(string xdgDataHome, string home)
    {
        // The XDG rules say a relative value is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)) return Path.Combine(xdgDataHome, FolderName);
        return Path.Combine(home, ".local", "share", FolderName);
    }

    static string HomeFolder()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        return string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }

    // ---- network ----

    /// <summary>Whether any non-loopback interface is up with a usable address; rechecked every few seconds.</summary>
    public static NetworkReachability internetReachability
    {
        get
        {
            lock (gate)
            {
                if (reachabilityOverride is { } forced) return forced;
                if (reachabilityKnown && Environment.TickCount64 - reachabilityCheckedAt < ReachabilityCacheMs) return cachedReachability;
            }
            var now = ProbeNetwork();
            lock (gate)
            {
                cachedReachability = now;
                reachabilityCheckedAt = Environment.TickCount64;
                reachabilityKnown = true;
            }
            return now;
        }
    }

    /// <summary>Forces what <see cref="internetReachability"/> reports (tests, offline runs); null checks for real again.</summary>
    public static void OverrideReachability(NetworkReachability? value)
    {
        lock (gate) { reachabilityOverride = value; reachabilityKnown = false; }
    }

    internal readonly record struct InterfaceState(NetworkInterfaceType Type, OperationalStatus Status, bool HasUsableAddress);

    internal static NetworkReachability Classify(IEnumerable<InterfaceState> interfaces)
    {
        var best = NetworkReachability.NotReachable;
        foreach (var ni in interfaces)
        {
            if (ni.Type == NetworkInterfaceType.Loopback || !ni.HasUsableAddress) continue;
            // Some drivers (tunnels, a few wireless ones) never report "up"; an address says more.
            if (ni.Status != OperationalStatus.Up && ni.Status != OperationalStatus.Unknown) continue;
            if (ni.Type is NetworkInterfaceType.Ppp or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2)
                best = NetworkReachability.ReachableViaCarrierDataNetwork;
            else
                return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        return best;
    }

    static NetworkReachability ProbeNetwork()
    {
        try
        {
            var states = new List<InterfaceState>();
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
                states.Add(new InterfaceState(ni.NetworkInterfaceType, ni.OperationalStatus, HasUsableAddress(ni)));
            return Classify(states);
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException) { return NetworkReachability.NotReachable; }
    }

    static bool HasUsableAddress(NetworkInterface ni)
    {
        foreach (var a in ni.GetIPProperties().UnicastAddresses)
        {
            var ip = a.Address;
            if (IPAddress.IsLoopback(ip)) continue;
            if (ip.AddressFamily == AddressFamily.InterNetworkV6 && ip.IsIPv6LinkLocal) continue;
            if (ip.AddressFamily == AddressFamily.InterNetwork)
            {
                var b = ip.GetAddressBytes();
                if (b[0] == 169 && b[1] == 254) continue;  // self-assigned: no DHCP answer
            }
            return true;
        }
        return false;
    }

    // ---- links out ----

    /// <summary>The longest address handed to the desktop; longer ones are refused.</summary>
    public const int MaxUrlLength = 2048;

    /// <summary>
    /// Opens an absolute http or https address in the desktop's browser. Anything else (files,
    /// scripts, relative paths, addresses with a user name in them, control characters, very long
    /// addresses) is refused with a log line. Returns whether it was handed over.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!TryWebAddress(url, out var uri, out string why))
        {
            Log.Warn($"Refused to open '{ForLog(url)}': {why}");
            return false;
        }
        try
        {
            return (UrlOpener ?? OpenWithXdg)(uri.AbsoluteUri);
        }
        catch (Exception e)
        {
            Log.Warn($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    internal static bool TryWebAddress(string url, out Uri uri) => TryWebAddress(url, out uri, out _);

    /// <summary>Whether <paramref name="url"/> is an address we hand to a browser; <paramref name="why"/> says why not.</summary>
    public static bool TryWebAddress(string url, out Uri uri, out string why)
    {
        uri = null;
        why = "only http and https addresses are opened";
        if (url == null) return false;
        if (url.Length > MaxUrlLength) { why = $"the address is longer than {MaxUrlLength} characters"; return false; }
        // The parser quietly drops tabs and line breaks; an address that carries them is not one we trust.
        foreach (char c in url)
            if (char.IsControl(c) || c is '\u200e' or '\u200f' or (>= '\u202a' and <= '\u202e') or (>= '\u2066' and <= '\u2069'))
            {
                why = "the address holds control characters";
                return false;
            }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)
            || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(parsed.Host))
            return false;
        // "https://store.example@evil.example" reads like the store and goes elsewhere.
        if (!string.IsNullOrEmpty(parsed.UserInfo)) { why = "the address carries a user name"; return false; }
        if (parsed.AbsoluteUri.Length > MaxUrlLength) { why = $"the address is longer than {MaxUrlLength} characters"; return false; }
        uri = parsed;
        why = null;
        return true;
    }

    /// <summary>The program and arguments that open an address on this desktop (never a shell line).</summary>
    internal static ProcessStartInfo BrowserCommand(string url, OSPlatform os)
    {
        ProcessStartInfo start;
        if (os == OSPlatform.Windows)
            // The shell's own handler for web addresses; the address is the file name, not a command line.
            start = new ProcessStartInfo(url) { UseShellExecute = true };
        else
        {
            start = new ProcessStartInfo(os == OSPlatform.OSX ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
        }
        return start;
    }

    static OSPlatform CurrentOs()
        => OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;

    static bool OpenWithXdg(string url)
    {
        var os = CurrentOs();
        if (os == OSPlatform.Linux && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Warn($"No desktop to open {url} in (no display); visit it in a browser yourself");
            return false;
        }
        try
        {
            var process = Process.Start(BrowserCommand(url, os));
            if (process == null) return os == OSPlatform.Windows;  // the shell may hand over to a running browser
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                try
                {
                    if (process.ExitCode != 0)
                        Log.Warn($"The desktop found no browser for {url} ({process.StartInfo.FileName} ended with {process.ExitCode})");
                }
                catch (InvalidOperationException) { }
                process.Dispose();
            };
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Log.Warn($"No browser could be started for {url}: {(os == OSPlatform.Windows ? "the shell has no handler for web addresses" : BrowserCommand(url, os).FileName + " is not installed")}");
            return false;
        }
    }

    static string ForLog(string text)
    {
        if (text == null) return "(null)";
        if (text.Length > 120) text = text[..120] + "...";
        var b = new System.Text.StringBuilder(text.Length);
        foreach (char c in text) b.Append(char.IsControl(c) ? ' ' : c);
        return b.ToString();
    }

    // ---- lifetime ----

    /// <summary>Asks the host to end the game after this frame.</summary>
    public static void Quit(int exitCode = 0) => Runtime.RequestQuit(exitCode);

    public static void NotifyMinimised(bool minimised) => isMinimised = minimised;

    /// <summary>The desktop backend reports focus changes here; losing focus pauses the game's behaviours.</summary>
    public static void NotifyFocus(bool focused)
    {
        isFocused = focused;
        Runtime.SetApplicationPaused(!focused);
    }

    /// <summary>Back to a fresh start's overrides, focus and quality (the data folder stays).</summary>
    internal static void Reset()
    {
        lock (gate) { reachabilityOverride = null; reachabilityKnown = false; }
        UrlOpener = OpenWithXdg;
        isFocused = true;
        isMinimised = false;
        SystemInfo.OverrideMemorySize(null);
        QualitySettings.Reset();
    }

    static string ReadVersion()
    {
        var asm = Assembly.GetEntryAssembly();
        var info = asm?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            int plus = info.IndexOf('+');  // drop the commit hash the SDK appends
            return plus > 0 ? info[..plus] : info;
        }
        return asm?.GetName().Version?.ToString(3) ?? "1.0.0";
    }
}
