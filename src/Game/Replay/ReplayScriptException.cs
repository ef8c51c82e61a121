namespace Driftwell.Game.Replay;

/// <summary>A replay input file that cannot be played; the message names the file and the line.</summary>
public sealed class ReplayScriptException : Exception
{
    public ReplayScriptException(string source, int line, string problem)
        : base($"{source}, line {line}: {problem}")
    {
        Source = source;
        Line = line;
    }

    /// <summary>The input file's name as given.</summary>
    public new string Source { get; }

    /// <summary>The line the problem is on, counting from 1.</summary>
    public int Line { get; }
}
