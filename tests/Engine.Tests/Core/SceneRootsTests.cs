namespace Driftwell.Engine.Tests.Core;

/// <summary>
/// The scene's roots keep their order through creation, destruction and moves, mid-frame (removed roots
/// leave holes until the frame ends) as well as after the frame; finding by name takes the first in that order.
/// </summary>
public sealed class SceneRootsTests
{
    /// <summary>
    /// Steps over the roots "a" to "f" (all made first, "b", "d" and "f" named "twin"): "-x" destroys x,
    /// "x&gt;y" puts x under y, "x&lt;" moves x back to the root, "+x" makes a new root x (named "twin" when its
    /// name starts with t). The expected roots and the name of the "twin" found, mid-frame and after.
    /// </summary>
    public static TheoryData<string, string, string> Steps => new()
    {
        { "", "a b c d e f", "b" },
        { "-b", "a c d e f", "d" },
        { "-a -c -e", "b d f", "b" },
        { "-b -d", "a c e f", "f" },
        { "-f -e -d -c -b -a", "", "" },
        { "b>a", "a c d e f", "b" },
        { "b>e d>e", "a c e f", "b" },
        { "b>f f>a", "a c d e", "f" },
        { "b>a b<", "a c d e f b", "d" },
        { "-b +t1 +x", "a c d e f t1 x", "d" },
        { "-a -b -c -d -e -f +t9", "t9", "t9" },
        { "-d b>c -b", "a c e f", "f" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Roots_KeepTheirOrder_AndFindTakesTheFirstMatch(string steps, string roots, string twinFound)
    {
        using var t = new TestEngine();
        var objects = new Dictionary<string, GameObject>();
        foreach (var id in "abcdef")
        {
            var name = id is 'b' or 'd' or 'f' ? "twin" : id.ToString();
            objects[id.ToString()] = t.Engine.CreateObject(name);
        }
        t.Frames(1);

        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step[0] == '-') t.Engine.Destroy(objects[step[1..]]);
            else if (step[0] == '+') objects[step[1..]] = t.Engine.CreateObject(step[1] == 't' ? "twin" : step[1..]);
            else if (step.EndsWith('<')) objects[step[..^1]].Transform.SetParent(null);
            else objects[step[..step.IndexOf('>')]].Transform.SetParent(objects[step[(step.IndexOf('>') + 1)..]].Transform);
        }

        // Mid-frame, destroyed roots are still there (they go at the end of the frame), moved ones are not.
        var pending = t.Engine.Scene.RootObjects.Where(o => !o.IsDestroyPending).ToList();
        Assert.Equal(roots, Ids(objects, pending));
        Assert.Equal(twinFound, Id(objects, t.Engine.Find("twin")));

        t.Frames(1);

        var after = t.Engine.Scene.RootObjects;
        Assert.Equal(roots, Ids(objects, after));
        Assert.Equal(pending.Count, after.Count);
        for (var i = 0; i < after.Count; i++) Assert.Same(pending[i], after[i]);
        Assert.Equal(twinFound, Id(objects, t.Engine.Find("twin")));
    }

    [Fact]
    public void RootsRead_RightAfterAMove_ShowNoHole()
    {
        using var t = new TestEngine();
        var a = t.Engine.CreateObject("a");
        var b = t.Engine.CreateObject("b");
        var c = t.Engine.CreateObject("c");

        b.Transform.SetParent(a.Transform);
        Assert.Same(c, t.Engine.Scene.RootObjects[1]);
        a.Transform.SetParent(c.Transform);
        Assert.Equal(c, t.Engine.Scene.RootObjects.Count == 1 ? t.Engine.Scene.RootObjects[0] : null);
        a.Transform.SetParent(null);

        Assert.Equal([c, a], t.Engine.Scene.RootObjects);
        var child = t.Engine.CreateObject("child", c.Transform);
        Assert.Equal([c, a], t.Engine.Scene.RootObjects);
        Assert.Same(c.Transform, child.Transform.Parent);
        child.Transform.SetParent(null);
        Assert.Equal([c, a, child], t.Engine.Scene.RootObjects);
    }

    [Fact]
    public void ManyRoots_MadeAndDestroyedInTurns_KeepCreationOrder()
    {
        using var t = new TestEngine();
        var expected = new List<GameObject>();
        for (var round = 0; round < 5; round++)
        {
            for (var i = 0; i < 400; i++) expected.Add(t.Engine.CreateObject($"{round}.{i}"));
            // Every third root of what is there goes, children made under some of the others.
            for (var i = expected.Count - 1; i >= 0; i -= 3)
            {
                t.Engine.Destroy(expected[i]);
                expected.RemoveAt(i);
            }
            for (var i = 0; i < expected.Count; i += 7) t.Engine.CreateObject("child", expected[i].Transform);
            t.Frames(1);
            Assert.Equal(expected, t.Engine.Scene.RootObjects);
        }
        Assert.Same(expected[0], t.Engine.Find(expected[0].Name));
    }

    [Fact]
    public void HolesLeftOverFrames_KeepFindOnTheFirstMatchInRootOrder()
    {
        using var t = new TestEngine();
        var roots = Enumerable.Range(0, 100).Select(i => t.Engine.CreateObject(i is 10 or 50 ? "twin" : $"r{i}")).ToList();
        t.Frames(1);

        // One early root a frame: too few holes to be worth closing at once.
        for (var i = 0; i < 10; i++)
        {
            t.Engine.Destroy(roots[i]);
            t.Frames(1);
            Assert.Same(roots[10], t.Engine.Find("twin"));
        }
        t.Engine.Destroy(roots[10]);
        t.Frames(1);
        var newcomer = t.Engine.CreateObject("twin");
        Assert.Same(roots[50], t.Engine.Find("twin"));
        roots[50].Transform.SetParent(roots[99].Transform);
        Assert.Same(roots[50], t.Engine.Find("twin"));
        roots[50].Transform.SetParent(null);
        t.Frames(1);
        Assert.Same(newcomer, t.Engine.Find("twin"));

        Assert.Equal(roots.Skip(11).Where(r => r != roots[50]).Append(newcomer).Append(roots[50]), t.Engine.Scene.RootObjects);
    }

    private static string Ids(Dictionary<string, GameObject> objects, IEnumerable<GameObject> roots) =>
        string.Join(" ", roots.Select(r => Id(objects, r)));

    private static string Id(Dictionary<string, GameObject> objects, GameObject? obj) =>
        obj is null ? "" : objects.Single(p => ReferenceEquals(p.Value, obj)).Key;
}
