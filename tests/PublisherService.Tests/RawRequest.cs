using System.Net.Sockets;
using System.Text;

namespace Driftwell.PublisherService.Tests;

/// <summary>Sends bytes to the service over a plain socket and reads what comes back, for requests no HTTP client would make.</summary>
internal static class RawRequest
{
    /// <summary>The status code of the answer, or 0 when the connection closed without one.</summary>
    public static async Task<int> StatusAsync(string baseAddress, byte[] request)
    {
        var uri = new Uri(baseAddress);
        using var client = new TcpClient();
        await client.ConnectAsync(uri.Host, uri.Port);
        var stream = client.GetStream();
        await stream.WriteAsync(request);
        var buffer = new byte[4096];
        var text = new StringBuilder();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        try
        {
            int read;
            while (!text.ToString().Contains("\r\n", StringComparison.Ordinal) && (read = await stream.ReadAsync(buffer, timeout.Token)) > 0)
                text.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        catch (IOException)
        {
        }
        var line = text.ToString();
        return line.StartsWith("HTTP/1.1 ", StringComparison.Ordinal) ? int.Parse(line.AsSpan(9, 3)) : 0;
    }
}
