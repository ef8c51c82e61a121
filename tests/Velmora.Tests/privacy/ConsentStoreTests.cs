/*
 * Exercises the two consent status stores, one over host preferences and one over a data service,
 * and the controller that makes a store from a class name. The preferences tests look into the
 * in-memory preferences directly, which tells a status that is merely pending from one that was
 * written. The data service tests use a scripted service, and a fake clock where a wait must not
 * depend on real time. Logged messages are read from the framework scope, which xUnit's new class
 * instance sets up for each test and Dispose takes down.
 */
using Microsoft.Extensions.Time.Testing;
using Velmora.Consent;
using Velmora.Host;
using Velmora.Tests.Host;

namespace Velmora.Tests.Privacy;

[Collection(FrameworkCollection.Name)]
public sealed class ConsentStoreTests : IDisposable
{
    private readonly FrameworkScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public async Task LocalStore_ReadsUnknownForANewType_WritesTheNumbersSetSinceTheLastSaveInOneGroup_WithoutForcingTheStore()
    {
        var prefs = new MemoryPrefs();
        var store = new LocalStoreConsentStatusData(prefs);

        Assert.Equal(ConsentStatus.Unknown, store.GetConsentStatus(ConsentType.Profiling));
        store.SetConsentStatus(ConsentType.Profiling, ConsentStatus.Granted);
        store.SetConsentStatus(ConsentType.Analytics, ConsentStatus.Granted);
        store.SetConsentStatus(ConsentType.Profiling, ConsentStatus.Denied);

        Assert.Equal(ConsentStatus.Denied, store.GetConsentStatus(ConsentType.Profiling));
        // The store already answers Denied, yet the preferences hold no key: setting a status only
        // queues it, and the save below is what writes.
        Assert.False(prefs.HasKey("consent_status_Profiling"));
        Assert.True(await store.SaveConsentStatuses());
        // Denied is stored as 2. The queued Granted (1) for the same type was replaced, so the
        // group carries one entry for Profiling.
        Assert.Equal(2, prefs.GetInt("consent_status_Profiling"));
        // A second store over the same preferences knows nothing of the first one's queue, so this
        // reads what was really written.
        Assert.Equal(ConsentStatus.Denied, new LocalStoreConsentStatusData(prefs).GetConsentStatus(ConsentType.Profiling));
        // Profiling stands first although it was also set last: replacing a queued status keeps
        // the place the type got when first set.
        Assert.Equal(new[] { "consent_status_Profiling", "consent_status_Analytics" }, Assert.Single(prefs.Groups));
        Assert.True(await store.SaveConsentStatuses());
        // The queue was emptied by the first save, so the second one answers true without writing
        // another group.
        Assert.Single(prefs.Groups);
        Assert.Equal(0, prefs.SaveCount);
    }

    /// <summary>A store that cannot write this time: the group stays for the next save, a newer status of a type winning.</summary>
    private sealed class RefusingPrefs(MemoryPrefs inner) : IHostPrefs
    {
        public bool Refuse { get; set; } = true;

        public bool HasKey(string key) => inner.HasKey(key);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void Save() => inner.Save();
        /// <summary>
        /// Only the grouped write is refused. The inner preferences never see the values then, so a
        /// refused save leaves them exactly as they were.
        /// </summary>
        public Task<bool> SetInts(IReadOnlyList<KeyValuePair<string, int>> values) => Refuse ? Task.FromResult(false) : inner.SetInts(values);
    }

    [Fact]
    public async Task LocalStore_ASaveTheStoreCouldNotWrite_KeepsTheStatusesForTheNext()
    {
        var memory = new MemoryPrefs();
        var prefs = new RefusingPrefs(memory);
        var store = new LocalStoreConsentStatusData(prefs);
        store.SetConsentStatus(ConsentType.Analytics, ConsentStatus.Granted);
        store.SetConsentStatus(ConsentType.Profiling, ConsentStatus.Granted);

        Assert.False(await store.SaveConsentStatuses());
        // Set between the refused save and the retry, this must win over the Granted that the
        // refused save kept for Profiling.
        store.SetConsentStatus(ConsentType.Profiling, ConsentStatus.Denied);
        prefs.Refuse = false;
        Assert.True(await store.SaveConsentStatuses());

        // Analytics was set only before the refused save, so finding 1 here shows that the refused
        // group was kept and written by the retry.
        Assert.Equal(1, memory.GetInt("consent_status_Analytics"));
        Assert.Equal(2, memory.GetInt("consent_status_Profiling"));
    }

    /// <summary>
    /// Each row pairs a label with a step that plants a bad value: a string where a number belongs,
    /// a number above Denied (2) and a number below Unknown (0).
    /// </summary>
    public static TheoryData<string, Action<IHostPrefs>> BadStoredValues => new()
    {
        { "text", p => p.SetString("consent_status_Analytics", "yes") },
        { "7", p => p.SetInt("consent_status_Analytics", 7) },
        { "-1", p => p.SetInt("consent_status_Analytics", -1) },
    };

    [Theory]
    [MemberData(nameof(BadStoredValues))]
    public void LocalStore_AStoredValueThatIsNoStatus_ReadsUnknownWithOneWarning_AndIsLeftAsItWas(string shown, Action<IHostPrefs> store)
    {
        var prefs = new MemoryPrefs();
        store(prefs);
        var data = new LocalStoreConsentStatusData(prefs);

        Assert.Equal(ConsentStatus.Unknown, data.GetConsentStatus(ConsentType.Analytics));
        // The repeated read must answer Unknown again without logging again; Assert.Single below
        // fails on a second warning.
        Assert.Equal(ConsentStatus.Unknown, data.GetConsentStatus(ConsentType.Analytics));

        var warning = Assert.Single(_scope.Messages, m => m.Contains("is not a consent status", StringComparison.Ordinal));
        Assert.Contains("'consent_status_Analytics'", warning, StringComparison.Ordinal);
        // The label of the string row is not the stored value, so it is mapped to 'yes'; for the
        // other rows the label is the value, as in '7'.
        Assert.Contains(shown == "text" ? "'yes'" : $"'{shown}'", warning, StringComparison.Ordinal);
        // Reading must not delete or tidy away what it could not understand, so the key is still
        // there.
        Assert.True(prefs.HasKey("consent_status_Analytics"));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void DataStore_AStoredValueThatIsNoStatus_ReadsUnknownWithAWarning_AndIsLeftAsItWas(int stored)
    {
        var service = new TestDataService();
        // C# casts 7 or -1 to the enum without a check, so the service hands back an undefined
        // status and the store has to check the range itself.
        service.SetRaw("local", "consent_status_Profiling", (ConsentStatus)stored);
        var store = new DataServiceConsentStatusData(() => service, TimeProvider.System, TimeSpan.FromSeconds(1));

        Assert.Equal(ConsentStatus.Unknown, store.GetConsentStatus(ConsentType.Profiling));

        Assert.Contains($"DataServiceConsentStatusData stored value '{stored}' under 'consent_status_Profiling' is not a consent status. It reads as Unknown until a decision replaces it.", _scope.Messages);
        Assert.Equal((ConsentStatus)stored, service.Raw("local", "consent_status_Profiling"));
    }

    [Fact]
    public void DataStore_WithoutADataService_CannotBeMade()
    {
        // The constructor already asks the delegate for the service, so a missing one fails here
        // and not at the first read.
        var e = Assert.Throws<InvalidOperationException>(() => new DataServiceConsentStatusData(() => null, TimeProvider.System, TimeSpan.FromSeconds(1)));
        Assert.Equal(DataServiceConsentStatusData.MissingDataServiceMessage, e.Message);
    }

    [Fact]
    public async Task DataStore_ReadsAndWritesTheDefaultContainer_AndSavesWithTheCallbacksAnswer()
    {
        var service = new TestDataService();
        var store = new DataServiceConsentStatusData(() => service, TimeProvider.System, TimeSpan.FromSeconds(1));

        Assert.Equal(ConsentStatus.Unknown, store.GetConsentStatus(ConsentType.Analytics));
        store.SetConsentStatus(ConsentType.Analytics, ConsentStatus.Granted);
        // Unlike the preferences store, this one writes through to the container as soon as a
        // status is set; no save has happened yet.
        Assert.Equal(ConsentStatus.Granted, service.Raw("local", "consent_status_Analytics"));
        Assert.Equal(ConsentStatus.Granted, store.GetConsentStatus(ConsentType.Analytics));

        Assert.True(await store.SaveConsentStatuses());
        // The scripted service passes this flag to the save callback, and the store's task must
        // end with that same answer.
        service.SaveSucceeds = false;
        Assert.False(await store.SaveConsentStatuses());
        // The save that answered false still reached the service, and both saves named the default
        // container.
        Assert.Equal(new[] { "local", "local" }, service.Saved);
    }

    [Fact]
    public async Task DataStore_WaitsForItsOwnContainerOnly()
    {
        var service = new TestDataService();
        var time = new FakeTimeProvider();
        var store = new DataServiceConsentStatusData(() => service, time, TimeSpan.FromSeconds(5));

        var wait = store.WaitForInitialization();
        // The service raises the same event for any container, so the store has to compare the key
        // before it ends its wait.
        service.Ready("cloud");
        Assert.False(wait.IsCompleted);
        service.Ready("local");
        // The fake clock is never advanced, so the store's own time-out cannot have ended the
        // wait. The limit here is real time and merely stops a broken test from hanging.
        await wait.WaitAsync(TimeSpan.FromSeconds(5));

        // The container is ready by now and will raise no further event, so a new wait must
        // complete from the service's current state.
        Assert.True(store.WaitForInitialization().IsCompleted);
    }

    [Fact]
    public async Task DataStore_AContainerThatNeverGetsReady_EndsTheWaitAtTheTimeOutWithAWarning()
    {
        var service = new TestDataService();
        var time = new FakeTimeProvider();
        var store = new DataServiceConsentStatusData(() => service, time, TimeSpan.FromSeconds(5));

        var wait = store.WaitForInitialization();
        time.Advance(TimeSpan.FromSeconds(4));
        Assert.False(wait.IsCompleted);
        // 4 s leave the wait open and this fifth second reaches the 5 s limit, which pins the
        // time-out from both sides.
        time.Advance(TimeSpan.FromSeconds(1));
        // The time-out ends the wait normally: it is logged as a warning, and awaiting the task
        // does not throw.
        await wait.WaitAsync(TimeSpan.FromSeconds(5));

        Assert.Contains("DataServiceConsentStatusData data container 'local' did not report itself ready within 5 s. Consent statuses read as stored so far.", _scope.Messages);
    }

    [Fact]
    public async Task DataStore_WithoutAContainerKeyOrServiceLater_LogsAndReadsUnknown()
    {
        // The lambda captures the variable, not its value, so assigning null further down takes
        // the service away from a store that already exists.
        TestDataService? service = new() { DefaultLocalContainerKey = "" };
        var store = new DataServiceConsentStatusData(() => service, TimeProvider.System, TimeSpan.FromSeconds(1));

        Assert.Equal(ConsentStatus.Unknown, store.GetConsentStatus(ConsentType.Analytics));
        Assert.Contains("DataServiceConsentStatusData requires 'DefaultLocalContainerKey' to be set. Setting/Getting status of consents will not work.", _scope.Messages);

        service = null;
        // With the service gone, setting must not throw; the loss shows in the save answering
        // false and in the log.
        store.SetConsentStatus(ConsentType.Analytics, ConsentStatus.Granted);
        Assert.False(await store.SaveConsentStatuses());
        Assert.Contains("IDataService not found. Make sure Data module is installed when using 'DataServiceConsentStatusData'.", _scope.Messages);
    }

    [Fact]
    public void Controller_AStoreClassThatDoesNotExistOrIsNoStore_IsLoggedAndStatusesReadUnknown()
    {
        // Two different failures end in null: no type has the first name, while the second names a
        // real class that is not a consent store.
        Assert.Null(ConsentStatusController.CreateStore("No.Such.Store"));
        Assert.Null(ConsentStatusController.CreateStore("System.Text.StringBuilder"));
        Assert.Contains("ConsentStatusController could not create instance of 'No.Such.Store'. Consent statuses won't be saved. Check 'ConsentConfigNode'", _scope.Messages);

        // The data-service store, named while no data service is installed, fails to be made: logged, no store.
        Assert.Null(ConsentStatusController.CreateStore(typeof(DataServiceConsentStatusData).FullName));
        Assert.Contains(DataServiceConsentStatusData.MissingDataServiceMessage, _scope.Messages);

        // With neither a store nor a platform source the controller keeps nothing in memory
        // either, so the Granted set next is dropped and reads as Unknown.
        var controller = new ConsentStatusController(null, null);
        controller.SetConsentStatus(ConsentType.Analytics, ConsentStatus.Granted);
        Assert.Equal(ConsentStatus.Unknown, controller.GetConsentStatus(ConsentType.Analytics));
        Assert.Equal(ConsentStatus.Unknown, controller.GetConsentStatus(ConsentType.AdvertisingIdentifier));
        Assert.IsType<LocalStoreConsentStatusData>(ConsentStatusController.CreateStore("Velmora.Consent.LocalStoreConsentStatusData"));
    }

    [Fact]
    public void Controller_FindsThePlatformsAdvertisingIdentifierSource()
    {
        Assert.IsType<AndroidAdvertisingIdentifierStatusData>(ConsentStatusController.CreatePlatformSource());
    }
}
