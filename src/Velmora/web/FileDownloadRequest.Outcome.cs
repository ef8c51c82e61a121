using Velmora.Utility;

namespace Velmora.Web;

public sealed partial class FileDownloadRequest
{
    private static readonly Lock NoOverwritePlacement = new();

    private void FailTransfer(Exception error)
    {
        switch (error)
        {
            case TimeoutException:
                Fail(FileDownloaderStatusCode.Timeout.GetMessage(), FileDownloaderStatusCode.Timeout);
                return;
            case IOException io when DiskSpace.IsDiskFull(io):
                Log.Error("Can't start download, because disk is full");
                Fail("There is no space on the disk to download the file", FileDownloaderStatusCode.NoSpaceOnDisk);
                return;
            case IOException io:
                Fail("Unhandled IO exception during file download.\n" + io, FileDownloaderStatusCode.FileSaveFailed);
                return;
            case UnauthorizedAccessException denied:
                Fail("Unhandled IO exception during file download.\n" + denied, FileDownloaderStatusCode.FileSaveFailed);
                return;
            default:
                Fail(error.Message, CodeForHttpStatus(request.StatusCode));
                return;
        }
    }

    /// <summary>
    /// The outcome code of a transfer that ended with an error, from the HTTP status it got. A transfer
    /// that broke after a 2xx answer is still a failure, so it gets the unknown-error code, never success.
    /// </summary>
    internal static FileDownloaderStatusCode CodeForHttpStatus(int status) => status switch
    {
        < 200 => FileDownloaderStatusCode.BadWebRequest,
        < 300 => FileDownloaderStatusCode.UnknownError,
        < 500 => FileDownloaderStatusCode.BadWebRequest,
        < 600 => FileDownloaderStatusCode.ServerError,
        _ => FileDownloaderStatusCode.BadWebRequest,
    };

    private void MoveIntoPlace()
    {
        // Claimed before the move: a timeout decided meanwhile must not find the file put in place.
        if (!TryClaim())
        {
            TryDelete(TemporaryPath);
            return;
        }
        var target = destinationPath;
        try
        {
            target = FinalPath?.Invoke() ?? destinationPath;
            PutInPlace(target);
        }
        catch (IOException) when (!OverwriteIfExists && File.Exists(target))
        {
            // Someone else put a file there while this one was downloading: theirs stays.
            TryDelete(TemporaryPath);
            ReportFailure(FileExistsMessage(target), FileDownloaderStatusCode.FileAlreadyExist);
            return;
        }
        catch (IOException e) when (DiskSpace.IsDiskFull(e))
        {
            TryDelete(TemporaryPath);
            Log.Error("Can't start download, because disk is full");
            ReportFailure("There is no space on the disk to download the file", FileDownloaderStatusCode.NoSpaceOnDisk);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(TemporaryPath);
            ReportFailure("Unhandled IO exception during file download.\n" + e, FileDownloaderStatusCode.FileSaveFailed);
            return;
        }
        ReportSuccess();
    }

    private void PutInPlace(string target)
    {
        Microsoft.Win32.SafeHandles.SafeFileHandle? unnamed;
        lock (_unnamedGate) unnamed = _unnamed;
        if (unnamed is not null)
        {
            // An unnamed body is named the destination in one step, never over a file that is there; when
            // one is, it is named the temporary name and moved as a named body is, below.
            var failure = UnnamedFile.Name(unnamed, target);
            if (failure == 0) return;
            if (failure == UnnamedFile.NameTaken) failure = UnnamedFile.Name(unnamed, TemporaryPath);
            if (failure != 0) throw new IOException("The downloaded file could not be named " + target + ".", failure);
        }
        // A rename over the destination is atomic, so an overwrite needs nothing more. Without overwriting,
        // the runtime's move tests for the destination and then renames: two requests could both pass the
        // test and the second would replace the first's file. Held only for that one rename.
        if (OverwriteIfExists)
        {
            File.Move(TemporaryPath, target, overwrite: true);
            return;
        }
        lock (NoOverwritePlacement) File.Move(TemporaryPath, target, overwrite: false);
    }

    private void ReportSuccess()
    {
        DownloadProgress = 1f;
        Error = null;
        StatusCode = (int)FileDownloaderStatusCode.Success;
        _completed = true;
        Raise(Succeded);
        Raise(Executed);
    }

    /// <summary>Ends the request with a failure; only the first outcome of a request counts.</summary>
    private void Fail(string error, FileDownloaderStatusCode code)
    {
        if (TryClaim()) ReportFailure(error, code);
    }

    private bool TryClaim() => Interlocked.Exchange(ref _finished, 1) == 0;

    private void ReportFailure(string error, FileDownloaderStatusCode code)
    {
        Error = error;
        StatusCode = (int)code;
        _completed = true;
        Raise(Failed);
        Raise(Executed);
    }

    private void Raise(Action? handler)
    {
        if (handler is null) return;
        if (DispatchEventsInMainThread)
        {
            ThreadUtility.ExecuteOnMainThread(handler);
            return;
        }
        try
        {
            handler();
        }
        catch (Exception e)
        {
            // On a pool thread nothing above us would catch it.
            LogHandlerFailure(e);
        }
    }

    private void LogHandlerFailure(Exception e) =>
        Log.Error("Exception in a handler of the download of " + fileUrl + ":\n" + e);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
