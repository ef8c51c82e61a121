using System.Globalization;
using System.Net.Http.Headers;

namespace Velmora.Web;

/// <summary>
/// The body length a response declares, read from its raw Content-Length values. The client's own parse
/// keeps one of two conflicting values (or none of a malformed one) and the body is then read to the end of
/// the connection, so a response that contradicts itself would pass as whole.
/// </summary>
internal static class DeclaredLength
{
    private const string HeaderName = "Content-Length";

    /// <summary>
    /// The declared length, or -1 when the response declares none; false with the reason when the values
    /// are malformed or disagree. Repeats of one value are allowed, as HTTP allows them.
    /// </summary>
    public static bool TryRead(HttpContentHeaders headers, out long length, out string? problem)
    {
        length = -1;
        problem = null;
        if (!headers.NonValidated.TryGetValues(HeaderName, out var values)) return true;

        foreach (var value in values)
        {
            // A repeated header may also arrive folded into one comma-separated value.
            foreach (var part in value.Split(',', StringSplitOptions.TrimEntries))
            {
                if (part.Length == 0 || !part.All(char.IsAsciiDigit)
                    || !long.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var parsed))
                {
                    problem = $"The response gave a malformed {HeaderName} ({string.Join(", ", values)}).";
                    length = -1;
                    return false;
                }
                if (length >= 0 && parsed != length)
                {
                    problem = $"The response gave conflicting {HeaderName} values ({string.Join(", ", values)}).";
                    length = -1;
                    return false;
                }
                length = parsed;
            }
        }
        return true;
    }
}
