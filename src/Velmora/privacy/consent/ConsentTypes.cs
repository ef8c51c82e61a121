namespace Velmora.Consent;

/// <summary>Helpers over <see cref="ConsentType"/> masks that every consent part shares.</summary>
public static class ConsentTypes
{
    /// <summary>The five single types in ascending order.</summary>
    public static IReadOnlyList<ConsentType> Singles { get; } =
    [
        ConsentType.PrivacyPolicy,
        ConsentType.Analytics,
        ConsentType.Profiling,
        ConsentType.AdvertisingIdentifier,
        ConsentType.Over16YearsOld,
    ];

    /// <summary>True for exactly one of the five single types (not None, All or a combination).</summary>
    public static bool IsSingle(ConsentType type)
    {
        var bits = (int)type;
        return bits != 0 && (bits & (bits - 1)) == 0 && (type & ConsentType.All) == type;
    }

    /// <summary>The index of a single type in <see cref="Singles"/> (0 to 4); -1 for anything else.</summary>
    public static int IndexOf(ConsentType type) => IsSingle(type) ? System.Numerics.BitOperations.TrailingZeroCount((int)type) : -1;

    /// <summary>The single types contained in <paramref name="mask"/>, ascending.</summary>
    public static IEnumerable<ConsentType> SinglesIn(ConsentType mask)
    {
        foreach (var single in Singles)
            if ((mask & single) != 0) yield return single;
    }

    /// <summary>
    /// The text form used in log lines and stored keys: a named value prints its name, any other
    /// combination the names of its set flags ascending, joined by ", ".
    /// </summary>
    public static string ToText(ConsentType type) => type.ToString();
}
