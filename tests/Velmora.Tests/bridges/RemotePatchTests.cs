/*
 * Checks how a configuration patch carried by remote configuration is applied, stored, reapplied
 * and undone. Most tests pass a map straight to RemoteConfigPatchHandler.Apply and then look at
 * the live node and at the patch and counter-patch files. The last one wires the handler to a real
 * service and device and drives it with fetches. A restart is played by opening another
 * FrameworkScope on the same preferences and root folder.
 */
using Velmora.Config;
using Velmora.Firebase;
using Velmora.Firebase.Android;
using Velmora.Tests.Configuration;
using Velmora.Tests.Host;

namespace Velmora.Tests.Bridges;

/// <summary>The framework's configuration patch as remote configuration carries it under "CORE_CONFIG_DIFF".</summary>
[Collection(FrameworkCollection.Name)]
public sealed class RemotePatchTests
{
    private const string Shipped = """{"sample":{"level":1,"label":"shipped"}}""";
    private const string Patch = """{"sample":{"label":"remote"}}""";

    private static SampleConfigNode Node => Core.Config.GetConfigNode<SampleConfigNode>();

    /// <summary>
    /// An unrelated key is present in either case, so a null patch stands for a successful fetch
    /// that lacks the patch key, not for an empty one.
    /// </summary>
    private static Dictionary<string, string> Remote(string? patch) =>
        patch is null ? new() { ["other"] = "x" } : new() { ["other"] = "x", [RemoteConfigPatchHandler.ConfigPatchKey] = patch };

    /// <summary>
    /// True only when both files exist; a test that needs each one gone has to check them
    /// separately.
    /// </summary>
    private static bool Stored(FrameworkScope scope) =>
        File.Exists(scope.PersistentPath(ConfigTools.LastPatchFileName)) && File.Exists(scope.PersistentPath(ConfigTools.LastCounterPatchFileName));

    [Fact]
    public void ThePatch_IsAppliedAndStoredWithItsCounterPatch_ReappliedAtTheNextStart_AndUndoneWhenTheKeyIsGone()
    {
        using var scope = new FrameworkScope(Shipped);
        var node = Node;
        RemoteConfigPatchHandler.Apply(Remote(Patch));

        Assert.Equal("remote", node.label);
        Assert.True(Stored(scope));
        // The counter-patch holds just the old value of what the patch changed, so "level" is
        // absent. Spaces and newlines are removed to keep the file's layout out of the comparison.
        Assert.Equal("""{"sample":{"label":"shipped"}}""", File.ReadAllText(scope.PersistentPath(ConfigTools.LastCounterPatchFileName)).Replace(" ", "").Replace("\n", ""));

        using var restart = new FrameworkScope(Shipped, prefs: scope.Prefs, root: scope.Root);
        var restarted = Node;
        Assert.Equal("remote", restarted.label);

        // A map without the key means the patch was withdrawn, so the stored one is undone. The
        // node fetched earlier is checked afterwards, which shows that live objects are restored
        // in place.
        RemoteConfigPatchHandler.Apply(Remote(null));

        Assert.Equal(("shipped", 1), (restarted.label, restarted.level));
        Assert.False(File.Exists(restart.PersistentPath(ConfigTools.LastPatchFileName)));
        Assert.False(File.Exists(restart.PersistentPath(ConfigTools.LastCounterPatchFileName)));
        Assert.False(restart.Prefs.HasKey(ConfigTools.PatchedConfigHashKey));
        Assert.False(restart.Prefs.HasKey(ConfigTools.LastPatchIdKey));
        // A further start proves that nothing left on disk or in the preferences brings the patch
        // back.
        using var third = new FrameworkScope(Shipped, prefs: scope.Prefs, root: scope.Root);
        Assert.Equal("shipped", Node.label);
    }

    [Fact]
    public void AFetchWithoutTheKey_AndNoStoredPatch_ChangesNothing()
    {
        using var scope = new FrameworkScope(Shipped);
        // False reports that there was no stored patch to remove.
        Assert.False(ConfigTools.RemovePatch());
        RemoteConfigPatchHandler.Apply(Remote(null));

        Assert.Equal("shipped", Node.label);
        Assert.False(Stored(scope));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("""["sample"]""")]
    [InlineData("42")]
    [InlineData("")]
    public void AValueThatIsNoPatch_IsRefusedWithAnError_AndTheStoredPatchStays(string bad)
    {
        using var scope = new FrameworkScope(Shipped);
        RemoteConfigPatchHandler.Apply(Remote(Patch));
        var stored = File.ReadAllText(scope.PersistentPath(ConfigTools.LastPatchFileName));
        scope.Host.ClearLines();

        // Unlike a missing key, a key with an unusable value must not undo the patch in force: the
        // label stays "remote" and the stored file keeps its text.
        RemoteConfigPatchHandler.Apply(Remote(bad));

        Assert.Equal("remote", Node.label);
        Assert.Equal(stored, File.ReadAllText(scope.PersistentPath(ConfigTools.LastPatchFileName)));
        Assert.Contains(scope.Messages, m => m.StartsWith("Unable to apply patch.", StringComparison.Ordinal));
    }

    [Fact]
    public void AStoredPatchWhoseCounterPatchIsGone_IsStillUndoneFromTheShippedConfiguration()
    {
        using var scope = new FrameworkScope(Shipped);
        RemoteConfigPatchHandler.Apply(Remote(Patch));
        File.Delete(scope.PersistentPath(ConfigTools.LastCounterPatchFileName));

        // With the counter-patch gone the old label cannot come from that file, yet removal must
        // still succeed and restore it.
        Assert.True(ConfigTools.RemovePatch());

        Assert.Equal("shipped", Node.label);
        Assert.False(File.Exists(scope.PersistentPath(ConfigTools.LastPatchFileName)));
    }

    [Fact]
    public void TheHandler_FollowsTheServicesFetches_AppliesOnSuccessOnly_AndReportsTheFirstOutcome()
    {
        using var scope = new FrameworkScope(Shipped);
        Directory.CreateDirectory(scope.Root);
        using var device = new BridgeDevice(Path.Combine(scope.Root, "remote.json"));
        var service = new AndroidFirebaseRemoteConfigService(device.ToMainThread);
        var handler = new RemoteConfigPatchHandler(() => service);
        var downloaded = 0;
        // Counts how often the outcome callback runs: two fetches follow, one good and one failed,
        // and the count must end at 1.
        handler.Start(() => downloaded++);
        handler.Attach();
        service.Initialize();
        device.Pump();

        // The patch is a JSON string inside the JSON document, hence the escaped quotes. It raises
        // level from 1 to 7.
        File.WriteAllText(Path.Combine(scope.Root, "remote.json"), """{"CORE_CONFIG_DIFF":"{\"sample\":{\"level\":7}}"}""");
        service.FetchRemoteConfig();
        device.Pump();
        Assert.Equal(7, Node.level);

        // This text does not parse, so the fetch fails. A failure must not be taken for a document
        // without the key, which would undo the patch.
        File.WriteAllText(Path.Combine(scope.Root, "remote.json"), "broken");
        service.FetchRemoteConfig();
        device.Pump();

        Assert.Equal(7, Node.level);
        Assert.True(Stored(scope));
        Assert.Equal(1, downloaded);
        handler.Detach();
    }
}
