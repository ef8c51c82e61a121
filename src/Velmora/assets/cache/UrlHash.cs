namespace Velmora.Assets;

/// <summary>
/// The 32-bit string hash that names temporary files: the same for a URL on every run and every device,
/// unlike the runtime's randomised string hash.
/// </summary>
public static class UrlHash
{
    public static int Of(string text)
    {
        unchecked
        {
            uint first = 5381;
            uint second = 5381;
            for (var i = 0; i < text.Length && text[i] != '\0'; i++)
            {
                if ((i & 1) == 0) first = (first * 33) ^ text[i];
                else second = (second * 33) ^ text[i];
            }
            return (int)(first + second * 1566083941u);
        }
    }

    /// <summary>The decimal text of the hash's absolute value; the smallest value keeps its minus sign.</summary>
    public static string AbsoluteText(string text)
    {
        var hash = Of(text);
        var absolute = hash < 0 ? unchecked(-hash) : hash;
        return absolute.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
