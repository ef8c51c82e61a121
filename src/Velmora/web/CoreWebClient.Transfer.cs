/*
 * Performs the single GET behind a download: it sends the request, checks status and declared
 * length, then copies the body chunk by chunk to a file and raises progress after each write.
 * Failures leave as exceptions, which RunAsync sorts into cancelled, timed out or failed before
 * deleting the partial file. One cancellation source carries both the user's cancel and the
 * timeout, whose timer is restarted at each stage. Status and headers stay readable afterwards
 * through properties and GetResponseHeaders.
 */
using System.Buffers;
using System.Net.Http.Headers;

namespace Velmora.Web;

public sealed partial class CoreWebClient
{
    // One pool of connections for the whole process; per-request limits come from our own tokens.
    private static readonly HttpClient SharedClient = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = System.Net.DecompressionMethods.None,
    })
    {
        // The built-in limit of 100 seconds would otherwise cut off a caller who set a longer
        // timeout.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private async Task TransferAsync(Uri address, string path, Task<Microsoft.Win32.SafeHandles.SafeFileHandle?>? intoSource, CancellationTokenSource cancellation)
    {
        var token = cancellation.Token;
        // Cleared first, so a request that fails before any answer reports status 0 and not that
        // of the previous transfer.
        StatusCode = 0;
        ResponseHeaders = null;
        ResponseContentHeaders = null;

        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        cancellation.CancelAfter(timeout);
        using var response = await SharedClient.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        StatusCode = (int)response.StatusCode;
        ResponseHeaders = response.Headers;
        ResponseContentHeaders = response.Content.Headers;
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException(
                $"The remote server returned an error: ({StatusCode}) {response.ReasonPhrase}.", null, response.StatusCode);

        if (!DeclaredLength.TryRead(response.Content.Headers, out var total, out var problem))
            throw new HttpRequestException(problem, null, response.StatusCode);
        await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        // A null task and a null result both select the path. A handle that does arrive stays the
        // caller's and is not closed here.
        var into = intoSource is null ? null : await intoSource.ConfigureAwait(false);
        await using var file = into is null ? FreshFile.OpenWrite(path, useAsync: true) : null;
        var buffer = ArrayPool<byte>.Shared.Rent(ChunkSize);
        long received = 0;
        try
        {
            // Restarted so that time spent obtaining the file is not taken from the first read.
            cancellation.CancelAfter(timeout);
            while (true)
            {
                int read;
                try
                {
                    // The rented array may be longer than asked for, hence the slice.
                    read = await body.ReadAsync(buffer.AsMemory(0, ChunkSize), token).ConfigureAwait(false);
                }
                catch (IOException e) when (!token.IsCancellationRequested)
                {
                    // A broken connection is a failed transfer, not a failed file write.
                    throw new HttpRequestException("The connection broke while the response was being received: " + e.Message, e, response.StatusCode);
                }
                if (read == 0) break;
                // Re-armed as soon as data arrived, before anyone hears of it: the write and the next read
                // each get the whole timeout, measured from this moment.
                cancellation.CancelAfter(timeout);
                // The stream keeps its own position, but a bare handle needs the offset, so
                // received must grow only after the write.
                if (file is not null) await file.WriteAsync(buffer.AsMemory(0, read), token).ConfigureAwait(false);
                else await RandomAccess.WriteAsync(into!, buffer.AsMemory(0, read), received, token).ConfigureAwait(false);
                received += read;
                // 81920 of 327680 bytes gives 25; an unknown (-1) or zero total gives 0, which
                // also avoids dividing by zero.
                var percentage = total > 0 ? (int)Math.Min(100, received * 100 / total) : 0;
                DownloadProgressChanged?.Invoke(received, total, percentage);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        if (file is not null) await file.FlushAsync(token).ConfigureAwait(false);

        // Without a declared length, the end of the stream is the only sign of completion, so
        // nothing is compared.
        if (total >= 0 && received != total)
            throw new HttpRequestException($"The response ended after {received} of {total} bytes.", null, response.StatusCode);
    }

    /// <summary>All headers of the last response as name → joined values (empty before any response).</summary>
    public IReadOnlyDictionary<string, string> GetResponseHeaders()
    {
        var result = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Add(ResponseHeaders);
        Add(ResponseContentHeaders);
        return result;

        void Add(HttpHeaders? headers)
        {
            if (headers is null) return;
            // Repeated values become one string such as "a, b"; a content header would replace a
            // response header of the same name.
            foreach (var (name, values) in headers) result[name] = string.Join(", ", values);
        }
    }
}
