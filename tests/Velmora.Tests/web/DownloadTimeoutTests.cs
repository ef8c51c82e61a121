using Microsoft.Extensions.Time.Testing;
using Velmora.Tests.Threading;
using Velmora.Web;

namespace Velmora.Tests.Web;

/// <summary>
/// The stall timeout on a clock the test moves: the server lets chunks out only when told, and the
/// timeout is the default minute, so a download that waited on the wall clock would never end in time.
/// </summary>
[Collection(FrameworkStatics.Name)]
public sealed class DownloadTimeoutTests(LoopbackServerFixture fixture) : IClassFixture<LoopbackServerFixture>
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMilliseconds(CoreWebClient.DefaultTimeout);
    private static readonly TimeSpan WatchStep = TimeSpan.FromMilliseconds(FileDownloadRequest.WatchStepMilliseconds);

    private LoopbackServer Server => fixture.Server;

    [Theory]
    [InlineData("after the first chunk")]
    [InlineData("before the headers")]
    public async Task Download_QuietForLongerThanTheTimeout_TimesOutWithCode2_AndLeavesNoFile(string when)
    {
        using var scope = new HostScope();
        var clock = new FakeTimeProvider();
        var key = Guid.NewGuid().ToString("N");
        var path = when == "before the headers" ? "/silent/" + key : $"/gated/{key}/10";
        var folder = Path.Combine(scope.Root, "quiet");
        var request = new FileDownloadRequest(Server.Url(path), Path.Combine(folder, "quiet.bin")) { TimeProvider = clock };
        var recorder = new DownloadRecorder(request);

        request.StartDownload();
        if (when == "before the headers")
        {
            await WaitForRequest(path);
        }
        else
        {
            Server.Gate(key).Release();
            await recorder.ReceivedAsync(LoopbackServer.GatedChunk);
        }
        clock.Advance(Timeout - TimeSpan.FromMilliseconds(1));
        Assert.False(request.Completed, "cut before the timeout passed");
        clock.Advance(WatchStep + TimeSpan.FromMilliseconds(1));
        await recorder.Executed.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal((int)FileDownloaderStatusCode.Timeout, request.StatusCode);
        Assert.Equal("Request timed out.", request.Error);
        Assert.Equal(["Failed", "Executed"], recorder.Outcome);
        await WaitUntilEmpty(folder);
    }

    [Fact]
    public async Task Download_TricklingForTenTimesTheTimeout_IsNeverCut()
    {
        using var scope = new HostScope();
        var clock = new FakeTimeProvider();
        var key = Guid.NewGuid().ToString("N");
        const int chunks = 14;
        var destination = Path.Combine(scope.Root, "trickle.bin");
        var request = new FileDownloadRequest(Server.Url($"/gated/{key}/{chunks}"), destination) { TimeProvider = clock };
        var recorder = new DownloadRecorder(request);
        var started = clock.GetUtcNow();

        request.StartDownload();
        for (var i = 1; i <= chunks; i++)
        {
            Server.Gate(key).Release();
            await recorder.ReceivedAsync(i * LoopbackServer.GatedChunk);
            // Quiet for nine tenths of the timeout between chunks.
            if (i < chunks) clock.Advance(Timeout * 0.9);
        }
        await recorder.Executed.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.True(request.StatusCode == 0, request.Error);
        Assert.Equal(["Succeded", "Executed"], recorder.Outcome);
        Assert.Equal(chunks * LoopbackServer.GatedChunk, new FileInfo(destination).Length);
        Assert.True(clock.GetUtcNow() - started > Timeout * 10);
    }

    private async Task WaitForRequest(string path)
    {
        // The timers are armed before the request goes out, so once the server has it the clock may move.
        for (var i = 0; i < 500 && !Server.Requests.ContainsKey(path); i++) await Task.Delay(10);
        Assert.True(Server.Requests.ContainsKey(path), "the request never reached the server");
    }

    private static async Task WaitUntilEmpty(string folder)
    {
        // The transfer is cancelled after the outcome is reported; its temporary file goes when it stops.
        for (var i = 0; i < 500 && Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any(); i++) await Task.Delay(10);
        Assert.Empty(Directory.Exists(folder) ? Directory.GetFileSystemEntries(folder) : []);
    }
}
