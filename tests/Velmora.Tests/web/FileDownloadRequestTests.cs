/*
 * Takes FileDownloadRequest from start to outcome against a local HTTP server, covering success,
 * HTTP errors, cancelling, overwriting, refused paths, event dispatch and a full disk. A test
 * usually builds a request, attaches a DownloadRecorder, starts the download, waits for Executed,
 * and then checks the status code, the order of events and the files on disk. The recorder has to
 * be attached before the start, because some requests finish inside StartDownload. The HostScope
 * opened first supplies the folders and the captured log messages.
 */
using Driftwell.Engine;
using Velmora.Tests.Threading;
using Velmora.Utility;
using Velmora.Web;

namespace Velmora.Tests.Web;

[Collection(FrameworkStatics.Name)]
public sealed class FileDownloadRequestTests(LoopbackServerFixture fixture) : IClassFixture<LoopbackServerFixture>
{
    private LoopbackServer Server => fixture.Server;

    [Fact]
    public async Task Download_Succeeds_WithProgressUpToOne_AndTheExactBytes()
    {
        using var scope = new HostScope();
        // The relative path is resolved against the persistent data folder, and the missing
        // "packs" folder has to be created on the way.
        var request = new FileDownloadRequest(Server.Url("/file/300000"), "packs/a.bin", TargetDirectory.PersistentDataPath);
        var recorder = await new DownloadRecorder(request).RunAsync();

        var destination = Path.Combine(scope.Paths.PersistentDataPath, "packs", "a.bin");
        Assert.Equal(destination, request.destinationPath);
        Assert.Equal(["Succeded", "Executed"], recorder.Outcome);
        Assert.True(request.Completed);
        Assert.Equal((int)FileDownloaderStatusCode.Success, request.StatusCode);
        Assert.Null(request.Error);
        Assert.Equal(LoopbackServer.Content(300000), File.ReadAllBytes(destination));
        Assert.False(File.Exists(request.TemporaryPath));

        var progress = recorder.Progress;
        Assert.NotEmpty(progress);
        // Equal to its own sorted copy, so progress never went down; repeated values are allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(1f, progress[^1]);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Fact]
    public async Task Download_WithoutPath_TakesTheUrlsLastSegmentAsName()
    {
        using var scope = new HostScope();
        // No file name is given, so "named.txt" has to come from the URL and land directly in the
        // cache folder.
        var request = new FileDownloadRequest(Server.Url("/file/10/named.txt"), TargetDirectory.Cache);
        await new DownloadRecorder(request).RunAsync();

        Assert.Equal(0, request.StatusCode);
        Assert.True(File.Exists(Path.Combine(scope.Paths.TemporaryCachePath, "named.txt")));
    }

    /// <summary>
    /// Statuses from 400 up share one code and those from 500 up another, as the two rows for each
    /// show.
    /// </summary>
    [Theory]
    [InlineData(404, FileDownloaderStatusCode.BadWebRequest)]
    [InlineData(403, FileDownloaderStatusCode.BadWebRequest)]
    [InlineData(503, FileDownloaderStatusCode.ServerError)]
    [InlineData(500, FileDownloaderStatusCode.ServerError)]
    public async Task Download_HttpErrorStatus_FailsWithItsCode_AndLeavesNoFile(int status, FileDownloaderStatusCode expected)
    {
        using var scope = new HostScope();
        var destination = Path.Combine(scope.Root, "out", "x.bin");
        var request = new FileDownloadRequest(Server.Url($"/status/{status}"), destination);
        var recorder = await new DownloadRecorder(request).RunAsync();

        Assert.Equal((int)expected, request.StatusCode);
        Assert.Equal(["Failed", "Executed"], recorder.Outcome);
        // The status code keeps only the kind of failure, so the exact HTTP status must be
        // readable in the error text.
        Assert.Contains(status.ToString(), request.Error);
        Assert.False(File.Exists(destination));
        Assert.False(File.Exists(request.TemporaryPath));
    }

    [Fact]
    public async Task CancelDownload_OnARunningTransfer_FailsWith401_AndLeavesNoFile()
    {
        using var scope = new HostScope();
        var destination = Path.Combine(scope.Root, "cancelled.bin");
        var request = new FileDownloadRequest(Server.Url("/trickle/200/100"), destination);
        var recorder = new DownloadRecorder(request);

        request.StartDownload();
        // Waits until bytes have arrived, so that the cancel hits a transfer in progress and not
        // one still connecting. The slow body keeps it from finishing first.
        await recorder.FirstProgress.Task.WaitAsync(TimeSpan.FromSeconds(10));
        request.CancelDownload();
        await recorder.Executed.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal((int)FileDownloaderStatusCode.WebRequestCanceled, request.StatusCode);
        Assert.Equal("Request has been cancelled.", request.Error);
        // Cancelling counts as a failure: Failed is raised once and Executed still follows, so
        // code waiting for Executed is released.
        Assert.Equal(["Failed", "Executed"], recorder.Outcome);
        Assert.False(File.Exists(destination));
        Assert.False(File.Exists(request.TemporaryPath));
    }

    // Where the body is while it arrives: in an unnamed file (Linux; elsewhere none can be made) or under
    // the request's temporary name. Either way nothing is under the destination's name before the end.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Download_TheArrivingBodyIsUnderNoCacheName_AndOnlyTheWholeFileIsNamedTheDestination(bool unnamed)
    {
        using var scope = new HostScope();
        var folder = Directory.CreateDirectory(Path.Combine(scope.Root, "arriving")).FullName;
        var key = Guid.NewGuid().ToString("N");
        var request = new FileDownloadRequest(Server.Url($"/gated/{key}/3"), Path.Combine(folder, "clip.bin")) { UnnamedBody = unnamed };
        var recorder = new DownloadRecorder(request);

        request.StartDownload();
        // The body is three chunks, and the server sends one for each release of the gate.
        Server.Gate(key).Release();
        await recorder.FirstProgress.Task.WaitAsync(TimeSpan.FromSeconds(10));
        // Taken while the gate still holds two of the three chunks, so the transfer cannot have
        // finished and the listing shows only where the partial body is kept.
        var whileArriving = Directory.GetFiles(folder);
        Server.Gate(key).Release(2);
        await recorder.Executed.WaitAsync(TimeSpan.FromSeconds(10));

        // With an unnamed file on Linux the folder looks empty. In the other cases the temporary
        // name is there, and the destination's name is absent either way.
        Assert.Equal(unnamed && OperatingSystem.IsLinux() ? [] : [request.TemporaryPath], whileArriving);
        Assert.Equal((int)FileDownloaderStatusCode.Success, request.StatusCode);
        Assert.Equal([request.destinationPath], Directory.GetFiles(folder));
        // Every gated chunk carries the same bytes, so the whole file is that one chunk three
        // times over.
        Assert.Equal(Enumerable.Repeat(LoopbackServer.Content(LoopbackServer.GatedChunk), 3).SelectMany(c => c), File.ReadAllBytes(request.destinationPath));
    }

    [Fact]
    public async Task Download_ExistingDestination_FailsAtOnceWith102_WithoutARequest()
    {
        using var scope = new HostScope();
        var destination = Path.Combine(scope.Root, "exists.bin");
        File.WriteAllText(destination, "mine");
        var request = new FileDownloadRequest(Server.Url("/file/10/never-asked"), destination);
        var recorder = new DownloadRecorder(request);

        request.StartDownload();

        // Nothing is awaited after the start, so this holds only if the refusal and its events
        // happen inside StartDownload itself.
        Assert.True(recorder.Executed.IsCompleted);
        Assert.Equal((int)FileDownloaderStatusCode.FileAlreadyExist, request.StatusCode);
        Assert.Equal($"Destination target file ({destination}) exists. Set OverwriteIfExists to true, if you want to enable file overwrites.", request.Error);
        Assert.Equal("mine", File.ReadAllText(destination));
        // Gives a request sent by mistake time to reach the server; checked at once, its absence
        // would prove little.
        await Task.Delay(200);
        Assert.False(Server.Requests.ContainsKey("/file/10/never-asked"));
    }

    /// <summary>
    /// The new body replaces the old file only with code 0. A server error and a broken transfer
    /// both have to leave "old" in place, which means the destination may not be opened for writing
    /// before the body is complete.
    /// </summary>
    [Theory]
    [InlineData("/file/50", 0, "new content")]
    [InlineData("/status/503", 500, "old")]
    [InlineData("/broken", 1, "old")]
    public async Task Download_OverwritingAnExistingFile_ReplacesItOnlyOnSuccess(string path, int code, string expectedContent)
    {
        using var scope = new HostScope();
        var destination = Path.Combine(scope.Root, "replace.bin");
        File.WriteAllText(destination, "old");
        var request = new FileDownloadRequest(Server.Url(path), destination) { OverwriteIfExists = true };
        await new DownloadRecorder(request).RunAsync();

        Assert.True(code == request.StatusCode, $"code {request.StatusCode}: {request.Error}");
        var content = File.ReadAllBytes(destination);
        // The successful row is compared as bytes with the server's 50-byte body, the failing ones
        // as text.
        if (code == 0) Assert.Equal(LoopbackServer.Content(50), content);
        else Assert.Equal(expectedContent, File.ReadAllText(destination));
        Assert.False(File.Exists(request.TemporaryPath));
    }

    /// <summary>
    /// The second row enters one folder and climbs two, so it ends one level above the target
    /// folder although it starts inside it. An absolute path and an empty one are refused as well.
    /// </summary>
    [Theory]
    [InlineData("../outside.bin")]
    [InlineData("packs/../../outside.bin")]
    [InlineData("/tmp/absolute.bin")]
    [InlineData("")]
    public async Task Download_DestinationEscapingItsFolder_IsRefused_WithoutARequest(string destination)
    {
        using var scope = new HostScope();
        // A fresh path for each row, because the server and its record of requests are shared by
        // the whole class.
        var path = "/file/10/escape-" + Guid.NewGuid().ToString("N");
        var request = new FileDownloadRequest(Server.Url(path), destination, TargetDirectory.PersistentDataPath);
        var recorder = await new DownloadRecorder(request).RunAsync();

        Assert.Equal((int)FileDownloaderStatusCode.FileSaveFailed, request.StatusCode);
        // The message quotes the destination as the caller wrote it, not the resolved path, and
        // the same text has to be logged as an error.
        Assert.Contains($"'{destination}'", request.Error);
        Assert.Equal(["Failed", "Executed"], recorder.Outcome);
        Assert.Contains(request.Error, scope.MessagesAt(LogLevel.Error));
        Assert.False(Server.Requests.ContainsKey(path));
        Assert.False(File.Exists(Path.Combine(scope.Paths.PersistentDataPath, "..", "outside.bin")));
    }

    [Fact]
    public void Download_WithMainThreadDispatch_RaisesEventsOnlyWhenPumped()
    {
        // Synchronous on purpose: the test's thread is the recorded main thread throughout.
        using var scope = new HostScope();
        var request = new FileDownloadRequest(Server.Url("/file/5000"), Path.Combine(scope.Root, "main.bin"))
        {
            DispatchEventsInMainThread = true,
        };
        var mainId = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        request.Executed += () => threads.Add(Environment.CurrentManagedThreadId);
        var recorder = new DownloadRecorder(request);

        request.StartDownload();
        // Blocks this thread without running queued callbacks. Completed is set all the same, so
        // it does not depend on the events having been delivered.
        Assert.True(SpinWait.SpinUntil(() => request.Completed, TimeSpan.FromSeconds(10)));
        Assert.Empty(recorder.Outcome);

        // Runs the queued events on the calling thread, which is why the recorded thread is this
        // one and why the list holds a single entry.
        ThreadUtility.InvokeAwaitingCallbacks();
        Assert.Equal(["Succeded", "Executed"], recorder.Outcome);
        Assert.Equal([mainId], threads);
        Assert.NotEmpty(recorder.Progress);
    }

    [Fact]
    public async Task Download_DefaultDispatchIsCopiedWhenTheRequestIsMade()
    {
        using var scope = new HostScope();
        try
        {
            FileDownloadRequest.DispatchEventsToMainThreadByDefault = true;
            var request = new FileDownloadRequest(Server.Url("/file/1"), Path.Combine(scope.Root, "d.bin"));
            // Switched back after the request was made: the existing request must keep true, while
            // one made from here on gets false.
            FileDownloadRequest.DispatchEventsToMainThreadByDefault = false;
            Assert.True(request.DispatchEventsInMainThread);
            Assert.False(new FileDownloadRequest(Server.Url("/file/1"), Path.Combine(scope.Root, "e.bin")).DispatchEventsInMainThread);
        }
        finally
        {
            // The default is static, so a failed assertion above would otherwise pass it on to
            // later tests.
            FileDownloadRequest.DispatchEventsToMainThreadByDefault = false;
        }
        await Task.CompletedTask;
    }

    [Fact]
    public async Task Download_NoServerListening_FailsWith400()
    {
        using var scope = new HostScope();
        var request = new FileDownloadRequest($"http://127.0.0.1:{FreePort()}/x", Path.Combine(scope.Root, "refused.bin"));
        await new DownloadRecorder(request).RunAsync();

        // With no response there is no HTTP status to translate, and the failure is reported under
        // the same code as a 404.
        Assert.Equal((int)FileDownloaderStatusCode.BadWebRequest, request.StatusCode);
        Assert.False(File.Exists(request.destinationPath));
    }

    // The unnamed body is made while the answer is awaited: a transfer refused before it is made, or
    // after, lets go of it either way. A leak would leave one open file per download.
    [LinuxFact]
    public async Task Downloads_RefusedAtOnce_LeaveNoFileOpen()
    {
        using var scope = new HostScope();
        var port = FreePort();
        // On Linux this folder has one entry for each descriptor the process holds open, sockets
        // included, so the count is not limited to download files.
        static int OpenFiles() => Directory.GetFiles("/proc/self/fd").Length;

        var before = OpenFiles();
        for (var i = 0; i < 100; i++)
        {
            var request = new FileDownloadRequest($"http://127.0.0.1:{port}/x", Path.Combine(scope.Root, $"refused{i}.bin"));
            await new DownloadRecorder(request).RunAsync();
            Assert.Equal((int)FileDownloaderStatusCode.BadWebRequest, request.StatusCode);
        }

        // The margin of 40 leaves room for sockets and other descriptors that come and go, while a
        // leak of one per download would add about 100.
        Assert.True(OpenFiles() - before < 40, $"{OpenFiles() - before} more files open after 100 refused downloads");
        // The pattern covers the destinations and whatever else has a name beginning like theirs.
        Assert.Empty(Directory.GetFiles(scope.Root, "refused*"));
    }

    // A port that was free a moment ago: connection refused, no response at all.
    private static int FreePort()
    {
        // Port 0 lets the system pick a free port. The real number is known only after Start, so
        // it is read before the listener is stopped.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [LinuxFact]
    public async Task Download_DiskFull_FailsWith101()
    {
        using var scope = new HostScope();
        var destination = Path.Combine(scope.Root, "full.bin");
        // The body goes to the temporary name first (asked for: an unnamed file can be pointed nowhere);
        // pointing it at /dev/full makes every write fail the way a full file system does (ENOSPC).
        var request = new FileDownloadRequest(Server.Url("/file/200000"), destination) { UnnamedBody = false };
        // The temporary path is already known before the start, so the link can be in place when
        // the request opens it for writing.
        File.CreateSymbolicLink(request.TemporaryPath, "/dev/full");
        await new DownloadRecorder(request).RunAsync();

        Assert.Equal((int)FileDownloaderStatusCode.NoSpaceOnDisk, request.StatusCode);
        Assert.Equal("There is no space on the disk to download the file", request.Error);
        Assert.Contains("Can't start download, because disk is full", scope.MessagesAt(LogLevel.Error));
        // The failed write may not leave anything under the destination's name, not even an empty
        // file.
        Assert.False(File.Exists(destination));
    }
}
