/*
 * Tests the file in which consent decisions are recorded, one JSON object per line under the
 * persistent data folder. Two tests run the service through ConsentHarness with TextsShowingView,
 * whose shown texts end up as a digest in the lines, and read the file back. The last one calls
 * ConsentRecord directly with a folder that cannot be created.
 */
using System.Text.Json;
using Velmora.Consent;
using Velmora.Host;
using Velmora.Tests.Host;

namespace Velmora.Tests.Privacy;

/// <summary>A view that says what it showed, as the privacy popup does.</summary>
public sealed class TextsShowingView : IConsentView, IShownTexts
{
    public static readonly string[] Texts = ["Notice", "Read and accept.", "https://example.test/privacy"];

    /// <summary>
    /// Mask 23 stands for PrivacyPolicy, Analytics, Profiling and Over16YearsOld;
    /// AdvertisingIdentifier, 8, is left out.
    /// </summary>
    public ConsentType SupportedConsentTypes => (ConsentType)23;

    public IReadOnlyList<string> ShownTexts { get; private set; } = [];

    public Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentsStates)
    {
        // Set before the answer is returned, so the texts are there when the service records the
        // decision. Until the first Show the list is empty.
        ShownTexts = Texts;
        return ViewScript.Show(this, consentsStates);
    }
}

[Collection(FrameworkCollection.Name)]
public sealed class ConsentRecordTests : IDisposable
{
    /// <summary>
    /// The service finds a view by the full type name in its node, so renaming or moving the class
    /// means changing this string.
    /// </summary>
    private const string TextsView = "Velmora.Tests.Privacy.TextsShowingView";

    private readonly ConsentHarness _h = new();

    public void Dispose() => _h.Dispose();

    private static string RecordPath => Path.Combine(Application.PersistentDataPath, ConsentRecord.FileName);

    /// <summary>
    /// Parsing line by line also proves that a record does not spread over several lines. Clone
    /// detaches the element from its JsonDocument, which is not kept.
    /// </summary>
    private static List<JsonElement> Lines() =>
        File.ReadAllLines(RecordPath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void EveryAppliedDecision_IsOneLine_WithTheViewAndTheDigestOfWhatItShowed_AndThePlatformsChangesTheirOwn()
    {
        // The harness's platform starts as Granted, so the identifier is not asked for at start
        // and its only line comes from the platform change below.
        _h.Start(ConsentHarness.Node([(23, TextsView, true), (8, ConsentHarness.AdId, true)]));
        _h.Platform.Change(ConsentStatus.Denied);

        var lines = Lines();

        Assert.Equal(
            new[] { ("PrivacyPolicy", "TextsShowingView"), ("Analytics", "TextsShowingView"), ("Profiling", "TextsShowingView"), ("Over16YearsOld", "TextsShowingView"), ("AdvertisingIdentifier", "platform") },
            lines.Select(l => (l.GetProperty("consentType").GetString()!, l.GetProperty("source").GetString()!)));
        var first = lines[0];
        Assert.Equal("Unknown", first.GetProperty("oldStatus").GetString());
        Assert.Equal("Granted", first.GetProperty("newStatus").GetString());
        Assert.Equal(ConsentRecord.Digest(TextsShowingView.Texts), first.GetProperty("shownMd5").GetString());
        // An MD5 digest written in hexadecimal has 32 characters.
        Assert.Equal(32, first.GetProperty("shownMd5").GetString()!.Length);
        Assert.EndsWith("Z", first.GetProperty("utc").GetString(), StringComparison.Ordinal);
        Assert.Equal("Denied", lines[^1].GetProperty("newStatus").GetString());
        // A platform change shows no text, and its line carries the digest of an empty list
        // instead of leaving the property out.
        Assert.Equal(ConsentRecord.Digest([]), lines[^1].GetProperty("shownMd5").GetString());
    }

    [Fact]
    public async Task TheRecordIsOnlyAppended_ARestartsDecisionsFollowTheEarlierOnes()
    {
        _h.Start(ConsentHarness.Node([(23, TextsView, true)]));
        var before = File.ReadAllText(RecordPath);
        ViewScript.Answers["ManagementLikeView"] = ViewScript.Set(ConsentStatus.Denied);
        // This run finds the four types already Granted in the same prefs, so its automatic ask
        // adds no line and what follows comes from the management view.
        _h.Start(ConsentHarness.Node([(23, TextsView, true)], ConsentHarness.Management));

        await _h.Service.OpenConsentManagementAsync();

        var after = File.ReadAllText(RecordPath);
        Assert.StartsWith(before, after, StringComparison.Ordinal);
        // Skips the four lines of the first run, one for each type in mask 23.
        Assert.Contains(Lines().Skip(4), l => l.GetProperty("source").GetString() == "ManagementLikeView" && l.GetProperty("oldStatus").GetString() == "Granted");
    }

    [Fact]
    public void AFolderThatCannotBeWritten_CostsTheRecordWithOneWarning_NeverTheDecision()
    {
        // A regular file stands where a folder would be needed, so creating "record" beneath it
        // fails.
        var blocker = Path.Combine(Application.PersistentDataPath, "blocker");
        Directory.CreateDirectory(Application.PersistentDataPath);
        File.WriteAllText(blocker, "");
        var record = new ConsentRecord(() => Path.Combine(blocker, "record"));

        record.Append(ConsentType.Analytics, ConsentStatus.Unknown, ConsentStatus.Granted, "v", "");
        // The second append fails as the first did, yet it must neither throw nor log a second
        // warning.
        record.Append(ConsentType.Profiling, ConsentStatus.Unknown, ConsentStatus.Granted, "v", "");

        Assert.Single(_h.Messages, m => m.Contains("ConsentRecord cannot append", StringComparison.Ordinal));
    }
}
