using Velmora.Config;
using Velmora.Tests.Host;

namespace Velmora.Tests.Configuration;

/// <summary>
/// The stored patch read at start-up is outside input: a broken one is logged and dropped, an unreadable
/// one is logged and kept for a later start, and either way the shipped configuration is used.
/// </summary>
[Collection(FrameworkCollection.Name)]
public sealed class StoredPatchTests
{
    private const string Shipped = """{"sample":{"level":1,"label":"shipped"}}""";

    private static SampleConfigNode Node => Core.Config.GetConfigNode<SampleConfigNode>();

    [Fact]
    public void BrokenStoredPatch_IsLoggedAndDropped_AndTheShippedConfigurationIsUsed()
    {
        using var scope = new FrameworkScope(Shipped);
        ConfigTools.ApplyPatch("""{"sample":{"label":"patched"}}""", permanent: true);
        File.WriteAllText(scope.PersistentPath(ConfigTools.LastPatchFileName), "{ broken");

        using var restart = new FrameworkScope(Shipped, prefs: scope.Prefs, root: scope.Root);

        Assert.Equal("shipped", Node.label);
        Assert.Null(restart.LoadError);
        Assert.False(File.Exists(restart.PersistentPath(ConfigTools.LastPatchFileName)));
        Assert.False(File.Exists(restart.PersistentPath(ConfigTools.LastCounterPatchFileName)));
        Assert.False(restart.Prefs.HasKey(ConfigTools.PatchedConfigHashKey));
        Assert.False(restart.Prefs.HasKey(ConfigTools.LastPatchIdKey));
        // A new patch is then taken as the first one.
        Assert.True(ConfigTools.ApplyPatch("""{"sample":{"level":4}}""", permanent: true));
        Assert.Equal((4, "shipped"), (Node.level, Node.label));
    }

    [Fact]
    public void UnreadableStoredPatch_IsLoggedAndKept_ForALaterStart()
    {
        using var scope = new FrameworkScope(Shipped);
        ConfigTools.ApplyPatch("""{"sample":{"label":"patched"}}""", permanent: true);
        var patchFile = scope.PersistentPath(ConfigTools.LastPatchFileName);

        // Scopes over one root are disposed together at the end: disposing one removes the root.
        FrameworkScope locked;
        using (new FileStream(patchFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            locked = new FrameworkScope(Shipped, prefs: scope.Prefs, root: scope.Root);
            Assert.Equal("shipped", Node.label);
            // The scope clears what its own start logged; a second load shows the line.
            Assert.Null(locked.Reload());
        }
        using var lockedScope = locked;

        Assert.Equal("shipped", Node.label);
        Assert.Contains(locked.Messages, m => m.StartsWith("Could not read the stored patch ", StringComparison.Ordinal));
        Assert.True(File.Exists(patchFile));
        using var later = new FrameworkScope(Shipped, prefs: scope.Prefs, root: scope.Root);
        Assert.Equal("patched", Node.label);
    }

    [Fact]
    public void TemporaryPatch_AppliedTwice_IsAppliedAgain_NotSkippedAsIdentical()
    {
        using var scope = new FrameworkScope(Shipped);
        const string patch = """{"sample":{"level":3}}""";
        ConfigTools.ApplyPatch(patch, permanent: false);
        scope.Host.ClearLines();

        Assert.True(ConfigTools.ApplyPatch(patch, permanent: false));

        Assert.Equal(3, Node.level);
        Assert.DoesNotContain("New patch is identical to currently applied one", scope.Messages);
    }
}
