namespace Velmora.Consent;

/// <summary>
/// A consent view that can say what it showed: the texts and links the user saw before answering, in
/// the order shown. The consent record keeps their digest beside every decision the view brought.
/// </summary>
public interface IShownTexts
{
    /// <summary>What the last <see cref="IConsentView.Show"/> put on screen; empty before it.</summary>
    IReadOnlyList<string> ShownTexts { get; }
}
