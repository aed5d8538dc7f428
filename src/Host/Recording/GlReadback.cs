using System.Runtime.InteropServices;

namespace Tintaria.Host.Recording;

/// <summary>
/// The OpenGL calls for reading a frame buffer back without waiting for it: pixel pack buffers and fences,
/// which raylib does not wrap. The entry points come from GLX, as for the context raylib opened.
/// </summary>
static unsafe partial class GlReadback
{
    const uint PixelPackBuffer = 0x88EB;
    const uint StreamRead = 0x88E1;
    const uint Bgra = 0x80E1;
    const uint UnsignedByte = 0x1401;
    const uint MapRead = 0x0001;
    const uint SyncGpuCommandsComplete = 0x9117;
    const uint AlreadySignaled = 0x911A;
    const uint ConditionSatisfied = 0x911C;
    const uint WaitFailed = 0x911D;
    const uint SyncFlushCommands = 0x1;
    const uint ReadFramebuffer = 0x8CA8;
    const uint PackAlignment = 0x0D05;

    static readonly delegate* unmanaged<int, uint*, void> GenBuffers = (delegate* unmanaged<int, uint*, void>)Proc("glGenBuffers");
    static readonly delegate* unmanaged<int, uint*, void> DeleteBuffers = (delegate* unmanaged<int, uint*, void>)Proc("glDeleteBuffers");
    static readonly delegate* unmanaged<uint, uint, void> BindBuffer = (delegate* unmanaged<uint, uint, void>)Proc("glBindBuffer");
    static readonly delegate* unmanaged<uint, nint, void*, uint, void> BufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)Proc("glBufferData");
    static readonly delegate* unmanaged<int, int, int, int, uint, uint, void*, void> ReadPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)Proc("glReadPixels");
    static readonly delegate* unmanaged<uint, nint, nint, uint, void*> MapBufferRange = (delegate* unmanaged<uint, nint, nint, uint, void*>)Proc("glMapBufferRange");
    static readonly delegate* unmanaged<uint, byte> UnmapBuffer = (delegate* unmanaged<uint, byte>)Proc("glUnmapBuffer");
    static readonly delegate* unmanaged<uint, uint, nint> FenceSync = (delegate* unmanaged<uint, uint, nint>)Proc("glFenceSync");
    static readonly delegate* unmanaged<nint, uint, ulong, uint> ClientWaitSync = (delegate* unmanaged<nint, uint, ulong, uint>)Proc("glClientWaitSync");
    static readonly delegate* unmanaged<nint, void> DeleteSync = (delegate* unmanaged<nint, void>)Proc("glDeleteSync");
    static readonly delegate* unmanaged<uint, uint, void> BindFramebuffer = (delegate* unmanaged<uint, uint, void>)Proc("glBindFramebuffer");
    static readonly delegate* unmanaged<uint, int, void> PixelStorei = (delegate* unmanaged<uint, int, void>)Proc("glPixelStorei");

    static nint Proc(string name)
    {
        var address = GetProcAddress(name);
        return address != 0 ? address : throw new RecordingException($"OpenGL has no {name}.", RecordingFault.Unavailable);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetProcAddress(string name);

    public static uint CreateBuffer(int bytes)
    {
        uint buffer;
        GenBuffers(1, &buffer);
        BindBuffer(PixelPackBuffer, buffer);
        BufferData(PixelPackBuffer, bytes, null, StreamRead);
        BindBuffer(PixelPackBuffer, 0);
        return buffer;
    }

    public static void DeleteBuffer(uint buffer) => DeleteBuffers(1, &buffer);

    /// <summary>
    /// Starts copying a frame buffer's pixels (0: the window's, multisampled or not) into a pack buffer, as BGRA:
    /// the window's own layout, which Mesa's software renderer copies as it stands (RGBA costs it a swizzle of
    /// every pixel, 2.3 against 0.6 ms at 720p). Returns the fence that marks the copy's end.
    /// </summary>
    public static nint StartRead(uint framebuffer, uint buffer, int width, int height)
    {
        BindFramebuffer(ReadFramebuffer, framebuffer);
        BindBuffer(PixelPackBuffer, buffer);
        PixelStorei(PackAlignment, 4);
        ReadPixels(0, 0, width, height, Bgra, UnsignedByte, null);
        BindBuffer(PixelPackBuffer, 0);
        BindFramebuffer(ReadFramebuffer, 0);
        return FenceSync(SyncGpuCommandsComplete, 0);
    }

    /// <summary>Whether the copy behind the fence is done; with <paramref name="wait"/>, waits for it.</summary>
    public static bool IsDone(nint fence, bool wait)
    {
        var result = ClientWaitSync(fence, SyncFlushCommands, wait ? 1_000_000_000UL : 0);
        return result is AlreadySignaled or ConditionSatisfied || result == WaitFailed;
    }

    public static void DeleteFence(nint fence) => DeleteSync(fence);

    /// <summary>
    /// Maps a pack buffer for reading: its pixels stay readable, from any thread, until <see cref="Unmap"/>
    /// (which, like every OpenGL call, belongs to the frame loop). Null when the driver cannot map it.
    /// </summary>
    public static byte* Map(uint buffer, int bytes)
    {
        BindBuffer(PixelPackBuffer, buffer);
        var data = MapBufferRange(PixelPackBuffer, 0, bytes, MapRead);
        BindBuffer(PixelPackBuffer, 0);
        return (byte*)data;
    }

    public static void Unmap(uint buffer)
    {
        BindBuffer(PixelPackBuffer, buffer);
        UnmapBuffer(PixelPackBuffer);
        BindBuffer(PixelPackBuffer, 0);
    }
}
