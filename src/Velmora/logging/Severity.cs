namespace Velmora.FilteredLogger;

/// <summary>
/// The severity of one message (exactly one of Info, Warning, Error) or a filter mask over them. A mask
/// of <see cref="int.MaxValue"/> passes everything, which is what unconfigured filters use.
/// </summary>
[Flags]
public enum Severity
{
    None = 0,
    Info = 1,
    Warning = 2,
    Error = 4,
    All = 7,
}
