namespace Driftwell.Game.Replay;

/// <summary>A replay input file that cannot be played; the message names the file and the line.</summary>
public sealed class ReplayScriptException : Exception
{
    public ReplayScriptException(string source, int line, string problem, Exception? inner = null)
        : base($"{source}, line {line}: {problem}", inner)
    {
        Source = source;
        Line = line;
        Problem = problem;
    }

    /// <summary>The input file's name as given.</summary>
    public new string Source { get; }

    /// <summary>The line the problem is on, counting from 1 (0: the file as a whole).</summary>
    public int Line { get; }

    /// <summary>What is wrong with the line, as a sentence.</summary>
    public string Problem { get; }
}
