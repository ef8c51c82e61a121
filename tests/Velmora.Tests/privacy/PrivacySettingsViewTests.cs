/*
 * Tests the privacy settings view in two ways. One test goes through the device: it shows the
 * settings, flips a switch, presses done and steps frames until the task returns the new states.
 * The other passes answer messages straight to the static Answer method, which covers malformed
 * input that the settings screen is not made to send here. Both start from the same list of
 * states, so a status that should not change can be compared with the one that went in.
 */
using Driftwell.Device;
using Driftwell.Device.PrivacySettings;
using Velmora.Consent;
using Velmora.Host;
using Velmora.Tests.Threading;

namespace Velmora.Tests.Privacy;

/// <summary>The privacy settings view against the desktop device's settings screen, on a headless engine.</summary>
[Collection(FrameworkStatics.Name)]
public sealed class PrivacySettingsViewTests : IDisposable
{
    private readonly DeviceScreenScope _screens = new();

    private HeadlessEngine Headless => _screens.Engine;

    private DesktopDevice Device => _screens.Device;

    public void Dispose() => _screens.Dispose();

    private static readonly ConsentState[] AllStates =
    [
        new(ConsentType.PrivacyPolicy, ConsentStatus.Granted),
        new(ConsentType.Analytics, ConsentStatus.Granted),
        new(ConsentType.Profiling, ConsentStatus.Unknown),
        new(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied),
        new(ConsentType.Over16YearsOld, ConsentStatus.Granted),
    ];

    private static ConsentStatus[] Statuses(ConsentViewResult result) => result.ConsentsStates!.Select(s => s.ConsentStatus).ToArray();

    [Fact]
    public async Task Show_PutsTheSettingsUpWithEveryStatus_AndHandsBackTheSwitches_TheIdentifierAsItCame_AndTheReceiverGoes()
    {
        var view = new PrivacySettingsView();
        var shown = view.Show(AllStates);
        var settings = PrivacySettingsModel.For(Device);

        Assert.Equal(ConsentType.All, view.SupportedConsentTypes);
        // The numbers are the statuses in list order, with 0 for unknown, 1 for granted and 2 for
        // denied: granted, granted, unknown, denied, granted gives 1, 1, 0, 2, 1.
        Assert.Equal(new PrivacySettingsContent(PrivacySettingsView.Title, PrivacySettingsView.AdvertisingIdentifierNote, 1, 1, 0, 2, 1), settings.Content);
        Assert.Contains("follows the device's limit-ad-tracking setting", PrivacySettingsView.AdvertisingIdentifierNote, StringComparison.Ordinal);
        Assert.Equal([PrivacySettingsView.Title, PrivacySettingsView.AdvertisingIdentifierNote], view.ShownTexts);
        Assert.NotNull(Headless.Engine.Find(PrivacySettingsView.ProxyObjectName));
        // The first Show is still waiting, so a second one on the same view is refused at once,
        // without a frame.
        Assert.Equal(PrivacySettingsView.AlreadyShowingError, (await view.Show(AllStates)).Error);

        // Analytics came in as granted, so one press turns it to denied. Profiling is not touched
        // and has to come back as unknown, not as denied.
        settings.Press(PrivacySettingsModel.AnalyticsControl);
        settings.Press(PrivacySettingsModel.DoneControl);
        Headless.Frames(2);

        var result = await shown.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(AllStates.Select(s => s.ConsentType), result.ConsentsStates!.Select(s => s.ConsentType));
        Assert.Equal([ConsentStatus.Granted, ConsentStatus.Denied, ConsentStatus.Unknown, ConsentStatus.Denied, ConsentStatus.Granted], Statuses(result));
        Assert.Null(Headless.Engine.Find(PrivacySettingsView.ProxyObjectName));
        Assert.False(view.IsShowing);
    }

    /// <summary>
    /// A message holds the analytics number, a comma and the profiling number. Each half is judged
    /// by itself: in "3,1" the 3 is no valid status, so analytics stays granted with a warning,
    /// while the 1 still sets profiling to granted. "x" and the empty message change neither.
    /// </summary>
    public static TheoryData<string, ConsentStatus, ConsentStatus, bool> Answers => new()
    {
        // message → analytics, profiling handed back, a warning logged
        { "2,1", ConsentStatus.Denied, ConsentStatus.Granted, false },
        { "0,2", ConsentStatus.Unknown, ConsentStatus.Denied, false },
        { "3,1", ConsentStatus.Granted, ConsentStatus.Granted, true },
        { "x", ConsentStatus.Granted, ConsentStatus.Unknown, true },
        { "", ConsentStatus.Granted, ConsentStatus.Unknown, true },
        { "-1,2", ConsentStatus.Granted, ConsentStatus.Denied, true },
    };

    /// <summary>Only the two switches change; an answer that does not parse keeps that switch as it came, with a warning.</summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void TheAnswer_ChangesOnlyTheSwitches(string message, ConsentStatus analytics, ConsentStatus profiling, bool warns)
    {
        var result = PrivacySettingsView.Answer(AllStates, message);

        // The first, fourth and fifth statuses are fixed in the expectation, because no message
        // may alter them.
        Assert.Equal([ConsentStatus.Granted, analytics, profiling, ConsentStatus.Denied, ConsentStatus.Granted], Statuses(result));
        Assert.Equal(warns, Headless.Lines.Any(l => l.Message.Contains("PrivacySettingsView: the settings answered", StringComparison.Ordinal)));
    }
}
