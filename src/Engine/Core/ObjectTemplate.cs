using System.Numerics;

namespace Driftwell.Engine;

/// <summary>
/// A recipe for a scene object and its children (what a scene editor would call a prefab). The builder
/// gets a fresh object at the scene root and fills it in; creation calls run once the whole build is done.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Action<GameObject> _build;

    public ObjectTemplate(string name, Action<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    internal void Build(GameObject target) => _build(target);

    public override string ToString() => Name;
}
