using Velmora.Utility;

namespace Velmora.Web;

public sealed partial class FileDownloadRequest
{
    internal const string WrongStateMessage = "Given data has to be object type of FileDownloadRequest.";

    /// <summary>Starts the download on a pool thread; a second call does nothing.</summary>
    public void StartDownload()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;

        if (_refusal is not null)
        {
            Log.Error(_refusal);
            Fail(_refusal, FileDownloaderStatusCode.FileSaveFailed);
            return;
        }

        if (!OverwriteIfExists && File.Exists(destinationPath))
        {
            Fail(FileExistsMessage(destinationPath), FileDownloaderStatusCode.FileAlreadyExist);
            return;
        }

        try
        {
            var parent = Path.GetDirectoryName(destinationPath);
            if (!string.IsNullOrEmpty(parent)) Directory.CreateDirectory(parent);
            ThreadPool.QueueUserWorkItem(Download, this);
        }
        catch (IOException e) when (DiskSpace.IsDiskFull(e))
        {
            Log.Error("Can't start download, because disk is full");
            Fail("There is no space on the disk to download the file", FileDownloaderStatusCode.NoSpaceOnDisk);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail("Unhandled IO exception during file download.\n" + e, FileDownloaderStatusCode.FileSaveFailed);
        }
    }

    internal static string FileExistsMessage(string path) =>
        $"Destination target file ({path}) exists. Set OverwriteIfExists to true, if you want to enable file overwrites.";

    private static void Download(object? state)
    {
        if (state is not FileDownloadRequest self)
        {
            Log.Error(WrongStateMessage);
            return;
        }
        try
        {
            self.Watch();
        }
        catch (IOException e) when (DiskSpace.IsDiskFull(e))
        {
            Log.Error("Can't start download, because disk is full");
            self.Fail("There is no space on the disk to download the file", FileDownloaderStatusCode.NoSpaceOnDisk);
        }
        catch (IOException e)
        {
            self.Fail("Unhandled IO exception during file download.\n" + e, FileDownloaderStatusCode.FileSaveFailed);
        }
        catch (Exception e)
        {
            self.Fail("Unhandled exception during file download.\n" + e, FileDownloaderStatusCode.FileSaveFailed);
        }
    }

    private void Watch()
    {
        if (!Uri.TryCreate(fileUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Fail($"Invalid web request: '{fileUrl}' is not an http or https address.", FileDownloaderStatusCode.BadWebRequest);
            return;
        }

        request.DownloadProgressChanged += OnProgress;
        request.DownloadFileCompleted += OnTransferCompleted;
        // A cancel that arrived while this work item waited for its thread still counts.
        if (_cancelRequested)
        {
            request.DownloadFileCompleted -= OnTransferCompleted;
            request.DownloadProgressChanged -= OnProgress;
            Fail("Request has been cancelled.", FileDownloaderStatusCode.WebRequestCanceled);
            return;
        }
        // The transfer is watched in steps instead of from a blocked thread: every step without a progress
        // report counts, and once the count passes the timeout the transfer is given up.
        _watchLimit = request.timeout / WatchStepMilliseconds;
        RemoveLeftovers();
        // Armed before the transfer starts, so no progress report can come before the count it resets.
        var step = TimeSpan.FromMilliseconds(WatchStepMilliseconds);
        _watchdog = request.TimeProvider.CreateTimer(static state => ((FileDownloadRequest)state!).WatchStep(), this, step, step);
        StartTransfer(uri);
        if (_cancelRequested) request.CancelAsync();
        try
        {
            TransferStarted?.Invoke();
        }
        catch (Exception e)
        {
            LogHandlerFailure(e);
        }
    }

    // The body goes into an unnamed file where one can be made, named at the end (see PutInPlace): no
    // name shows it before it is whole, and a stopped process leaves nothing. The file is made here once
    // the request is out, while the answer is awaited (making a file waits for the folder the other
    // downloads write in), and the transfer takes it when the body comes. Its handle is let go of once
    // the transfer has ended, whoever was listening for the outcome by then.
    private void StartTransfer(Uri uri)
    {
        if (!UnnamedBody || !UnnamedFile.IsSupported)
        {
            request.DownloadFileAsync(uri, TemporaryPath);
            return;
        }
        var made = new TaskCompletionSource<Microsoft.Win32.SafeHandles.SafeFileHandle?>(TaskCreationOptions.RunContinuationsAsynchronously);
        request.DownloadFileCompleted += ReleaseUnnamed;
        Microsoft.Win32.SafeHandles.SafeFileHandle? file = null;
        try
        {
            request.DownloadFileAsync(uri, TemporaryPath, made.Task);
            file = UnnamedFile.TryCreate(Path.GetDirectoryName(destinationPath) ?? "");
            lock (_unnamedGate)
            {
                // A transfer that ended meanwhile (refused at once) wants it no more.
                if (_transferEnded)
                {
                    file?.Dispose();
                    file = null;
                }
                _unnamed = file;
            }
        }
        finally
        {
            made.TrySetResult(file);
        }
    }

    private void ReleaseUnnamed(Exception? error, bool cancelled)
    {
        Microsoft.Win32.SafeHandles.SafeFileHandle? file;
        lock (_unnamedGate)
        {
            _transferEnded = true;
            file = _unnamed;
            _unnamed = null;
        }
        file?.Dispose();
    }

    private void WatchStep()
    {
        if (Volatile.Read(ref _finished) != 0)
        {
            StopWatching();
            return;
        }
        if (Interlocked.Increment(ref _watchSteps) <= _watchLimit || !request.IsBusy) return;

        // Stop listening first so the cancellation below cannot report a second outcome.
        StopWatching();
        request.DownloadFileCompleted -= OnTransferCompleted;
        request.DownloadProgressChanged -= OnProgress;
        request.CancelAsync();
        Fail(FileDownloaderStatusCode.Timeout.GetMessage(), FileDownloaderStatusCode.Timeout);
    }

    private void StopWatching() => Interlocked.Exchange(ref _watchdog, null)?.Dispose();

    private void OnProgress(long received, long total, int percentage)
    {
        Volatile.Write(ref _watchSteps, 0);
        var progress = percentage / 100f;
        DownloadProgress = progress;
        Raise(DownloadProgressChanged);
        var handler = DownloadProgressChangedTo;
        if (handler is null) return;
        if (DispatchEventsInMainThread)
        {
            ThreadUtility.ExecuteOnMainThread(() => handler(progress));
            return;
        }
        try
        {
            handler(progress);
        }
        catch (Exception e)
        {
            LogHandlerFailure(e);
        }
    }

    private void OnTransferCompleted(Exception? error, bool cancelled)
    {
        StopWatching();
        if (cancelled)
            Fail("Request has been cancelled.", FileDownloaderStatusCode.WebRequestCanceled);
        else if (error is not null)
            FailTransfer(error);
        else
            MoveIntoPlace();
    }
}
