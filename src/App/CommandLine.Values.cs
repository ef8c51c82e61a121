using System.Globalization;

namespace Driftwell.App;

/// <summary>Readers of option values: each says what it takes when the value is not that.</summary>
internal static partial class CommandLine
{
    // No white space, no thousands separators, the same for every number: " 5" is a mistake everywhere.
    private const NumberStyles WholeNumber = NumberStyles.AllowLeadingSign;
    private const NumberStyles Seconds = NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    private static int PositiveInt(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0
            ? v
            : throw new CommandLineException($"{option} takes a whole number above 0, not '{text}'.");

    private static int AnyInt(string option, string text) =>
        int.TryParse(text, WholeNumber, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new CommandLineException($"{option} takes a whole number, not '{text}'.");

    /// <summary>The longest run --seconds asks for, a day (as long as a replay's events go): a run always ends.</summary>
    private const float MaxSeconds = 86_400f;

    private static float PositiveSeconds(string option, string text) =>
        float.TryParse(text, Seconds, CultureInfo.InvariantCulture, out var v) && v > 0 && v <= MaxSeconds
            ? v
            : throw new CommandLineException($"{option} takes a number of seconds above 0, at most {MaxSeconds:R} (a day), not '{text}'.");

    private static string SceneName(string text) => text is "game" or "demo"
        ? text
        : throw new CommandLineException($"--scene is \"game\" or \"demo\", not '{text}'.");

    /// <summary>"off", or an absolute http or https URL on a loopback host (the only addresses this build talks to).</summary>
    private static string PublisherSetting(string text)
    {
        if (text is EmbeddedPublisher.Off or EmbeddedPublisher.Embedded) return text;
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && string.IsNullOrEmpty(uri.Query)
            && Driftwell.PublisherService.ListenAddresses.IsLoopback(uri.Host))
            return text;
        throw new CommandLineException($"--publisher takes \"off\", \"embedded\" or the http URL of a publisher service on this machine (such as http://127.0.0.1:5080), not '{text}'.");
    }

    /// <summary>"KEY=VALUE" naming a device setting and a value it takes.</summary>
    private static KeyValuePair<string, string> DeviceSetting(string option, string text)
    {
        var cut = text.IndexOf('=', StringComparison.Ordinal);
        if (cut <= 0) throw new CommandLineException($"{option} takes KEY=VALUE, such as limitAdTracking=true, not '{text}'.");
        return DeviceSetting(option, text[..cut], text[(cut + 1)..], text);
    }

    /// <summary>A value <paramref name="key"/> takes; the message quotes the option's text as given.</summary>
    private static KeyValuePair<string, string> DeviceSetting(string option, string key, string value, string? given = null)
    {
        try
        {
            _ = Driftwell.Device.Profile.DeviceProfile.Default.With(key, value);
        }
        catch (ArgumentException e)
        {
            throw new CommandLineException($"{option} {given ?? value}: {e.Message}.");
        }
        return new KeyValuePair<string, string>(key, value);
    }

    /// <summary>A folder or a file: not empty, and a path the system can take.</summary>
    private static string AnyPath(string option, string text)
    {
        if (text.Length == 0) throw new CommandLineException($"{option} needs a path, not an empty text.");
        if (text.Contains('\0')) throw new CommandLineException($"{option} holds a NUL character, which no path can.");
        try
        {
            _ = Path.GetFullPath(text);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new CommandLineException($"{option} cannot be used as a path ('{text}': {e.Message}).");
        }
        return text;
    }

    /// <summary>An http(s) URL, or a file to read.</summary>
    private static string RemoteConfigSource(string option, string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var url) && (url.Scheme == Uri.UriSchemeHttp || url.Scheme == Uri.UriSchemeHttps)
            ? text
            : FilePath(option, text);

    /// <summary>A file to read or write: a path that does not name a folder.</summary>
    private static string FilePath(string option, string text)
    {
        AnyPath(option, text);
        if (Path.EndsInDirectorySeparator(text) || Directory.Exists(text))
            throw new CommandLineException($"{option} names a folder ('{text}'); give a file name.");
        return text;
    }
}
