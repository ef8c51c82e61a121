namespace Velmora.Web;

/// <summary>The fixed texts of the download outcome codes.</summary>
public static class FileDownloaderStatusCodeExtensions
{
    /// <summary>The text of <paramref name="code"/>; a value that is not a known code gets the unknown-error text.</summary>
    public static string GetMessage(this FileDownloaderStatusCode code) => code switch
    {
        FileDownloaderStatusCode.Success => "File has been successfully downloaded.",
        FileDownloaderStatusCode.Timeout => "Request timed out.",
        FileDownloaderStatusCode.FileSaveFailed => "Unknown error while saving file on disk.",
        FileDownloaderStatusCode.NoSpaceOnDisk => "Not enough space on disk to save file.",
        FileDownloaderStatusCode.FileAlreadyExist =>
            "Destination target file exists. Set OverwriteIfExists to true, if you want to enable file overwrites",
        FileDownloaderStatusCode.BadWebRequest => "Invalid web request.",
        FileDownloaderStatusCode.WebRequestCanceled => "Web request has been cancelled.",
        FileDownloaderStatusCode.ServerError => "Unknown server error.",
        _ => "Unknown file downloading error.",
    };

    /// <summary>The text of an integer code as carried by <see cref="FileDownloadRequest.StatusCode"/>.</summary>
    public static string GetMessage(int code) => ((FileDownloaderStatusCode)code).GetMessage();
}
