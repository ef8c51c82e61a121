using System.Globalization;

namespace Velmora.FilteredLogger;

/// <summary>
/// A format string with its arguments, carried unformatted until an output accepts the message, so a
/// rejected message never pays for formatting.
/// </summary>
public readonly struct MessageArgs
{
    public readonly string format;
    public readonly object? arg1;
    public readonly object? arg2;
    public readonly object? arg3;
    public readonly short argsCount;
    public readonly object?[]? parameters;

    public MessageArgs(string format, object? arg1)
    {
        this.format = format;
        this.arg1 = arg1;
        arg2 = null;
        arg3 = null;
        argsCount = 1;
        parameters = null;
    }

    public MessageArgs(string format, object? arg1, object? arg2)
    {
        this.format = format;
        this.arg1 = arg1;
        this.arg2 = arg2;
        arg3 = null;
        argsCount = 2;
        parameters = null;
    }

    public MessageArgs(string format, object? arg1, object? arg2, object? arg3)
    {
        this.format = format;
        this.arg1 = arg1;
        this.arg2 = arg2;
        this.arg3 = arg3;
        argsCount = 3;
        parameters = null;
    }

    public MessageArgs(string format, object?[]? parameters)
    {
        this.format = format;
        arg1 = null;
        arg2 = null;
        arg3 = null;
        this.parameters = parameters;
        argsCount = (short)Math.Min(parameters?.Length ?? 0, short.MaxValue);
    }

    /// <summary>The formatted text. A format that does not fit its arguments gives the format itself, with a note, rather than failing the caller.</summary>
    public string GetMessage()
    {
        if (format is null) return string.Empty;
        try
        {
            if (parameters is not null) return string.Format(CultureInfo.CurrentCulture, format, parameters);
            return argsCount switch
            {
                1 => string.Format(CultureInfo.CurrentCulture, format, arg1),
                2 => string.Format(CultureInfo.CurrentCulture, format, arg1, arg2),
                3 => string.Format(CultureInfo.CurrentCulture, format, arg1, arg2, arg3),
                _ => format,
            };
        }
        catch (FormatException e)
        {
            return format + " [format error: " + e.Message + "]";
        }
    }

    public override string ToString() => GetMessage();
}
