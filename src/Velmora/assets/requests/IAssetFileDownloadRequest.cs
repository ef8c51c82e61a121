namespace Velmora.Assets;

/// <summary>One file download into the assets cache, with its metadata written beside the file.</summary>
public interface IAssetFileDownloadRequest
{
    bool IsDone { get; }

    bool IsSuccessful { get; }

    int StatusCode { get; set; }

    /// <summary>The file download's error text.</summary>
    string? Error { get; }

    /// <summary>The absolute path the file is saved to.</summary>
    string DestinationPath { get; }

    /// <summary>After success, the file's path relative to the persistent folder, extension included.</summary>
    string? DownloadedFileLocation { get; }

    string FileUrl { get; }

    void StartDownload(Action<float>? downloadProgressChangedTo, Action<IAssetFileDownloadRequest>? downloadSucceeded, Action<IAssetFileDownloadRequest>? downloadFailed);

    void StartDownload();

    void CancelDownload();
}
