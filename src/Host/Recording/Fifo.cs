using System.Runtime.InteropServices;

namespace Tintaria.Host.Recording;

/// <summary>Named pipes: the encoder reads its second input (the audio) from one.</summary>
static partial class Fifo
{
    const int ReadOnlyNonBlocking = 0x800;

    public static void Create(string path)
    {
        if (MkFifo(path, Convert.ToUInt32("600", 8)) != 0)
        {
            throw new IOException($"Cannot make the pipe {path} (error {Marshal.GetLastPInvokeError()}).");
        }
    }

    /// <summary>Lets a writer blocked on opening the pipe go on (it then fails on its first write) when the reader never came.</summary>
    public static void ReleaseWriter(string path)
    {
        var fd = Open(path, ReadOnlyNonBlocking);
        if (fd >= 0)
        {
            Close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "mkfifo", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MkFifo(string path, uint mode);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
