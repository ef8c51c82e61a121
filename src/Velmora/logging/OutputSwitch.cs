namespace Velmora.FilteredLogger;

/// <summary>
/// One output object with its on/off state, shared by every configuration that writes through it. An
/// output that throws is switched off for the rest of the process: a full disk or a closed pipe does not
/// come back between two lines, and retrying it would cost every later message another exception.
/// </summary>
internal sealed class OutputSwitch
{
    private int _off;

    public OutputSwitch(ILoggerOutput output) => Output = output;

    public ILoggerOutput Output { get; }

    public bool IsOff => Volatile.Read(ref _off) != 0;

    /// <summary>Switches the output off; true only for the call that did it, so the failure is reported once.</summary>
    public bool TrySwitchOff() => Interlocked.Exchange(ref _off, 1) == 0;

    /// <summary>The one line that tells why an output stopped, with the reason on the same line.</summary>
    public string DescribeFailure(Exception failure) =>
        $"Log output {Output.GetType().FullName} failed ({OneLine(failure)}) and is switched off; the other log outputs go on.";

    /// <summary>The exception's type and message without line breaks (a reflection wrapper gives its inner reason).</summary>
    public static string OneLine(Exception failure)
    {
        if (failure is System.Reflection.TargetInvocationException { InnerException: { } inner }) failure = inner;
        var message = failure.Message.ReplaceLineEndings(" ");
        return $"{failure.GetType().Name}: {message}";
    }
}
