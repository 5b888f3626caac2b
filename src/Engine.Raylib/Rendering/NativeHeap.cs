using System.Runtime.InteropServices;

namespace Lintora.Engine.Raylib;

/// <summary>
/// Gives the C heap's free pages back to the system. Software GL keeps every texture and buffer in that heap; after a
/// scene's are freed, glibc holds on to the pages until asked.
/// </summary>
internal static unsafe class NativeHeap
{
    static readonly delegate* unmanaged<nuint, int> MallocTrim = Find();

    static delegate* unmanaged<nuint, int> Find()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out nint libc)) return null;
        return NativeLibrary.TryGetExport(libc, "malloc_trim", out nint trim) ? (delegate* unmanaged<nuint, int>)trim : null;
    }

    /// <summary>Returns free heap pages to the system where the C library can; nothing elsewhere.</summary>
    public static void Trim()
    {
        if (MallocTrim != null) MallocTrim(0);
    }
}
