namespace Kestrova.HyperCasual;

/// <summary>The facade's own version, reported to the crash reporter and the attribution SDK.</summary>
public static class TAMSUVersion
{
    public const string Version = "1.38.0";
}
