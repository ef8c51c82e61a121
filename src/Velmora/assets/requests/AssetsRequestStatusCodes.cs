using Velmora.Web;

namespace Velmora.Assets;

/// <summary>The texts of the asset status codes, and the mapping from file-download codes.</summary>
public static class AssetsRequestStatusCodes
{
    /// <summary>The text of <paramref name="code"/>, or null for a code that is not an asset status code.</summary>
    public static string? GetMessage(int code) => (AssetsRequestStatusCode)code switch
    {
        AssetsRequestStatusCode.Success => "Loading the resource has loaded successfully.",
        AssetsRequestStatusCode.UnknownError => "Unknown assets request error.",
        AssetsRequestStatusCode.ResourceSaveFailed => "Unknown error while saving the resource on disk.",
        AssetsRequestStatusCode.NoSpaceOnDisk => "Not enough space on disk to save the resource.",
        AssetsRequestStatusCode.ResourceLoadFailed => "Unknown error while loading the resource to memory.",
        AssetsRequestStatusCode.BadWebRequest => "Invalid web request. Check settings of the resource variant in the config.",
        AssetsRequestStatusCode.WebRequestCanceled => "Web request has been cancelled.",
        AssetsRequestStatusCode.AlreadyDownloading => "Already downloading the assets resource by another request.",
        AssetsRequestStatusCode.ClientClosedRequest => "Client closed the request.",
        AssetsRequestStatusCode.ServerError => "Unknown server error.",
        _ => null,
    };

    /// <summary>The asset code of a file-download code: most stay, an existing file is a save failure, the rest (a timeout too) unknown.</summary>
    public static int AnalyzeFileDownloaderStatusCode(int code) => (FileDownloaderStatusCode)code switch
    {
        FileDownloaderStatusCode.Success or FileDownloaderStatusCode.UnknownError or FileDownloaderStatusCode.FileSaveFailed
            or FileDownloaderStatusCode.NoSpaceOnDisk or FileDownloaderStatusCode.BadWebRequest
            or FileDownloaderStatusCode.WebRequestCanceled or FileDownloaderStatusCode.ServerError => code,
        FileDownloaderStatusCode.FileAlreadyExist => (int)AssetsRequestStatusCode.ResourceSaveFailed,
        _ => (int)AssetsRequestStatusCode.UnknownError,
    };
}
