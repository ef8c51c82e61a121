using System.Diagnostics;
using System.Text.Json;

namespace Driftwell.App.Tests;

/// <summary>
/// The shipped configuration's start-up ask, through the app: a first start puts the privacy popup up,
/// its answer is kept in the data folder, and a later start on that folder asks no more. The program
/// runs as its own process, as a player starts it: no test runner's threads under its asks.
/// </summary>
public sealed class FirstStartConsentTests : IDisposable
{
    private const string AskLine = "ConsentService AskForConsentAsync for type PrivacyPolicy, Analytics, Profiling, Over16YearsOld using view PrivacyPolicyView.";
    private const string GrantedLine = "ConsentService ApplyConsentStatusChange consent type 'PrivacyPolicy' status changed from 'Unknown' to 'Granted'.";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "driftwell-app-tests", Guid.NewGuid().ToString("N"));

    public FirstStartConsentTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>One replay run on the test's data folder; the log lines of its dump and the game time of its "later" snapshot.</summary>
    private (List<string> Log, float GameTime) Run(string name, string events, params string[] more)
    {
        var input = Path.Combine(_root, name + ".jsonl");
        var dump = Path.Combine(_root, name + ".json");
        File.WriteAllText(input, events + "{\"t\":0.5,\"dump\":\"later\"}\n");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string[] args = [Path.Combine(AppContext.BaseDirectory, "Driftwell.dll"), "--headless", "--seed", "3", "--input", input, "--dump", dump,
            "--data-dir", Path.Combine(_root, "data"), "--cache-dir", Path.Combine(_root, "cache"), .. more];
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using (var child = Process.Start(start)!)
        {
            var output = child.StandardOutput.ReadToEndAsync();
            var errors = child.StandardError.ReadToEndAsync();
            if (!child.WaitForExit(TimeSpan.FromMinutes(1))) child.Kill(entireProcessTree: true);
            child.WaitForExit();
            Assert.True(child.ExitCode == 0, errors.Result + output.Result);
        }
        using var doc = JsonDocument.Parse(File.ReadAllBytes(dump));
        var log = doc.RootElement.EnumerateArray().SelectMany(s => s.GetProperty("log").EnumerateArray()).Select(l => l.GetString()!).ToList();
        return (log, doc.RootElement[0].GetProperty("t").GetSingle());
    }

    [Fact]
    public void TheFirstStartAsks_AcceptingKeepsTheDecision_AndTheNextStartAsksNoMore()
    {
        var (first, firstTime) = Run("first", "{\"t\":0.0,\"click\":\"privacy.accept\"}\n");
        Assert.Contains(first, l => l.EndsWith(AskLine, StringComparison.Ordinal));
        Assert.Contains(first, l => l.EndsWith(GrantedLine, StringComparison.Ordinal));

        var (second, secondTime) = Run("second", "");
        Assert.DoesNotContain(second, l => l.Contains("AskForConsentAsync", StringComparison.Ordinal));
        // The popup's pause cost the first run no game time: it was answered between two frames.
        Assert.Equal(secondTime, firstTime);
    }

    public static TheoryData<string[], string> Locales => new()
    {
        { [], "privacy policy https://driftwell.example/privacy, terms https://driftwell.example/terms." },
        { ["--locale", "de_DE"], "privacy policy https://driftwell.example/de/datenschutz, terms https://driftwell.example/de/nutzungsbedingungen." },
        { ["--device", "locale=de_CH"], "privacy policy https://driftwell.example/de/datenschutz, terms https://driftwell.example/de/nutzungsbedingungen." },
        { ["--locale", "fr_FR"], "privacy policy https://driftwell.example/privacy, terms https://driftwell.example/terms." },
    };

    /// <summary>A replay's device is en_US unless the command line says otherwise; the links follow its language.</summary>
    [Theory]
    [MemberData(nameof(Locales))]
    public void ThePopupsLinks_FollowTheLanguageTheCommandLineGivesTheDevice(string[] args, string links)
    {
        var (log, _) = Run("links", "", args);

        Assert.Contains(log, l => l.EndsWith("Privacy popup up: \"Important Notice\", " + links, StringComparison.Ordinal));
    }

    /// <summary>The switch flipped mid-run reaches the consent service, which records the platform's change.</summary>
    [Fact]
    public void LimitAdTrackingFlippedWhileRunning_IsRecordedAsThePlatformsDecision()
    {
        Run("flip", "{\"t\":0.0,\"click\":\"privacy.accept\"}\n{\"t\":0.3,\"device\":\"limitAdTracking=true\"}\n");

        var record = File.ReadAllLines(Path.Combine(_root, "data", "consent-record.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Contains(record, l => l.GetProperty("consentType").GetString() == "PrivacyPolicy" && l.GetProperty("source").GetString() == "PrivacyPolicyView");
        var last = record[^1];
        Assert.Equal(("AdvertisingIdentifier", "Granted", "Denied", "platform"),
            (last.GetProperty("consentType").GetString(), last.GetProperty("oldStatus").GetString(), last.GetProperty("newStatus").GetString(), last.GetProperty("source").GetString()));
    }

    [Fact]
    public void APopupLeftWithoutAccepting_StoresNothing_AndTheNextStartAsksAgain()
    {
        var (first, firstTime) = Run("first", "{\"t\":0.0,\"click\":\"privacy.outside\"}\n");
        Assert.Contains(first, l => l.EndsWith(AskLine, StringComparison.Ordinal));
        Assert.DoesNotContain(first, l => l.Contains("status changed", StringComparison.Ordinal));
        // Still up: game time stopped in the first frames, when the popup came up.
        Assert.InRange(firstTime, 0f, 0.25f);

        var (second, _) = Run("second", "{\"t\":0.0,\"click\":\"privacy.accept\"}\n");
        Assert.Contains(second, l => l.EndsWith(AskLine, StringComparison.Ordinal));
        Assert.Contains(second, l => l.EndsWith(GrantedLine, StringComparison.Ordinal));
    }

    private const string OpenSettings = "{\"t\":0.0,\"click\":\"privacy.accept\"}\n{\"t\":0.1,\"click\":\"privacyButton\"}\n";

    private List<JsonElement> Record() =>
        File.ReadAllLines(Path.Combine(_root, "data", "consent-record.jsonl")).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    /// <summary>
    /// The idle screen's privacy button opens the settings; one tap on analytics withdraws it: announced
    /// once, recorded as the settings' decision, and stored, so the next start's settings open on it.
    /// </summary>
    [Fact]
    public void WithdrawingAnalyticsInTheSettings_IsAnnouncedOnceRecordedAndStored()
    {
        var (first, _) = Run("withdraw", OpenSettings + "{\"t\":0.2,\"click\":\"privacy.settings.analytics\"}\n{\"t\":0.3,\"click\":\"privacy.settings.done\"}\n");

        Assert.Single(first, l => l.EndsWith("ConsentService ApplyConsentStatusChange consent type 'Analytics' status changed from 'Granted' to 'Denied'.", StringComparison.Ordinal));
        var last = Record()[^1];
        Assert.Equal(("Analytics", "Granted", "Denied", "PrivacySettingsView"),
            (last.GetProperty("consentType").GetString(), last.GetProperty("oldStatus").GetString(), last.GetProperty("newStatus").GetString(), last.GetProperty("source").GetString()));
        Assert.Single(Record(), l => l.GetProperty("source").GetString() == "PrivacySettingsView");

        var (second, _) = Run("reopen", "{\"t\":0.1,\"click\":\"privacyButton\"}\n{\"t\":0.3,\"click\":\"privacy.settings.done\"}\n");
        Assert.Contains(second, l => l.EndsWith("Privacy settings closed: analytics Denied, profiling Granted.", StringComparison.Ordinal));
        Assert.DoesNotContain(second, l => l.Contains("status changed", StringComparison.Ordinal));
    }

    /// <summary>The settings show the platform's advertising-identifier status and hand it back as it came, switching or not.</summary>
    [Theory]
    [InlineData("true")]
    [InlineData("false")]
    public void TheSettings_LeaveThePlatformsAdvertisingIdentifierAsItIs(string limitAdTracking)
    {
        Run("adid", OpenSettings + "{\"t\":0.2,\"click\":\"privacy.settings.profiling\"}\n{\"t\":0.3,\"click\":\"privacy.settings.done\"}\n",
            "--device", "limitAdTracking=" + limitAdTracking);

        var fromSettings = Record().Where(l => l.GetProperty("source").GetString() == "PrivacySettingsView").ToList();
        Assert.Equal(["Profiling"], fromSettings.Select(l => l.GetProperty("consentType").GetString()));
    }
}
