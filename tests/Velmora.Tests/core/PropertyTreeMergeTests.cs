/*
 * Checks PropertyTree.Merge on bare trees, without the framework. The table test compares three
 * things for each patch: the returned flag, the number of change events on the root, and the
 * resulting tree. The second test follows the subtree objects through a replacement and checks
 * which of them still belong to the tree.
 */
using Velmora.Config;

namespace Velmora.Tests.Configuration;

/// <summary>Whether a merge patch changed the tree, as its result and its change event tell, with what it gives.</summary>
public sealed class PropertyTreeMergeTests
{
    /// <summary>
    /// Rows are tree, patch, whether it changes anything, and result. Null removes a key but is no
    /// change if the key is absent, objects merge key by key, and lists are replaced whole. The
    /// kind counts: 1 to "1" is a change.
    /// </summary>
    public static TheoryData<string, string, bool, string> Patches => new()
    {
        { """{"a":1}""", """{"a":1}""", false, """{"a":1}""" },
        { """{"a":1}""", """{"a":2}""", true, """{"a":2}""" },
        { """{"a":1}""", """{"a":"1"}""", true, """{"a":"1"}""" },
        { """{"a":1}""", """{"b":2}""", true, """{"a":1,"b":2}""" },
        { """{"a":1}""", """{"a":null}""", true, """{}""" },
        { """{"a":1}""", """{"gone":null}""", false, """{"a":1}""" },
        { """{"n":{"x":1}}""", """{"n":null}""", true, """{}""" },
        { """{"n":{"x":1}}""", """{"n":"text"}""", true, """{"n":"text"}""" },
        { """{"n":"text"}""", """{"n":{"x":1}}""", true, """{"n":{"x":1}}""" },
        { """{"n":{"x":1}}""", """{"n":{"x":1}}""", false, """{"n":{"x":1}}""" },
        { """{"n":{"x":1}}""", """{"n":{"x":2}}""", true, """{"n":{"x":2}}""" },
        { """{"n":{"deep":{"x":1}}}""", """{"n":{"deep":{"y":2}}}""", true, """{"n":{"deep":{"x":1,"y":2}}}""" },
        { """{"l":[1,2]}""", """{"l":[1,2]}""", false, """{"l":[1,2]}""" },
        { """{"l":[1,2]}""", """{"l":[2]}""", true, """{"l":[2]}""" },
        { """{"l":[1]}""", """{"l":{"k":1}}""", true, """{"l":{"k":1}}""" },
        { """{"n":{"k":1}}""", """{"n":[1]}""", true, """{"n":[1]}""" },
    };

    [Theory]
    [MemberData(nameof(Patches))]
    public void Merge_TellsWhetherAnythingChanged(string tree, string patch, bool changes, string result)
    {
        var target = PropertyTree.Parse(tree);
        var raised = 0;
        target.ObjectChanged += _ => raised++;

        var changed = target.Merge(PropertyTree.Parse(patch));

        Assert.Equal(changes, changed);
        // One merge raises the root's event at most once, also when the change lies deeper, as
        // with "x" inside "n".
        Assert.Equal(changes ? 1 : 0, raised);
        Assert.True(target.SameAs(PropertyTree.Parse(result)), $"gave {target.ToJson()}");
    }

    [Fact]
    public void Merge_ReplacingASubtree_DetachesTheOldOne_AndAttachesTheNew()
    {
        var target = PropertyTree.Parse("""{"n":{"x":1},"l":[1]}""");
        // Taken before the merge, because GetTree gives the new subtrees afterwards.
        var oldObject = target.GetTree("n")!;
        var oldList = target.GetTree("l")!;

        // "n" changes from object to list, while "l" stays a list with other items. Both are
        // replaced by new tree objects, unlike an object merged into an object.
        target.Merge(PropertyTree.Parse("""{"n":[1],"l":[2]}"""));

        // Someone may still hold the old subtree, so it must no longer count as part of this tree
        // or point to a parent.
        Assert.False(oldObject.IsAttachedTo(target));
        Assert.Null(oldObject.Parent);
        Assert.False(oldList.IsAttachedTo(target));
        Assert.True(target.GetTree("n")!.IsAttachedTo(target));
        Assert.Equal(["l"], target.GetTree("l")!.PathFromRoot());
    }
}
