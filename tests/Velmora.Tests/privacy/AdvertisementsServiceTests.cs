/*
 * Checks how AdvertisementsService asks the device for its advertising identifier: callers share a
 * pending request, and an error, a timeout or a missing provider each still end the call.
 * HeldDevice counts the requests and answers only when a test tells it to, so a test decides what
 * happens before and after the answer. Time is a FakeTimeProvider that moves only through Advance,
 * and the lines logged meanwhile are read from the FrameworkScope. Two further tests cover the
 * defaults of the ads configuration node.
 */
using Microsoft.Extensions.Time.Testing;
using Velmora.Advertisements;
using Velmora.Tests.Host;

namespace Velmora.Tests.Privacy;

[Collection(FrameworkCollection.Name)]
public sealed class AdvertisementsServiceTests : IDisposable
{
    private readonly FrameworkScope _scope = new();
    private readonly HeldDevice _device = new();
    private readonly FakeTimeProvider _time = new();

    public void Dispose()
    {
        // Undone in the reverse order of creation: the device goes while the framework scope is
        // still open.
        _device.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// The last argument runs the provider's callbacks at once on the calling thread, so no engine
    /// loop is needed to deliver an answer. The five seconds are measured on the fake clock.
    /// </summary>
    private AdvertisementsService Service() =>
        new(new AndroidAdvertisingIdentifierStatusProvider(_time, () => TimeSpan.FromSeconds(5), run => run()));

    [Fact]
    public void TheConfiguredWait_ReadAgainAfterACollection_DefaultsTheAbsentNodeOnce()
    {
        // Each default node draws a GUID from the replay's seeded sequence and logs a line: one built again
        // whenever the collector took the last would shift every later GUID of a replay.
        var first = AdvertisementsConfigNode.CurrentPlatformAnswerTimeout();
        // Forces a collection, so a default node held only by a weak reference could be gone
        // before the second read. The single logged line below shows that it was not built again.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var again = AdvertisementsConfigNode.CurrentPlatformAnswerTimeout();

        Assert.Equal(TimeSpan.FromSeconds(AdvertisementsConfigNode.DefaultPlatformAnswerTimeoutSeconds), first);
        Assert.Equal(first, again);
        Assert.Equal(["Could not find property tree data under ads. Defaulting values!"], _scope.Messages);
    }

    [Fact]
    public async Task ThreeCallersBeforeTheAnswer_ShareOnePlatformRequest_ACallerAfterItMakesANewOne()
    {
        var service = Service();

        var calls = new[] { service.GetAdvertisingIdentifierStatusAsync(), service.GetAdvertisingIdentifierStatusAsync(), service.GetAdvertisingIdentifierStatusAsync() };
        // Checked before any await: the request goes out during the first call, and the two others
        // join it.
        Assert.Equal(1, _device.Library.Requests);
        _device.Answer("ad-7", "", limitTracking: true);
        // This limit runs on the real clock, so a lost answer fails the test instead of hanging
        // it; the same holds for the other WaitAsync calls.
        var answers = await Task.WhenAll(calls).WaitAsync(TimeSpan.FromSeconds(5));

        Assert.All(answers, a => Assert.Equal("ad-7", a!.AdvertisingIdentifier));
        Assert.All(answers, a => Assert.True(a!.IsSupported));

        // The result is dropped because this second request is never answered; only the count
        // matters.
        _ = service.GetAdvertisingIdentifierStatusAsync();
        Assert.Equal(2, _device.Library.Requests);
    }

    [Fact]
    public async Task AnAnswerWithAnError_StillSaysSupported_AndCarriesTheError()
    {
        var service = Service();

        var call = service.GetAdvertisingIdentifierStatusAsync();
        _device.Answer("", "Google Play services not available", false);
        var status = (await call.WaitAsync(TimeSpan.FromSeconds(5)))!;

        // IsSupported stays true although the device gave an error and no identifier, so callers
        // have to look at ErrorMessage as well.
        Assert.True(status.IsSupported);
        Assert.Equal("Google Play services not available", status.ErrorMessage);
        Assert.Equal("", status.AdvertisingIdentifier);
    }

    [Fact]
    public async Task ADeviceThatNeverAnswers_GivesAnEmptyIdentifierAtTheTimeOut_AndTheNextCallAsksAgain()
    {
        var service = Service();

        var call = service.GetAdvertisingIdentifierStatusAsync();
        // Moves the fake clock by exactly the configured wait, which is enough for the timeout to
        // fire without five real seconds passing.
        _time.Advance(TimeSpan.FromSeconds(5));
        var status = (await call.WaitAsync(TimeSpan.FromSeconds(5)))!;

        Assert.Equal(AdvertisingIdentifierStatusProvider.TimedOutMessage, status.ErrorMessage);
        Assert.Single(_scope.Messages, m => m.Contains("got no answer within 5 s", StringComparison.Ordinal));
        // The request that timed out must no longer count as pending, or this call would join it
        // and the count would stay at one.
        _ = service.GetAdvertisingIdentifierStatusAsync();
        Assert.Equal(2, _device.Library.Requests);
    }

    [Fact]
    public async Task WithoutAProvider_EveryCallGivesNothingWithAnError()
    {
        // Null is passed on purpose: the constructor without arguments finds a provider by itself,
        // as the next test shows.
        var service = new AdvertisementsService(null);

        Assert.Null(await service.GetAdvertisingIdentifierStatusAsync());
        Assert.Contains("Cannot perform GetAdvertisingIdentifierStatusAsync. Advertising identifier status provider does not exist.", _scope.Messages);
    }

    [Fact]
    public void TheDefaultService_FindsTheAndroidProvider_AndANewAdsNodeHasASupportedGuidIdentifier()
    {
        Assert.IsType<AndroidAdvertisingIdentifierStatusProvider>(new AdvertisementsService().Provider);

        // The sequence is set back to the same seed before each node is built, so both nodes draw
        // the same GUID and their identifiers can be compared.
        SeededGuid.Reseed(42);
        var first = new AdvertisementsConfigNode().editorAdvertisementIdentifierStatus;
        SeededGuid.Reseed(42);
        var again = new AdvertisementsConfigNode().editorAdvertisementIdentifierStatus;

        Assert.True(Guid.TryParse(first.AdvertisingIdentifier, out var guid));
        Assert.Equal(4, guid.Version);
        Assert.Equal(first.AdvertisingIdentifier, again.AdvertisingIdentifier);
        Assert.True(first.IsSupported);
        Assert.Equal("", first.ErrorMessage);
        // A wait of -1 seconds is not usable, so the property gives five seconds instead.
        Assert.Equal(TimeSpan.FromSeconds(5), new AdvertisementsConfigNode { platformAnswerTimeoutSeconds = -1 }.PlatformAnswerTimeout);
    }
}
