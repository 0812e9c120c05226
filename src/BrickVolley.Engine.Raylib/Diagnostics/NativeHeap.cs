using System.Runtime.InteropServices;

namespace BrickVolley.Engine.Raylib.Diagnostics;

/// <summary>
/// The C heap that raylib, the GL driver and the sound mixer allocate from. glibc keeps freed blocks in its heap
/// for reuse and returns little of it to the system, so the pictures decoded, packed and freed at start-up stay
/// resident for the whole run. Two calls keep that in check on Linux: large blocks (64 KiB and up) come from
/// their own mappings, which go back to the system when freed, and a trim after a burst of frees (the atlas
/// upload) hands back what is left free. Elsewhere both do nothing.
/// </summary>
internal static partial class NativeHeap
{
    // mallopt's parameter numbers (malloc.h).
    private const int MmapThreshold = -3;
    private const int LargeBlockBytes = 64 * 1024;

    /// <summary>Large blocks in mappings of their own from now on; call before the window opens.</summary>
    public static void PreferMappedLargeBlocks()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                _ = MallOpt(MmapThreshold, LargeBlockBytes);
            }
            catch (Exception failure) when (failure is DllNotFoundException or EntryPointNotFoundException)
            {
                // Not glibc (musl has no mallopt): its heap already returns large blocks.
            }
        }
    }

    /// <summary>Hands free heap memory back to the system, after a burst of frees.</summary>
    public static void Trim()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                _ = MallocTrim(0);
            }
            catch (Exception failure) when (failure is DllNotFoundException or EntryPointNotFoundException)
            {
                // Not glibc: nothing to trim.
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
