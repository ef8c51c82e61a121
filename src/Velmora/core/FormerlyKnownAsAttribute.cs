namespace Velmora;

/// <summary>An earlier full name of a class, so that configuration written with the old name still resolves.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Interface | AttributeTargets.Enum, AllowMultiple = true, Inherited = false)]
public sealed class FormerlyKnownAsAttribute : Attribute
{
    public FormerlyKnownAsAttribute(string formerName) => FormerName = formerName;

    public string FormerName { get; }
}
