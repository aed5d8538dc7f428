namespace Tintaria.Content;

/// <summary>Tells a full disk (or a used-up quota) from other write errors, so that the user is told the right thing.</summary>
public static class DiskSpace
{
    // Unix errno values; .NET puts the raw errno in the HResult of the IOException it throws.
    const int NoSpaceErrno = 28; // ENOSPC
    const int QuotaErrno = 122; // EDQUOT (Linux)

    // Windows: HRESULT_FROM_WIN32(ERROR_HANDLE_DISK_FULL) and HRESULT_FROM_WIN32(ERROR_DISK_FULL).
    const int HandleDiskFull = unchecked((int)0x80070027);
    const int DiskFull = unchecked((int)0x80070070);

    /// <summary>True when <paramref name="e"/>, or an exception it wraps, is an I/O error for lack of space.</summary>
    public static bool IsFull(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
        {
            if (e is IOException && IsFullCode(e.HResult))
            {
                return true;
            }
        }
        return false;
    }

    static bool IsFullCode(int code) =>
        OperatingSystem.IsWindows() ? code is HandleDiskFull or DiskFull : code is NoSpaceErrno or QuotaErrno;
}
