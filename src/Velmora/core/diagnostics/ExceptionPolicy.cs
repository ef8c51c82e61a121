namespace Velmora.Diagnostics;

/// <summary>Whether the framework rethrows exceptions it would otherwise log (development diagnostics).</summary>
public static class ExceptionPolicy
{
    private static volatile bool _throwExceptions;

    public static bool ThrowExceptions
    {
        get => _throwExceptions;
        set => _throwExceptions = value;
    }
}
