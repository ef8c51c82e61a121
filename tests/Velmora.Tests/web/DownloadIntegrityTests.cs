/*
 * Runs downloads against local servers and compares the destination folder afterwards with what
 * was sent. Each test works in a folder of its own under the HostScope root, so listing that
 * folder also reveals temporary files left behind. Ordinary bodies come from the LoopbackServer
 * shared by the class, while responses with odd length headers come from a RawHttpServer made for
 * each row. The last test gives the request a fake clock and ages leftover files against it.
 */
using Microsoft.Extensions.Time.Testing;
using Velmora.Tests.Threading;
using Velmora.Web;

namespace Velmora.Tests.Web;

/// <summary>What a success promises: the destination holds exactly the bytes of that response, whole.</summary>
[Collection(FrameworkStatics.Name)]
public sealed class DownloadIntegrityTests(LoopbackServerFixture fixture) : IClassFixture<LoopbackServerFixture>
{
    private LoopbackServer Server => fixture.Server;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ConcurrentDownloads_ToOneDestination_EndWithOneWholeFile(bool overwrite)
    {
        using var scope = new HostScope();
        var folder = Path.Combine(scope.Root, "race");
        var destination = Path.Combine(folder, "shared.bin");
        // Every request gets a body of its own size, so a file mixed from two responses shows.
        var sizes = Enumerable.Range(0, 48).Select(i => 40_000 + i * 997).ToArray();
        // Sizes run from 40,000 to 40,000 + 47 * 997 = 86,859 bytes, and all 48 requests share one
        // destination path.
        var recorders = sizes
            .Select(size => new DownloadRecorder(new FileDownloadRequest(Server.Url($"/file/{size}"), destination) { OverwriteIfExists = overwrite }))
            .ToArray();

        // All of them are started before any is awaited, so that the transfers overlap.
        foreach (var recorder in recorders) recorder.Request.StartDownload();
        await Task.WhenAll(recorders.Select(r => r.Executed)).WaitAsync(TimeSpan.FromSeconds(60));

        var codes = recorders.Select(r => (FileDownloaderStatusCode)r.Request.StatusCode).ToList();
        var winners = Enumerable.Range(0, sizes.Length).Where(i => codes[i] == FileDownloaderStatusCode.Success).ToList();
        var content = File.ReadAllBytes(destination);
        if (overwrite)
        {
            Assert.All(recorders, r => Assert.True(r.Request.StatusCode == 0, r.Request.Error));
            // Which response came last is not fixed. The length of the file tells whose it is, and
            // the next line compares the content with the body of that size.
            Assert.Contains(sizes, size => size == content.Length);
            Assert.Equal(LoopbackServer.Content(content.Length), content);
        }
        else
        {
            // Without overwriting, the first file put in place stays and every other request is told so.
            var winner = Assert.Single(winners);
            Assert.All(codes.Where((_, i) => i != winner), c => Assert.Equal(FileDownloaderStatusCode.FileAlreadyExist, c));
            Assert.Equal(LoopbackServer.Content(sizes[winner]), content);
        }
        // Nothing but the destination may remain, so the temporary files of the losing requests
        // must be gone as well.
        Assert.Equal([destination], Directory.GetFiles(folder));
    }

    /// <summary>
    /// Refused are lengths that contradict each other in either order or within one header, a
    /// length larger than the body, one that is no number, and a length next to chunked encoding.
    /// Equal repeated lengths are accepted, and so is no length at all, where the end of the
    /// connection ends the body.
    /// </summary>
    public static TheoryData<string, string, bool> Framings => new()
    {
        // Header lines, body as sent, and whether the download may succeed.
        { "Content-Length: 3\r\nContent-Length: 10", "abc", false },
        { "Content-Length: 10\r\nContent-Length: 3", "abc", false },
        { "Content-Length: 3, 10", "abc", false },
        { "Content-Length: 10", "abc", false },
        { "Content-Length: three", "abc", false },
        { "Transfer-Encoding: chunked\r\nContent-Length: 10", "3\r\nabc\r\n0\r\n\r\n", false },
        { "Content-Length: 3\r\nContent-Length: 3", "abc", true },
        { "Content-Length: 3", "abc", true },
        { "Transfer-Encoding: chunked", "3\r\nabc\r\n0\r\n\r\n", true },
        { "Content-Type: text/plain", "abc", true },
    };

    [Theory]
    [MemberData(nameof(Framings))]
    public async Task Download_WhoseLengthDisagreesWithWhatArrived_Fails_AndLeavesNoFile(string head, string body, bool succeeds)
    {
        using var scope = new HostScope();
        await using var server = RawHttpServer.Serve(head, body);
        var folder = Path.Combine(scope.Root, "framed");
        var destination = Path.Combine(folder, "framed.bin");
        var request = new FileDownloadRequest(server.Url, destination);
        var recorder = await new DownloadRecorder(request).RunAsync();

        if (succeeds)
        {
            Assert.True(request.StatusCode == 0, request.Error);
            Assert.Equal("abc", File.ReadAllText(destination));
        }
        else
        {
            Assert.Equal(["Failed", "Executed"], recorder.Outcome);
            Assert.NotEqual((int)FileDownloaderStatusCode.Success, request.StatusCode);
            Assert.False(File.Exists(destination));
        }
        // GetFiles throws when the folder is missing, so this also expects the folder to exist
        // after a failed download.
        Assert.Equal(succeeds ? [destination] : [], Directory.GetFiles(folder));
    }

    [Fact]
    public async Task FirstDownloadIntoAFolder_RemovesTemporaryFilesThatNoTransferWroteForAnHour()
    {
        using var scope = new HostScope();
        // Leftovers are dated back from this clock and the request is given the same one, so both
        // sides measure age alike.
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        var folder = Path.Combine(scope.Root, "left");
        Directory.CreateDirectory(folder);
        var destination = Path.Combine(folder, "asset.bin");
        string Leftover(string name, TimeSpan age)
        {
            var path = Path.Combine(folder, name);
            File.WriteAllText(path, "partial");
            File.SetLastWriteTimeUtc(path, clock.GetUtcNow().UtcDateTime - age);
            return path;
        }
        // An id of 32 characters between the file name and ".download" marks a temporary file of a
        // transfer. The clean-up goes by that pattern and by age, not by the destination, so the
        // stale file of other.bin goes too.
        var id = new string('7', 32);
        var stale = Leftover($"asset.bin.{id}.download", TimeSpan.FromHours(2));
        var staleOfAnother = Leftover($"other.bin.{id}.download", TimeSpan.FromHours(2));
        // Matches the pattern but was written a minute ago, well under the hour, so it could
        // belong to a running transfer and must stay.
        var live = Leftover($"asset.bin.{new string('a', 32)}.download", TimeSpan.FromMinutes(1));
        // As old as the stale ones, but "notes" is no such id, and the next name has none at all,
        // so both must survive.
        var notOurs = Leftover("asset.bin.notes.download", TimeSpan.FromHours(2));
        var fixedName = Leftover("asset.bin.download", TimeSpan.FromHours(2));

        var request = new FileDownloadRequest(Server.Url("/file/100"), destination) { TimeProvider = clock };
        await new DownloadRecorder(request).RunAsync();

        Assert.True(request.StatusCode == 0, request.Error);
        Assert.Equal(LoopbackServer.Content(100), File.ReadAllBytes(destination));
        Assert.False(File.Exists(stale));
        Assert.False(File.Exists(staleOfAnother));
        Assert.True(File.Exists(live));
        Assert.True(File.Exists(notOurs));
        Assert.True(File.Exists(fixedName));
    }
}
