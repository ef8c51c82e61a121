/*
 * Checks what the static TAMSU facade answers before ads and consent come into play: parameter
 * lookups, the life of its one scene object, broken local documents, the shipped document, the
 * module table and system properties. Most tests open an SdkScope, start the facade and then ask
 * TAMSU's static members, so the scope has to come first and be disposed at the end. The warnings
 * are read back from the scope's Messages.
 */
using Driftwell.Device.Profile;

namespace Kestrova.HyperCasual.Tests.Facade;

/// <summary>
/// TAMSU is reached through static members, so two tests running at once would see each other's
/// facade. xUnit runs the tests of one collection one after another, which keeps them apart.
/// </summary>
[Collection(SdkCollection.Name)]
public sealed class FacadeTests
{
    /// <summary>
    /// The raw literal strips the common indentation, so the XML declaration stands at the very
    /// start of the text, where XML demands it. The integer and real entries are there to show that
    /// values other than strings are read as text too.
    /// </summary>
    private const string Document = """
        <?xml version="1.0" encoding="UTF-8"?>
        <plist version="1.0"><dict>
          <key>only_local</key><string>local value</string>
          <key>both</key><string>local both</string>
          <key>empty_remote</key><string>local fallback</string>
          <key>count</key><integer>12</integer>
          <key>ratio</key><real>0.5</real>
        </dict></plist>
        """;

    /// <summary>
    /// An empty remote value counts as no value: for "empty_remote" the remote lookup gives "" and
    /// the combined one falls back to "local fallback". A null map and a map without the key give
    /// the same answers, and a key found nowhere gives "" rather than null.
    /// </summary>
    public static TheoryData<string, Dictionary<string, string>?, string, string, string> Lookups => new()
    {
        // key, remote map (null: not loaded), expected local, remote, combined
        { "both", new() { ["both"] = "remote both" }, "local both", "remote both", "remote both" },
        { "only_local", new() { ["other"] = "x" }, "local value", "", "local value" },
        { "empty_remote", new() { ["empty_remote"] = "" }, "local fallback", "", "local fallback" },
        { "only_remote", new() { ["only_remote"] = "r" }, "", "r", "r" },
        { "both", null, "local both", "", "local both" },
        { "missing", new(), "", "", "" },
        { "count", null, "12", "", "12" },
        { "ratio", null, "0.5", "", "0.5" },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Lookups_TakeRemoteWhenNotEmpty_ElseLocal_ElseEmpty(string key, Dictionary<string, string>? remote, string local, string remoteValue, string combined)
    {
        using var scope = new SdkScope(localDocument: Document);
        scope.StartFacade();
        // Set after the start, so the lookups below must read the remote values as they are when
        // asked, not as they were when the facade started.
        scope.RemoteConfig.Loaded = remote;

        Assert.Equal(local, TAMSU.GetLocalParameter(key));
        Assert.Equal(remoteValue, TAMSU.GetRemoteParameter(key));
        Assert.Equal(combined, TAMSU.GetParameter(key));
    }

    [Fact]
    public void RepeatedStarts_AndInstanceReads_MakeOneFacadeObject()
    {
        using var scope = new SdkScope();
        // The test has made no start call yet; a non-null result here means that reading Instance
        // is enough to create the facade. The two explicit starts must then leave this same object
        // in place.
        var first = TAMSU.Instance;
        TAMSU.StartTAMSU();
        TAMSU.StartTAMSU();

        Assert.Same(first, TAMSU.Instance);
        Assert.Single(scope.Engine.Scene.RootObjects, o => o.Name == TAMSU.ObjectName);
        Assert.True(first!.GameObject.IsPersistent);
    }

    /// <summary>What the game scene puts on its root "TAMSU": a component that starts the facade as it wakes.</summary>
    private sealed class StartsTheFacade : Driftwell.Engine.Behaviour
    {
        protected override void Awake() => TAMSU.StartTAMSU();
    }

    [Fact]
    public void AScenesRootTAMSU_StartingTheFacade_CarriesIt_AndIsTheOneTAMSUToFind()
    {
        using var scope = new SdkScope();
        // The object has to carry the facade's name before the start runs. The start then adopts
        // it instead of creating a root of its own, which the single-root check below would catch
        // as a second "TAMSU".
        var sceneRoot = scope.Engine.CreateObject(TAMSU.ObjectName);
        sceneRoot.AddComponent<StartsTheFacade>();
        var provider = scope.StartProvider();

        Assert.Single(scope.Engine.Scene.RootObjects, o => o.Name == TAMSU.ObjectName);
        Assert.Same(sceneRoot, TAMSU.Instance!.GameObject);
        var found = Assert.IsType<TAMSU>(scope.Engine.Find(TAMSU.ObjectName)?.GetComponent<TAMSU>());
        // The ads provider must hang below the object that a search by name finds, which here is
        // the scene's own.
        Assert.Same(provider.Transform.Parent, found.Transform);
        Assert.True(sceneRoot.IsPersistent);
    }

    [Fact]
    public void ADestroyedFacade_IsGoneForTheRun_AndItsLocalParametersReadEmpty()
    {
        using var scope = new SdkScope(localDocument: Document);
        var facade = scope.StartFacade();
        // Proves that the document was loaded, so the empty answer further down comes from the
        // destruction and not from a missing key.
        Assert.Equal("local value", TAMSU.GetLocalParameter("only_local"));

        scope.Engine.Destroy(facade.GameObject);
        scope.Frames(1);
        // A start after the destruction must not bring the facade back: Instance stays null and no
        // new root appears.
        TAMSU.StartTAMSU();

        Assert.Null(TAMSU.Instance);
        Assert.Equal("", TAMSU.GetLocalParameter("only_local"));
        Assert.DoesNotContain(scope.Engine.Scene.RootObjects, o => o.Name == TAMSU.ObjectName);
    }

    /// <summary>
    /// The second column is the end of the expected warning. The array document is well-formed and
    /// fails only on its root, while the one cut off inside its dictionary already fails as a
    /// property list, as does the empty text.
    /// </summary>
    public static TheoryData<string, string> BadDocuments => new()
    {
        { "this is not a property list", "is not a property list" },
        { "<?xml version=\"1.0\"?><plist version=\"1.0\"><array><string>a</string></array></plist>", "has no dictionary at its root" },
        { "<?xml version=\"1.0\"?><plist version=\"1.0\"><dict><key>a</key>", "is not a property list" },
        { "", "is not a property list" },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void ALocalDocumentThatIsNotADictionaryPropertyList_GivesEmptyValues_AndOneWarning(string document, string problem)
    {
        using var scope = new SdkScope(localDocument: document);
        scope.StartFacade();

        Assert.Equal("", TAMSU.GetLocalParameter("AppsFlyer_devKey"));
        Assert.Equal("", TAMSU.GetParameter("AppsFlyer_devKey"));
        // Two lookups have run by now, so a warning logged per lookup would be counted twice and
        // fail here.
        Assert.Single(scope.Messages, m => m.Contains("Android/AndroidConfiguration " + problem, StringComparison.Ordinal));
    }

    [Fact]
    public void TheShippedDocument_HoldsTheDesktopValues_AndItsPublicKeyValidatesTheDevicesReceipts()
    {
        using var scope = new SdkScope();
        scope.StartFacade();

        Assert.Equal("com.driftwell.game", TAMSU.GetLocalParameter("AppsFlyer_appId"));
        Assert.NotEqual("", TAMSU.GetLocalParameter("AppsFlyer_devKey"));
        var data = "{\"orderId\":\"GPA.1\"}";
        // The signature is made with the default private key and checked with the public key from
        // the shipped document, so changing only one of the pair breaks this test.
        var signature = Driftwell.Device.Attribution.ReceiptSignature.Sign(StoreKeys.DefaultPrivateKey, data, out _)!;
        Assert.True(Driftwell.Device.Attribution.ReceiptSignature.Verify(TAMSU.GetLocalParameter("Google_PublicKey"), data, signature, out _));
    }

    [Fact]
    public void TheModuleTable_HoldsItsRowsInOrder_WithTheModulesOwnSpelling()
    {
        // The positions are part of the check: inserting a row moves the ones behind it. The
        // spelling "decoreator" is compared exactly, so correcting it in the table fails the test.
        var modules = HCCoreModules.Modules.ToList();
        Assert.Equal(33, modules.Count);
        Assert.Equal(new KeyValuePair<string, string>("build_defines", "3.0.1.0/beta"), modules[0]);
        Assert.Equal(new KeyValuePair<string, string>("decoreator_cross_promotion", "1.5.6.1/beta"), modules[18]);
        Assert.Equal(new KeyValuePair<string, string>("inapp_purchases_interface", "1.1.2.0/beta"), modules[29]);
        Assert.Equal(new KeyValuePair<string, string>("Application Identifier", "com.driftwell.game"), modules[^1]);
        Assert.Equal("1.38.0", TAMSUVersion.Version);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("enabled", "enabled")]
    public void GetProp_ReadsTheDevicesSystemProperty(string property, string expected)
    {
        // Only the purchase property is set on the device; a property the device does not know
        // must read as "", not null.
        using var scope = new SdkScope(DeviceProfile.Default with { DebugPurchase = property });
        Assert.Equal(expected, AndroidUtils.GetProp("debug.purchase.tamsu"));
        Assert.Equal("", AndroidUtils.GetProp("ro.unknown.property"));
    }
}
