/*
 * Sends HTTP requests to the /content/ route of a service that each test starts for itself, and
 * checks status, headers and body. AddContent writes a file under the scope's content root and
 * returns its path, so it has to come before the request. The tests go from whole files through
 * conditional and range requests to paths that must be refused.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Driftwell.PublisherService.Tests;

/// <summary>The content host answers with the file's exact bytes, bare type, length, ETag and ranges, and nothing outside its root.</summary>
public sealed class ContentHostTests
{
    /// <summary>
    /// The last two rows cover the fallback: an extension with no type of its own and no extension
    /// at all both give application/octet-stream.
    /// </summary>
    public static TheoryData<string, string> Types => new()
    {
        { "a/b.png", "image/png" },
        { "a/b.jpg", "image/jpeg" },
        { "a/b.jpeg", "image/jpeg" },
        { "a/b.gif", "image/gif" },
        { "a/b.mp4", "video/mp4" },
        { "a/b.html", "text/html" },
        { "a/b.json", "application/json" },
        { "a/b.bundle", "application/octet-stream" },
        { "a/b", "application/octet-stream" },
    };

    [Theory]
    [MemberData(nameof(Types))]
    public async Task File_IsServed_WithItsBareContentType_LengthAndBytes(string path, string type)
    {
        await using var scope = await ServiceScope.StartAsync();
        // The cast wraps at 256, so i = 37 gives 259 - 256 = 3. As 7 is odd, the pattern repeats
        // only every 256 bytes, and a small shift in the reply would show.
        var bytes = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray();
        scope.AddContent(path, bytes);

        using var response = await scope.Client.GetAsync("/content/" + path);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The whole header, parameters included: a client compares it as one text.
        Assert.Equal(type, string.Join(",", response.Content.Headers.GetValues("Content-Type")));
        Assert.Equal(bytes.Length, response.Content.Headers.ContentLength);
        Assert.Equal(bytes, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task ETag_IsStableForTheBytes_AnswersNotModified_AndMovesWithTheContent()
    {
        await using var scope = await ServiceScope.StartAsync();
        var path = scope.AddContent("v/file.png", [1, 2, 3]);

        var tag = (await scope.Client.GetAsync("/content/v/file.png")).Headers.ETag;
        Assert.NotNull(tag);
        // A strong tag stands for identical bytes; a weak one would promise only equivalent
        // content.
        Assert.False(tag.IsWeak);
        using var again = new HttpRequestMessage(HttpMethod.Get, "/content/v/file.png");
        again.Headers.IfNoneMatch.Add(tag);
        // Sending the tag back in If-None-Match tells the host which version the client holds, so
        // it can answer 304.
        Assert.Equal(HttpStatusCode.NotModified, (await scope.Client.SendAsync(again)).StatusCode);

        // The new content differs in length as well as in bytes, 4 against 3.
        File.WriteAllBytes(path, [4, 5, 6, 7]);
        // Set by hand because two writes in quick succession may get the same timestamp; a tag
        // built from the file time would then not move.
        File.SetLastWriteTimeUtc(path, new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var changed = (await scope.Client.GetAsync("/content/v/file.png")).Headers.ETag;
        Assert.NotEqual(tag, changed);
    }

    /// <summary>
    /// Both ends are inclusive: 0 to 9 is ten bytes and 4999 is the last byte of the 5000. A null
    /// end leaves the range open, so 4990 asks for the final ten.
    /// </summary>
    [Theory]
    [InlineData(0L, 9L)]
    [InlineData(4000L, 4999L)]
    [InlineData(4990L, null)]
    public async Task Range_GivesExactlyThoseBytes(long from, long? to)
    {
        await using var scope = await ServiceScope.StartAsync();
        var bytes = Enumerable.Range(0, 5000).Select(i => (byte)(i * 13)).ToArray();
        scope.AddContent("r/file.bin", bytes);
        using var request = new HttpRequestMessage(HttpMethod.Get, "/content/r/file.bin");
        request.Headers.Range = new RangeHeaderValue(from, to);

        using var response = await scope.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        // An open range ends at the last byte, here 4999.
        var end = to ?? bytes.Length - 1;
        // HTTP counts the end byte in and a C# range leaves it out, hence the + 1: 4990..5000 is
        // ten bytes.
        Assert.Equal(bytes[(int)from..((int)end + 1)], await response.Content.ReadAsByteArrayAsync());
        Assert.Equal($"bytes {from}-{end}/{bytes.Length}", response.Content.Headers.ContentRange?.ToString());
    }

    [Fact]
    public async Task Range_BeyondTheFile_IsNotSatisfiable()
    {
        await using var scope = await ServiceScope.StartAsync();
        scope.AddContent("r/small.bin", [1, 2, 3]);
        using var request = new HttpRequestMessage(HttpMethod.Get, "/content/r/small.bin");
        request.Headers.Range = new RangeHeaderValue(10, 20);

        // The range starts at 10 in a file of 3 bytes, so no part of it can be served.
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, (await scope.Client.SendAsync(request)).StatusCode);
    }

    /// <summary>
    /// Slashes, the backslash and the null are percent-encoded so that they reach the host as
    /// written; the client would resolve a plain "../" before sending. The rows also pin which
    /// refusal is given: links, a trailing slash, a backslash and a null give 400, the others 404.
    /// </summary>
    [Theory]
    [InlineData("/content/missing.png", 404)]
    [InlineData("/content/dir", 404)]
    [InlineData("/content/dir/", 400)]
    [InlineData("/content/a%5Cb", 400)]
    [InlineData("/content/..%2Fsecret.txt", 404)]
    [InlineData("/content/dir/..%2F..%2Fsecret.txt", 404)]
    [InlineData("/content/%2Fetc%2Fpasswd", 404)]
    [InlineData("/content/dir/%00x", 400)]
    [InlineData("/content/link/secret.txt", 400)]
    [InlineData("/content/dir/filelink.txt", 400)]
    public async Task PathsOutsideTheRoot_OrNotRegularFiles_AreNotServed(string url, int status)
    {
        await using var scope = await ServiceScope.StartAsync();
        // Added first because the file link below needs the folder dir. It also makes /content/dir
        // a real directory, so its 404 is not just for a missing name.
        scope.AddContent("dir/inside.txt", "inside"u8.ToArray());
        // A secret beside the content root, and links that lead to it.
        var secret = Path.Combine(scope.Folder, "secret.txt");
        // The last assertion searches the body for this word, so an error reply that repeats the
        // requested path would fail some rows as well.
        File.WriteAllText(secret, "secret");
        // Points at the folder above the content root, so link/secret.txt leads to a file that
        // does exist.
        Directory.CreateSymbolicLink(Path.Combine(scope.ContentRoot, "link"), scope.Folder);
        File.CreateSymbolicLink(Path.Combine(scope.ContentRoot, "dir", "filelink.txt"), secret);

        using var response = await scope.Client.GetAsync(url);

        Assert.Equal(status, (int)response.StatusCode);
        Assert.DoesNotContain("secret", await response.Content.ReadAsStringAsync());
    }
}
