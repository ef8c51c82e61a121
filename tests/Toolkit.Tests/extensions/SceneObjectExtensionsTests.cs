/*
 * Checks the helpers that reset a transform, destroy an object's children, and fetch or add a
 * component, using objects of a headless engine. Marker writes the name of its object to a list
 * held by the test when it is destroyed, which makes the order of destruction visible. Other is an
 * empty behaviour that serves as the component to look up or add.
 */
using System.Numerics;
using Driftwell.Engine;
using OrvoUtils.Extensions;

namespace Driftwell.Toolkit.Tests.Extensions;

public sealed class SceneObjectExtensionsTests
{
    private sealed class Marker : Behaviour
    {
        /// <summary>
        /// Has to be set in the object initialiser, since OnDestroy adds to it without a null
        /// check.
        /// </summary>
        public List<string> Destroyed { get; init; } = null!;

        protected override void OnDestroy() => Destroyed.Add(GameObject.Name);
    }

    private sealed class Other : Behaviour;

    [Fact]
    public void ResetTransform_OfAChild_MovesItToTheWorldOrigin_NotItsParentsOrigin()
    {
        using var host = new TestEngine();
        var parent = host.Engine.CreateObject("parent");
        // The parent is moved, turned and scaled so that the two origins differ: setting the
        // child's local position to zero would leave it at (10, 2, -4) in the world.
        parent.Transform.Position = new Vector3(10, 2, -4);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = host.Engine.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 1, 1);
        child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        child.Transform.LocalScale = new Vector3(3, 0.5f, 1);

        child.ResetTransform();

        Assert.True(child.Transform.Position.Length() < 1e-4f, $"world position {child.Transform.Position}");
        // Unlike the position, rotation and scale are reset in local space, so the child still
        // takes on those of its parent.
        Assert.Equal(Quaternion.Identity, child.Transform.LocalRotation);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal(new Vector3(10, 2, -4), parent.Transform.Position);
    }

    [Fact]
    public void DestroyChildren_DestroysEveryChildFromTheLast_AndSparesTheObject()
    {
        using var host = new TestEngine();
        var destroyed = new List<string>();
        var root = host.Engine.CreateObject("root");
        root.AddComponent(new Marker { Destroyed = destroyed });
        foreach (var name in new[] { "a", "b", "c" })
            host.Engine.CreateObject(name, root.Transform).AddComponent(new Marker { Destroyed = destroyed });
        // Sits under b (child index 1) and has no Marker, so it stays out of the list.
        var grandchild = host.Engine.CreateObject("b.1", root.Transform.GetChild(1));

        root.DestroyChildren();
        // A frame passes before the checks, so they hold whether destruction is immediate or put
        // off within the frame.
        host.Frames(1);

        // The root carries a Marker too, so its absence here also shows that it was spared.
        Assert.Equal(["c", "b", "a"], destroyed);
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.True(grandchild.IsDestroyed);
        Assert.False(root.IsDestroyed);
    }

    [Fact]
    public void GetOrAddComponent_ReturnsTheExistingOne_OrAddsOne()
    {
        using var host = new TestEngine();
        var obj = host.Engine.CreateObject("obj");
        Assert.False(obj.HasComponent<Marker>());

        var added = obj.GetOrAddComponent<Other>();
        Assert.True(obj.HasComponent<Other>());
        // A lookup by base type finds the derived component.
        Assert.True(obj.HasComponent<Behaviour>());
        Assert.False(obj.HasComponent<Marker>());
        Assert.Same(added, obj.GetOrAddComponent<Other>());
        Assert.Single(obj.Components, c => c is Other);
    }
}
