/*
 * Follows install attribution from the device profile through AppsFlyerProvider to the analytics
 * properties, the preferences and the subscribers of its event. The provider becomes ready in one
 * of two ways: the SDK answers, or a failure or time-out sets the ad network to "unknown".
 * HasConversionData therefore means that an outcome is known, not that ConversionData is filled.
 * Answers and time-outs arrive only while the scope runs frames, so the tests wait with Until or
 * Seconds after StartProvider.
 */
using Driftwell.Device.Profile;

namespace Kestrova.HyperCasual.Tests.Attribution;

[Collection(SdkCollection.Name)]
public sealed class ConversionTests
{
    /// <summary>
    /// The last two values are the expected ad network and campaign; null means that no campaign
    /// property is set.
    /// </summary>
    public static TheoryData<DeviceProfile, string, string?> Installs => new()
    {
        { DeviceProfile.Default, "organic", null },
        { DeviceProfile.Default with { Conversion = "non-organic", MediaSource = "seaside_ads", Campaign = "winter" }, "seaside_ads", "winter" },
    };

    [Theory]
    [MemberData(nameof(Installs))]
    public void ConversionData_FromTheDevicesInstall_SetsTheAdNetworkAndCampaign_AndIsStored(DeviceProfile profile, string source, string? campaign)
    {
        using var scope = new SdkScope(profile with { Locale = "en_US" });
        var provider = scope.StartProvider();
        var notified = 0;
        provider.ReceivedConversionData += () => notified++;

        scope.Until(() => provider.HasConversionData);

        Assert.Equal(1, notified);
        Assert.Equal(source, scope.Analytics.UserProperties["ad_network"]);
        Assert.Equal(source, scope.Engine.Prefs.GetString(AppsFlyerProvider.AdSourceKey));
        Assert.Equal(campaign, scope.Analytics.UserProperties.GetValueOrDefault("campaign"));
        // The status is spelled differently from the profile: "organic" there arrives as "Organic"
        // in af_status.
        Assert.Equal(profile.Conversion == "organic" ? "Organic" : "Non-organic", provider.ConversionData!["af_status"]);
        // Until the data came, the time-out had not fired: one notification only.
        scope.Seconds(AppsFlyerProvider.ConversionTimeoutSeconds);
        Assert.Equal(1, notified);
    }

    [Fact]
    public void ASdkSlowerThanTheTimeOut_NotifiesTwice_TheFailureFirst()
    {
        // The 12 s must fall between the two waits below, that is after the time-out plus 0.2 s
        // and before the time-out plus 3.2 s. A change of ConversionTimeoutSeconds can call for
        // another delay here.
        using var scope = new SdkScope(DeviceProfile.Default with { AttributionDelaySeconds = 12 });
        var provider = scope.StartProvider();
        var seen = new List<string>();
        // The property is read inside the handler, which also proves that it is set before the
        // event is raised.
        provider.ReceivedConversionData += () => seen.Add(scope.Analytics.UserProperties["ad_network"]);

        scope.Seconds(AppsFlyerProvider.ConversionTimeoutSeconds + 0.2f);
        Assert.True(provider.HasConversionData);
        Assert.Equal(["unknown"], seen);

        scope.Seconds(3);
        // The late answer still replaces "unknown", so a subscriber has to cope with a second
        // notification.
        Assert.Equal(["unknown", "organic"], seen);
    }

    [Fact]
    public void NoDeveloperKey_GivesTheFailure_AdNetworkUnknown()
    {
        // The literal has to equal the key in the shipped document: Replace changes nothing when
        // it finds no match, and the provider would then start with a key.
        var document = SdkScope.ShippedDocument().Replace("drf-desktop-7Qm2Xw9Lk4", "", StringComparison.Ordinal);
        using var scope = new SdkScope(localDocument: document);
        var provider = scope.StartProvider();

        scope.Until(() => provider.HasConversionData);

        Assert.Equal("unknown", scope.Analytics.UserProperties["ad_network"]);
        // Ready but without data, which is why a reader of ConversionData must expect null.
        Assert.Null(provider.ConversionData);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    public void ConversionDataThatIsNotAJsonObject_IsAWarning_AndStillNotifies(string text)
    {
        using var scope = new SdkScope();
        var provider = scope.StartProvider();
        var notified = 0;
        provider.ReceivedConversionData += () => notified++;

        // Calls the SDK's callback directly; no frames run before the checks, so the warning and
        // the notification come within this call.
        provider.onConversionDataSuccess(text);

        Assert.True(provider.HasConversionData);
        Assert.Equal(1, notified);
        Assert.Single(scope.Messages, m => m.StartsWith("AppsFlyerProvider :: onConversionDataSuccess :: ", StringComparison.Ordinal));
        Assert.False(scope.Engine.Prefs.HasKey(AppsFlyerProvider.AdSourceKey));
    }

    [Fact]
    public void TheFacade_PassesConversionDataOn_OnlyWhenThereIsSome()
    {
        using var scope = new SdkScope();
        var provider = scope.StartProvider();
        var received = new List<Dictionary<string, object>>();
        void OnData(Dictionary<string, object> data) => received.Add(data);
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // outlive this test and its scope.
        TAMSU.ReceivedConversionData += OnData;
        try
        {
            // The null goes first; the single entry at the end shows that it never reached the
            // handler.
            TAMSU.RaiseReceivedConversionData(null);
            scope.Until(() => provider.HasConversionData);
            TAMSU.RaiseReceivedConversionData(provider.ConversionData);
        }
        finally
        {
            TAMSU.ReceivedConversionData -= OnData;
        }
        Assert.Equal("Organic", Assert.Single(received)["af_status"]);
    }

    [Fact]
    public void Initialize_StartsTheSdkWithTheInstanceId_AndSendsTheStacksVersions()
    {
        using var scope = new SdkScope();
        // Set before StartProvider, because the start passes this id to the SDK as the customer
        // user id.
        scope.Analytics.AppInstanceId = "instance-7";
        var provider = scope.StartProvider();
        // The framework is not running here; the metadata goes once it is.
        provider.SendAdditionalData();
        scope.Frames(1);

        Assert.Equal("instance-7", (string?)Assert.Single(StoreFixture.Journal(scope, "customerUserId"))["id"]);
        Assert.Single(StoreFixture.Journal(scope, "start"));
        Assert.Single(StoreFixture.Journal(scope, "adRevenueStart"));
        Assert.Equal(["START APPS FLYER INITIALIZE ", "END APPS FLYER INITIALIZE "],
            scope.Messages.Where(m => m.Contains("APPS FLYER", StringComparison.Ordinal)));
        // Reads the last line, so metadata sent earlier in the run does not matter.
        var data = StoreFixture.Journal(scope, "additionalData").Last()["data"]!;
        Assert.Equal("1.38.0 AL", (string?)data["tamsu"]);
        Assert.Equal(",,", (string?)data["iap"]);
        Assert.Equal("1.5.6.1,2.0.4.2", (string?)data["cp"]);
        Assert.Equal("0.1.4.0", (string?)data["ads"]);
        Assert.Equal(Driftwell.Device.Mediation.MediationModel.Version, (string?)data["med"]);
    }
}
