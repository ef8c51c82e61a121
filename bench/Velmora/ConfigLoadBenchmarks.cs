/*
 * Measures a forced load of a large generated configuration against a bare JSON parse and a bare
 * digest of the same text. Setup builds the text once, serves it as a resource of a headless host
 * and sets the loader's static options, then loads it once to prove that the measured path works.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Velmora.Config;
using Velmora.Host;
using Velmora.Utility;

namespace Driftwell.Bench.Velmora;

/// <summary>
/// Loading a large shipped configuration (about 6 MB of nodes with scalars, lists and nested objects)
/// next to a plain System.Text.Json parse of the same text, and the digest of the text alone.
/// </summary>
[MemoryDiagnoser]
public class ConfigLoadBenchmarks
{
    private string _text = null!;

    [GlobalSetup]
    public void Setup()
    {
        _text = LargeConfiguration(targetBytes: 6_300_000);
        var host = new HeadlessHost(developmentBuild: false);
        host.SetResource(ConfigTools.ConfigResourcePath, _text);
        HostEnvironment.Current = host;
        Application.CacheRuntimeValues();
        ConfigTools.CheckStreamingAssets = false;
        // The expected digest must come from this exact text and be set before the first load,
        // since a load checks it.
        ConfigTools.ExpectedHash = CryptographyUtility.MD5(_text);
        // The generated text is pure ASCII, so its length equals its UTF-8 size and twice that
        // leaves ample room.
        ConfigTools.MaxTextBytes = 2 * _text.Length;
        ConfigTools.LoadConfig(forceReload: true);
        // The generator yields over 20,000 nodes, so a count below 1,000 means that some other
        // configuration was loaded.
        if (ConfigTools.Config.Root.PropertyTrees.Count < 1000) throw new InvalidOperationException("The large configuration did not load.");
        Console.WriteLine($"// configuration text: {Encoding.UTF8.GetByteCount(_text):N0} bytes");
    }

    [Benchmark(Baseline = true, Description = "JsonDocument.Parse (plain System.Text.Json)")]
    public int PlainParse()
    {
        using var document = JsonDocument.Parse(_text);
        return document.RootElement.GetPropertyCount();
    }

    /// <summary>
    /// The UTF-8 conversion and its buffer are part of the result; returning one byte keeps the
    /// hash from being optimised away.
    /// </summary>
    [Benchmark(Description = "MD5 of the same text as UTF-8 (the digest a load checks)")]
    public int Digest() => System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(_text))[0];

    [Benchmark(Description = "ConfigTools.LoadConfig (digest, parse, stored-patch check)")]
    public int LoadConfig() => ConfigTools.LoadConfig(forceReload: true).Root.PropertyTrees.Count;

    /// <summary>Nodes the way configurations are written: a few scalars, a list, a map and a nested object each.</summary>
    internal static string LargeConfiguration(int targetBytes)
    {
        var text = new StringBuilder(targetBytes + 1024);
        text.Append('{');
        // The size is checked only between nodes, so the text overshoots the target by at most one
        // node and the closing brace, which the spare 1,024 characters absorb. Node 3 gets level 3
        // and ratio 0.375.
        for (var i = 0; text.Length < targetBytes; i++)
        {
            if (i > 0) text.Append(',');
            var n = i.ToString(CultureInfo.InvariantCulture);
            text.Append("\"node").Append(n).Append("\":{")
                .Append("\"useThisConfig\":true,\"level\":").Append(n)
                .Append(",\"ratio\":").Append((i * 0.125).ToString(CultureInfo.InvariantCulture))
                .Append(",\"label\":\"label of node ").Append(n).Append("\"")
                .Append(",\"steps\":[1,2,3,5,8,13]")
                .Append(",\"names\":{\"a\":\"first\",\"b\":\"second\",\"c\":null}")
                .Append(",\"child\":{\"url\":\"https://example.invalid/").Append(n).Append("\",\"enabled\":false,\"tags\":[\"x\",\"y\"]}")
                .Append('}');
        }
        return text.Append('}').ToString();
    }
}
