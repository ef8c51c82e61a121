using System.Security.Cryptography;
using System.Text;

namespace Kestrova.HyperCasual;

/// <summary>The salt and the AES-128-CBC encryption of a report; the key is the local setting, never in code.</summary>
public sealed partial class SubscriptionReporter
{
    public const int SaltLength = 16;

    /// <summary>16 random lowercase letters from the engine's seeded source.</summary>
    public string GenerateSalt()
    {
        Span<char> letters = stackalloc char[SaltLength];
        for (var i = 0; i < letters.Length; i++) letters[i] = (char)('a' + Engine.Random.Range(0, 26));
        return new string(letters);
    }

    /// <summary>The key's bytes; refused unless the setting is 16 bytes of UTF-8.</summary>
    public static byte[] GetKey()
    {
        var key = Encoding.UTF8.GetBytes(TAMSU.GetLocalParameter(KeyParameter));
        if (key.Length != 16) throw new CryptographicException($"the setting {KeyParameter} must be 16 bytes of UTF-8; it is {key.Length}");
        return key;
    }

    public static string EncryptAES(string plainText, string salt) => Encrypt(plainText, salt, GetKey());

    internal static string Encrypt(string plainText, string salt, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(plainText);
        var iv = Encoding.ASCII.GetBytes(salt ?? "");
        if (iv.Length != 16) throw new CryptographicException("the salt must be 16 ASCII characters");
        using var aes = Aes.Create();
        aes.Key = key;
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText), iv, PaddingMode.PKCS7));
    }

    /// <summary>The reverse of <see cref="Encrypt"/>, for the server side and tests.</summary>
    public static string Decrypt(string data, string salt, byte[] key)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return Encoding.UTF8.GetString(aes.DecryptCbc(Convert.FromBase64String(data), Encoding.ASCII.GetBytes(salt), PaddingMode.PKCS7));
    }
}
