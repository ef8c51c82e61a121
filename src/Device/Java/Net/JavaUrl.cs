namespace Driftwell.Device.Java.Net;

/// <summary>
/// The desktop "java.net.URL": package URLs ("jar:file://PACKAGE!/assets/PATH", read from the package
/// archive or folder) and plain "file:" URLs. Other protocols are refused as a phone refuses an unknown
/// one; no network is reached from here.
/// </summary>
[JavaClass("java.net.URL")]
public sealed class JavaUrl
{
    private readonly string _url;

    [JavaConstructor]
    public JavaUrl(string url)
    {
        if (url is null) throw new JavaException("java.net.MalformedURLException", "null");
        var colon = url.IndexOf(':');
        var protocol = colon > 0 ? url[..colon] : "";
        if (protocol is not ("jar" or "file"))
            throw new JavaException("java.net.MalformedURLException", protocol.Length == 0 ? "no protocol: " + url : "unknown protocol: " + protocol);
        _url = url;
        Protocol = protocol;
    }

    public string Protocol { get; }

    [JavaMethod("getProtocol")]
    public string GetProtocol() => Protocol;

    [JavaMethod("toString")]
    public override string ToString() => _url;

    /// <summary>A stream of the URL's content; "java.io.FileNotFoundException" when there is none.</summary>
    [JavaMethod("openStream")]
    public JavaInputStream OpenStream()
    {
        try
        {
            return new JavaInputStream(Protocol == "jar" ? OpenPackaged() : OpenFile());
        }
        catch (InvalidDataException e)
        {
            // The package archive itself is broken or unreadable, as a phone's zip reader reports it.
            throw new JavaException("java.util.zip.ZipException", e.Message, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new JavaException("java.io.FileNotFoundException", e.Message, e);
        }
    }

    private Stream OpenPackaged()
    {
        if (!PackageUrl.TryParse(_url, out var url, out var problem))
            throw new JavaException("java.net.MalformedURLException", problem!);
        return PackageFiles.Open(url!);
    }

    private Stream OpenFile()
    {
        var path = Uri.TryCreate(_url, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : _url["file:".Length..];
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }
}
