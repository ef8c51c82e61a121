namespace Velmora.Consent;

/// <summary>
/// The outcome of a consent screen: the states the user left, or an error text. Exactly one of the two
/// is present; an empty error counts as success.
/// </summary>
public sealed class ConsentViewResult
{
    public ConsentViewResult(IReadOnlyList<ConsentState> consentsStates)
    {
        ArgumentNullException.ThrowIfNull(consentsStates);
        // A copy: the caller's list may change after the screen answered.
        ConsentsStates = consentsStates.ToArray();
    }

    public ConsentViewResult(string error)
    {
        ArgumentNullException.ThrowIfNull(error);
        Error = error;
    }

    /// <summary>The failure, or null on success.</summary>
    public string? Error { get; }

    /// <summary>The states on success, or null when <see cref="Error"/> is set.</summary>
    public IReadOnlyList<ConsentState>? ConsentsStates { get; }

    public bool IsSuccess => string.IsNullOrEmpty(Error);

    public override string ToString() =>
        IsSuccess ? "[" + string.Join(", ", ConsentsStates ?? []) + "]" : "error: " + Error;
}
