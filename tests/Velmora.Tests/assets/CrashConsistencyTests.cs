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
            var rounds = 0;
            foreach (var delay in new[] { 0, 15, 40, 70, 110, 160, 230, 320, 450, 600 })
            {
                rounds += RunAndKill(folder, url, delay);
                Check(folder);
            }
            // On a busy machine every timed kill may land before a round's end: the last one waits for a
            // finished round, so what a finished round leaves is checked too, and then killed in the next.
            rounds += RunAndKill(folder, url, 20, afterRound: true);
            Check(folder);
            Assert.True(rounds > 10, $"only {rounds} rounds finished: the kills tested little but the transfer");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Runs the probe for <paramref name="delay"/> ms (after its first finished round, when asked), kills it, and gives how many rounds it finished.</summary>
    private int RunAndKill(string folder, string url, int delay, bool afterRound = false)
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "AssetsCrashProbe.dll");
        var start = new ProcessStartInfo("dotnet", [probe, folder, url, publisher.ContentUrl + "/crash"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        var rounds = 0;
        using var child = Process.Start(start)!;
        try
        {
            Assert.Equal("started", child.StandardOutput.ReadLine());
            if (afterRound)
            {
                Assert.StartsWith("round ", child.StandardOutput.ReadLine());
                rounds++;
            }
            Thread.Sleep(delay);
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
        return rounds + child.StandardOutput.ReadToEnd().Split('\n').Count(l => l.StartsWith("round ", StringComparison.Ordinal));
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
