namespace OrvoUtils.Messaging;

/// <summary>
/// A message channel: a key together with the argument type its messages carry (none for messages
/// without an argument). One key can carry several channels, one per argument type.
/// </summary>
public readonly struct ChannelKey : IEquatable<ChannelKey>
{
    public ChannelKey(object? key, Type? argumentType)
    {
        Key = key;
        ArgumentType = argumentType;
    }

    public object? Key { get; }

    public Type? ArgumentType { get; }

    public bool Equals(ChannelKey other) => Equals(Key, other.Key) && ArgumentType == other.ArgumentType;

    public override bool Equals(object? obj) => obj is ChannelKey other && Equals(other);

    public override int GetHashCode() => unchecked((Key?.GetHashCode() ?? 0) + (ArgumentType?.GetHashCode() ?? 0));

    public static bool operator ==(ChannelKey left, ChannelKey right) => left.Equals(right);

    public static bool operator !=(ChannelKey left, ChannelKey right) => !left.Equals(right);

    public override string ToString() => ArgumentType is null ? $"{Key}" : $"{Key} ({ArgumentType.Name})";
}
