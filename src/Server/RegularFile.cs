using System.Runtime.InteropServices;

namespace Tintaria.Server;

/// <summary>
/// Tells a regular file from a FIFO, a device or a socket, which .NET reports alike: opening a FIFO blocks until
/// someone writes to it, and a device can stream without end, so the server serves regular files only.
/// Asks the kernel with statx, whose record has the same layout on every Linux architecture.
/// </summary>
static partial class RegularFile
{
    const int AtFdCwd = -100;
    const uint StatxType = 0x1;
    const int ModeOffset = 28;
    const int RecordSize = 256;
    const ushort TypeMask = 0xF000;
    const ushort Regular = 0x8000;
    const int NoSuchCall = 38;

    /// <summary>True when <paramref name="path"/> (links followed) is a regular file.</summary>
    public static unsafe bool Is(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return File.Exists(path);
        }
        var record = stackalloc byte[RecordSize];
        if (Statx(AtFdCwd, path, 0, StatxType, record) != 0)
        {
            // A kernel or sandbox without statx: fall back to what .NET can tell.
            return Marshal.GetLastPInvokeError() == NoSuchCall && File.Exists(path);
        }
        var mode = *(ushort*)(record + ModeOffset);
        return (mode & TypeMask) == Regular;
    }

    [LibraryImport("libc.so.6", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int directory, string path, int flags, uint mask, byte* record);
}
