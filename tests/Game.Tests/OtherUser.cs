using System.Runtime.InteropServices;

namespace Roadforge.Tests;

/// <summary>File permissions as an ordinary user sees them. Tests often run as root, whom no permission stops;
/// inside this scope the thread's file-system user is "nobody", so a denied read or write is denied for real.</summary>
public sealed partial class OtherUser : IDisposable
{
    const uint NOBODY = 65534;
    readonly bool _switched;

    OtherUser()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess) return;
        setfsuid(NOBODY);
        setfsgid(NOBODY);
        _switched = true;
    }

    /// <summary>From here until disposed, file access on this thread is checked as for "nobody".</summary>
    public static OtherUser Begin() => new();

    public void Dispose()
    {
        if (!_switched) return;
        setfsuid(0);
        setfsgid(0);
    }

    /// <summary>Sets the mode of a file or folder (Linux only, like this whole helper).</summary>
    public static void Mode(string path, UnixFileMode mode)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException();
        File.SetUnixFileMode(path, mode);
    }

    // Per thread on Linux: the other threads of the test run keep their rights.
    [LibraryImport("libc")]
    private static partial int setfsuid(uint fsuid);

    [LibraryImport("libc")]
    private static partial int setfsgid(uint fsgid);
}
