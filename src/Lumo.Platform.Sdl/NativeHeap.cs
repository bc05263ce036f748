using System.Runtime.InteropServices;

namespace Lumo.Platform.Sdl;

/// <summary>
/// The C library's heap, which the SVG and Skia code draw from: memory they have freed stays with the
/// process until the heap is asked to give it back to the system.
/// </summary>
internal static partial class NativeHeap
{
    private static bool unavailable;

    /// <summary>Gives back to the system what the native heap holds free; nothing where the C library cannot.</summary>
    public static void GiveBack()
    {
        if (unavailable || !OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc (musl, say): its heap is left as it is.
            unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
