/*
 * Exercises RenderQueue.Build, which sorts a scene's renderers into visible and culled and gathers
 * the visible ones into batches by mesh and material. The tests follow one path: make a
 * TestEngine, add a camera and boxes through the helpers, call Build, then read the counts and
 * look batches up with Find. Results describe the latest Build only, so a scene changed afterwards
 * needs another Build before it is checked.
 */
using System.Numerics;

namespace Driftwell.Engine.Tests.Rendering;

public sealed class RenderQueueTests
{
    /// <summary>
    /// Both materials are shared by the tests of this class and serve as batch keys, so a test may
    /// assign them to renderers but must not alter them.
    /// </summary>
    private static readonly Material Red = new("Red", new Color(1, 0, 0));
    private static readonly Material Blue = new("Blue", new Color(0, 0, 1));

    /// <summary>A camera at the origin looking along +Z, 60 degrees high, portrait 540 x 960, far plane 100.</summary>
    private static Camera AddCamera(GameEngine engine)
    {
        // Only the far plane is set here. The field of view, near plane and aspect come from
        // defaults, and the positions in CullCases rest on them.
        var camera = engine.CreateObject("camera").AddComponent<Camera>();
        camera.FarClip = 100f;
        return camera;
    }

    /// <summary>
    /// No frame has to run before Build picks the new renderer up. The tests later call Mesh.Box()
    /// again to find its batch, which works only while repeated calls yield meshes that count as
    /// the same key.
    /// </summary>
    private static MeshRenderer AddBox(GameEngine engine, Vector3 position, Material material, float scale = 1f)
    {
        var obj = engine.CreateObject("box");
        obj.Transform.Position = position;
        obj.Transform.LocalScale = new Vector3(scale);
        return obj.AddComponent(new MeshRenderer(Mesh.Box(), material));
    }

    /// <summary>
    /// The boxes reach 0.5 from their centre, times the scale. At z = 102 the box starts at 101.5
    /// and is culled; at 100.5 it starts right on the far plane at 100 and must be drawn. At x =
    /// 3.6 its left side is at 3.1, while the view at the box's far face (z = 10.5) is about 3.4
    /// wide. With scale 6 the box at x = 6 starts at x = 3 and reaches back to z = 13, where the
    /// view is about 4.2 wide.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> CullCases => new()
    {
        { "straight ahead", new Vector3(0, 0, 10), 1f, true },
        { "behind the camera", new Vector3(0, 0, -10), 1f, false },
        { "closer than the near plane", new Vector3(0, 0, -0.7f), 1f, false },
        { "past the far plane", new Vector3(0, 0, 102), 1f, false },
        { "straddling the far plane", new Vector3(0, 0, 100.5f), 1f, true },
        // Portrait: at distance 10 the view is about 5.8 high and 3.2 wide either side.
        { "far off to the right", new Vector3(6, 0, 10), 1f, false },
        { "centre past the right edge, corner still in view", new Vector3(3.6f, 0, 10), 1f, true },
        { "above the view", new Vector3(0, 8, 10), 1f, false },
        { "below the view", new Vector3(0, -8, 10), 1f, false },
        { "centre outside, scaled into view", new Vector3(6, 0, 10), 6f, true },
    };

    [Theory]
    [MemberData(nameof(CullCases))]
    public void Build_DrawsWhatTheCameraCanSeeAndCullsTheRest(string _, Vector3 position, float scale, bool drawn)
    {
        using var t = new TestEngine();
        var camera = AddCamera(t.Engine);
        AddBox(t.Engine, position, Red, scale);
        var queue = new RenderQueue();

        queue.Build(t.Engine, camera);

        Assert.Equal(drawn ? 1 : 0, queue.VisibleCount);
        Assert.Equal(drawn ? 0 : 1, queue.CulledCount);
        // For a pair with nothing to draw, Find gives null and not an empty batch.
        Assert.Equal(drawn, queue.Find(Mesh.Box(), Red) is not null);
    }

    [Fact]
    public void Build_FollowsTheCameraWhenItTurns()
    {
        using var t = new TestEngine();
        var camera = AddCamera(t.Engine);
        // At a right angle to the starting view, whose half width is only about 18 degrees, so the
        // first Build has to cull it.
        AddBox(t.Engine, new Vector3(10, 0, 0), Red);
        var queue = new RenderQueue();

        queue.Build(t.Engine, camera);
        Assert.Equal(0, queue.VisibleCount);

        camera.Transform.Rotation = MathUtil.FromHeading(90); // now looking along +X
        // The same queue is built again: counts start afresh and the view is taken from the
        // camera's present rotation.
        queue.Build(t.Engine, camera);
        Assert.Equal(1, queue.VisibleCount);
    }

    [Fact]
    public void Build_PutsRenderersSharingMeshAndMaterialIntoOneBatch()
    {
        using var t = new TestEngine();
        var camera = AddCamera(t.Engine);
        AddBox(t.Engine, new Vector3(-1, 0, 10), Red);
        AddBox(t.Engine, new Vector3(1, 0, 10), Red);
        AddBox(t.Engine, new Vector3(0, 1, 10), Blue);
        var sphere = t.Engine.CreateObject("sphere");
        sphere.Transform.Position = new Vector3(0, -1, 10);
        sphere.AddComponent(new MeshRenderer(Mesh.Sphere(), Red));
        var queue = new RenderQueue();

        queue.Build(t.Engine, camera);

        Assert.Equal(2, queue.Find(Mesh.Box(), Red)!.Count);
        Assert.Equal(1, queue.Find(Mesh.Box(), Blue)!.Count);
        Assert.Equal(1, queue.Find(Mesh.Sphere(), Red)!.Count);
        var redBoxes = queue.Find(Mesh.Box(), Red)!.Transforms;
        // Within a batch the transforms keep the order in which the boxes were added. Exact
        // comparison works as these boxes have no parent, rotation or scaling.
        Assert.Equal(new Vector3(-1, 0, 10), redBoxes[0].Translation);
        Assert.Equal(new Vector3(1, 0, 10), redBoxes[1].Translation);
    }

    [Fact]
    public void SwappingTheMaterial_MovesTheRendererToTheOtherBatchAndBack()
    {
        using var t = new TestEngine();
        var camera = AddCamera(t.Engine);
        var blinking = AddBox(t.Engine, new Vector3(0, 0, 10), Red);
        AddBox(t.Engine, new Vector3(1, 0, 10), Red);
        var queue = new RenderQueue();

        blinking.Material = Blue;
        queue.Build(t.Engine, camera);
        Assert.Equal(1, queue.Find(Mesh.Box(), Red)!.Count);
        Assert.Equal(1, queue.Find(Mesh.Box(), Blue)!.Count);
        Assert.Equal(new Vector3(0, 0, 10), queue.Find(Mesh.Box(), Blue)!.Transforms[0].Translation);

        blinking.Material = Red;
        queue.Build(t.Engine, camera);
        Assert.Equal(2, queue.Find(Mesh.Box(), Red)!.Count);
        // The blue batch was filled by the previous Build. Once its last renderer has left, Find
        // must no longer return it.
        Assert.Null(queue.Find(Mesh.Box(), Blue));
        Assert.Equal(new Color(1, 0, 0), Red.Color); // materials are shared: the swap changed neither
    }

    [Fact]
    public void TwoQueues_DrawingTheSameScene_KeepTheirOwnBatches()
    {
        // A second camera or back-end draws the same renderers: neither may add to the other's batches.
        using var t = new TestEngine();
        var camera = AddCamera(t.Engine);
        AddBox(t.Engine, new Vector3(0, 0, 10), Red);
        var first = new RenderQueue();
        var second = new RenderQueue();

        first.Build(t.Engine, camera);
        second.Build(t.Engine, camera);
        // The repeated Build is the point: if batches were kept on the shared mesh, material or
        // renderer, the counts would add up to 2 or 3 instead of staying at 1.
        first.Build(t.Engine, camera);

        Assert.Equal(1, first.Find(Mesh.Box(), Red)!.Count);
        Assert.Equal(1, second.Find(Mesh.Box(), Red)!.Count);
    }

    [Fact]
    public void Build_SkipsHiddenDisabledEmptyAndDestroyedRenderers()
    {
        using var t = new TestEngine();
        var camera = AddCamera(t.Engine);
        var hiddenParent = t.Engine.CreateObject("hidden parent");
        var child = AddBox(t.Engine, new Vector3(0, 0, 10), Red);
        child.Transform.SetParent(hiddenParent.Transform);
        // Only the parent is switched off; the child must be skipped because of it, though its own
        // flag was never touched.
        hiddenParent.SetActive(false);
        AddBox(t.Engine, new Vector3(0, 0, 10), Red).Enabled = false;
        AddBox(t.Engine, new Vector3(0, 0, 10), Red).Mesh = null;
        AddBox(t.Engine, new Vector3(0, 0, 10), Red).Material = null;
        var destroyed = AddBox(t.Engine, new Vector3(0, 0, 10), Red);
        // The skipped boxes stand at z = 10, well in view, so nothing but their state can hide
        // them. This one stands at 12, so its translation shows which renderer was drawn.
        var kept = AddBox(t.Engine, new Vector3(0, 0, 12), Red);
        t.Engine.Destroy(destroyed.GameObject);
        // A frame runs after Destroy so that the removal has been carried out before Build and the
        // check of the renderer list.
        t.Frames(1);
        var queue = new RenderQueue();

        queue.Build(t.Engine, camera);

        Assert.Equal(1, queue.VisibleCount);
        Assert.Equal(kept.Transform.Position, queue.Find(Mesh.Box(), Red)!.Transforms[0].Translation);
        Assert.DoesNotContain(destroyed, t.Engine.Renderers);
    }

    [Fact]
    public void Build_DrawsChildrenOfAModelAtTheirWorldPlace()
    {
        using var t = new TestEngine();
        var camera = AddCamera(t.Engine);
        var ship = t.Engine.CreateObject("ship");
        ship.Transform.Position = new Vector3(0, 0, 10);
        ship.Transform.Rotation = MathUtil.FromHeading(90);
        ship.Transform.LocalScale = new Vector3(2);
        var mast = t.Engine.CreateObject("mast", ship.Transform);
        mast.Transform.LocalPosition = new Vector3(0, 1, 0.5f);
        // The tilt and uneven scale make the full matrix comparison below sensitive to the order
        // in which scale, rotation and parent are combined; the translation alone would not show
        // it.
        mast.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        mast.Transform.LocalScale = new Vector3(0.2f, 1.5f, 0.2f);
        mast.AddComponent(new MeshRenderer(Mesh.Cylinder(), Red));
        var queue = new RenderQueue();

        queue.Build(t.Engine, camera);

        var world = queue.Find(Mesh.Cylinder(), Red)!.Transforms[0];
        // The local place (0, 1, 0.5) doubles to (0, 2, 1), the 90 degree heading turns +Z to +X
        // and gives (1, 2, 0), and the ship's position adds 10 in Z.
        Assert.True(Vector3.Distance(new Vector3(1, 2, 10), world.Translation) < 1e-4f, $"mast drawn at {world.Translation}");
        var expected = mast.Transform.LocalToWorld;
        for (var row = 0; row < 4; row++)
            for (var column = 0; column < 4; column++)
                Assert.Equal(expected[row, column], world[row, column], 4);
    }
}
