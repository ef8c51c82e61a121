namespace Driftwell.Device.Java;

/// <summary>
/// Shared boxes for the values Java keeps boxed most often (both booleans, the integers from -128 to
/// 127, as Java's own caches hold them), so that storing one costs no allocation. A box is never
/// changed once made, so sharing it is safe.
/// </summary>
internal static class Boxes
{
    private const int Low = -128;
    private const int High = 127;

    private static readonly object True = true;
    private static readonly object False = false;
    private static readonly object[] Integers = MakeIntegers();

    public static object Of(bool value) => value ? True : False;

    public static object Of(int value) => value is >= Low and <= High ? Integers[value - Low] : value;

    private static object[] MakeIntegers()
    {
        var boxes = new object[High - Low + 1];
        for (var i = 0; i < boxes.Length; i++) boxes[i] = i + Low;
        return boxes;
    }
}
