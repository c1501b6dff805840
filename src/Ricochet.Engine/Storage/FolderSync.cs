using System.Runtime.InteropServices;

namespace Ricochet.Engine.Storage;

/// <summary>
/// Flushes a folder's entries to disk. A rename is only safe across a power loss once the folder holding it
/// is synced; .NET has no call for that, so on Linux and macOS this opens the folder and fsyncs it.
/// Elsewhere it does nothing (Windows commits the rename's metadata with the file system's own journal).
/// </summary>
internal static class FolderSync
{
    private const int ReadOnly = 0;
    private const int Interrupted = 4;

    /// <summary>Syncs <paramref name="folder"/>; returns null when done (or not needed here), else the problem.</summary>
    public static string? Sync(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return null;
        }

        try
        {
            int fd = Open(folder, ReadOnly);
            if (fd < 0)
            {
                return $"cannot open folder {folder} to sync it (errno {Marshal.GetLastPInvokeError()})";
            }

            try
            {
                while (FSync(fd) != 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    if (errno != Interrupted)
                    {
                        return $"cannot sync folder {folder} (errno {errno})";
                    }
                }

                return null;
            }
            finally
            {
                _ = Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A system without the C library under its usual name: keep the old, unsynced behaviour.
            return null;
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
