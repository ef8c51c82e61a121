using System.Reflection;
using Velmora.Serialization.Json;

namespace Velmora.Config;

/// <summary>
/// The live configuration: the tree, and the objects read from it. An object read from a subtree is
/// kept (weakly) per subtree and class, so every caller gets the same object while it lives and a patch
/// can update it in place; a default object for an absent key is kept per key the same way.
/// </summary>
public sealed partial class Config
{
    private readonly Dictionary<(PropertyTree Tree, Type Type), WeakReference<object>> _deserialized = new();
    private readonly Dictionary<(string Key, Type Type), WeakReference<object>> _defaults = new();

    public Config(PropertyTree root) => Root = root ?? throw new ArgumentNullException(nameof(root));

    public PropertyTree Root { get; }

    /// <summary>The node of class <typeparamref name="T"/> under its declared <c>ConfigKey</c>.</summary>
    public T GetConfigNode<T>() where T : class
    {
        var key = ConfigNode.KeyOf(typeof(T)) ?? throw new InvalidOperationException(
            $"Unable to retrieve config node key for config node of type '{typeof(T).FullName}'. Please provide config node explicitly for this type.");
        return GetDeserializedPropertyTree<T>(key);
    }

    /// <summary>
    /// The object of class <typeparamref name="T"/> stored under <paramref name="key"/>, or a default one
    /// (field initialisers give the defaults) when the key is absent or cannot be read.
    /// </summary>
    public T GetDeserializedPropertyTree<T>(string key) where T : class => (T)GetDeserializedPropertyTree(key, typeof(T));

    public object GetDeserializedPropertyTree(string key, Type type)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(type);
        var tree = Root.GetTree(key);
        if (tree is null && key.Contains(PropertyTree.ConfigTreeSeparatorChar))
            Log.InfoFormat("Requested path {0} cannot be resolved in property tree ", key);
        if (tree is not null)
        {
            if (_deserialized.TryGetValue((tree, type), out var cached) && cached.TryGetTarget(out var live)) return live;
            try
            {
                var created = JsonSerialization.FromNode(tree.ToJsonNode(), type) ?? throw new InvalidOperationException($"The tree under {key} read as null.");
                if (created is ConfigNode node)
                {
                    node.OnDeserialization(this);
                    node.Validate();
                    node.isUpToDateWithConfig = true;
                }
                _deserialized[(tree, type)] = new WeakReference<object>(created);
                return created;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                var inner = e is TargetInvocationException { InnerException: { } i } ? i : e;
                Log.ErrorFormat("Error while deserializing config for key {0}:\n{1}\n{2}\n{3}. Defaulting values", key, inner.GetType().FullName, inner.Message, inner.StackTrace);
            }
        }
        return DefaultFor(key, type);
    }

    private object DefaultFor(string key, Type type)
    {
        if (_defaults.TryGetValue((key, type), out var cached) && cached.TryGetTarget(out var live)) return live;
        Log.InfoFormat("Could not find property tree data under {0}. Defaulting values!", key);
        var created = Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"Cannot create a default {type.FullName}.");
        _defaults[(key, type)] = new WeakReference<object>(created);
        return created;
    }
}
