namespace Velmora.Utility;

/// <summary>
/// Says each failure of the packaged files once: a broken package fails every file in it, at every call,
/// and would otherwise fill the log with the same line.
/// </summary>
internal static class PackagedFailures
{
    // Enough for every distinct failure a run meets; past it lines are no longer held back.
    private const int Remembered = 1024;

    private static readonly HashSet<string> Said = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    /// <summary>A failure of the package itself is said once per package, any other once per file.</summary>
    public static void SayOnce(string url, Driftwell.Device.Java.JavaException failure)
    {
        var package = url.IndexOf("!/", StringComparison.Ordinal) is var bang and > 0 ? url[..bang] : url;
        var key = failure.JavaExceptionClass == "java.util.zip.ZipException" ? package : url;
        if (FirstTime(key + "\n" + failure.JavaExceptionClass))
            Log.Error($"Packaged file {url} cannot be read, so it counts as missing:\n{failure.Message}");
    }

    public static void SayOverCap(string url, int cap)
    {
        if (FirstTime(url + "\ncap"))
            Log.Error($"Packaged file {url} is larger than {cap} bytes, the most read whole (FileUtility.MaxPackagedFileBytes); it is not read.");
    }

    private static bool FirstTime(string key)
    {
        lock (Gate)
        {
            if (Said.Count >= Remembered) return true;
            return Said.Add(key);
        }
    }
}
