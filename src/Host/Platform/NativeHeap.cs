using System.Runtime.InteropServices;
using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>The C library's heap, which holds the pixels of camera images, OpenCV buffers and software-rendered textures.</summary>
public static partial class NativeHeap
{
    const int MmapThreshold = -3;
    const int LargeBlock = 1024 * 1024;

    /// <summary>
    /// Keeps every block of a mebibyte or more (a camera image, a texture's pixels) in its own mapping, so freeing
    /// it gives the memory back to the system. By default the C library raises that limit after the first large
    /// free and then serves such blocks from its heaps, which keep the memory of a scene long after the scene has
    /// gone. Smaller blocks stay on the heaps: mapping each of the tracker's per-frame buffers would slow it.
    /// </summary>
    public static void KeepLargeBlocksMapped()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            _ = mallopt(MmapThreshold, LargeBlock);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not the GNU C library: its own policy stands.
        }
    }

    /// <summary>
    /// After each scene load, collects what the old scene left (compacting, and giving the managed heap's free
    /// space back) and hands the C library's free pages back to the system, so the menus do not carry the memory
    /// of the AR view they came from. A scene load is a pause already; this adds a few milliseconds to it.
    /// </summary>
    public static Registration ReturnMemoryAfterSceneLoads(World world) => world.Scenes.SceneLoaded.Register(_ =>
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        if (OperatingSystem.IsLinux())
        {
            try
            {
                _ = malloc_trim(0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Not the GNU C library: nothing to hand back by hand.
            }
        }
    });

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int parameter, int value);
}
