using System.Security.Cryptography;
using System.Text;

namespace Driftwell.Device.Attribution;

/// <summary>
/// The store's receipt signature: RSA with SHA-256 and PKCS#1 padding over the purchase data's UTF-8
/// bytes, the signature and the keys in Base64 (public keys as SubjectPublicKeyInfo, private as PKCS#8).
/// </summary>
public static class ReceiptSignature
{
    /// <summary>The signature of <paramref name="purchaseData"/>; null (with the reason) when the key is not a usable private key.</summary>
    public static string? Sign(string privateKeyBase64, string purchaseData, out string? problem)
    {
        problem = null;
        try
        {
            using var rsa = RSA.Create();
            rsa.ImportPkcs8PrivateKey(Convert.FromBase64String(privateKeyBase64), out _);
            return Convert.ToBase64String(rsa.SignData(Encoding.UTF8.GetBytes(purchaseData), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1));
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            problem = "the store's signing key is not a Base64 PKCS#8 RSA private key";
            return null;
        }
    }

    /// <summary>True when <paramref name="signature"/> is the signature of <paramref name="purchaseData"/> by the key's owner.</summary>
    public static bool Verify(string publicKeyBase64, string purchaseData, string signature, out string? problem)
    {
        problem = null;
        byte[] key, signed;
        try
        {
            key = Convert.FromBase64String(publicKeyBase64 ?? "");
            signed = Convert.FromBase64String(signature ?? "");
        }
        catch (FormatException)
        {
            problem = "the public key or the signature is not Base64";
            return false;
        }
        if (key.Length == 0 || signed.Length == 0)
        {
            problem = key.Length == 0 ? "no public key" : "no signature";
            return false;
        }
        try
        {
            using var rsa = RSA.Create();
            rsa.ImportSubjectPublicKeyInfo(key, out _);
            if (rsa.VerifyData(Encoding.UTF8.GetBytes(purchaseData ?? ""), signed, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1)) return true;
            problem = "the signature does not match the purchase data";
            return false;
        }
        catch (CryptographicException)
        {
            problem = "the public key is not an RSA SubjectPublicKeyInfo";
            return false;
        }
    }
}
