namespace Driftwell.Device.Java;

/// <summary>
/// The argument lists the bridge converts a call's arguments into, reused per thread: a crossing takes one
/// for its call and gives it back once the call is recorded (the log copies what it keeps). A member that
/// crosses the bridge again while it runs takes another, so nested calls never share one.
/// </summary>
internal static class JavaArgumentPool
{
    // Lists up to this long are reused; longer ones are rare and made per call.
    private const int PooledLength = 4;

    [ThreadStatic]
    private static Stack<object?[]>[]? pools;

    public static object?[] Rent(int length)
    {
        if (length == 0) return [];
        if (length > PooledLength) return new object?[length];
        var pool = Pools()[length - 1];
        return pool.Count > 0 ? pool.Pop() : new object?[length];
    }

    /// <summary>Takes <paramref name="arguments"/> back, emptied so that it keeps nothing of the call alive.</summary>
    public static void Return(object?[] arguments)
    {
        if (arguments.Length is 0 or > PooledLength) return;
        Array.Clear(arguments);
        Pools()[arguments.Length - 1].Push(arguments);
    }

    private static Stack<object?[]>[] Pools()
    {
        if (pools is { } made) return made;
        made = new Stack<object?[]>[PooledLength];
        for (var i = 0; i < made.Length; i++) made[i] = new Stack<object?[]>();
        return pools = made;
    }
}
