namespace Ky.Http;

/// <summary>Tells a full disk from the other write failures, which a later attempt may get past.</summary>
internal static class DiskSpace
{
    // ENOSPC and EDQUOT as .NET hands them on Unix; ERROR_HANDLE_DISK_FULL and ERROR_DISK_FULL on Windows.
    const int NoSpace = 28;
    const int QuotaExceeded = 122;
    const int HandleDiskFull = 39;
    const int DiskFull = 112;

    internal static bool IsFull(Exception e)
    {
        if (e is not IOException)
            return false;
        if (OperatingSystem.IsWindows())
            return (e.HResult & 0xFFFF) is HandleDiskFull or DiskFull;
        return e.HResult is NoSpace or QuotaExceeded;
    }
}
