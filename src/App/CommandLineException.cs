namespace Driftwell.App;

/// <summary>A mistake on the command line; the message says what to change.</summary>
internal sealed class CommandLineException(string message) : Exception(message);
