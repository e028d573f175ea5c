using System.Runtime.InteropServices;

namespace Ky.ContentBuilder;

/// <summary>Swaps two folders of one file system in one step (Linux's renameat2 with RENAME_EXCHANGE).</summary>
static partial class FolderExchange
{
    const int CurrentFolder = -100;
    const uint Exchange = 2;

    /// <summary>
    /// Exchanges the two paths; false where the system or its file system cannot, and the caller must
    /// move them one after the other.
    /// </summary>
    public static bool TryExchange(string first, string second)
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            return RenameAt2(CurrentFolder, first, CurrentFolder, second, Exchange) == 0;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library older than glibc 2.28 lacks it.
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "renameat2", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int RenameAt2(int oldFolder, string oldPath, int newFolder, string newPath, uint flags);
}
