using System.Globalization;

namespace Kestrova.HyperCasual;

public sealed partial class TAMSU
{
    /// <summary>
    /// The local configuration document's value for <paramref name="key"/> as text; "" once the facade was
    /// destroyed, when there is no document, or when it lacks the key.
    /// </summary>
    public static string GetLocalParameter(string key)
    {
        if (wasDestroyed || instance?.configuration is not { } document || key is null) return "";
        return document.TryGetValue(key, out var value) ? TextOf(value) : "";
    }

    /// <summary>
    /// The shipped local document's value for <paramref name="key"/>, read from <paramref name="resources"/>
    /// without the facade: for a host service that must share a setting with the SDK before it starts.
    /// "" when there is no document or it lacks the key.
    /// </summary>
    public static string ReadShippedLocalParameter(Driftwell.Engine.ResourceStore resources, string key)
    {
        ArgumentNullException.ThrowIfNull(resources);
        if (key is null || resources.LoadText(LocalConfiguration.ResourcePath) is not { } text) return "";
        return LocalConfiguration.Parse(text) is { } document && document.TryGetValue(key, out var value) ? TextOf(value) : "";
    }

    /// <summary>Whether the local document holds <paramref name="key"/> at all.</summary>
    internal static bool HasLocalParameter(string key) =>
        !wasDestroyed && instance?.configuration is { } document && key is not null && document.ContainsKey(key);

    /// <summary>
    /// The loaded remote configuration's value for <paramref name="key"/>; "" when the remote
    /// configuration is not there, not loaded yet, or lacks the key.
    /// </summary>
    public static string GetRemoteParameter(string key)
    {
        if (key is null) return "";
        return SdkServices.LoadedRemoteConfig() is { } loaded && loaded.TryGetValue(key, out var value) && value is not null ? value : "";
    }

    /// <summary>The remote value when it is not empty, otherwise the local one.</summary>
    public static string GetParameter(string key)
    {
        var remote = GetRemoteParameter(key);
        return remote.Length > 0 ? remote : GetLocalParameter(key);
    }

    /// <summary>A document value as text: strings as they are, numbers and dates culture-independent.</summary>
    private static string TextOf(object? value) => value switch
    {
        null => "",
        string text => text,
        DateTime date => date.ToString("o", CultureInfo.InvariantCulture),
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
