using System.IO.Compression;
using System.Text;
using Driftwell.Device;
using Driftwell.Device.Java;
using Velmora.Tests.Threading;
using Velmora.Utility;

namespace Velmora.Tests.Utility;

[Collection(FrameworkStatics.Name)]
public sealed class PackagedFileTests : IDisposable
{
    private static readonly byte[] Image = [0x89, 0x50, 0x4E, 0x47, 0, 255, 13, 10];

    private readonly HostScope _scope = new();
    private readonly DesktopDevice _device = new();
    private readonly IDisposable _entered;

    public PackagedFileTests() => _entered = DesktopDevice.Enter(_device);

    public void Dispose()
    {
        _entered.Dispose();
        _device.Dispose();
        _scope.Dispose();
    }

    private string MakeArchive(string name)
    {
        var path = Path.Combine(_scope.Root, "app", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        Write(zip, "assets/Core/config.json", Encoding.UTF8.GetBytes("{\r\n  \"a\": 1\n}"));
        Write(zip, "assets/img.bin", Image);
        return path;

        static void Write(ZipArchive zip, string entry, byte[] bytes)
        {
            using var stream = zip.CreateEntry(entry).Open();
            stream.Write(bytes);
        }
    }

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
        Assert.Equal(0, _device.OpenHandles);
    }

    [Fact]
    public void ReadingText_GoesThroughTheJavaUrlAndReaders_AndReleasesThem()
    {
        var archive = MakeArchive("Driftwell.apk");
        _scope.UsePackage(archive);
        _device.CallLog.Clear();

        FileUtility.ReadTextFile("Core/config.json", TargetDirectory.StreamingAssets);

        var url = $"jar:file://{archive}!/assets/Core/config.json";
        var calls = _device.CallLog.Snapshot().Where(c => c.Kind != JavaCallKind.Release).Select(c => $"{c.Kind} {c.ClassName}.{c.Member}").ToList();
        Assert.Equal("Construct java.net.URL.<init>", calls[0]);
        Assert.Equal(url, _device.CallLog.For("java.net.URL")[0].Arguments[0]);
        Assert.Contains("Instance java.net.URL.openStream", calls);
        Assert.Contains("Instance java.io.InputStreamReader.read", calls);
        Assert.Contains("Construct java.io.BufferedReader.<init>", calls);
        Assert.Equal(4, _device.CallLog.CallsTo("readLine").Count);
        Assert.Equal(0, _device.OpenHandles);
    }

    [Fact]
    public void SplitPackage_FileIsFoundThroughTheBasePackage()
    {
        MakeArchive("base.apk");
        var split = Path.Combine(_scope.Root, "app", "split_config.arm64_v8a.apk");
        _scope.UsePackage(split);
        _device.CallLog.Clear();

        Assert.True(FileUtility.FileExists("Core/config.json", TargetDirectory.StreamingAssets));
        Assert.Equal("{\n  \"a\": 1\n}\n", FileUtility.ReadTextFile("Core/config.json", TargetDirectory.StreamingAssets));
        Assert.Equal(Image, FileUtility.ReadBinaryFile("img.bin", TargetDirectory.StreamingAssets));

        var opened = _device.CallLog.CallsTo("openStream");
        Assert.Contains(opened, c => !c.Succeeded && c.Target!.ToString()!.Contains("split_config"));
        Assert.Contains(opened, c => c.Succeeded && c.Target!.ToString()!.Contains("/base.apk!"));
    }

    [Fact]
    public void BrokenArchive_CountsAsMissing()
    {
        var path = Path.Combine(_scope.Root, "broken.apk");
        File.WriteAllText(path, "not a zip");
        _scope.UsePackage(path);

        Assert.False(FileUtility.FileExists("Core/config.json", TargetDirectory.StreamingAssets));
        Assert.Null(FileUtility.ReadTextFile("Core/config.json", TargetDirectory.StreamingAssets));
        Assert.Equal(0, _device.OpenHandles);
    }
}
