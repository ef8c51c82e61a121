using Velmora.FilteredLogger;

namespace Velmora.FilteredLogger;

/// <summary>
/// The text of one message, produced only when an output accepts it. The implementations are structs so
/// a rejected message costs no allocation and no formatting.
/// </summary>
internal interface IMessageText
{
    string GetText();
}

internal readonly struct ObjectText(object? message) : IMessageText
{
    public string GetText() => message?.ToString() ?? "Null";
}

internal readonly struct BuilderText(Func<string>? builder) : IMessageText
{
    public string GetText() => builder?.Invoke() ?? "Null";
}

internal readonly struct FormatText(MessageArgs args) : IMessageText
{
    public string GetText() => args.GetMessage();
}
