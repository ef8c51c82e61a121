/*
 * Pins the numbers, names and keys that consent types and statuses are stored under, and checks
 * how a view result is built from an error or a list. Saved statuses are found by key and read by
 * number, so a renamed type or a shifted value would lose or misread earlier decisions.
 */
using Velmora.Consent;

namespace Velmora.Tests.Privacy;

public sealed class ConsentTypesTests
{
    /// <summary>
    /// 23 is 1 + 2 + 4 + 16, so the advertising identifier (8) is absent from its text; 31 has all
    /// five flags set and reads "All" instead of a list.
    /// </summary>
    public static TheoryData<int, string> TextForms => new()
    {
        { 0, "None" },
        { 1, "PrivacyPolicy" },
        { 3, "PrivacyPolicy, Analytics" },
        { 23, "PrivacyPolicy, Analytics, Profiling, Over16YearsOld" },
        { 24, "AdvertisingIdentifier, Over16YearsOld" },
        { 31, "All" },
    };

    [Theory]
    [MemberData(nameof(TextForms))]
    public void TextForm_NamesAFlagOrItsSetFlagsAscending(int value, string text) =>
        Assert.Equal(text, ConsentTypes.ToText((ConsentType)value));

    [Fact]
    public void StoredKeys_AreTheExactConsentStatusNames()
    {
        Assert.Equal(
            new[] { "consent_status_PrivacyPolicy", "consent_status_Analytics", "consent_status_Profiling", "consent_status_AdvertisingIdentifier", "consent_status_Over16YearsOld" },
            ConsentTypes.Singles.Select(ConsentStatusDataUtility.GetConsentStatusPrefKey));
        Assert.Equal(new[] { 1, 2, 4, 8, 16 }, ConsentTypes.Singles.Select(t => (int)t));
        Assert.Equal(new[] { 0, 1, 2 }, new[] { ConsentStatus.Unknown, ConsentStatus.Granted, ConsentStatus.Denied }.Select(s => (int)s));
    }

    /// <summary>
    /// 32 is one bit but lies beyond the last type (16), so a plain power-of-two check would
    /// wrongly accept it; -1 has every bit set.
    /// </summary>
    public static TheoryData<int, bool> Singles => new() { { 0, false }, { 1, true }, { 8, true }, { 16, true }, { 3, false }, { 31, false }, { 32, false }, { -1, false } };

    [Theory]
    [MemberData(nameof(Singles))]
    public void IsSingle_HoldsForTheFiveTypesOnly(int value, bool single)
    {
        Assert.Equal(single, ConsentTypes.IsSingle((ConsentType)value));
        Assert.Equal(single, ConsentTypes.IndexOf((ConsentType)value) >= 0);
    }

    [Fact]
    public void ViewResult_FromAnErrorHasNoList_FromAListHasNoError_AndCopiesIt()
    {
        var failed = new ConsentViewResult("closed");
        Assert.Null(failed.ConsentsStates);
        Assert.False(failed.IsSuccess);

        var states = new List<ConsentState> { new(ConsentType.Analytics, ConsentStatus.Denied) };
        var ok = new ConsentViewResult(states);
        // Emptying the caller's list must not reach the result, which still holds its one state
        // below.
        states.Clear();
        Assert.Null(ok.Error);
        Assert.True(ok.IsSuccess);
        Assert.Equal(new ConsentState(ConsentType.Analytics, ConsentStatus.Denied), Assert.Single(ok.ConsentsStates!));
    }
}
