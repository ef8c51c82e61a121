/*
 * Fetches the configuration bytes from a file or an http(s) URL, chosen by IsUrl, and hands back
 * either the bytes or null with a reason. Read is the way in: it turns a missing source, one still
 * starting and the expected I/O and network exceptions into that reason. Both routes check the
 * announced size first and then go through ReadCapped, which counts what really arrives.
 */
using System.Net.Http.Headers;

namespace Driftwell.Device.RemoteConfig;

/// <summary>Reads the remote-configuration document from its file or URL, refusing one past the size cap before it is read whole.</summary>
internal static class RemoteConfigSource
{
    /// <summary>The document's bytes, or null with why it could not be had.</summary>
    public static byte[]? Read(RemoteConfigSettings settings, out string? problem)
    {
        problem = null;
        var source = settings.Source;
        if (string.IsNullOrEmpty(source))
        {
            problem = "no remote-configuration source is set";
            return null;
        }
        // Both routes run inside this block, so a bad path, a refused connection or a download
        // timeout becomes a message and does not reach the caller as an exception.
        try
        {
            // The fetch waited for a source that was starting, as long as a download may take.
            if (settings.SourceReady is { IsCompleted: false })
            {
                // Only a task that is still running ends here; a faulted or cancelled one counts
                // as completed, so the read is tried and gives its own reason.
                problem = $"the source did not start within {settings.DownloadTimeout.TotalSeconds:0.#} s";
                return null;
            }
            return IsUrl(source, out var url) ? Download(url!, settings, out problem) : ReadFile(source, settings.MaxDocumentBytes, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or HttpRequestException or TaskCanceledException or NotSupportedException or AggregateException
                                      or ArgumentException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// TryCreate leaves the Uri null when it fails, and the scheme test then never runs. A relative
    /// path fails there and a rooted one parses with the file scheme, so both give false and are
    /// read as files.
    /// </summary>
    public static bool IsUrl(string source, out Uri? url) =>
        Uri.TryCreate(source, UriKind.Absolute, out url) && (url.Scheme == Uri.UriSchemeHttp || url.Scheme == Uri.UriSchemeHttps);

    private static byte[]? ReadFile(string path, int cap, out string? problem)
    {
        problem = null;
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            problem = "no such file";
            return null;
        }
        if (info.Length > cap)
        {
            problem = $"{info.Length} bytes, over the cap of {cap} bytes";
            return null;
        }
        // Sharing read and write lets another program keep the file open for writing, so it may
        // grow after the length check; ReadCapped counts again for that reason.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return ReadCapped(stream, cap, out problem);
    }

    private static byte[]? Download(Uri url, RemoteConfigSettings settings, out string? problem)
    {
        problem = null;
        using var client = new HttpClient { Timeout = settings.DownloadTimeout };
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        // Returning once the headers are in lets the status and the declared length be checked
        // before the body is buffered.
        using var response = client.Send(request, HttpCompletionOption.ResponseHeadersRead);
        if (!response.IsSuccessStatusCode)
        {
            problem = $"HTTP {(int)response.StatusCode}";
            return null;
        }
        // A response without a Content-Length gives null here and passes, leaving the limit to
        // ReadCapped.
        if (response.Content.Headers.ContentLength is { } declared && declared > settings.MaxDocumentBytes)
        {
            problem = $"{declared} bytes, over the cap of {settings.MaxDocumentBytes} bytes";
            return null;
        }
        using var body = response.Content.ReadAsStream();
        return ReadCapped(body, settings.MaxDocumentBytes, out problem);
    }

    /// <summary>Reads at most <paramref name="cap"/> bytes; a stream that holds more is refused.</summary>
    private static byte[]? ReadCapped(Stream stream, int cap, out string? problem)
    {
        problem = null;
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            // The test comes before the write, so the buffer never exceeds the cap. With a cap of
            // 1048576, 64 full chunks of 16384 bytes fit exactly, and one more byte is refused.
            if (buffer.Length + read > cap)
            {
                problem = $"over the cap of {cap} bytes";
                return null;
            }
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }
}
