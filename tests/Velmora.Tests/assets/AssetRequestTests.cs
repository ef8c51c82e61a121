/*
 * Checks the data and state rules around asset requests without downloading anything. Tables cover
 * the text of each status code, the mapping from downloader codes to asset codes, the extension
 * for a content type and the hash of a URL. The other tests build requests directly in a chosen
 * state, finish or cancel them, and compare fields, raised events and the messages collected by
 * the framework scope.
 */
using Velmora.Assets;
using Velmora.Tests.Host;
using Velmora.Web;

namespace Velmora.Tests.Assets;

/// <summary>The request objects: codes and texts, finishing, cancelling, and the extension a content type gives.</summary>
[Collection(FrameworkCollection.Name)]
public sealed class AssetRequestTests
{
    /// <summary>
    /// The rows with null are codes next to known ones: an unknown code has no text and does not
    /// fall back to the "unknown error" one.
    /// </summary>
    public static TheoryData<int, string?> Messages => new()
    {
        { 0, "Loading the resource has loaded successfully." },
        { 1, "Unknown assets request error." },
        { 100, "Unknown error while saving the resource on disk." },
        { 101, "Not enough space on disk to save the resource." },
        { 200, "Unknown error while loading the resource to memory." },
        { 400, "Invalid web request. Check settings of the resource variant in the config." },
        { 401, "Web request has been cancelled." },
        { 402, "Already downloading the assets resource by another request." },
        { 499, "Client closed the request." },
        { 500, "Unknown server error." },
        { 2, null },
        { 102, null },
        { -1, null },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void StatusCode_HasItsText(int code, string? text) => Assert.Equal(text, AssetsRequestStatusCodes.GetMessage(code));

    /// <summary>
    /// Several downloader codes share one asset code: a timeout becomes the general error 1, and an
    /// already existing file becomes 100 like a failed save. The cast 77 is no named value and also
    /// ends at 1.
    /// </summary>
    [Theory]
    [InlineData(FileDownloaderStatusCode.Success, 0)]
    [InlineData(FileDownloaderStatusCode.UnknownError, 1)]
    [InlineData(FileDownloaderStatusCode.Timeout, 1)]
    [InlineData(FileDownloaderStatusCode.FileSaveFailed, 100)]
    [InlineData(FileDownloaderStatusCode.NoSpaceOnDisk, 101)]
    [InlineData(FileDownloaderStatusCode.FileAlreadyExist, 100)]
    [InlineData(FileDownloaderStatusCode.BadWebRequest, 400)]
    [InlineData(FileDownloaderStatusCode.WebRequestCanceled, 401)]
    [InlineData(FileDownloaderStatusCode.ServerError, 500)]
    [InlineData((FileDownloaderStatusCode)77, 1)]
    public void FileDownloadCode_BecomesItsAssetCode(FileDownloaderStatusCode code, int expected) =>
        Assert.Equal(expected, AssetsRequestStatusCodes.AnalyzeFileDownloaderStatusCode((int)code));

    /// <summary>
    /// The type is compared as a whole and with case, so an added charset or capital letters give
    /// an empty extension, as null does. Both jpg and jpeg give ".jpg".
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("video/mp4", ".mp4")]
    [InlineData("text/html", ".html")]
    [InlineData("image/png", ".png")]
    [InlineData("image/gif", ".gif")]
    [InlineData("image/jpg", ".jpg")]
    [InlineData("image/jpeg", ".jpg")]
    [InlineData("image/png; charset=utf-8", "")]
    [InlineData("IMAGE/PNG", "")]
    [InlineData("text/html;charset=utf-8", "")]
    [InlineData("application/octet-stream", "")]
    public void ContentType_GivesTheExtension_ComparedWhole(string? type, string extension) => Assert.Equal(extension, AssetContentTypes.ExtensionFor(type));

    /// <summary>
    /// In the first row the error is empty and the code 0, so finishing fills in the texture text
    /// and code 1. In the second, "disk broke" and 100 are kept. The logged line depends on the
    /// error passed in: only a text that was already there is quoted.
    /// </summary>
    [Theory]
    [InlineData("", true, "Unknown texture request error.", 1, "Asset request finished with an unknown error.")]
    [InlineData("disk broke", false, "disk broke", 100, "Asset request finished with an error: \"disk broke\".")]
    public void FailedFinish_KeepsOrFillsTheError_AndLogsIt(string error, bool filled, string text, int code, string line)
    {
        using var scope = new FrameworkScope();
        var request = new TextureRequest { Error = error, StatusCode = filled ? 0 : 100, State = AssetRequestState.Loading };
        var events = new List<string>();
        request.ProgressUpdated += r => events.Add("progress " + r.Progress);
        request.Finished += r => events.Add("finished");

        // Even a failed finish moves the progress to 1 and reports it before the finished event,
        // and the state returns to idle.
        request.Finish(false);

        Assert.Equal((text, code, true, false, AssetRequestState.Idle), (request.Error, request.StatusCode, request.IsDone, request.IsSuccessful, request.State));
        Assert.Equal(["progress 1", "finished"], events);
        Assert.Contains(line, scope.Messages);
    }

    [Fact]
    public void Cancel_OfARequestNotDownloading_IsRefusedWithAWarning_AndRaisesNothing()
    {
        using var scope = new FrameworkScope();
        var request = new BundleRequest();
        var finished = 0;
        request.Finished += _ => finished++;

        // A new request is not in the downloading state, so the call changes nothing: no event,
        // not done, code still 0.
        request.CancelDownload();

        Assert.Contains("Cannot cancel request which is currently not downloading file.", scope.Messages);
        Assert.Equal((0, false, 0), (finished, request.IsDone, request.StatusCode));
    }

    [Fact]
    public void Cancel_OfADownloadingRequest_EndsItAsClosedByTheClient_Once()
    {
        using var scope = new FrameworkScope();
        // Setting the state is enough to make the request cancellable; no download runs behind it.
        var request = new TextureRequest { State = AssetRequestState.Downloading };
        var finished = 0;
        request.Finished += _ => finished++;

        request.CancelDownload();

        Assert.Equal((499, "Client closed the request.", true, false, 1), (request.StatusCode, request.Error, request.IsDone, request.IsSuccessful, finished));
    }

    /// <summary>
    /// The expected texts are literals, so a change to the hash algorithm fails here; the built-in
    /// string hash of .NET would not do, since it differs between processes. Hashing stops at a
    /// null character, which is why the last two rows agree.
    /// </summary>
    [Theory]
    [InlineData("a", "372029373")]
    [InlineData("", "371857150")]
    [InlineData("http://h/x.png", "1952791184")]
    [InlineData("http://h/x.png\0ignored", "1952791184")]
    public void UrlHash_IsFixed_AndTakenAbsolute(string url, string text) => Assert.Equal(text, UrlHash.AbsoluteText(url));
}
