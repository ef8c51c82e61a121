using System.Diagnostics;
using Velmora.Assets;
using Velmora.Serialization.Json;
using Velmora.Tests.Host;

namespace Velmora.Tests.Assets;

/// <summary>
/// A process killed at any moment of a download (the transfer, the metadata, the moves) leaves a cache
/// in which every metadata file parses and describes the whole file beside it, and no partial file
/// stands under a cache name.
/// </summary>
[Collection(FrameworkCollection.Name)]
public sealed class CrashConsistencyTests(PublisherFixture publisher) : IClassFixture<PublisherFixture>
{
    private static readonly byte[] Temporary = Enumerable.Range(0, 1_500_000).Select(i => (byte)(i * 7 % 251)).ToArray();
    private static readonly byte[] Named = Enumerable.Range(0, 700_000).Select(i => (byte)(i * 11 % 241)).ToArray();

    [Fact]
    public void KilledMidDownloadOrMidWrite_LeavesEveryMetadataWithItsWholeFile()
    {
        var url = publisher.Add("crash/clip.mp4", Temporary);
        publisher.Add("crash/named.bin", Named);
        var folder = Path.Combine(Path.GetTempPath(), "velmora-crash", Guid.NewGuid().ToString("N"));
        try
        {
            // Kill times spread over the rounds, so kills land in transfers, metadata writes and moves alike.
            foreach (var delay in new[] { 0, 15, 40, 70, 110, 160, 230, 320, 450, 600 })
            {
                RunAndKill(folder, url, delay);
                Check(folder);
            }
            // On a busy machine every timed kill may land before a round's end: the last run does one more
            // round and rests, so what a finished round leaves over the killed ones is checked too.
            RunAndKill(folder, url, 0, rounds: 1);
            Check(folder);
            Assert.True(Directory.EnumerateFiles(Path.Combine(folder, "Temp"), "*.meta").Any() || Directory.EnumerateFiles(Path.Combine(folder, "AssetBundles"), "*.meta").Any(),
                "no round ever finished: the kills tested nothing but the transfer");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private void RunAndKill(string folder, string url, int delay, int? rounds = null)
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "AssetsCrashProbe.dll");
        string[] arguments = [probe, folder, url, publisher.ContentUrl + "/crash", .. rounds is { } n ? [n.ToString(System.Globalization.CultureInfo.InvariantCulture)] : Array.Empty<string>()];
        var start = new ProcessStartInfo("dotnet", arguments)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var child = Process.Start(start)!;
        try
        {
            Assert.Equal("started", child.StandardOutput.ReadLine());
            if (rounds is not null)
            {
                string? line;
                while ((line = child.StandardOutput.ReadLine()) is not null && line != "resting") { }
                Assert.Equal("resting", line);
            }
            Thread.Sleep(delay);
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
    }

    private static void Check(string folder)
    {
        foreach (var area in new[] { "Temp", "AssetBundles" })
        {
            var root = Path.Combine(folder, area);
            if (!Directory.Exists(root)) continue;
            foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            {
                var name = Path.GetFileName(file);
                // A download's own temporary name, or metadata being written: never a cache name.
                if (name.EndsWith(".download", StringComparison.Ordinal) || name.EndsWith(".meta.new", StringComparison.Ordinal)) continue;
                var expected = area == "Temp" ? Temporary : Named;
                if (name.EndsWith(AssetsCache.MetaExtension, StringComparison.Ordinal))
                {
                    var meta = JsonSerialization.Deserialize<AssetMetadata>(File.ReadAllText(file));
                    Assert.NotNull(meta);
                    var data = file[..^AssetsCache.MetaExtension.Length] + meta.fileExtension;
                    Assert.True(File.Exists(data), $"{file} describes {data}, which is not there");
                    continue;
                }
                Assert.True(expected.AsSpan().SequenceEqual(File.ReadAllBytes(file)), $"{file} is not a whole download ({new FileInfo(file).Length} bytes)");
            }
        }
    }
}
