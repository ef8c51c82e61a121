using System.Text;
using Driftwell.Device.Java;

namespace Velmora.Utility;

// Packaged files are not files on a phone: they sit inside the application package and are read through
// the Java side's URL streams, by their "jar:file://" URL.
public static partial class FileUtility
{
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
        catch (JavaException)
        {
            // A packaged file that cannot be opened counts as missing.
            return false;
        }
    }

    private static string? ReadPackagedText(string url)
    {
        try
        {
            using var javaUrl = new JavaObject("java.net.URL", url);
            using var stream = javaUrl.Call<JavaObject>("openStream");
            try
            {
                using var streamReader = new JavaObject("java.io.InputStreamReader", stream);
                using var reader = new JavaObject("java.io.BufferedReader", streamReader);
                var text = new StringBuilder();
                while (reader.Call<string?>("readLine") is { } line) text.Append(line).Append('\n');
                return text.ToString();
            }
            finally
            {
                stream.Call("close");
            }
        }
        catch (JavaException e)
        {
            Log.Error("Could not read packaged file " + url + ":\n" + e.Message);
            return null;
        }
    }

    private static byte[]? ReadPackagedBytes(string url)
    {
        try
        {
            using var javaUrl = new JavaObject("java.net.URL", url);
            using var stream = javaUrl.Call<JavaObject>("openStream");
            try
            {
                return stream.Call<byte[]>("readAllBytes");
            }
            finally
            {
                stream.Call("close");
            }
        }
        catch (JavaException e)
        {
            Log.Error("Could not read packaged file " + url + ":\n" + e.Message);
            return null;
        }
    }
}
