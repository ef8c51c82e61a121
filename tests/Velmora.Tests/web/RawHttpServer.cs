using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Velmora.Tests.Web;

/// <summary>
/// A server on 127.0.0.1 that answers every request with one response written byte for byte, then closes
/// the connection: for answers a well-behaved server (Kestrel) refuses to send, such as conflicting
/// duplicate headers.
/// </summary>
public sealed class RawHttpServer : IAsyncDisposable
{
    private readonly TcpListener _listener;
    private readonly byte[] _response;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    private RawHttpServer(string head, string body)
    {
        _response = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n" + head + "\r\n\r\n" + body);
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        _loop = ServeAsync();
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/raw";

    /// <summary>Serves a 200 response with the header lines <paramref name="head"/> (joined by CRLF) and <paramref name="body"/>.</summary>
    public static RawHttpServer Serve(string head, string body) => new(head, body);

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            using (client)
            {
                var stream = client.GetStream();
                await ReadRequestHeadAsync(stream);
                await stream.WriteAsync(_response, _stop.Token);
                await stream.FlushAsync(_stop.Token);
                client.Client.Shutdown(SocketShutdown.Send);
            }
        }
    }

    private async Task ReadRequestHeadAsync(NetworkStream stream)
    {
        // A GET has no body: the request ends with its blank line.
        var seen = new List<byte>();
        var buffer = new byte[1024];
        while (seen.Count < 64 * 1024)
        {
            var read = await stream.ReadAsync(buffer, _stop.Token);
            if (read == 0) return;
            seen.AddRange(buffer.AsSpan(0, read));
            if (Encoding.ASCII.GetString(seen.ToArray()).Contains("\r\n\r\n", StringComparison.Ordinal)) return;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _listener.Stop();
        try
        {
            await _loop;
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException or IOException)
        {
        }
        _stop.Dispose();
    }
}
