/*
 * Checks the basic operations of PropertyTree: parsing, writing, path lookup, and the pair Diff
 * and Merge. Diff builds the patch that leads from one tree to another, and Merge applies it in
 * place, so the table test runs them against each other. The other tests fix what callers holding
 * a subtree or property can rely on after a merge, and how paths and scalar kinds are treated.
 */
using Velmora.Config;

namespace Velmora.Tests.Configuration;

public class PropertyTreeTests
{
    /// <summary>
    /// Each row is a start and a target. They cover removed and added keys, nested changes, shorter
    /// and longer lists, and changes of kind between list, object and scalar.
    /// </summary>
    public static TheoryData<string, string> Pairs => new()
    {
        { """{"a":1,"b":"x"}""", """{"a":2,"b":"x"}""" },
        { """{"a":1,"gone":true}""", """{"a":1}""" },
        { """{"a":1}""", """{"a":1,"added":{"deep":[1,2]}}""" },
        { """{"n":{"x":1,"y":{"z":"q"}}}""", """{"n":{"x":1,"y":{"z":"r","w":false}}}""" },
        { """{"list":[1,2,3]}""", """{"list":[3]}""" },
        { """{"list":[{"a":1}]}""", """{"list":[{"a":1},{"a":2}]}""" },
        { """{"swap":[1]}""", """{"swap":{"k":1}}""" },
        { """{"swap":{"k":1}}""", """{"swap":"text"}""" },
        { """{"scalar":5}""", """{"scalar":{}}""" },
        { """{"CrossPromo.Nimb":{"url":"a"}}""", """{"CrossPromo.Nimb":{"url":"b"}}""" },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Diff_MergedIntoTheFirstTreeGivesTheSecond(string from, string to)
    {
        var a = PropertyTree.Parse(from);
        var b = PropertyTree.Parse(to);

        a.Merge(PropertyTree.Diff(a, b));

        Assert.True(a.SameAs(b), $"{a.ToJson()} != {b.ToJson()}");
        // A second Diff must find nothing left, which also checks that Diff and SameAs agree on
        // equality.
        Assert.True(PropertyTree.Diff(a, b).IsEmpty);
    }

    [Fact]
    public void Merge_KeepsTreeObjectsOfMergedObjectsAndRaisesChanges()
    {
        var tree = PropertyTree.Parse("""{"node":{"value":1,"child":{"x":1}}}""");
        // These references are taken before the merge, since the test is about whether they stay
        // valid and up to date.
        var node = tree.GetTree("node")!;
        var child = tree.GetTree("node/child")!;
        var changed = new List<PropertyTree>();
        node.ObjectChanged += changed.Add;
        var property = node.Properties["value"];
        var propertyChanges = 0;
        property.Changed += _ => propertyChanges++;

        // Value goes from 1 to 2 and child gains "y" beside "x". Both changes lie under node, yet
        // its event is raised once, with node itself as argument.
        tree.Merge(PropertyTree.Parse("""{"node":{"value":2,"child":{"y":2}}}"""));

        Assert.Same(node, tree.GetTree("node"));
        Assert.Same(child, tree.GetTree("node/child"));
        Assert.Equal("2", property.Value);
        Assert.Equal(1, propertyChanges);
        Assert.Equal([node], changed);
        Assert.True(child.IsAttachedTo(tree));
    }

    [Fact]
    public void Paths_ResolveOneKeyFirstThenHeadByHead()
    {
        // "a/b" exists both as one key and as "b" inside "a". The whole key wins, giving 1; the
        // nested value 2 is reached only by starting from "a".
        var tree = PropertyTree.Parse("""{"a/b":{"v":1},"a":{"b":{"v":2}},"CrossPromo.Nimb":{"v":3}}""");

        Assert.Equal("1", tree.GetTree("a/b")!.Properties["v"].Value);
        Assert.Equal("3", tree.GetTree("CrossPromo.Nimb")!.Properties["v"].Value);
        Assert.Equal("1", tree.GetProperty("a/b/v")!.Value);
        Assert.Equal("2", tree.GetTree("a")!.GetProperty("b/v")!.Value);
        // A path that leads nowhere gives null and does not throw.
        Assert.Null(tree.GetTree("a/c"));
        Assert.Equal(["a", "b"], tree.GetTree("a")!.PropertyTrees["b"].PathFromRoot());
    }

    [Fact]
    public void Scalars_RoundTripWithTheirKinds()
    {
        // Compared as text, so key order must survive too. The pairs "5" and 5, and 1 and "1",
        // would look alike if the kind of a scalar were lost.
        const string json = """{"s":"5","n":5,"f":1.25,"t":true,"z":null,"arr":[1,"1",null,{"k":false}]}""";

        Assert.Equal(json, PropertyTree.Parse(json).ToJson());
    }
}
