/*
 * Opens packaged files through java.net.URL and reads them with the Java stream and reader
 * classes, then checks that failures surface as the matching Java exceptions. Archive writes a zip
 * package under the test's own folder, and Open turns a URL into a stream handle that the caller
 * disposes. The last test is separate: it compares the archive shipped by the build with the
 * assets/Packaged folder in the source tree.
 */
using System.IO.Compression;
using System.Text;
using Driftwell.Device.Java;

namespace Driftwell.Device.Tests.Java.Net;

public sealed class PackageUrlStreamTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "device-net-tests", Guid.NewGuid().ToString("N"));
    private readonly DesktopDevice _device = new();
    private readonly IDisposable _entered;

    public PackageUrlStreamTests()
    {
        Directory.CreateDirectory(_root);
        // Open is static and names no device, so the handles it creates depend on this one being
        // entered.
        _entered = DesktopDevice.Enter(_device);
    }

    public void Dispose()
    {
        _entered.Dispose();
        _device.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Call it once per test, since create mode refuses a file that already exists. The archive is
    /// complete when the caller gets the path, because leaving the method disposes the zip.
    /// </summary>
    private string Archive(params (string Entry, byte[] Bytes)[] entries)
    {
        var path = Path.Combine(_root, "app.apk");
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (entry, bytes) in entries)
        {
            // Disposed on every pass, because a zip being created allows only one open entry at a
            // time.
            using var stream = zip.CreateEntry(entry).Open();
            stream.Write(bytes);
        }
        return path;
    }

    private static JavaObject Open(string url)
    {
        using var javaUrl = new JavaObject("java.net.URL", url);
        return javaUrl.Call<JavaObject>("openStream");
    }

    [Theory]
    [InlineData("archive")]
    [InlineData("folder")]
    public void BufferedReader_ReadsLinesOfAPackagedFile_WhateverTheirEnding(string kind)
    {
        var text = "first\r\nsecond\rthird\nlast";
        string package;
        if (kind == "archive")
        {
            package = Archive(("assets/dir/text.txt", Encoding.UTF8.GetBytes(text)));
        }
        else
        {
            package = Path.Combine(_root, "folder");
            // The folder has no assets directory of its own: the assets/ in the URL stands for the
            // folder itself.
            Directory.CreateDirectory(Path.Combine(package, "dir"));
            File.WriteAllText(Path.Combine(package, "dir", "text.txt"), text);
        }

        using var stream = Open($"jar:file://{package}!/assets/dir/text.txt");
        using var streamReader = new JavaObject("java.io.InputStreamReader", stream);
        using var reader = new JavaObject("java.io.BufferedReader", streamReader);
        var lines = new List<string?>();
        // Five reads for four lines: the last line has no ending but still counts, and the fifth
        // read must give null.
        for (var i = 0; i < 5; i++) lines.Add(reader.Call<string?>("readLine"));
        reader.Call("close");

        Assert.Equal(["first", "second", "third", "last", null], lines);
    }

    [Fact]
    public void InputStream_GivesBytesAndCharacters_AndRefusesUseAfterClose()
    {
        // The first two bytes are é in UTF-8, so the reader must return one character for them,
        // then A, then -1 at the end.
        var package = Archive(("assets/bin", [0xC3, 0xA9, 0x41]), ("assets/again", [7, 8]));

        using (var stream = Open($"jar:file://{package}!/assets/bin"))
        using (var reader = new JavaObject("java.io.InputStreamReader", stream))
        {
            Assert.Equal('é', reader.Call<int>("read"));
            Assert.Equal('A', reader.Call<int>("read"));
            Assert.Equal(-1, reader.Call<int>("read"));
            reader.Call("close");
            // Closing the reader also closed the stream under it. The stream's handle is not
            // released yet, so the failure is a Java IOException, not an ObjectDisposedException.
            var closed = Assert.Throws<JavaException>(() => stream.Call<int>("read"));
            Assert.Equal("java.io.IOException", closed.JavaExceptionClass);
        }

        using var bytes = Open($"jar:file://{package}!/assets/again");
        Assert.Equal([7, 8], bytes.Call<byte[]>("readAllBytes"));
        bytes.Call("close");
    }

    /// <summary>
    /// The third row fails because other/ is not under assets/, though the folder does hold a.txt.
    /// The fifth is refused for its dots although secret.txt exists, and the last lacks the "!"
    /// between package and entry.
    /// </summary>
    public static TheoryData<string, string> Unopenable => new()
    {
        { "jar:file://{root}/app.apk!/assets/missing.txt", "java.io.FileNotFoundException" },
        { "jar:file://{root}/no-such.apk!/assets/a.txt", "java.io.FileNotFoundException" },
        { "jar:file://{root}/folder!/other/a.txt", "java.io.FileNotFoundException" },
        { "jar:file://{root}/broken.apk!/assets/a.txt", "java.util.zip.ZipException" },
        { "jar:file://{root}/folder!/assets/../../secret.txt", "java.net.MalformedURLException" },
        { "jar:file://{root}/app.apk/assets/a.txt", "java.net.MalformedURLException" },
    };

    [Theory]
    [MemberData(nameof(Unopenable))]
    public void OpenStream_OnSomethingThatIsNotThere_ThrowsTheJavaException(string url, string javaException)
    {
        // Everything is created for every row, so the URL alone decides the outcome.
        Archive(("assets/a.txt", [1]));
        Directory.CreateDirectory(Path.Combine(_root, "folder"));
        File.WriteAllText(Path.Combine(_root, "folder", "a.txt"), "a");
        File.WriteAllText(Path.Combine(_root, "secret.txt"), "outside the package");
        File.WriteAllText(Path.Combine(_root, "broken.apk"), "not a zip");

        var error = Assert.Throws<JavaException>(() => Open(url.Replace("{root}", _root)).Dispose());

        Assert.Equal(javaException, error.JavaExceptionClass);
        Assert.Equal(0, _device.OpenHandles);
    }

    [Theory]
    [InlineData("http://127.0.0.1/x")]
    [InlineData("no-protocol")]
    public void Url_WithAProtocolTheDeviceDoesNotServe_IsMalformed(string url)
    {
        // The exception comes from constructing the URL, before any stream is asked for.
        var error = Assert.Throws<JavaException>(() => new JavaObject("java.net.URL", url));
        Assert.Equal("java.net.MalformedURLException", error.JavaExceptionClass);
    }

    [Fact]
    public void TheBuild_ShipsThePackagedFolderAsAnArchiveBesideTheProgram()
    {
        var archive = Path.Combine(AppContext.BaseDirectory, "Driftwell.apk");
        Assert.True(File.Exists(archive), "the build puts the package archive beside the executable");

        var source = FindRepositoryFolder(Path.Combine("assets", "Packaged"));
        // Builds the entry names the archive should have: sub/a.txt in the source becomes
        // assets/sub/a.txt. Only the README at the top is left out; one in a subfolder would be
        // expected.
        var expected = Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories)
            .Select(f => "assets/" + Path.GetRelativePath(source, f).Replace('\\', '/'))
            .Where(e => e != "assets/README.md")
            .Order();
        using var zip = ZipFile.OpenRead(archive);
        // Names ending in a slash are directory entries, which the file listing does not have.
        // Both sides are sorted, so the order inside the archive is free.
        Assert.Equal(expected, zip.Entries.Where(e => !e.FullName.EndsWith('/')).Select(e => e.FullName).Order());
    }

    /// <summary>
    /// Climbs from the program's folder and takes the nearest parent that contains the relative
    /// path. Failing that, it goes four levels up from this source file's folder, past Net, Java,
    /// Device.Tests and tests, to the repository root.
    /// </summary>
    private static string FindRepositoryFolder(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (Directory.Exists(candidate)) return candidate;
        }
        // Builds may live outside the checkout; the source then sits beside this test's project.
        var fromSource = Path.GetFullPath(Path.Combine(SourceDirectory(), "..", "..", "..", "..", relative));
        // Fails the test here rather than returning a path that does not exist.
        Assert.True(Directory.Exists(fromSource), "assets/Packaged not found");
        return fromSource;
    }

    /// <summary>
    /// The compiler fills in the path of the calling source file, so it must be called from here
    /// and without an argument.
    /// </summary>
    private static string SourceDirectory([System.Runtime.CompilerServices.CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
