using System.Runtime.InteropServices;

namespace Lintora.Engine;

/// <summary>Syncs a folder's entry list to disk, so a rename inside it survives a power cut.</summary>
static partial class DirectorySync
{
    const int ReadOnly = 0;
    const int Directory = 0x10000; // O_DIRECTORY on Linux

    /// <summary>Syncs the folder; a platform without folder sync (Windows) is skipped.</summary>
    public static void Sync(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        int fd = Open(folder, OperatingSystem.IsLinux() ? ReadOnly | Directory : ReadOnly);
        if (fd < 0) throw new IOException($"Cannot open folder {folder} to sync it (errno {Marshal.GetLastPInvokeError()}).");
        try
        {
            if (FSync(fd) != 0) throw new IOException($"Cannot sync folder {folder} (errno {Marshal.GetLastPInvokeError()}).");
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
