/*
 * Checks how a desktop device opens links and the Wi-Fi settings by starting programs found on a
 * search path. MakePrograms writes scripts into the test's folder and hands that folder to
 * DesktopOpeners.Install; the test then goes through DeviceLinks or DeviceActivity and reads back
 * the outcome with ArgumentsOf, the script's own record, and Lines, the device's log. Install has
 * to come before the device's links are first asked for, since it throws once they exist. The
 * headless test leaves Install out and finds the link in a RecordingUrlOpener instead.
 */
using Driftwell.Device.Activity;
using Driftwell.Device.Desktop;
using Driftwell.Device.Links;

namespace Driftwell.Device.Tests.Desktop;

/// <summary>
/// A window run's device opens links and the Wi-Fi settings with the desktop's programs. The programs here
/// are small scripts in a folder of the test's own, given as the search path: each writes the arguments
/// it was started with, one per line, beside itself.
/// </summary>
public sealed class DesktopOpenersTests : IDisposable
{
    /// <summary>
    /// Upper bound for a started script to leave its file. It is generous because a passing test
    /// stops waiting as soon as the file is there.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The Guid keeps test cases apart: xUnit makes a new instance of the class for each one, so no
    /// case sees another's scripts or argument files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "driftwell-desktop-openers", Guid.NewGuid().ToString("N"));
    private readonly DesktopDevice _device = new();
    private readonly List<string> _lines = new();

    public DesktopOpenersTests()
    {
        Directory.CreateDirectory(_folder);
        _device.Log.ToConsole = false;
        // The list is locked here and in Lines, so a line logged from another thread cannot
        // disturb a test that is reading.
        _device.Log.AddListener(e => { lock (_lines) _lines.Add(e.Message); });
    }

    public void Dispose()
    {
        _device.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private string[] Lines()
    {
        lock (_lines) return _lines.ToArray();
    }

    /// <summary>
    /// The script writes to a ".args.new" file and then renames it, so whoever polls for the
    /// ".args" file finds it complete. Started with no arguments it still creates the file, empty,
    /// which tells "started without arguments" from "not started".
    /// </summary>
    private void Program(string name) =>
        File.WriteAllText(Path.Combine(_folder, name), "#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > \"$0.args.new\"\nmv \"$0.args.new\" \"$0.args\"\n");

    private void MakePrograms(params string[] names)
    {
        foreach (var name in names)
        {
            Program(name);
            // A file written by WriteAllText has no execute bit, and without it the script could
            // not be started. The call is skipped on Windows, where Unix file modes are not
            // supported.
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(Path.Combine(_folder, name), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        // Installed after the scripts are in place. With no names given the folder stays empty,
        // and the openers find no program at all.
        DesktopOpeners.Install(_device, _folder);
    }

    /// <summary>The arguments <paramref name="program"/> was started with, once it wrote them; null when it never did.</summary>
    private string[]? ArgumentsOf(string program)
    {
        var file = Path.Combine(_folder, program + ".args");
        // The script runs as a process of its own, so its file may appear after the opening call
        // has returned. A program that was not started costs the full wait before null comes back.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(file) && waited.Elapsed < Patience) Thread.Yield();
        return File.Exists(file) ? File.ReadAllLines(file) : null;
    }

    /// <summary>
    /// Pairs of the link asked for and the address the opener should receive. In the last pair the
    /// space becomes %20, the backtick %60 and the bar %7C, while the semicolon, dollar sign and
    /// parentheses stay as they are.
    /// </summary>
    public static TheoryData<string, string> Links => new()
    {
        { "https://example.test/page?a=1&b=two", "https://example.test/page?a=1&b=two" },
        // A store link goes to the store's page on its web host, as on the phone.
        { "market://details?id=com.kestrova.reefrescue", $"https://{DeviceLinks.DefaultStoreWebHost}/store/apps/details?id=com.kestrova.reefrescue" },
        // Whatever a link holds reaches the opener as one escaped argument, never a shell's words.
        { "http://example.test/a;touch $(id) `x`|y", "http://example.test/a;touch%20$(id)%20%60x%60%7Cy" },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void ALink_OpensWithTheDesktopsOpener_AsOneArgument(string link, string opened)
    {
        MakePrograms("xdg-open");

        DeviceLinks.For(_device).Open(link);

        // A split argument would show as more than one line in the script's file. A program that
        // never ran counts as an empty list here, which also fails the comparison.
        Assert.Equal([opened], ArgumentsOf("xdg-open") ?? []);
        Assert.Contains($"Opened the link {opened} with xdg-open.", Lines());
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("-v")]
    [InlineData("ftp://example.test/file")]
    [InlineData("example.test/no-scheme")]
    [InlineData("")]
    public void ALinkThatIsNotHttp_IsRefusedWithALine_AndStartsNothing(string link)
    {
        // The opener is installed, so a refusal comes from the link itself and not from a missing
        // program.
        MakePrograms("xdg-open");

        DeviceLinks.For(_device).Open(link);

        Assert.Contains($"Links open in the browser only when they are http or https: '{link}' is not opened.", Lines());
        // Read from the log, as waiting for an argument file that should not appear would take the
        // whole of Patience.
        Assert.DoesNotContain(Lines(), l => l.StartsWith("Opened ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Installed programs, the one expected to start, and its arguments. Dropping the first name
    /// from row to row moves the choice on to the next program.
    /// </summary>
    public static TheoryData<string[], string, string[]> NetworkSettings => new()
    {
        // The first one installed, in the desktop's order.
        { ["gnome-control-center", "nm-connection-editor", "systemsettings"], "gnome-control-center", ["wifi"] },
        { ["nm-connection-editor", "systemsettings"], "nm-connection-editor", [] },
        { ["systemsettings"], "systemsettings", ["kcm_networkmanagement"] },
    };

    [Theory]
    [MemberData(nameof(NetworkSettings))]
    public void TheWifiSettingsIntent_OpensTheFirstNetworkSettingsProgramInstalled(string[] installed, string started, string[] arguments)
    {
        MakePrograms(installed);

        DeviceActivity.For(_device).StartActivity(new LaunchIntent(DesktopSettingsOpener.WifiSettingsAction));

        // The filler text is needed because an empty list is a right answer for
        // nm-connection-editor; falling back to an empty list would let that row pass without a
        // start.
        Assert.Equal(arguments, ArgumentsOf(started) ?? ["(never started)"]);
        // One line and no more: the search stops at the first program found, even when others are
        // installed.
        Assert.Single(Lines(), l => l.StartsWith("Opened ", StringComparison.Ordinal));
        Assert.Equal([DesktopSettingsOpener.WifiSettingsAction], DeviceActivity.For(_device).StartedActions);
    }

    [Fact]
    public void WithoutTheDesktopsPrograms_TheIntentAndTheLinkAreRecordedAndSaidOnceEach()
    {
        MakePrograms();
        var activity = DeviceActivity.For(_device);

        // The second round shows what is said once and what is repeated: both intents are
        // recorded, but the missing programs are reported in the first round alone, so the link
        // ending in 1 is not mentioned in the log.
        for (var i = 0; i < 2; i++)
        {
            activity.StartActivity(new LaunchIntent(DesktopSettingsOpener.WifiSettingsAction));
            DeviceLinks.For(_device).Open("https://example.test/" + i);
        }

        Assert.Equal([DesktopSettingsOpener.WifiSettingsAction, DesktopSettingsOpener.WifiSettingsAction], activity.StartedActions);
        Assert.Single(Lines(), l => l.StartsWith("This desktop has no program to open the network settings (gnome-control-center, nm-connection-editor, systemsettings not found)."));
        Assert.Single(Lines(), l => l.StartsWith("This desktop has no program to open the link https://example.test/0 (xdg-open not found)."));
        Assert.DoesNotContain(Lines(), l => l.Contains("example.test/1"));
    }

    [Fact]
    public void AnIntentWithoutADesktopScreen_IsRecordedAndSaid_AndStartsNothing()
    {
        // Programs for both the settings and links are there, so nothing starts because the intent
        // has no screen, not because a program is missing.
        MakePrograms("gnome-control-center", "xdg-open");

        DeviceActivity.For(_device).StartActivity(new LaunchIntent("android.settings.BLUETOOTH_SETTINGS"));

        Assert.Equal(["android.settings.BLUETOOTH_SETTINGS"], DeviceActivity.For(_device).StartedActions);
        Assert.Contains("The desktop has no screen for the intent android.settings.BLUETOOTH_SETTINGS.", Lines());
        Assert.DoesNotContain(Lines(), l => l.StartsWith("Opened ", StringComparison.Ordinal));
    }

    [Fact]
    public void GivenToADeviceWhoseLinksAreMadeAlready_TheOpenersRefuse()
    {
        // Asking for the device's links creates them with the opener they will keep, which is too
        // late for Install.
        DeviceLinks.For(_device).Open("https://example.test/");

        Assert.Throws<InvalidOperationException>(() => DesktopOpeners.Install(_device, _folder));
    }

    [Fact]
    public void AProgramThatCannotStart_IsSaid_NotThrown()
    {
        // On the search path, but not executable.
        Program("xdg-open");
        // Install is called directly, because MakePrograms would set the execute bit and the start
        // would succeed.
        DesktopOpeners.Install(_device, _folder);

        DeviceLinks.For(_device).Open("https://example.test/");

        // Matched by its beginning, since the text after the colon is the reason for the failure
        // and differs between systems.
        Assert.Contains(Lines(), l => l.StartsWith($"Could not open the link https://example.test/ with {Path.Combine(_folder, "xdg-open")}: "));
    }

    [Fact]
    public void AHeadlessDevice_RecordsTheLinkAndTheIntent_AndStartsNothing()
    {
        // The script exists but Install is not called, so the device has no way to it.
        Program("xdg-open");

        DeviceActivity.For(_device).StartActivity(new LaunchIntent(DesktopSettingsOpener.WifiSettingsAction));
        DeviceLinks.For(_device).Open("https://example.test/");

        Assert.Equal([DesktopSettingsOpener.WifiSettingsAction], DeviceActivity.For(_device).StartedActions);
        // Shared gives back the DeviceLinks the device already holds. If there were none, the
        // factory would make one with an empty record and the comparison would fail.
        Assert.Equal(["https://example.test/"], ((RecordingUrlOpener)_device.Shared(() => new DeviceLinks(new RecordingUrlOpener())).Opener).Opened);
    }
}
