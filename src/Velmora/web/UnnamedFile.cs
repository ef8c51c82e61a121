using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Velmora.Web;

/// <summary>
/// A file made in a folder without a name (Linux, O_TMPFILE), written, then given its name in one step:
/// no name ever shows it before it is whole, and a process stopped before that leaves nothing behind.
/// Only the naming takes the folder's lock, where a file written under a name of its own and then
/// renamed takes it twice, while the other running downloads make and rename their files in the same
/// folder. Elsewhere, or on a file system that cannot, <see cref="TryCreate"/> gives null and the caller
/// writes under a name of its own.
/// </summary>
internal static class UnnamedFile
{
    private const int WriteOnly = 0x1;
    private const int CloseOnExec = 0x80000;
    private const int TemporaryFileX64 = 0x400000 | 0x10000;
    private const int TemporaryFileArm64 = 0x400000 | 0x4000;
    private const int WorkingFolder = -100;
    private const int FollowLinks = 0x400;

    // What new files get from the runtime too, before the process's umask.
    private const int ReadWriteForAll = 0x1B6;

    /// <summary>The error of <see cref="Name"/> when a file has the name already (EEXIST).</summary>
    public const int NameTaken = 17;

    // A file is named through its entry under /proc: without it no unnamed file could ever be named.
    // Cleared for good when the C library cannot be called.
    private static volatile bool _canName = OperatingSystem.IsLinux() && Directory.Exists("/proc/self/fd");

    /// <summary>False where no unnamed file can ever be made (another system, or no /proc to name one through).</summary>
    public static bool IsSupported => _canName;

    /// <summary>An open, unnamed, empty file in <paramref name="folder"/>; null where none can be made.</summary>
    public static SafeFileHandle? TryCreate(string folder)
    {
        if (!_canName) return null;
        var flag = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => TemporaryFileX64,
            Architecture.Arm64 => TemporaryFileArm64,
            _ => 0,
        };
        if (flag == 0) return null;
        int descriptor;
        try
        {
            descriptor = Open(folder, flag | WriteOnly | CloseOnExec, ReadWriteForAll);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _canName = false;
            return null;
        }
        return descriptor < 0 ? null : new SafeFileHandle(descriptor, ownsHandle: true);
    }

    /// <summary>
    /// Gives <paramref name="file"/> the name <paramref name="path"/>: 0, or the error (errno) that kept it
    /// from it, <see cref="NameTaken"/> among them; the file then stays unnamed, and goes with its handle.
    /// </summary>
    public static int Name(SafeFileHandle file, string path)
    {
        var added = false;
        try
        {
            file.DangerousAddRef(ref added);
            var descriptor = file.DangerousGetHandle().ToInt32();
            var from = "/proc/self/fd/" + descriptor.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return Link(WorkingFolder, from, WorkingFolder, path, FollowLinks) == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
        finally
        {
            if (added) file.DangerousRelease();
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "linkat", SetLastError = true)]
    private static extern int Link(int fromFolder, [MarshalAs(UnmanagedType.LPUTF8Str)] string from, int toFolder, [MarshalAs(UnmanagedType.LPUTF8Str)] string to, int flags);
}
