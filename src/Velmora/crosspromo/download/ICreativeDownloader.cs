namespace Velmora.CrossPromo;

/// <summary>
/// Where the creative download manager gets its files: the assets service's temporary-resource download
/// (resource version 1). Each callback gets the remote URL and, on success, the local file path; they may
/// arrive on any thread.
/// </summary>
public interface ICreativeDownloader
{
    void DownloadTemporaryResource(string url, int resourceVersion, Action<string, string> succeeded, Action<string> failed);
}
