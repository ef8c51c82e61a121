/*
 * Opens entries of folder and archive packages through jar:file URLs and checks which are served,
 * which are refused and how their streams count bytes. The constructor lays out a package folder
 * beside an outside folder with a secret text; each test then adds the links or archives it needs.
 * The device stays entered for the whole test, because the handles are created without naming one.
 */
using System.IO.Compression;
using Driftwell.Device.Java;

namespace Driftwell.Device.Tests.Java.Net;

/// <summary>What a package URL may reach: only regular files inside the package, and whole archives.</summary>
public sealed class PackageBoundaryTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "device-package-tests", Guid.NewGuid().ToString("N"));
    private readonly string _folder;
    private readonly DesktopDevice _device = new();
    private readonly IDisposable _entered;

    public PackageBoundaryTests()
    {
        _folder = Path.Combine(_root, "folder");
        Directory.CreateDirectory(Path.Combine(_folder, "inner"));
        File.WriteAllText(Path.Combine(_folder, "inner", "a.txt"), "inside");
        Directory.CreateDirectory(Path.Combine(_root, "outside"));
        File.WriteAllText(Path.Combine(_root, "outside", "secret.txt"), "outside the package");
        _entered = DesktopDevice.Enter(_device);
    }

    public void Dispose()
    {
        // The device is left before it is disposed, and the folder it read from goes last.
        _entered.Dispose();
        _device.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// For a folder package, assets/ stands for the folder itself, so inner/a.txt is read from
    /// _folder/inner/a.txt. The URL handle is released here; the caller must release the stream's.
    /// </summary>
    private JavaObject Open(string entry)
    {
        using var javaUrl = new JavaObject("java.net.URL", $"jar:file://{_folder}!/assets/{entry}");
        return javaUrl.Call<JavaObject>("openStream");
    }

    private string ReadAll(string entry)
    {
        using var stream = Open(entry);
        var bytes = stream.Call<byte[]>("readAllBytes");
        // Closing ends the Java stream, while the using releases the handle to it; the two are
        // separate.
        stream.Call("close");
        return System.Text.Encoding.UTF8.GetString(bytes);
    }

    /// <summary>
    /// The first two rows put an absolute path after a doubled slash and fail on the form of the
    /// URL. The link rows are well formed, so only the link targets on disk show that they leave
    /// the package.
    /// </summary>
    public static TheoryData<string, string> Escapes => new()
    {
        // Entry (with {root} for the test's folder), and the Java exception it ends in.
        { "/{root}/outside/secret.txt", "java.net.MalformedURLException" },
        { "inner//{root}/outside/secret.txt", "java.net.MalformedURLException" },
        { "file-link-out", "java.lang.SecurityException" },
        { "dir-link-out/secret.txt", "java.lang.SecurityException" },
        { "inner/relative-link-out", "java.lang.SecurityException" },
        { "chain-out", "java.lang.SecurityException" },
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void OpenStream_OnAPathLeavingAFolderPackage_IsRefused(string entry, string javaException)
    {
        File.CreateSymbolicLink(Path.Combine(_folder, "file-link-out"), Path.Combine(_root, "outside", "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(_folder, "dir-link-out"), Path.Combine(_root, "outside"));
        // A relative target counts from the link's own folder, so two steps up from inner lead to
        // _root.
        File.CreateSymbolicLink(Path.Combine(_folder, "inner", "relative-link-out"), "../../outside/secret.txt");
        // A link to a link inside the package whose own target is outside.
        File.CreateSymbolicLink(Path.Combine(_folder, "chain-out"), "file-link-out");

        // The rows already write a slash before {root}, so the root's own leading slash is cut to
        // avoid a third one in the URL.
        var error = Assert.Throws<JavaException>(() => Open(entry.Replace("{root}", _root.TrimStart('/'))).Dispose());

        Assert.Equal(javaException, error.JavaExceptionClass);
        Assert.DoesNotContain("outside the package", error.Message);
        // Open has released its URL handle by now, so 0 means the refused call left no stream
        // handle behind.
        Assert.Equal(0, _device.OpenHandles);
    }

    [Fact]
    public void OpenStream_FollowsLinksThatStayInsideTheFolderPackage()
    {
        File.CreateSymbolicLink(Path.Combine(_folder, "file-link-in"), Path.Combine("inner", "a.txt"));
        Directory.CreateSymbolicLink(Path.Combine(_folder, "dir-link-in"), Path.Combine(_folder, "inner"));
        // The target climbs out of inner and back in. Dots in a link are fine as long as the place
        // it ends at is inside the package.
        File.CreateSymbolicLink(Path.Combine(_folder, "inner", "up-and-back"), "../inner/a.txt");

        Assert.Equal("inside", ReadAll("file-link-in"));
        Assert.Equal("inside", ReadAll("dir-link-in/a.txt"));
        Assert.Equal("inside", ReadAll("inner/up-and-back"));
        Assert.Equal(0, _device.OpenHandles);
    }

    public static TheoryData<string> BrokenArchives => new() { "truncated", "not a zip", "empty" };

    [Theory]
    [MemberData(nameof(BrokenArchives))]
    public void OpenStream_OnABrokenArchive_ThrowsAZipExceptionNamingThePackage(string kind)
    {
        var package = Path.Combine(_root, "app.apk");
        using (var zip = ZipFile.Open(package, ZipArchiveMode.Create))
        {
            using var entry = zip.CreateEntry("assets/a.txt").Open();
            entry.Write(new byte[4096]);
        }
        // A valid archive is damaged afterwards. Cutting it in half loses the directory of
        // entries, which a zip file keeps at its end.
        var whole = File.ReadAllBytes(package);
        File.WriteAllBytes(package, kind switch
        {
            "truncated" => whole[..(whole.Length / 2)],
            "not a zip" => "not a zip"u8.ToArray(),
            _ => [],
        });

        using var url = new JavaObject("java.net.URL", $"jar:file://{package}!/assets/a.txt");
        var error = Assert.Throws<JavaException>(() => url.Call<JavaObject>("openStream").Dispose());

        Assert.Equal("java.util.zip.ZipException", error.JavaExceptionClass);
        Assert.Contains(package, error.Detail);
    }

    [Fact]
    public void EntryStream_TellsWhatIsLeft_AndReadsAtMostWhatIsAsked()
    {
        var package = Path.Combine(_root, "app.apk");
        // The cast wraps at 256, so the byte at offset 1000 is 232, and a second read that wrongly
        // began at the start again would not match.
        var content = Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray();
        using (var zip = ZipFile.Open(package, ZipArchiveMode.Create))
        {
            using var entry = zip.CreateEntry("assets/big.bin").Open();
            entry.Write(content);
        }
        File.WriteAllBytes(Path.Combine(_folder, "big.bin"), content);

        foreach (var url in new[] { $"jar:file://{package}!/assets/big.bin", $"jar:file://{_folder}!/assets/big.bin" })
        {
            using var javaUrl = new JavaObject("java.net.URL", url);
            using var stream = javaUrl.Call<JavaObject>("openStream");
            Assert.Equal(5000, stream.Call<int>("available"));
            Assert.Equal(content[..1000], stream.Call<byte[]>("readNBytes", 1000));
            Assert.Equal(4000, stream.Call<int>("available"));
            // Asks for 9000 bytes with 4000 left: the read returns those 4000 and does not fail.
            Assert.Equal(content[1000..], stream.Call<byte[]>("readNBytes", 9000));
            Assert.Equal(0, stream.Call<int>("available"));
            stream.Call("close");
        }
    }
}
