namespace Velmora.Consent;

/// <summary>
/// A consent screen the consent service creates by class name (with no argument) for each ask. It is
/// shown the current states of the types it answers for and completes with the states the user left.
/// </summary>
public interface IConsentView
{
    /// <summary>The types this view can answer.</summary>
    ConsentType SupportedConsentTypes { get; }

    Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentsStates);
}
