using System.Text;
using Driftwell.Device.Java.Net;

namespace Velmora.Utility;

public static partial class FileUtility
{
    private static bool PackagedFileExists(string url)
    {
        try
        {
            using var stream = OpenPackaged(url);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            reader.Read();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return false;
        }
    }

    private static string? ReadPackagedText(string url)
    {
        try
        {
            using var stream = OpenPackaged(url);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            var text = new StringBuilder();
            while (reader.ReadLine() is { } line) text.Append(line).Append('\n');
            return text.ToString();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error("Could not read packaged file " + url + ":\n" + e.Message);
            return null;
        }
    }

    private static byte[]? ReadPackagedBytes(string url)
    {
        try
        {
            using var stream = OpenPackaged(url);
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return copy.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error("Could not read packaged file " + url + ":\n" + e.Message);
            return null;
        }
    }

    private static Stream OpenPackaged(string url)
    {
        if (!PackageUrl.TryParse(url, out var parsed, out var problem)) throw new FileNotFoundException(problem);
        return PackageFiles.Open(parsed!);
    }
}
