using System.Text;
using Driftwell.Device.Java;

namespace Velmora.Utility;

// Packaged files are not files on a phone: they sit inside the application package and are read through
// the Java side's URL streams, by their "jar:file://" URL.
public static partial class FileUtility
{
    /// <summary>The default of <see cref="MaxPackagedFileBytes"/>: 64 MiB.</summary>
    public const int DefaultMaxPackagedFileBytes = 64 * 1024 * 1024;

    private const string FileNotFound = "java.io.FileNotFoundException";

    private static int _maxPackagedFileBytes = DefaultMaxPackagedFileBytes;

    /// <summary>
    /// The largest packaged file read whole (as text or bytes); a larger one is refused with one error line
    /// and read as nothing, so a huge entry cannot take the memory of the app.
    /// </summary>
    public static int MaxPackagedFileBytes
    {
        get => Volatile.Read(ref _maxPackagedFileBytes);
        set => Volatile.Write(ref _maxPackagedFileBytes, value > 0 && value < int.MaxValue
            ? value
            : throw new ArgumentOutOfRangeException(nameof(MaxPackagedFileBytes), value, "The cap must be a positive number of bytes below 2 GiB."));
    }

    private static bool PackagedFileExists(string url)
    {
        try
        {
            using var javaUrl = new JavaObject("java.net.URL", url);
            using var stream = javaUrl.Call<JavaObject>("openStream");
            try
            {
                using var reader = new JavaObject("java.io.InputStreamReader", stream);
                reader.Call<int>("read");
                return true;
            }
            finally
            {
                stream.Call("close");
            }
        }
        catch (JavaException e)
        {
            // A packaged file that cannot be opened counts as missing.
            if (e.JavaExceptionClass != FileNotFound) PackagedFailures.SayOnce(url, e);
            return false;
        }
    }

    private static string? ReadPackagedText(string url) => ReadPackaged(url, (stream, cap) =>
    {
        using var streamReader = new JavaObject("java.io.InputStreamReader", stream);
        using var reader = new JavaObject("java.io.BufferedReader", streamReader);
        var text = new StringBuilder();
        while (reader.Call<string?>("readLine") is { } line)
        {
            // A UTF-8 byte gives at most one character, so more characters than the cap means more bytes.
            if (text.Length + line.Length > cap) return null;
            text.Append(line).Append('\n');
        }
        return text.ToString();
    });

    private static byte[]? ReadPackagedBytes(string url) => ReadPackaged(url, (stream, cap) =>
    {
        // One byte past the cap tells a file over it from one exactly at it.
        var bytes = stream.Call<byte[]>("readNBytes", cap + 1);
        return bytes.Length > cap ? null : bytes;
    });

    /// <summary>Opens the packaged file, refuses it when its size is over the cap, and reads it with <paramref name="read"/> (null: over the cap).</summary>
    private static T? ReadPackaged<T>(string url, Func<JavaObject, int, T?> read)
        where T : class
    {
        var cap = MaxPackagedFileBytes;
        try
        {
            using var javaUrl = new JavaObject("java.net.URL", url);
            using var stream = javaUrl.Call<JavaObject>("openStream");
            try
            {
                // The size the stream knows up front; the read itself still stops past the cap.
                var result = stream.Call<int>("available") > cap ? null : read(stream, cap);
                if (result is null) PackagedFailures.SayOverCap(url, cap);
                return result;
            }
            finally
            {
                stream.Call("close");
            }
        }
        catch (JavaException e)
        {
            PackagedFailures.SayOnce(url, e);
            return null;
        }
    }
}
