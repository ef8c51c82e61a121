using System.Diagnostics;

namespace Driftwell.Engine.Tests.Storage;

/// <summary>
/// Makes a file or folder read-only until disposed. File modes do not stop root, so there the immutable
/// attribute does it; either way the guard checks that a write really fails before the test relies on it.
/// </summary>
internal sealed class ReadOnlyPath : IDisposable
{
    private readonly string _path;
    private readonly UnixFileMode _mode;
    private readonly bool _immutable;

    public ReadOnlyPath(string path)
    {
        Assert.False(OperatingSystem.IsWindows(), "read-only folders are made with Unix file modes");
        _path = path;
        if (OperatingSystem.IsWindows()) return;
        _mode = File.GetUnixFileMode(path);
        _immutable = Environment.UserName == "root";
        if (_immutable) Attribute("+i");
        else File.SetUnixFileMode(path, _mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        Assert.True(WriteFails(), $"'{path}' could not be made read-only on this machine");
    }

    public void Dispose()
    {
        if (OperatingSystem.IsWindows()) return;
        if (_immutable) Attribute("-i");
        else File.SetUnixFileMode(_path, _mode);
    }

    private bool WriteFails()
    {
        try
        {
            if (Directory.Exists(_path))
            {
                var probe = Path.Combine(_path, ".probe");
                File.WriteAllText(probe, "");
                File.Delete(probe);
            }
            else
            {
                using var stream = new FileStream(_path, FileMode.Open, FileAccess.Write);
            }
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    private void Attribute(string change)
    {
        using var chattr = Process.Start(new ProcessStartInfo("chattr", [change, _path]) { RedirectStandardError = true })!;
        chattr.WaitForExit();
        Assert.True(chattr.ExitCode == 0, $"chattr {change} {_path}: {chattr.StandardError.ReadToEnd()}");
    }
}
