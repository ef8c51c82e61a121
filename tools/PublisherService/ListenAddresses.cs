using System.Net;

namespace Driftwell.PublisherService;

/// <summary>
/// The rule for where the service may listen: loopback addresses only, unless an admin token protects it.
/// A wildcard ("+", "*", "0.0.0.0", "[::]") or a host name other than "localhost" is not loopback.
/// </summary>
public static class ListenAddresses
{
    /// <summary>Null when every address is acceptable; otherwise the reason the first one is refused.</summary>
    public static string? Check(IEnumerable<string> urls, bool hasAdminToken)
    {
        foreach (var url in urls)
        {
            if (!TryParse(url, out var host, out var problem)) return problem;
            if (!IsLoopback(host) && !hasAdminToken)
                return $"The address {url} is not a loopback address; set an admin token ({PublisherOptions.AdminTokenVariable}) to listen there.";
        }
        return null;
    }

    public static bool IsLoopback(string host)
    {
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        var bare = host.StartsWith('[') && host.EndsWith(']') ? host[1..^1] : host;
        return IPAddress.TryParse(bare, out var address) && IPAddress.IsLoopback(address);
    }

    private static bool TryParse(string url, out string host, out string? problem)
    {
        host = "";
        problem = null;
        // Kestrel's wildcards are not valid URI hosts; they are never loopback.
        var schemeEnd = url.IndexOf("://", StringComparison.Ordinal);
        if (schemeEnd > 0)
        {
            var rest = url[(schemeEnd + 3)..];
            if (rest.StartsWith('+') || rest.StartsWith('*'))
            {
                host = rest[..1];
                return true;
            }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            problem = $"The address {url} is not an http or https URL.";
            return false;
        }
        host = uri.Host;
        return true;
    }
}
