using System.Numerics;
using Driftwell.Engine.Audio;
using Driftwell.Engine.Platform;

namespace Driftwell.Engine;

/// <summary>
/// One running game: its scene, clock, input, log, random source and the systems that drive them.
/// Everything here is touched on the main thread only; other threads hand work over through the
/// framework's main-thread queue or <see cref="SendMessageToObject"/>.
/// </summary>
public sealed partial class GameEngine : IDisposable
{
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<GameObject> _buildRoots = new();
    private readonly List<Camera> _cameras = new();
    private int _buildDepth;
    private bool _anyDestroyed;

    public GameEngine(EngineSettings settings, IPlatformBackend backend)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        Random = new EngineRandom(settings.Seed);
        Behaviours = new BehaviourRegistry(this);
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenScheduler(this);
        Ui = new UiSystem(this);
        Messenger = new ObjectMessenger(this);
        Audio = new AudioSystem(this);
        InitializeStorage();
    }

    public EngineSettings Settings { get; }

    public IPlatformBackend Backend { get; }

    public ApplicationPaths Paths => Settings.Paths;

    public EngineTime Time { get; } = new();

    public InputState Input { get; } = new();

    public EngineLog Log { get; } = new();

    public EngineRandom Random { get; }

    /// <summary>What video players decode their clips with; a run that has a media library sets it, else nothing is decoded.</summary>
    public IVideoDecoder VideoDecoder { get; set; } = NoVideoDecoder.Instance;

    public Scene Scene { get; private set; } = new();

    public RoutineScheduler Routines { get; }

    /// <summary>The rigid bodies and colliders of the scene, stepped at the fixed step.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>Tweens and delayed calls, on game time.</summary>
    public TweenScheduler Tweens { get; }

    internal BehaviourRegistry Behaviours { get; }

    /// <summary>Sound effects, the music loop and the stored mute setting.</summary>
    public AudioSystem Audio { get; }

    /// <summary>Canvases, world labels and the pointer routing of the UI.</summary>
    internal UiSystem Ui { get; }

    private ObjectMessenger Messenger { get; }

    public int ScreenWidth => Backend.ScreenWidth;

    public int ScreenHeight => Backend.ScreenHeight;

    /// <summary>The camera tagged "MainCamera" (or else the first camera) that is active; null when there is none.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var camera in _cameras)
            {
                if (!camera.IsActiveAndEnabled) continue;
                if (camera.GameObject.CompareTag("MainCamera")) return camera;
                first ??= camera;
            }
            return first;
        }
    }

    public IReadOnlyList<Camera> Cameras => _cameras;

    internal void RegisterCamera(Camera camera) => _cameras.Add(camera);

    internal void UnregisterCamera(Camera camera) => _cameras.Remove(camera);

    /// <summary>
    /// Asks the active object named <paramref name="objectName"/> to run <paramref name="methodName"/>(string)
    /// on each of its components that has one. Callable from any thread; delivered on the main thread at
    /// the start of the next frame. An unknown object or method is a warning in the log.
    /// </summary>
    public void SendMessageToObject(string objectName, string methodName, string argument) =>
        Messenger.Send(objectName, methodName, argument);

    /// <summary>Creates an empty active object, at the scene root or under <paramref name="parent"/>.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        parent?.GameObject.ThrowIfDestroyed("take a child");
        var obj = new GameObject(this, name);
        if (_buildDepth > 0) obj.InBuild = true;
        // A child goes straight under its parent: a fresh object has nothing that a move would tell.
        if (parent is null) Scene.AddRoot(obj);
        else obj.Transform.AttachUnder(parent);
        if (_buildDepth > 0) _buildRoots.Add(obj);
        return obj;
    }

    /// <summary>
    /// Builds several objects as one unit: creation calls of their behaviours wait until the outermost
    /// build ends, so references set by the build are in place when the behaviours are created.
    /// </summary>
    public void Build(Action build)
    {
        _buildDepth++;
        try
        {
            build();
        }
        finally
        {
            if (--_buildDepth == 0) FinishBuild();
        }
    }

    private void FinishBuild()
    {
        // Every object created by the build is listed; one under another built object is finished with
        // that object's tree, the others (roots, or children of live objects) on their own.
        var created = _buildRoots.ToArray();
        _buildRoots.Clear();
        foreach (var obj in created)
        {
            var parent = obj.Transform.Parent;
            if (obj.InBuild && (parent is null || !parent.GameObject.InBuild))
                Behaviours.BuildFinished(obj);
        }
    }

    public GameObject Instantiate(ObjectTemplate template, Transform? parent = null) =>
        Instantiate(template, Vector3.Zero, Quaternion.Identity, parent, worldPosition: false);

    public GameObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(template, position, rotation, parent, worldPosition: true);

    private GameObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent, bool worldPosition)
    {
        ArgumentNullException.ThrowIfNull(template);
        parent?.GameObject.ThrowIfDestroyed("take a child");
        GameObject? created = null;
        Build(() =>
        {
            created = CreateObject(template.Name);
            template.Build(created);
            if (parent is not null) created.Transform.SetParent(parent, worldPositionStays: false);
            if (worldPosition)
            {
                created.Transform.Position = position;
                created.Transform.Rotation = rotation;
            }
        });
        return created!;
    }

    /// <summary>Keeps <paramref name="obj"/> (a root object) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        if (obj.Transform.Parent is not null)
            throw new ArgumentException($"Only root objects can survive scene loads; '{obj.Name}' has a parent.", nameof(obj));
        obj.IsPersistent = true;
    }

    /// <summary>The first active object with that name in the scene, or null.</summary>
    public GameObject? Find(string name) => Scene.Find(name);

    /// <summary>
    /// Asks for an object or a component to be destroyed. It keeps working to the end of the frame, then
    /// its behaviours get their disable and destroy calls and it leaves the scene.
    /// </summary>
    public void Destroy(EngineObject? target)
    {
        if (target is null || target.IsDestroyPending || target.IsDestroyed) return;
        if (target is Transform)
            throw new ArgumentException("A Transform cannot be destroyed on its own; destroy its object.", nameof(target));
        MarkPending(target);
        _destroyQueue.Add(target);
    }

    /// <summary>Replaces the scene: every object that does not survive scene loads is destroyed first.</summary>
    public void LoadScene(string name, Action<GameEngine> build)
    {
        foreach (var root in Scene.RootObjects.ToArray())
            if (!root.IsPersistent) Destroy(root);
        // The old scene goes now, but the call lists keep their dead entries (skipped) until the frame
        // ends: a load from a frame call must not shift the list that call is being made from.
        FlushDestroyed(compact: false);
        Scene.Name = name;
        Build(() => build(this));
    }

    private static void MarkPending(EngineObject target)
    {
        target.IsDestroyPending = true;
        if (target is not GameObject obj) return;
        // By index: the lists are read-only views, and enumerating one through the view allocates.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++) components[i].IsDestroyPending = true;
        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++) MarkPending(transform.GetChild(i).GameObject);
    }

    internal void FlushDestroyed(bool compact = true)
    {
        // Destroy calls may destroy more objects; those go in the same flush.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject obj: DestroyNow(obj); break;
                case Component component: DestroyComponentNow(component); break;
            }
        }
        if (_destroyQueue.Count > 0)
        {
            _destroyQueue.Clear();
            _anyDestroyed = true;
        }
        if (_anyDestroyed && compact)
        {
            Behaviours.Compact();
            _anyDestroyed = false;
        }
        if (compact) Scene.EndFrame();
    }

    private void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        var transform = obj.Transform;
        for (var i = transform.ChildCount - 1; i >= 0; i--) DestroyNow(transform.GetChild(i).GameObject);
        var components = obj.Components;
        for (var i = components.Count - 1; i >= 0; i--) DestroyComponentNow(components[i], removeFromOwner: false);
        if (transform.Parent is null) Scene.RemoveRoot(obj);
        else transform.Parent.DetachChild(transform);
        obj.IsDestroyed = true;
    }

    private void DestroyComponentNow(Component component, bool removeFromOwner = true)
    {
        if (component.IsDestroyed) return;
        if (component is Behaviour behaviour) Behaviours.Destroyed(behaviour);
        try
        {
            component.OnDetached();
        }
        catch (Exception e)
        {
            Log.Exception(e, component.GameObject);
        }
        component.IsDestroyed = true;
        if (removeFromOwner) component.GameObject.RemoveComponent(component);
    }

    /// <summary>Runs one engine call into a behaviour; an exception is logged and does not stop the frame.</summary>
    internal void Invoke(Behaviour behaviour, Action<Behaviour> call)
    {
        try
        {
            call(behaviour);
        }
        catch (Exception e)
        {
            Log.Exception(e, behaviour.GameObject);
        }
    }

    /// <summary>Tells the behaviours of <paramref name="self"/> that its body started touching <paramref name="other"/>.</summary>
    internal void RaiseContact(GameObject self, GameObject other)
    {
        var components = self.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || (b.Callbacks & BehaviourCallbacks.Contact) == 0) continue;
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            try
            {
                b.OnContactBegin(other);
            }
            catch (Exception e)
            {
                Log.Exception(e, self);
            }
        }
    }

    public void Dispose()
    {
        Tweens.Clear();
        Physics.Clear();
        DisposeStorage();
        Log.Dispose();
    }
}
