using Driftwell.Device.Java;

namespace Driftwell.Device.Activity;

/// <summary>
/// "android.content.Intent": either the launch intent of an installed package (from the package manager)
/// or an intent made for an action, such as "android.settings.WIFI_SETTINGS", to start an activity with.
/// </summary>
[JavaClass("android.content.Intent")]
public sealed class LaunchIntent
{
    public const string MainAction = "android.intent.action.MAIN";

    private readonly string _package;

    /// <summary>A new intent for <paramref name="action"/>, as "new Intent(action)" makes it.</summary>
    [JavaConstructor]
    public LaunchIntent(string? action)
        : this(action ?? "", "")
    {
    }

    private LaunchIntent(string action, string packageName)
    {
        Action = action;
        _package = packageName;
    }

    /// <summary>The launch intent of <paramref name="packageName"/>.</summary>
    public static LaunchIntent ForPackage(string packageName) => new(MainAction, packageName ?? "");

    public string Action { get; }

    [JavaMethod("getPackage")]
    public string GetPackage() => _package;

    [JavaMethod("getAction")]
    public string GetAction() => Action;
}
