namespace Driftwell.Device.Mediation;

/// <summary>The names the profile gives <see cref="AdFailureKind"/>s, and the codes and messages a failure carries.</summary>
public static class AdFailureKinds
{
    /// <summary>The profile's names, in the enum's order.</summary>
    public static IReadOnlyList<string> Names { get; } = ["noFill", "network", "timeout", "internal"];

    /// <summary>The code of a display that failed.</summary>
    public const int DisplayFailedCode = -23;

    public const string DisplayFailedMessage = "The ad failed to display.";

    public static string Name(AdFailureKind kind) => Names[(int)kind];

    public static AdFailureKind? Parse(string name)
    {
        for (var i = 0; i < Names.Count; i++)
            if (Names[i] == name) return (AdFailureKind)i;
        return null;
    }

    public static int Code(AdFailureKind kind) => kind switch
    {
        AdFailureKind.NoFill => 204,
        AdFailureKind.NetworkError => -1009,
        AdFailureKind.Timeout => -1001,
        _ => -5001,
    };

    public static string Message(AdFailureKind kind) => kind switch
    {
        AdFailureKind.NoFill => "No fill.",
        AdFailureKind.NetworkError => "The network is not reachable.",
        AdFailureKind.Timeout => "The ad request timed out.",
        _ => "The SDK failed internally.",
    };
}
