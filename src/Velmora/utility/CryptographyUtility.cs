/*
 * Hashes text by encoding it as UTF-8 and passing the bytes to the array overload, which makes the
 * hex digest.
 */
using System.Text;

namespace Velmora.Utility;

/// <summary>Digests as 32 lower-case hex digits (configuration and patch identities).</summary>
public static class CryptographyUtility
{
    public static string MD5(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return MD5(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// An empty array still gives a full 32-digit digest; only null throws.
    /// </summary>
    public static string MD5(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes));
    }
}
