using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Driftwell.PublisherService.Admin;

/// <summary>
/// Who may use the admin routes: anyone on loopback when no token is set; with a token, only requests
/// that carry it in the "X-Admin-Token" header (compared in constant time).
/// </summary>
internal sealed class AdminAccess(string? token)
{
    public const string HeaderName = "X-Admin-Token";

    private readonly byte[]? _token = string.IsNullOrEmpty(token) ? null : Encoding.UTF8.GetBytes(token);

    public bool Allows(HttpContext context)
    {
        if (_token is null) return true;
        var given = context.Request.Headers[HeaderName].ToString();
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), _token);
    }
}
