/*
 * Checks what the advertising library answers across the Java bridge: an identifier, an error text
 * and the limit flag. Device shares the settings with a new fixture and fetches the library
 * object, Ask sets a listener, sends a request and waits for the Java thread, and
 * RecordingListener queues what arrives. Identifiers are made from a seed, so a test can compute
 * the expected one with AdvertisingIdentifierFile.Create. Tests that need several listeners or
 * requests in flight call the library directly instead of through Ask.
 */
using System.Collections.Concurrent;
using Driftwell.Device.Advertisements;
using Driftwell.Device.Java;
using Driftwell.Device.Tests.Java;

namespace Driftwell.Device.Tests.Advertisements;

/// <summary>A listener that keeps every answer it got.</summary>
internal sealed class RecordingListener(string name) : JavaProxy(NativeAdvertisements.ListenerInterface)
{
    public string Name { get; } = name;

    /// <summary>
    /// Answers arrive on the Java thread while the test reads from its own, hence a concurrent
    /// queue.
    /// </summary>
    public ConcurrentQueue<(string Id, string Error, bool Limited)> Answers { get; } = new();

    /// <summary>
    /// When set, Received throws before it queues anything, so Answers stays empty.
    /// </summary>
    public bool Fails { get; init; }

    /// <summary>
    /// The attribute ties this method to the interface's method name, so the C# name is free to
    /// differ.
    /// </summary>
    [JavaMethod(NativeAdvertisements.ListenerMethod)]
    public void Received(string adId, string errorMessage, bool isLimitTrackingEnabled)
    {
        if (Fails) throw new InvalidOperationException("listener " + Name + " broke");
        Answers.Enqueue((adId, errorMessage, isLimitTrackingEnabled));
    }
}

public sealed class NativeAdvertisementsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each test has its own root. It is not created
    /// here, and a test that keeps nothing on disk leaves none, which is why Dispose checks that it
    /// exists.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "driftwell-device-ads", Guid.NewGuid().ToString("N"));
    private readonly List<DeviceFixture> _fixtures = new();

    public void Dispose()
    {
        // The devices are shut down before the folder they keep their identifier in is deleted.
        foreach (var fixture in _fixtures) fixture.Dispose();
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>A device with <paramref name="settings"/>, and the library object the Java side would get.</summary>
    private (DeviceFixture Fixture, JavaObject Library) Device(AdvertisingSettings settings)
    {
        var fixture = new DeviceFixture();
        _fixtures.Add(fixture);
        // The settings are shared before the library object is fetched, so the library finds these
        // and not defaults.
        fixture.Device.Shared(() => settings);
        using var type = new JavaClass(fixture.Device, NativeAdvertisements.JavaName);
        return (fixture, type.CallStatic<JavaObject>("getInstance"));
    }

    private static void Ask(DeviceFixture fixture, JavaObject library, RecordingListener listener)
    {
        library.Call("setHostProxyListener", listener);
        library.Call("determineAdvertisingInfo");
        // Once the Java thread is idle the answer has been delivered, so callers can assert on it
        // at once. A thread still busy after five seconds fails the test here.
        Assert.True(fixture.Device.JavaThread.WaitIdle(TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void TheIdentifier_IsMadeOnceFromTheSeedAndKeptInTheDevicesFolder()
    {
        var folder = Path.Combine(_root, "device");
        var (first, library) = Device(new AdvertisingSettings { Folder = folder, Seed = 42 });
        var listener = new RecordingListener("a");
        Ask(first, library, listener);

        var (id, error, limited) = Assert.Single(listener.Answers);
        Assert.True(Guid.TryParseExact(id, "D", out var guid));
        Assert.Equal(4, guid.Version);
        Assert.Equal("", error);
        Assert.False(limited);
        // The whole file is compared, so it must hold the identifier alone, without even a line
        // break.
        Assert.Equal(id, File.ReadAllText(Path.Combine(folder, AdvertisingIdentifierFile.FileName)));

        // A later run of the same device, whatever its seed, keeps it; another device with another seed has its own.
        var (again, sameLibrary) = Device(new AdvertisingSettings { Folder = folder, Seed = 7 });
        var later = new RecordingListener("b");
        Ask(again, sameLibrary, later);
        Assert.Equal(id, Assert.Single(later.Answers).Id);

        var (other, otherLibrary) = Device(new AdvertisingSettings { Folder = Path.Combine(_root, "other"), Seed = 7 });
        var elsewhere = new RecordingListener("c");
        Ask(other, otherLibrary, elsewhere);
        Assert.NotEqual(id, Assert.Single(elsewhere.Answers).Id);
        // Seed 7 yields its own identifier in an empty folder. The device before it had the same
        // seed but answered with the one from seed 42, so there the file decided and not the seed.
        Assert.Equal(AdvertisingIdentifierFile.Create(7), Assert.Single(elsewhere.Answers).Id);
    }

    /// <summary>
    /// The columns are limit, unsupported, expected identifier and expected error. "(kept)" stands
    /// for the identifier made from the test's seed. A limited device answers the zero identifier
    /// without an error, while an unsupported one answers an empty identifier with a message.
    /// </summary>
    public static TheoryData<bool, bool, string, string> Settings => new()
    {
        { true, false, NativeAdvertisements.ZeroIdentifier, "" },
        { false, false, "(kept)", "" },
        { false, true, "", NativeAdvertisements.NotSupportedMessage },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void TheAnswer_FollowsTheLimitAdTrackingSettingAndTheIdentifierSupport(bool limit, bool unsupported, string id, string error)
    {
        // Without a folder there is no file to load from, so the identifier can only come from
        // seed 3.
        var (fixture, library) = Device(new AdvertisingSettings { Folder = null, Seed = 3, LimitAdTracking = limit, IdentifierSupported = !unsupported });
        var listener = new RecordingListener("a");

        Ask(fixture, library, listener);

        var answer = Assert.Single(listener.Answers);
        Assert.Equal(id == "(kept)" ? AdvertisingIdentifierFile.Create(3) : id, answer.Id);
        Assert.Equal(error, answer.Error);
        Assert.Equal(limit, answer.Limited);
    }

    /// <summary>Steps: "A" / "B" set that listener, "?" asks. Each request must reach the listener that asked.</summary>
    public static TheoryData<string, int, int> Interleavings => new()
    {
        { "A ? B ?", 1, 1 },
        { "A B ? ?", 1, 2 },
        { "A B ?", 1, 1 },
        { "A ? ?", 2, 0 },
        { "B A ? A ?", 2, 1 },
    };

    /// <summary>
    /// The expected counts are those of a request that answers each listener set since the previous
    /// request, or the latest one again if none was set. In "A B ? ?" the first request answers A
    /// and B and the second answers B again, giving 1 and 2. In "B A ? A ?" the first answers both
    /// and the second answers A, giving 2 and 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Interleavings))]
    public void TwoListenersOnOneObject_EveryRequestIsAnswered(string steps, int answersOfA, int answersOfB)
    {
        var (fixture, library) = Device(new AdvertisingSettings { Seed = 1 });
        var a = new RecordingListener("A");
        var b = new RecordingListener("B");

        foreach (var step in steps.Split(' '))
        {
            if (step == "?") library.Call("determineAdvertisingInfo");
            else library.Call("setHostProxyListener", step == "A" ? a : b);
        }
        // The wait comes only after the last step, so a request may be made before an earlier one
        // has been answered.
        Assert.True(fixture.Device.JavaThread.WaitIdle(TimeSpan.FromSeconds(5)));

        Assert.Equal(answersOfA, a.Answers.Count);
        Assert.Equal(answersOfB, b.Answers.Count);
    }

    [Fact]
    public void SwitchingLimitAdTrackingWhileRunning_AnswersEveryListenerAgainWithTheNewSetting()
    {
        var (fixture, library) = Device(new AdvertisingSettings { Seed = 1 });
        var a = new RecordingListener("A");
        var b = new RecordingListener("B");
        Ask(fixture, library, a);
        Ask(fixture, library, b);

        // No listener asks again here: the change itself must send the new answers, to A as well
        // as to B, which was set later.
        NativeAdvertisements.GetInstance(fixture.Device).ChangeLimitAdTracking(true);
        Assert.True(fixture.Device.JavaThread.WaitIdle(TimeSpan.FromSeconds(5)));

        // Each listener already holds the answer to its own request, so only the last one shows
        // the new setting.
        Assert.True(a.Answers.Last().Limited);
        Assert.True(b.Answers.Last().Limited);
        Assert.Equal(NativeAdvertisements.ZeroIdentifier, b.Answers.Last().Id);
    }

    [Fact]
    public void AFailingListener_CostsTheOthersNothing()
    {
        var (fixture, library) = Device(new AdvertisingSettings { Seed = 1 });
        var broken = new RecordingListener("broken") { Fails = true };
        var fine = new RecordingListener("fine");
        // Both listeners are set before the single request, so both are due an answer from it and
        // the exception of one could cost the other its own.
        library.Call("setHostProxyListener", broken);
        library.Call("setHostProxyListener", fine);
        library.Call("determineAdvertisingInfo");
        Assert.True(fixture.Device.JavaThread.WaitIdle(TimeSpan.FromSeconds(5)));

        Assert.Single(fine.Answers);
        // The text is the exception's message for the name "broken", so the failure is logged and
        // not swallowed.
        Assert.Contains(fixture.Lines, l => l.Message.Contains("listener broken broke", StringComparison.Ordinal));
    }

    [Fact]
    public void AFileThatHoldsNoIdentifier_IsLoggedAndReplaced()
    {
        var folder = Path.Combine(_root, "bad");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, AdvertisingIdentifierFile.FileName), "not an id");
        var warnings = new List<string>();

        // Called without a device, so the warning goes to the list and can be counted.
        var id = AdvertisingIdentifierFile.LoadOrCreate(folder, 5, warnings.Add);

        Assert.Equal(AdvertisingIdentifierFile.Create(5), id);
        // The bad content is overwritten, so the next load finds a valid identifier.
        Assert.Equal(id, File.ReadAllText(Path.Combine(folder, AdvertisingIdentifierFile.FileName)));
        Assert.Contains("holds no identifier", Assert.Single(warnings), StringComparison.Ordinal);
    }
}
