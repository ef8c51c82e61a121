/*
 * Reads an HTTP response body into a string while enforcing a size limit, first on the declared
 * length and then on the bytes actually received.
 */
using System.Text;

namespace Velmora.Web;

/// <summary>A response body read as text, at most <see cref="MaxBytes"/>: a body beyond that is refused, not read into memory.</summary>
public static class BoundedText
{
    public const int MaxBytes = 4 * 1024 * 1024;

    public static async Task<string> Read(HttpContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        // A missing Content-Length is null and compares false, so such a body is limited only by
        // the loop below.
        if (content.Headers.ContentLength is > MaxBytes)
            throw new InvalidDataException($"The response body of {content.Headers.ContentLength} bytes is larger than {MaxBytes}.");
        await using var stream = await content.ReadAsStreamAsync().ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            // Checked before writing, so exactly 4,194,304 bytes pass and one more throws.
            if (buffer.Length + read > MaxBytes) throw new InvalidDataException($"The response body is larger than {MaxBytes} bytes.");
            buffer.Write(chunk, 0, read);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
