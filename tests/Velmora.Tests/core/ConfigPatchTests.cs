/*
 * Checks ConfigTools.ApplyPatch, which merges a JSON patch into the live configuration tree and
 * updates the nodes already handed out. A permanent patch is also stored: its text and a
 * counter-patch that undoes it go to files, its digest and that of the shipped text go to the
 * preferences. The next permanent patch first takes the stored one back with the counter-patch,
 * while a temporary patch lasts only for the session. The tests play a restart by opening a second
 * FrameworkScope with the prefs and root of the first, after which the static Core.Config serves
 * the new scope.
 */
using Velmora.Tests.Host;
using Velmora.Config;
using Velmora.Host;
using Velmora.Utility;

namespace Velmora.Tests.Configuration;

[Collection(FrameworkCollection.Name)]
public class ConfigPatchTests
{
    /// <summary>
    /// Holds a number, a text, a list and a map, so that one patch can show replacing, keeping and
    /// removing. Its digest also ties a stored patch to this exact text.
    /// </summary>
    private const string Shipped = """{"sample":{"level":1,"label":"shipped","steps":[1,2],"names":{"a":"A"}}}""";

    /// <summary>
    /// Looks the node up on each use, so after a restart it gives the node of the new scope. Tests
    /// that check for an update in place keep the object in a local variable instead.
    /// </summary>
    private static SampleConfigNode Node => Core.Config.GetConfigNode<SampleConfigNode>();

    [Fact]
    public void PermanentPatch_UpdatesLiveNodeInPlaceAndIsStoredWithItsCounterPatch()
    {
        using var scope = new FrameworkScope(Shipped);
        var node = Node;
        var updates = 0;
        node.UpdatedExternally += _ => updates++;
        // Level goes from 1 to 5, label is not named and stays, steps is replaced as a whole by
        // [7], and in names the null removes "a" while "b" is added.
        const string patch = """{"sample":{"level":5,"steps":[7],"names":{"a":null,"b":"B"}}}""";

        Assert.True(ConfigTools.ApplyPatch(patch, permanent: true));

        Assert.Same(node, Node);
        Assert.Equal((5, "shipped"), (node.level, node.label));
        Assert.Equal([7], node.steps);
        Assert.Equal(new Dictionary<string, string> { ["b"] = "B" }, node.names);
        // Three members changed, but the node announces the patch once.
        Assert.Equal(1, updates);
        Assert.Equal(patch, File.ReadAllText(scope.PersistentPath(ConfigTools.LastPatchFileName)));
        Assert.Equal(CryptographyUtility.MD5(patch), scope.Prefs.GetString(ConfigTools.LastPatchIdKey));
        // This is the digest of the shipped text, not of the patched tree, because the next start
        // compares it with the text it ships.
        Assert.Equal(CryptographyUtility.MD5(Shipped), scope.Prefs.GetString(ConfigTools.PatchedConfigHashKey));
        // Storing the patch must leave no temporary file behind.
        Assert.Empty(Directory.GetFiles(Path.Combine(scope.Root, "persistent"), "*.tmp"));

        // the counter-patch takes the patched tree back to the shipped one
        var undone = Core.Config.Root.Clone();
        // Merged into a clone, so the live tree stays patched. The counter-patch has to restore
        // level 1, steps [1,2] and "a", and also remove "b", which the shipped text never had.
        undone.Merge(PropertyTree.Parse(File.ReadAllText(scope.PersistentPath(ConfigTools.LastCounterPatchFileName))));
        Assert.True(undone.SameAs(PropertyTree.Parse(Shipped)), undone.ToJson());
    }

    [Fact]
    public void StoredPatch_IsReappliedAtTheNextStartAndIdenticalPatchesAreSkipped()
    {
        const string patch = """{"sample":{"label":"patched"}}""";
        using var scope = new FrameworkScope(Shipped);
        ConfigTools.ApplyPatch(patch, permanent: true);

        // The shared prefs and root carry the stored patch over; the shipped text is the same, so
        // its digest still fits and the patch is applied again.
        using var restart = new FrameworkScope(Shipped, prefs: scope.Prefs, root: scope.Root);

        Assert.Equal("patched", Node.label);
        Assert.True(ConfigTools.ApplyPatch(patch, permanent: true));
        // An identical patch counts as success although nothing is merged. As the only line, it
        // also shows that applying the stored patch at the start logs nothing.
        Assert.Equal(["New patch is identical to currently applied one"], restart.Messages);
    }

    [Fact]
    public void StoredPatch_ForAnotherShippedConfigurationIsDiscarded()
    {
        using var scope = new FrameworkScope(Shipped);
        ConfigTools.ApplyPatch("""{"sample":{"label":"patched"}}""", permanent: true);
        // A different text has a different digest, so the stored patch no longer belongs to it and
        // must not be laid over the new values.
        const string newShipped = """{"sample":{"level":2,"label":"new build"}}""";

        using var upgraded = new FrameworkScope(newShipped, prefs: scope.Prefs, root: scope.Root);

        Assert.Equal("new build", Node.label);
        // Both files and both preference keys have to go together, or a later start would find
        // half of a stored patch.
        Assert.False(File.Exists(upgraded.PersistentPath(ConfigTools.LastPatchFileName)));
        Assert.False(File.Exists(upgraded.PersistentPath(ConfigTools.LastCounterPatchFileName)));
        Assert.False(upgraded.Prefs.HasKey(ConfigTools.PatchedConfigHashKey));
        Assert.False(upgraded.Prefs.HasKey(ConfigTools.LastPatchIdKey));
    }

    [Fact]
    public void NewPatch_ReplacesThePreviousOneInsteadOfStackingOnIt()
    {
        using var scope = new FrameworkScope(Shipped);
        // The second patch mentions neither label nor "extra". Undoing the first one must
        // therefore bring label back to "shipped" and drop the added subtree before level becomes
        // 9.
        ConfigTools.ApplyPatch("""{"sample":{"label":"first"},"extra":{"on":true}}""", permanent: true);

        ConfigTools.ApplyPatch("""{"sample":{"level":9}}""", permanent: true);

        Assert.Equal((9, "shipped"), (Node.level, Node.label));
        Assert.Null(Core.Config.Root.GetTree("extra"));
    }

    /// <summary>
    /// The three cases are an empty file, broken JSON and, for null, a deleted file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ broken")]
    [InlineData(null)]
    public void MissingOrUnreadableCounterPatch_RefusesTheMerge(string? counterText)
    {
        using var scope = new FrameworkScope(Shipped);
        ConfigTools.ApplyPatch("""{"sample":{"label":"first"}}""", permanent: true);
        var counter = scope.PersistentPath(ConfigTools.LastCounterPatchFileName);
        if (counterText is null) File.Delete(counter);
        else File.WriteAllText(counter, counterText);
        // Drops the lines logged so far, so the exact comparison below sees only what the second
        // patch logs.
        scope.Host.ClearLines();

        // Without a readable counter-patch the first patch cannot be taken back, and merging
        // anyway would stack the two. The call refuses, and the first patch stays in force.
        Assert.False(ConfigTools.ApplyPatch("""{"sample":{"label":"second"}}""", permanent: true));

        Assert.Equal("first", Node.label);
        Assert.Equal(["Can't load last patch's counter-patch. To prevent data corruption, merge won't happen!"], scope.Messages);
    }

    [Fact]
    public void InvalidPatch_IsLoggedAndChangesNothing()
    {
        using var scope = new FrameworkScope(Shipped);
        var before = Core.Config.Root.ToJson();

        Assert.False(ConfigTools.ApplyPatch("not json", permanent: true));

        Assert.Equal(before, Core.Config.Root.ToJson());
        // Assert.Single also demands that the refusal is the only line logged.
        Assert.StartsWith("Unable to apply patch. Invalid json format. Details in exception:\n", Assert.Single(scope.Messages));
        Assert.False(File.Exists(scope.PersistentPath(ConfigTools.LastPatchFileName)));
    }

    [Fact]
    public void PatchGrowingAnArray_LeavesTheLiveListAsItIs()
    {
        using var scope = new FrameworkScope(Shipped);
        var node = Node;

        // The list would grow from two items to three, which the update of a live node does not
        // do. Label in the same patch is still applied, so one skipped list does not stop the
        // other members.
        ConfigTools.ApplyPatch("""{"sample":{"label":"grown","steps":[1,2,3]}}""", permanent: false);

        Assert.Equal("grown", node.label);
        Assert.Equal([1, 2], node.steps);
        Assert.Contains("Dynamic expansion of arrays is not supported through reflection. Array will not be updated!", scope.Messages);
    }

    [Fact]
    public void TemporaryPatch_IsNotStored()
    {
        using var scope = new FrameworkScope(Shipped);

        Assert.True(ConfigTools.ApplyPatch("""{"sample":{"level":3}}""", permanent: false));

        Assert.Equal(3, Node.level);
        Assert.False(File.Exists(scope.PersistentPath(ConfigTools.LastPatchFileName)));
        using var restart = new FrameworkScope(Shipped, prefs: scope.Prefs, root: scope.Root);
        // Nothing was stored, so the restart reads the shipped level 1 and not the temporary 3.
        Assert.Equal(1, Node.level);
    }

    [Fact]
    public void TemporaryPatch_GoesOnTopOfTheStoredPatchAfterARestart()
    {
        using var scope = new FrameworkScope(Shipped);
        ConfigTools.ApplyPatch("""{"sample":{"label":"A"}}""", permanent: true);
        // The restart makes shipped plus stored patch the starting point, so the temporary patch
        // must build on label "A" and not on "shipped".
        using var restart = new FrameworkScope(Shipped, prefs: scope.Prefs, root: scope.Root);

        Assert.True(ConfigTools.ApplyPatch("""{"sample":{"level":3}}""", permanent: false));

        Assert.Equal((3, "A"), (Node.level, Node.label));
        using var again = new FrameworkScope(Shipped, prefs: scope.Prefs, root: scope.Root);
        // Only the permanent part survives another restart: level falls back from 3 to 1, label
        // stays "A".
        Assert.Equal((1, "A"), (Node.level, Node.label));
    }

    [Fact]
    public void PermanentPatch_AfterATemporaryOneLeavesTheMembersItDoesNotName()
    {
        using var scope = new FrameworkScope(Shipped);
        ConfigTools.ApplyPatch("""{"sample":{"level":3,"label":"T"}}""", permanent: false);

        Assert.True(ConfigTools.ApplyPatch("""{"sample":{"label":"A"}}""", permanent: true));

        // the temporary level stays for the session; the permanent label wins over the temporary one
        Assert.Equal((3, "A"), (Node.level, Node.label));
        using var restart = new FrameworkScope(Shipped, prefs: scope.Prefs, root: scope.Root);
        Assert.Equal((1, "A"), (Node.level, Node.label));
    }

    [Fact]
    public void PermanentPatch_ReplacingAnotherPutsWhatOnlyTheOldOneSetBackToShipped_UnderATemporaryOne()
    {
        using var scope = new FrameworkScope(Shipped);
        ConfigTools.ApplyPatch("""{"sample":{"label":"old"}}""", permanent: true);
        ConfigTools.ApplyPatch("""{"sample":{"names":{"t":"T"}}}""", permanent: false);

        // Label was set only by the old permanent patch, so it returns to "shipped". The temporary
        // "t" belongs to neither permanent patch and has to survive the exchange, next to the
        // shipped "a".
        ConfigTools.ApplyPatch("""{"sample":{"level":9}}""", permanent: true);

        Assert.Equal((9, "shipped"), (Node.level, Node.label));
        Assert.Equal(new Dictionary<string, string> { ["a"] = "A", ["t"] = "T" }, Node.names);
    }
}
