/*
 * Binds the native OpenAL capture calls and turns the device list into managed strings.
 * DeviceNames asks Available first, because calling an import without the library throws.
 * OpenAlMicrophone opens a device by one of those names, starts it and then polls: GetIntegerv
 * with CaptureSamples tells how much is waiting and Samples copies it out. Stop and CloseDevice
 * end the use of the handle.
 */
using System.Runtime.InteropServices;

namespace Tintaria.Host.Recording;

/// <summary>The few calls of OpenAL Soft's capture API (Debian's libopenal1) that a microphone needs.</summary>
static partial class OpenAlCapture
{
    const string Library = "libopenal.so.1";
    public const int CaptureDeviceSpecifier = 0x310;
    public const int CaptureSamples = 0x312;
    /// <summary>
    /// OpenAlMicrophone adds 2 to this for two channels.
    /// </summary>
    public const int FormatMono16 = 0x1101;

    public static bool Available
    {
        get
        {
            if (!NativeLibrary.TryLoad(Library, out var handle))
            {
                return false;
            }
            NativeLibrary.Free(handle);
            return true;
        }
    }

    /// <summary>The names of the capture devices, the default first (empty without the library).</summary>
    public static List<string> DeviceNames()
    {
        var names = new List<string>();
        if (!Available)
        {
            return names;
        }
        var list = GetString(0, CaptureDeviceSpecifier);
        // A list of names, each ended by a zero, the whole ended by another zero.
        while (list != 0 && Marshal.ReadByte(list) != 0)
        {
            var name = Marshal.PtrToStringUTF8(list)!;
            names.Add(name);
            // Steps over the name's UTF-8 bytes and its zero: "Mic" moves the pointer by 4, to the
            // next name or the final zero.
            list += System.Text.Encoding.UTF8.GetByteCount(name) + 1;
        }
        return names;
    }

    [LibraryImport(Library, EntryPoint = "alcGetString")]
    public static partial nint GetString(nint device, int param);

    /// <summary>
    /// Returns 0 on failure; bufferSize counts samples per channel.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "alcCaptureOpenDevice", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint OpenDevice(string? name, uint frequency, int format, int bufferSize);

    [LibraryImport(Library, EntryPoint = "alcCaptureCloseDevice")]
    [return: MarshalAs(UnmanagedType.U1)]
    public static partial bool CloseDevice(nint device);

    [LibraryImport(Library, EntryPoint = "alcCaptureStart")]
    public static partial void Start(nint device);

    [LibraryImport(Library, EntryPoint = "alcCaptureStop")]
    public static partial void Stop(nint device);

    /// <summary>
    /// Counts samples per channel too, so the buffer needs samples times channels 16-bit values:
    /// 480 in stereo fill 960 shorts.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "alcCaptureSamples")]
    public static unsafe partial void Samples(nint device, void* buffer, int samples);

    [LibraryImport(Library, EntryPoint = "alcGetIntegerv")]
    public static unsafe partial void GetIntegerv(nint device, int param, int size, int* values);
}
