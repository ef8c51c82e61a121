namespace Velmora.Web;

/// <summary>Tells a full disk apart from other I/O failures, on Windows and on Unix.</summary>
internal static class DiskSpace
{
    // Windows: ERROR_HANDLE_DISK_FULL and ERROR_DISK_FULL, carried in the low word of the HRESULT.
    private const int HandleDiskFull = 39;
    private const int DiskFull = 112;

    // Unix: the runtime carries the raw errno (ENOSPC, EDQUOT on Linux) as the HRESULT.
    private const int NoSpace = 28;
    private const int QuotaExceeded = 122;

    public static bool IsDiskFull(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
        {
            if (e is not IOException) continue;
            var code = e.HResult;
            if (((uint)code & 0xFFFF0000) == 0x80070000 && (code & 0xFFFF) is HandleDiskFull or DiskFull) return true;
            if (!OperatingSystem.IsWindows() && code is NoSpace or QuotaExceeded) return true;
        }
        return false;
    }
}
