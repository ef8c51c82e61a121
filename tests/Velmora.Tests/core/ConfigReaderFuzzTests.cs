using System.Text;
using System.Text.Json;
using Velmora.Config;
using Velmora.FilteredLoggerConfigurator;
using Velmora.Tests.Host;

namespace Velmora.Tests.Configuration;

/// <summary>
/// A seeded mutation loop over the configuration reader: the same texts on every machine (fixed seeds,
/// fixed count), each read as a tree, as the shipped configuration, as a new patch and as a stored
/// patch. Nothing may escape but the reader's own refusal, and every refusal must say what and where.
/// </summary>
[Collection(FrameworkCollection.Name)]
public class ConfigReaderFuzzTests
{
    public const int Seed = 20261224;
    public const int Mutations = 3000;

    private static readonly string[] Samples =
    [
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Core", "config.json")),
        """{"sample":{"level":4,"label":"four","steps":[1,2,3],"names":{"a":"A","b":null}},"logger":{"releaseBuildFilterSettings":{"typeFilter":7}}}""",
        """{"sample":{"label":"\u00e9\ud83d\ude00 /* not a comment */","steps":[]},"diagnostics":{"throwExceptions":false}} // trailing comment""",
        """[{"a":[[1,2],[3,{"b":true}]]},-0.5e+3,"x",null,]""",
    ];

    // What a mutation may put in: structure, escapes (lone and paired surrogates), numbers at their
    // limits, comments, and a copy of a key already in the text (a duplicate).
    private static readonly string[] Tokens =
    [
        "{", "}", "[", "]", ",", ":", "\"", "\\", "null", "true", "false", "0", "-", "1e999", "-1e-999", "99999999999999999999999",
        "\"\\ud800\"", "\"\\udc00\"", "\"\\ud83d\\ude00\"", "\\ud800", "\\u00", "\\x", "\"a\":1,", "\"sample\":{},", "/*", "*/", "//", "\n",
        "\u0000", "\ud800", "\"core_InstanceType\":\"No.Such.Type\",", "\"steps\":[1,2,3,4,5,6,7,8],", new string('[', 70), new string('{', 3),
    ];

    /// <summary>The case of one iteration: every machine builds the same one for the same index.</summary>
    public static string Mutant(int iteration)
    {
        var random = new Random(Seed + iteration);
        var text = new StringBuilder(Samples[random.Next(Samples.Length)]);
        var edits = 1 + random.Next(4);
        for (var e = 0; e < edits; e++)
        {
            var at = random.Next(text.Length + 1);
            switch (random.Next(6))
            {
                case 0:
                    text.Insert(at, Tokens[random.Next(Tokens.Length)]);
                    break;
                case 1 when at < text.Length:
                    text.Remove(at, Math.Min(1 + random.Next(8), text.Length - at));
                    break;
                case 2 when at < text.Length:
                    text[at] = "{}[],:\"\\0123456789-+.eEtfnul /*"[random.Next(31)];
                    break;
                case 3 when at < text.Length:
                    // a run of the text again, which often repeats a key in its object
                    var length = Math.Min(1 + random.Next(40), text.Length - at);
                    text.Insert(Math.Min(text.Length, at + length), text.ToString(at, length));
                    break;
                case 4:
                    text.Length = at;
                    break;
                default:
                    text.Insert(at, (char)random.Next(0x20, 0x7f));
                    break;
            }
        }
        return text.ToString();
    }

    private static bool NamesItsReason(string message) =>
        message.Contains("(at $", StringComparison.Ordinal)
        || message.Contains("must be a JSON object or array", StringComparison.Ordinal)
        || message.Contains("over the cap", StringComparison.Ordinal);

    private static string Escaped(string text) => JsonSerializer.Serialize(text);

    [Fact]
    public void MutatedTexts_AreReadOrRefusedWithTheirReason_AndNothingElseEscapes()
    {
        using var scope = new FrameworkScope(Samples[1]);
        var failures = new List<string>();
        var refused = 0;
        for (var i = 0; i < Mutations && failures.Count < 10; i++)
        {
            var text = Mutant(i);
            try
            {
                refused += ReadEveryWay(scope, text) ? 0 : 1;
            }
            catch (Exception e)
            {
                failures.Add($"iteration {i} (seed {Seed + i}): {e.GetType().Name}: {e.Message}\n  text: {Escaped(text)}");
            }
        }

        Assert.True(failures.Count == 0, $"{failures.Count} of {Mutations} mutated texts broke the reader:\n" + string.Join("\n", failures));
        // the loop is only worth its time if it tries both sides
        Assert.InRange(refused, Mutations / 10, Mutations - Mutations / 10);
    }

    /// <summary>Reads <paramref name="text"/> as a tree, a shipped configuration, a new patch and a stored patch; false when the reader refused it.</summary>
    private static bool ReadEveryWay(FrameworkScope scope, string text)
    {
        PropertyTree? tree = null;
        try
        {
            tree = PropertyTree.Parse(text);
        }
        catch (JsonException e) when (NamesItsReason(e.Message))
        {
        }
        if (tree is not null)
        {
            // every part of an accepted tree can be read, copied and compared
            var copy = tree.Clone();
            Assert.True(PropertyTree.Diff(copy, PropertyTree.Parse(tree.ToJson())).IsEmpty);
        }

        // as the shipped configuration
        scope.Host.SetResource(ConfigTools.ConfigResourcePath, text);
        var loadError = scope.Reload();
        Assert.Equal(tree is null, loadError is not null);
        if (loadError is not null) Assert.True(NamesItsReason(loadError.Message), loadError.Message);
        _ = Core.Config.GetConfigNode<SampleConfigNode>();
        _ = Core.Config.GetConfigNode<LoggerConfiguratorConfigNode>();

        // as a new patch, then as the stored patch at the next start
        scope.Host.SetResource(ConfigTools.ConfigResourcePath, Samples[1]);
        Assert.Null(scope.Reload());
        scope.Host.ClearLines();
        var applied = ConfigTools.ApplyPatch(text, permanent: true);
        Assert.Equal(tree is not null, applied);
        if (!applied) Assert.Contains(scope.Messages, m => m.StartsWith("Unable to apply patch.", StringComparison.Ordinal) && NamesItsReason(m));
        // a stored patch damaged on the disk (as UTF-8, lone surrogates replaced, the way files are written)
        if (applied) File.WriteAllBytes(scope.PersistentPath(ConfigTools.LastPatchFileName), Encoding.UTF8.GetBytes(Mutant(text.Length)));
        Assert.Null(scope.Reload());
        _ = Core.Config.GetConfigNode<SampleConfigNode>();
        return tree is not null;
    }
}
