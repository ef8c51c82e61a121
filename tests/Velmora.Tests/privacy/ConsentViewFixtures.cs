using Velmora.Consent;

namespace Velmora.Tests.Privacy;

/// <summary>What the fixture views were shown, and how they answer; set by each test (the views are made by class name).</summary>
internal static class ViewScript
{
    public static List<(string View, ConsentState[] States)> Shown { get; } = new();

    /// <summary>Per view class name: how it answers the states it was shown. Absent: grants all.</summary>
    public static Dictionary<string, Func<IReadOnlyList<ConsentState>, Task<ConsentViewResult>>> Answers { get; } = new();

    public static void Reset()
    {
        Shown.Clear();
        Answers.Clear();
    }

    public static Task<ConsentViewResult> Show(IConsentView view, IReadOnlyList<ConsentState> states)
    {
        var name = view.GetType().Name;
        Shown.Add((name, states.ToArray()));
        if (Answers.TryGetValue(name, out var answer)) return answer(states);
        return Task.FromResult(new ConsentViewResult(states.Select(s => s with { ConsentStatus = ConsentStatus.Granted }).ToList()));
    }

    public static Func<IReadOnlyList<ConsentState>, Task<ConsentViewResult>> Set(ConsentStatus status) =>
        states => Task.FromResult(new ConsentViewResult(states.Select(s => s with { ConsentStatus = status }).ToList()));
}

/// <summary>Answers for the privacy policy, analytics, profiling and age (23), as the popup does.</summary>
public sealed class PopupLikeView : IConsentView
{
    public ConsentType SupportedConsentTypes => (ConsentType)23;

    public Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentsStates) => ViewScript.Show(this, consentsStates);
}

/// <summary>Answers for the advertising identifier only (8) and hands the states back unchanged.</summary>
public sealed class AdIdLikeView : IConsentView
{
    public ConsentType SupportedConsentTypes => ConsentType.AdvertisingIdentifier;

    public Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentsStates)
    {
        ViewScript.Shown.Add((nameof(AdIdLikeView), consentsStates.ToArray()));
        return Task.FromResult(new ConsentViewResult(consentsStates));
    }
}

/// <summary>Claims only the privacy policy, whatever it is configured for.</summary>
public sealed class NarrowView : IConsentView
{
    public ConsentType SupportedConsentTypes => ConsentType.PrivacyPolicy;

    public Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentsStates) => ViewScript.Show(this, consentsStates);
}

/// <summary>Throws while showing.</summary>
public sealed class ThrowingView : IConsentView
{
    public ConsentType SupportedConsentTypes => ConsentType.All;

    public Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentsStates) => throw new InvalidOperationException("the view broke");
}

/// <summary>Management screen: answers all five, as scripted.</summary>
public sealed class ManagementLikeView : IConsentView
{
    public ConsentType SupportedConsentTypes => ConsentType.All;

    public Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentsStates) => ViewScript.Show(this, consentsStates);
}
