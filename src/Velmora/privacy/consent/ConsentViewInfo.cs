namespace Velmora.Consent;

/// <summary>One distinct view class and the union of the types its configuration entries ask for.</summary>
public sealed class ConsentViewInfo
{
    public ConsentViewInfo(Type consentViewType, ConsentType consentType = ConsentType.None)
    {
        this.consentViewType = consentViewType ?? throw new ArgumentNullException(nameof(consentViewType));
        this.consentType = consentType;
    }

    public Type consentViewType;
    public ConsentType consentType;

    /// <summary>A new instance of the view on every call (views are not kept between asks).</summary>
    public IConsentView CreateInstance() =>
        Activator.CreateInstance(consentViewType, nonPublic: true) as IConsentView
        ?? throw new InvalidOperationException($"'{consentViewType.FullName}' is not a consent view ({nameof(IConsentView)}).");

    public override string ToString() => $"{consentViewType.Name} for {consentType}";
}
