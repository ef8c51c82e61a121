/*
 * Checks that a destroyed object refuses further use and that a refused call changes nothing. One
 * theory runs each use against the same setup: it destroys an object, lets a frame finish the
 * destruction, then compares the scene before and after the failing call. A second test covers the
 * time between Destroy and the end of the frame, when the object still accepts a component.
 */
using System.Numerics;

namespace Driftwell.Engine.Tests.Core;

/// <summary>A scene object that was destroyed cannot be built on again: every use names the object.</summary>
public sealed class DestroyedObjectTests
{
    private sealed class Counter : Behaviour
    {
        public int Awakes;
        public int Updates;

        protected internal override void Awake() => Awakes++;
        protected internal override void Update() => Updates++;
    }

    /// <summary>
    /// Has a component of its own, so an instantiation that got too far would leave a live object
    /// behind.
    /// </summary>
    private static readonly ObjectTemplate Piece = new("piece", o => o.AddComponent<Counter>());

    /// <summary>Each use of the destroyed object "wreck"; the live object "other" is there to take part.</summary>
    public static TheoryData<string, Action<GameEngine, GameObject, GameObject>> Uses => new()
    {
        { "adding a component", (_, wreck, _) => wreck.AddComponent<Counter>() },
        { "parenting under it", (_, wreck, other) => other.Transform.SetParent(wreck.Transform) },
        { "parenting it", (_, wreck, other) => wreck.Transform.SetParent(other.Transform) },
        { "creating a child", (e, wreck, _) => e.CreateObject("child", wreck.Transform) },
        { "instantiating under it", (e, wreck, _) => e.Instantiate(Piece, wreck.Transform) },
        { "instantiating under it at a place", (e, wreck, _) => e.Instantiate(Piece, Vector3.One, Quaternion.Identity, wreck.Transform) },
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void UsingADestroyedObject_FailsNamingIt_AndLeavesTheSceneAsItWas(string use, Action<GameEngine, GameObject, GameObject> act)
    {
        using var t = new TestEngine();
        var wreck = t.Engine.CreateObject("Wreck of the Hesperus");
        var other = t.Engine.CreateObject("other");
        t.Engine.Destroy(wreck);
        // Destruction is completed at the end of a frame; without this one the object would still
        // be usable.
        t.Frames(1);
        // Copied to an array, because a live collection would later be compared with itself.
        var rootsBefore = t.Engine.Scene.RootObjects.ToArray();
        var componentsBefore = wreck.Components.Count;

        // Assert.Throws accepts exactly this exception type, not one derived from it.
        var error = Assert.Throws<InvalidOperationException>(() => act(t.Engine, wreck, other));

        // The name must stand in quotes within the message, so that a maintainer can tell which
        // object was misused.
        Assert.Contains("'Wreck of the Hesperus'", error.Message);
        Assert.Contains("destroyed", error.Message);
        Assert.True(error.Message.EndsWith('.'), $"{use}: not a sentence: {error.Message}");
        Assert.Equal(rootsBefore, t.Engine.Scene.RootObjects.ToArray());
        // Catches a use that sets the parent first and fails only afterwards.
        Assert.Null(other.Transform.Parent);
        // Further frames would bring out a change that the failed call had queued for later.
        t.Frames(2);
        Assert.Equal(rootsBefore, t.Engine.Scene.RootObjects.ToArray());
        Assert.Equal(componentsBefore, wreck.Components.Count);
    }

    [Fact]
    public void ComponentAddedWhileItsObjectAwaitsDestruction_IsNotActiveOnceTheObjectIsGone()
    {
        using var t = new TestEngine();
        var doomed = t.Engine.CreateObject("doomed");
        t.Frames(1);
        t.Engine.Destroy(doomed);
        // Still usable until the frame ends, as everything pending destruction is.
        var late = doomed.AddComponent<Counter>();
        // The component is accepted but inactive from the start, since its object is already
        // marked for destruction.
        Assert.False(late.IsActiveAndEnabled);
        t.Frames(3);

        Assert.True(doomed.IsDestroyed);
        Assert.False(late.IsActiveAndEnabled);
        // In none of the three frames, not even the one that removes the object, may the late
        // component be updated.
        Assert.Equal(0, late.Updates);
    }
}
