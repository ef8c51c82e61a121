using System.Text;
using Driftwell.Game.Replay;
using Xunit.Abstractions;

namespace Driftwell.Game.Tests.Replay;

/// <summary>
/// Mutations of good replay input, the same on every machine (a fixed seed and count): the reader takes
/// each one or refuses it with the line and a reason of its own, and nothing else ever leaves it.
/// </summary>
public sealed class ReplayReaderFuzzTests(ITestOutputHelper output)
{
    private const int Seed = 20261224;
    private const int Cases = 20_000;

    /// <summary>Bytes and texts that make readers stumble: JSON punctuation, broken UTF-8, escapes of no character, numbers at the edges.</summary>
    private static readonly byte[][] Tokens =
    [
        .. new[]
        {
            "\"", "\\", "{", "}", "[", "]", ":", ",", "-", ".", "e", "0", "9", " ", "\n", "\r", "\t",
            "\"\\ud800\"", "\\udc00", "\"\\ud83d\\ude00\"", "\\u0000", "\"\\u", "1e39", "-1e-45", "1e30", "NaN", "Infinity",
            "-0", "null", "true", "false", "\"\"", "\"t\"", "\"x\"", "\"y\"", "\"click\"", "\"dump\"", "\"pointer\"",
            "\"joystick\"", "\"down\"", "\"up\"", "{\"t\":", "[0,0]", "é", "\U0001D11E", "\uFEFF",
            new string('[', 200), new string('{', 70), "12345678901234567890123456789",
        }.Select(Encoding.UTF8.GetBytes),
        [0x00], [0xFF], [0xC3], [0xED, 0xA0, 0x80], [0xC0, 0xAF], [0x80], [0xF4, 0x90, 0x80, 0x80], [0xEF, 0xBB, 0xBF],
    ];

    [Fact]
    public void MutatedInput_IsReadOrRefusedWithItsLine_NeverThrowsAnythingElse()
    {
        var example = File.ReadAllBytes(Path.Combine(ReplayRun.Examples, "replay-first-trip.jsonl"));
        var lines = SplitLines(example);
        var random = new Random(Seed);
        int accepted = 0, refused = 0;
        var crashes = new List<string>();
        for (var i = 0; i < Cases; i++)
        {
            // Half the cases mutate one line (the error is then alone on it), half the whole file.
            var input = random.Next(2) == 0 ? lines[random.Next(lines.Length)].ToList() : example.ToList();
            var mutations = 1 + random.Next(4);
            for (var m = 0; m < mutations; m++) Mutate(input, random);
            var bytes = input.ToArray();
            try
            {
                ReplayScript.Parse(bytes, "fuzz");
                accepted++;
            }
            catch (ReplayScriptException e) when (e.InnerException is null && e.Line >= 1 && e.Line <= LineCount(bytes) && e.Problem.Length > 0)
            {
                refused++;
            }
            catch (Exception e)
            {
                // A refusal through the reader's last-resort net counts too: it names no reason of its own.
                crashes.Add($"case {i}: {e.GetType().Name}: {e.Message} (inner: {e.InnerException?.GetType().Name ?? "none"}) on {Show(bytes)}");
            }
        }
        output.WriteLine($"seed {Seed}: {Cases} inputs, {accepted} read, {refused} refused, {crashes.Count} crashes");
        Assert.True(crashes.Count == 0,
            $"seed {Seed}, {Cases} cases: {crashes.Count} inputs escaped the reader's own refusals:\n" + string.Join("\n", crashes.Take(10)));
        // The mutations reach both sides: a loop whose inputs all fail (or all pass) tests nothing.
        Assert.InRange(accepted, Cases / 100, Cases - Cases / 10);
    }

    private static void Mutate(List<byte> input, Random random)
    {
        var at = random.Next(input.Count + 1);
        switch (random.Next(6))
        {
            case 0 when input.Count > 0:
                at = Math.Min(at, input.Count - 1);
                input[at] ^= (byte)(1 << random.Next(8));
                break;
            case 1 when input.Count > 0:
                at = Math.Min(at, input.Count - 1);
                input.RemoveAt(at);
                input.InsertRange(at, Tokens[random.Next(Tokens.Length)]);
                break;
            case 2:
                input.InsertRange(at, Tokens[random.Next(Tokens.Length)]);
                break;
            case 3:
                input.RemoveRange(Math.Min(at, input.Count), Math.Min(random.Next(1, 12), input.Count - Math.Min(at, input.Count)));
                break;
            case 4 when input.Count > 0:
                at = Math.Min(at, input.Count - 1);
                var length = Math.Min(random.Next(1, 40), input.Count - at);
                input.InsertRange(random.Next(input.Count + 1), input.GetRange(at, length));
                break;
            default:
                // Two lines change places: times go out of order, or a good line follows a bad one.
                var lines = SplitLines(input.ToArray());
                if (lines.Length < 2) goto case 2;
                var a = random.Next(lines.Length);
                var b = random.Next(lines.Length);
                (lines[a], lines[b]) = (lines[b], lines[a]);
                input.Clear();
                for (var k = 0; k < lines.Length; k++)
                {
                    if (k > 0) input.Add((byte)'\n');
                    input.AddRange(lines[k]);
                }
                break;
        }
    }

    private static byte[][] SplitLines(byte[] bytes)
    {
        var lines = new List<byte[]>();
        var start = 0;
        for (var i = 0; i <= bytes.Length; i++)
        {
            if (i < bytes.Length && bytes[i] != (byte)'\n') continue;
            lines.Add(bytes[start..i]);
            start = i + 1;
        }
        return [.. lines];
    }

    private static int LineCount(byte[] bytes) => bytes.Count(b => b == (byte)'\n') + 1;

    /// <summary>The input with every byte outside printable ASCII as \xNN (cut short when long).</summary>
    private static string Show(byte[] bytes)
    {
        var text = new StringBuilder("\"");
        foreach (var b in bytes.Take(300))
            text.Append(b is >= 0x20 and < 0x7F and not (byte)'"' and not (byte)'\\' ? ((char)b).ToString() : $"\\x{b:X2}");
        return text.Append(bytes.Length > 300 ? "\"..." : "\"").ToString();
    }
}
