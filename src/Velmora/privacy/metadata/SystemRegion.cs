namespace Velmora.ApplicationMetadata;

/// <summary>A region as the device reports it (a two-letter code); see <see cref="SystemCulture"/> for why it is not the platform's.</summary>
public sealed class SystemRegion
{
    /// <summary>The invariant region ("IV", as the runtime's invariant region names itself).</summary>
    public static readonly SystemRegion Invariant = new("IV");

    private SystemRegion(string code) => TwoLetterISORegionName = code;

    /// <summary>The upper-case two-letter region code.</summary>
    public string TwoLetterISORegionName { get; }

    /// <summary>The region of a two-letter code in any case; false for a code that is not known (empty included).</summary>
    public static bool TryGet(string? code, out SystemRegion region)
    {
        region = Invariant;
        if (!LocaleCodes.IsRegion(code)) return false;
        region = new SystemRegion(code!.ToUpperInvariant());
        return true;
    }

    public override string ToString() => TwoLetterISORegionName;
}
