/*
 * Covers reading packaged files through FileUtility when the package is an archive, a folder, a
 * split package, damaged, a named pipe or too large. Each test builds its package under the
 * scope's root, names it with UsePackage and then reads through TargetDirectory.StreamingAssets.
 * The reads go through the Java classes of a desktop device, whose call log and count of open
 * handles show which calls were made and whether they were released. A package or file that cannot
 * be used must look missing to the caller, and the problem is logged once.
 */
using System.IO.Compression;
using System.Text;
using Driftwell.Device;
using Driftwell.Device.Java;
using Driftwell.Engine;
using Velmora.Tests.Threading;
using Velmora.Tests.Web;
using Velmora.Utility;

namespace Velmora.Tests.Utility;

[Collection(FrameworkStatics.Name)]
public sealed class PackagedFileTests : IDisposable
{
    /// <summary>
    /// The zero, the 255 and the pair 13, 10 would not all survive decoding as text or converting
    /// line ends, so an equal result shows a true binary read.
    /// </summary>
    private static readonly byte[] Image = [0x89, 0x50, 0x4E, 0x47, 0, 255, 13, 10];

    private readonly HostScope _scope = new();
    private readonly DesktopDevice _device = new();
    private readonly IDisposable _entered;

    /// <summary>
    /// The device has to be entered before a packaged read, and the handle kept here leaves it
    /// again in Dispose.
    /// </summary>
    public PackagedFileTests() => _entered = DesktopDevice.Enter(_device);

    public void Dispose()
    {
        _entered.Dispose();
        _device.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// Entries sit under "assets/" because the package URL looks them up after "!/assets/". The
    /// archive is closed on return, which writes its directory, so callers can open it straight
    /// away.
    /// </summary>
    private string MakeArchive(string name)
    {
        var path = Path.Combine(_scope.Root, "app", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        Write(zip, "assets/Core/config.json", Encoding.UTF8.GetBytes("{\r\n  \"a\": 1\n}"));
        Write(zip, "assets/img.bin", Image);
        return path;

        // Each entry stream is closed before the next entry is made, because an archive in Create
        // mode allows one open entry at a time.
        static void Write(ZipArchive zip, string entry, byte[] bytes)
        {
            using var stream = zip.CreateEntry(entry).Open();
            stream.Write(bytes);
        }
    }

    /// <summary>
    /// Holds the same files as the archive but without the "assets" level: a folder package is
    /// itself the root.
    /// </summary>
    private string MakeFolder()
    {
        var path = Path.Combine(_scope.Root, "packaged-folder");
        Directory.CreateDirectory(Path.Combine(path, "Core"));
        File.WriteAllText(Path.Combine(path, "Core", "config.json"), "{\r\n  \"a\": 1\n}");
        File.WriteAllBytes(Path.Combine(path, "img.bin"), Image);
        return path;
    }

    [Theory]
    [InlineData("archive")]
    [InlineData("folder")]
    public void PackagedFiles_AreFoundAndRead_FromAnArchiveOrAFolder(string kind)
    {
        _scope.UsePackage(kind == "archive" ? MakeArchive("Driftwell.apk") : MakeFolder());

        Assert.True(FileUtility.FileExists("Core/config.json", TargetDirectory.StreamingAssets));
        // Read line by line, each line ending in "\n" whatever the file used.
        Assert.Equal("{\n  \"a\": 1\n}\n", FileUtility.ReadTextFile("Core/config.json", TargetDirectory.StreamingAssets));
        Assert.Equal(Image, FileUtility.ReadBinaryFile("img.bin", TargetDirectory.StreamingAssets));

        Assert.False(FileUtility.FileExists("Core/missing.json", TargetDirectory.StreamingAssets));
        Assert.Null(FileUtility.ReadTextFile("Core/missing.json", TargetDirectory.StreamingAssets));
        Assert.Null(FileUtility.ReadBinaryFile("missing.bin", TargetDirectory.StreamingAssets));
        // The failed reads above count too: a missing file must not leave a Java object open.
        Assert.Equal(0, _device.OpenHandles);
    }

    [Fact]
    public void ReadingText_GoesThroughTheJavaUrlAndReaders_AndReleasesThem()
    {
        var archive = MakeArchive("Driftwell.apk");
        _scope.UsePackage(archive);
        // Clearing the log makes the first entry and the counts below belong to this one read.
        _device.CallLog.Clear();

        FileUtility.ReadTextFile("Core/config.json", TargetDirectory.StreamingAssets);

        var url = $"jar:file://{archive}!/assets/Core/config.json";
        // Releases are left out, so the list shows the working calls without depending on when
        // objects are freed. That they are freed is checked by the handle count at the end.
        var calls = _device.CallLog.Snapshot().Where(c => c.Kind != JavaCallKind.Release).Select(c => $"{c.Kind} {c.ClassName}.{c.Member}").ToList();
        Assert.Equal("Construct java.net.URL.<init>", calls[0]);
        Assert.Equal(url, _device.CallLog.For("java.net.URL")[0].Arguments[0]);
        Assert.Contains("Instance java.net.URL.openStream", calls);
        Assert.Contains("Instance java.io.InputStreamReader.read", calls);
        Assert.Contains("Construct java.io.BufferedReader.<init>", calls);
        // The file has three lines, and a fourth call returns null to mark the end.
        Assert.Equal(4, _device.CallLog.CallsTo("readLine").Count);
        Assert.Equal(0, _device.OpenHandles);
    }

    [Fact]
    public void SplitPackage_FileIsFoundThroughTheBasePackage()
    {
        MakeArchive("base.apk");
        // This split package is named but never created. Only base.apk exists beside it, so each
        // read has to fail on the split and then succeed on the base.
        var split = Path.Combine(_scope.Root, "app", "split_config.arm64_v8a.apk");
        _scope.UsePackage(split);
        _device.CallLog.Clear();

        Assert.True(FileUtility.FileExists("Core/config.json", TargetDirectory.StreamingAssets));
        Assert.Equal("{\n  \"a\": 1\n}\n", FileUtility.ReadTextFile("Core/config.json", TargetDirectory.StreamingAssets));
        Assert.Equal(Image, FileUtility.ReadBinaryFile("img.bin", TargetDirectory.StreamingAssets));

        var opened = _device.CallLog.CallsTo("openStream");
        // Both the failed and the successful attempt must be in the log, which shows that the
        // named package was tried and the result came from the base.
        Assert.Contains(opened, c => !c.Succeeded && c.Target!.ToString()!.Contains("split_config"));
        Assert.Contains(opened, c => c.Succeeded && c.Target!.ToString()!.Contains("/base.apk!"));
    }

    public static TheoryData<string> BrokenArchives => new() { "truncated", "not a zip", "empty" };

    [Theory]
    [MemberData(nameof(BrokenArchives))]
    public void BrokenArchive_CountsAsMissing_AndIsSaidOnce(string kind)
    {
        var path = MakeArchive("broken.apk");
        var whole = File.ReadAllBytes(path);
        // A zip keeps its directory at the end, so cutting off the last third loses it although
        // the first bytes still look right. The default case leaves a file of zero bytes.
        File.WriteAllBytes(path, kind switch
        {
            "truncated" => whole[..(whole.Length * 2 / 3)],
            "not a zip" => "not a zip"u8.ToArray(),
            _ => [],
        });
        _scope.UsePackage(path);

        // Two rounds of three calls make six failures, which must still produce a single line
        // naming the package.
        for (var i = 0; i < 2; i++)
        {
            Assert.False(FileUtility.FileExists("Core/config.json", TargetDirectory.StreamingAssets));
            Assert.Null(FileUtility.ReadTextFile("Core/config.json", TargetDirectory.StreamingAssets));
            Assert.Null(FileUtility.ReadBinaryFile("img.bin", TargetDirectory.StreamingAssets));
        }

        Assert.Single(_scope.Host.Lines, l => l.Message.Contains(path, StringComparison.Ordinal));
        Assert.Equal(0, _device.OpenHandles);
    }

    /// <summary>
    /// Opening a pipe for reading blocks until a writer comes, and none ever does here. The package
    /// must therefore be rejected without being opened.
    /// </summary>
    [LinuxFact]
    public async Task FifoAsThePackage_CountsAsMissing_WithoutBlocking_AndIsSaidOnce()
    {
        var path = Path.Combine(_scope.Root, "fifo.apk");
        MakeFifo(path);
        _scope.UsePackage(path);

        // On a worker thread: a call that blocked would hold the test thread forever.
        await Task.Run(() =>
        {
            Assert.False(FileUtility.FileExists("Core/config.json", TargetDirectory.StreamingAssets));
            Assert.Null(FileUtility.ReadTextFile("Core/config.json", TargetDirectory.StreamingAssets));
            Assert.Null(FileUtility.ReadBinaryFile("img.bin", TargetDirectory.StreamingAssets));
        }).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Single(_scope.Host.Lines, l => l.Message.Contains(path, StringComparison.Ordinal));
    }

    [LinuxFact]
    public async Task FifoInsideAFolderPackage_IsNeverOpened_AndReadsAsNothing()
    {
        var folder = MakeFolder();
        MakeFifo(Path.Combine(folder, "pipe.bin"));
        _scope.UsePackage(folder);

        // The time limit makes a blocked read fail the test, and the worker thread keeps the test
        // itself free to notice it.
        var (text, bytes) = await Task.Run(() => (
            FileUtility.ReadTextFile("pipe.bin", TargetDirectory.StreamingAssets),
            FileUtility.ReadBinaryFile("pipe.bin", TargetDirectory.StreamingAssets))).WaitAsync(TimeSpan.FromSeconds(10));

        // The pipe is present in the folder, so it reads as empty and not as null, the result for
        // a missing file.
        Assert.Equal("", text);
        Assert.NotNull(bytes);
        Assert.Empty(bytes);
        Assert.Equal(0, _device.OpenHandles);
    }

    /// <summary>
    /// The ways out of the folder are an absolute path, a leading "..", a ".." after a valid
    /// folder, a link to a file and a link to a folder.
    /// </summary>
    public static TheoryData<string> Escapes => new()
    {
        "{outside}/secret.txt",
        "../outside/secret.txt",
        "Core/../../outside/secret.txt",
        "link-out.txt",
        "dir-link-out/secret.txt",
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void PackagedPath_LeavingAFolderPackage_IsRefused(string path)
    {
        var folder = MakeFolder();
        var outside = Path.Combine(_scope.Root, "outside");
        Directory.CreateDirectory(outside);
        // The target really exists, so a null result means that the path was refused and not just
        // that nothing was found.
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "secret");
        File.CreateSymbolicLink(Path.Combine(folder, "link-out.txt"), Path.Combine(outside, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(folder, "dir-link-out"), outside);
        _scope.UsePackage(folder);
        // The outside folder is known only once the scope exists, so its placeholder is filled in
        // here.
        path = path.Replace("{outside}", outside);

        Assert.False(FileUtility.FileExists(path, TargetDirectory.StreamingAssets));
        Assert.Null(FileUtility.ReadTextFile(path, TargetDirectory.StreamingAssets));
        Assert.Null(FileUtility.ReadBinaryFile(path, TargetDirectory.StreamingAssets));
        Assert.Equal(0, _device.OpenHandles);
    }

    [Theory]
    [InlineData("archive")]
    [InlineData("folder")]
    public void PackagedFile_LargerThanTheCap_IsNotReadWhole_AndIsSaidOnce(string kind)
    {
        // The cap is static and would carry over into other tests, so the old value is kept and
        // put back in the finally block.
        var limit = FileUtility.MaxPackagedFileBytes;
        try
        {
            FileUtility.MaxPackagedFileBytes = 4096;
            // One file is exactly at the cap of 4096 bytes and the other is one byte over, which
            // pins the limit as inclusive.
            var atCap = Enumerable.Repeat((byte)'a', 4096).ToArray();
            var overCap = Enumerable.Repeat((byte)'b', 4097).ToArray();
            string package;
            if (kind == "archive")
            {
                package = Path.Combine(_scope.Root, "big.apk");
                // The archive is closed at the end of this block, before UsePackage, because it
                // cannot be read until its directory is written.
                using var zip = ZipFile.Open(package, ZipArchiveMode.Create);
                foreach (var (name, bytes) in new[] { ("at-cap.txt", atCap), ("over-cap.txt", overCap) })
                {
                    using var entry = zip.CreateEntry("assets/" + name).Open();
                    entry.Write(bytes);
                }
            }
            else
            {
                package = MakeFolder();
                File.WriteAllBytes(Path.Combine(package, "at-cap.txt"), atCap);
                File.WriteAllBytes(Path.Combine(package, "over-cap.txt"), overCap);
            }
            _scope.UsePackage(package);

            Assert.Equal(atCap, FileUtility.ReadBinaryFile("at-cap.txt", TargetDirectory.StreamingAssets));
            // The added line end makes this text 4097 characters long, so the cap must apply to
            // the bytes of the file and not to the returned text.
            Assert.Equal(new string('a', 4096) + "\n", FileUtility.ReadTextFile("at-cap.txt", TargetDirectory.StreamingAssets));
            // Existence does not depend on size: a file over the cap is found, and only reading it
            // is refused.
            Assert.True(FileUtility.FileExists("over-cap.txt", TargetDirectory.StreamingAssets));
            Assert.Null(FileUtility.ReadBinaryFile("over-cap.txt", TargetDirectory.StreamingAssets));
            Assert.Null(FileUtility.ReadTextFile("over-cap.txt", TargetDirectory.StreamingAssets));

            // The binary and the text read are both refused, yet together they may log just one
            // error for this file, and it must state the cap.
            var said = Assert.Single(_scope.MessagesAt(LogLevel.Error), m => m.Contains("over-cap.txt", StringComparison.Ordinal));
            Assert.Contains("4096", said);
            Assert.Equal(0, _device.OpenHandles);
        }
        finally
        {
            FileUtility.MaxPackagedFileBytes = limit;
        }
    }

    /// <summary>
    /// .NET has no call of its own for making a named pipe, so the system tool is run. Its exit
    /// code is checked so that a failed setup is not taken for a result of the test.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
