namespace Velmora.Assets;

/// <summary>
/// The state of one asset load or download as its caller sees it. All changes happen on the main thread;
/// the texture and bundle requests add their result and events.
/// </summary>
public class AssetRequest : IAssetRequest
{
    internal const string UnknownErrorText = "Unknown texture request error.";
    internal const string CancelRefusedWarning = "Cannot cancel request which is currently not downloading file.";
    internal const string ClientClosedText = "Client closed the request.";

    /// <summary>The file download while the request is downloading, else null.</summary>
    public IAssetFileDownloadRequest? FileDownloadRequest { get; set; }

    public AssetRequestState State { get; set; } = AssetRequestState.Idle;

    public bool IsDone { get; protected set; }

    public bool IsSuccessful { get; protected set; }

    public string Error { get; set; } = "";

    public int StatusCode { get; set; }

    private float _progress;

    /// <summary>From 0 to 1; setting it raises the request's progress event, if it has one.</summary>
    public float Progress
    {
        get => _progress;
        set
        {
            _progress = value;
            OnProgressChanged();
        }
    }

    /// <summary>Raises the subclass's progress event.</summary>
    protected virtual void OnProgressChanged()
    {
    }

    /// <summary>Raises the subclass's finished event: once per finished request, after the progress event with 1.</summary>
    protected virtual void OnFinished()
    {
    }

    /// <summary>Ends the request; a failure without an error text becomes the unknown error.</summary>
    public void Finish(bool success)
    {
        if (success)
        {
            IsSuccessful = true;
            Log.Info("Asset request has been completed.");
        }
        else
        {
            IsSuccessful = false;
            if (string.IsNullOrEmpty(Error))
            {
                Error = UnknownErrorText;
                StatusCode = (int)AssetsRequestStatusCode.UnknownError;
                Log.Error("Asset request finished with an unknown error.");
            }
            else
            {
                Log.ErrorFormat("Asset request finished with an error: \"{0}\".", Error);
            }
        }
        Progress = 1f;
        IsDone = true;
        State = AssetRequestState.Idle;
        OnFinished();
    }

    /// <summary>Stops a running download; the request ends as closed by the client (499).</summary>
    public void CancelDownload()
    {
        if (State != AssetRequestState.Downloading)
        {
            Log.Warning(CancelRefusedWarning);
            return;
        }
        FileDownloadRequest?.CancelDownload();
        IsSuccessful = false;
        Error = ClientClosedText;
        StatusCode = (int)AssetsRequestStatusCode.ClientClosedRequest;
        Progress = 1f;
        IsDone = true;
        State = AssetRequestState.Idle;
        OnFinished();
    }
}
