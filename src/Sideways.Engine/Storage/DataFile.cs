using System.Runtime.InteropServices;

namespace Sideways.Engine;

/// <summary>
/// Checks a data path before it is opened. Opening a FIFO blocks until someone writes into it and a
/// link to an endless device never reaches its end, so only regular files of a sane size are used.
/// </summary>
public static class DataFile
{
    public enum Kind { Missing, Regular, Directory, Special }

    /// <summary>What is at the path (links followed) and its size in bytes.</summary>
    public static Kind Probe(string path, out long size)
    {
        size = 0;
        if (OperatingSystem.IsWindows()) return ProbePortable(path, out size);
        try
        {
            return ProbeUnix(path, out size);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return ProbePortable(path, out size);
        }
    }

    /// <summary>
    /// Null when the path is missing or a regular file of at most <paramref name="maxBytes"/>;
    /// otherwise why it must not be opened.
    /// </summary>
    public static string Problem(string path, long maxBytes)
    {
        switch (Probe(path, out long size))
        {
            case Kind.Missing: return null;
            case Kind.Directory: return "it is a folder, not a file";
            case Kind.Special: return "it is not a regular file (a pipe, device or socket)";
            default: return size > maxBytes ? $"it is {size} bytes, more than the {maxBytes} it may hold" : null;
        }
    }

    /// <summary>Reads a whole small file; null with the reason when it is missing (reason null), special or too large.</summary>
    public static byte[] ReadSmall(string path, long maxBytes, out string problem)
    {
        problem = Problem(path, maxBytes);
        if (problem != null || !File.Exists(path)) return null;
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // Never more than the limit, even if the file grows meanwhile.
            var buffer = new byte[Math.Min(f.Length, maxBytes)];
            int read = 0;
            while (read < buffer.Length)
            {
                int n = f.Read(buffer, read, buffer.Length - read);
                if (n == 0) break;
                read += n;
            }
            return read == buffer.Length ? buffer : buffer[..read];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    static Kind ProbePortable(string path, out long size)
    {
        size = 0;
        if (Directory.Exists(path)) return Kind.Directory;
        var info = new FileInfo(path);
        if (!info.Exists) return Kind.Missing;
        size = info.Length;
        return Kind.Regular;
    }

    static unsafe Kind ProbeUnix(string path, out long size)
    {
        // The runtime's own native shim: one stat layout on every Unix it runs on
        // (flags, mode, uid, gid, then the 64-bit size), unlike libc's.
        byte* status = stackalloc byte[512];
        size = 0;
        if (Stat(path, status) != 0) return File.Exists(path) || Directory.Exists(path) ? Kind.Special : Kind.Missing;
        int type = *(int*)(status + 4) & 0xF000;
        size = *(long*)(status + 16);
        return type switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Directory,
            _ => Kind.Special,
        };
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, BestFitMapping = false)]
    static extern unsafe int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte* output);
}
