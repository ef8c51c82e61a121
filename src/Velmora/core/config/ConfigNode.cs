using System.Collections.Concurrent;
using System.Reflection;

namespace Velmora.Config;

/// <summary>
/// Base of every typed configuration node. A node class declares its key as a constant
/// <c>public const string ConfigKey</c>; the framework reads it from the tree under that key.
/// </summary>
public abstract class ConfigNode
{
    private static readonly ConcurrentDictionary<Type, string?> Keys = new();

    public bool useThisConfig = true;
    public bool isUpToDateWithConfig;
    public GoogleSheetsCache? googleSheetsCache;

    /// <summary>Raised when a configuration patch changed this node in place.</summary>
    public event Action<ConfigNode>? UpdatedExternally;

    /// <summary>The node's key in the configuration tree (its class's <c>ConfigKey</c>).</summary>
    public virtual string Key => KeyOf(GetType()) ?? "";

    public virtual bool SupportsCache => true;

    public virtual bool SupportsGoogleSheets => false;

    public virtual bool WantsExternalUpdates => true;

    public virtual void OnWillSerialize()
    {
    }

    /// <summary>Called after the node was read from the configuration.</summary>
    public virtual void OnDeserialization(object sender)
    {
    }

    public virtual bool IsValid() => true;

    /// <summary>Mends values stored in an earlier form; called after every read and update.</summary>
    public virtual void Validate()
    {
    }

    public virtual void OnOwnerContainerUpdated()
    {
    }

    public virtual void OnContentExternallyUpdated()
    {
        if (WantsExternalUpdates) UpdatedExternally?.Invoke(this);
    }

    /// <summary>The <c>ConfigKey</c> constant declared by <paramref name="type"/> (or a base class), or null.</summary>
    public static string? KeyOf(Type type) => Keys.GetOrAdd(type, static t =>
        t.GetField("ConfigKey", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy) is { IsLiteral: true } field
            ? field.GetRawConstantValue() as string
            : null);
}
