/*
 * Checks how a device profile is created, read, changed by key and applied to a device.
 * LoadOrCreate writes the defaults when the folder has no profile and otherwise reads the file,
 * falling back to the defaults with a warning when the content is not usable. With changes one
 * setting from text, and ApplyTo hands the values to the device's locale and advertising settings.
 * The tests share a temporary folder and a log whose messages are collected, so silence can be
 * checked as well as warnings.
 */
using Driftwell.Device.Advertisements;
using Driftwell.Device.Locale;
using Driftwell.Device.Profile;
using Driftwell.Engine;

namespace Driftwell.Device.Tests.Profile;

public sealed class DeviceProfileTests : IDisposable
{
    /// <summary>
    /// The "device" folder is one level below the unique one and does not exist at first, so the
    /// first load has to create it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "driftwell-profile-tests", Guid.NewGuid().ToString("N"), "device");
    private readonly EngineLog _log = new() { ToConsole = false };
    private readonly List<string> _warnings = new();

    /// <summary>
    /// Messages are kept whatever their level, so the checks for none and for exactly one cover
    /// everything the listener hears.
    /// </summary>
    public DeviceProfileTests() => _log.AddListener(e => _warnings.Add(e.Message));

    public void Dispose()
    {
        // Goes up to the unique folder, so that it is removed along with "device" inside it.
        var root = Path.GetDirectoryName(_folder)!;
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    private string FilePath => Path.Combine(_folder, DeviceProfile.FileName);

    [Fact]
    public void TheFirstRun_WritesTheDefaults_WhichTheNextRunReadsBack()
    {
        // The folder is missing here, so this call returns the defaults and also writes them.
        Assert.Equal(DeviceProfile.Default, DeviceProfile.LoadOrCreate(_folder, _log));
        var written = File.ReadAllText(FilePath);
        Assert.Contains("\"advertisingIdentifierSupported\": true", written, StringComparison.Ordinal);

        // The store's private key setting is left out of the file the defaults produce.
        Assert.DoesNotContain(DeviceProfile.StorePrivateKeyKey, written, StringComparison.Ordinal);

        // Values unlike the defaults prove the file is read. The "future" key is not a known
        // setting, and must be passed over without a warning.
        File.WriteAllText(FilePath, "{ \"locale\": \"de_DE\", \"limitAdTracking\": true, \"advertisingIdentifierSupported\": false, \"dpi\": 420, \"conversion\": \"non-organic\", \"mediaSource\": \"ads\", \"future\": 1 }");

        // Profiles compare by value, so settings the file does not name must equal their defaults
        // too.
        Assert.Equal(new DeviceProfile { Locale = "de_DE", LimitAdTracking = true, AdvertisingIdentifierSupported = false, Dpi = 420, Conversion = "non-organic", MediaSource = "ads" },
            DeviceProfile.LoadOrCreate(_folder, _log));
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// Each row is a file's content and a piece of the warning it must cause. The rows cover broken
    /// JSON, a list in place of an object, values of the wrong JSON type such as "420" for a
    /// number, and values of the right type that are out of range, such as a dpi of 0.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "not json {", "not JSON" },
        { "[1, 2]", "not a JSON object" },
        { "{ \"locale\": 5 }", "\"locale\" is 5" },
        { "{ \"limitAdTracking\": \"true\" }", "\"limitAdTracking\" is \"true\"" },
        { "{ \"advertisingIdentifierSupported\": 1 }", "\"advertisingIdentifierSupported\" is 1" },
        { "{ \"locale\": \"C\" }", "\"locale\" is a locale such as de_DE" },
        { "{ \"dpi\": \"420\" }", "\"dpi\" is \"420\"" },
        { "{ \"dpi\": 0 }", "\"dpi\" is a number above 0" },
        { "{ \"conversion\": \"paid\" }", "\"conversion\" is organic or non-organic" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AFileThatIsNotUsable_GivesTheDefaults_OneWarning_AndIsLeftAsItWas(string content, string problem)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, content);

        // One bad value costs the whole file: the result is the full set of defaults.
        Assert.Equal(DeviceProfile.Default, DeviceProfile.LoadOrCreate(_folder, _log));

        var warning = Assert.Single(_warnings);
        Assert.Contains(problem, warning, StringComparison.Ordinal);
        // The file must not be replaced by the defaults, so a user can still correct the slip in
        // it.
        Assert.Equal(content, File.ReadAllText(FilePath));
    }

    /// <summary>
    /// Each row is a key, its value as text and the profile expected from the defaults, or null
    /// where the setting must be refused. Booleans are "true" or "false", so "yes" and "1" are
    /// refused. An empty locale is accepted and equals the default, while "screen" is an unknown
    /// key.
    /// </summary>
    public static TheoryData<string, string, DeviceProfile?> Settings => new()
    {
        { "locale", "pt_BR", new DeviceProfile { Locale = "pt_BR" } },
        { "locale", "", DeviceProfile.Default },
        { "limitAdTracking", "true", new DeviceProfile { LimitAdTracking = true } },
        { "advertisingIdentifierSupported", "false", new DeviceProfile { AdvertisingIdentifierSupported = false } },
        { "limitAdTracking", "yes", null },
        { "locale", "POSIX", null },
        { "dpi", "420", new DeviceProfile { Dpi = 420 } },
        { "dpi", "-1", null },
        { "attributionDelaySeconds", "12.5", new DeviceProfile { AttributionDelaySeconds = 12.5 } },
        { "advertisingAnswerDelaySeconds", "1.5", new DeviceProfile { AdvertisingAnswerDelaySeconds = 1.5 } },
        { "advertisingAnswerDelaySeconds", "-1", null },
        { "conversion", "non-organic", new DeviceProfile { Conversion = "non-organic" } },
        { "campaign", "winter", new DeviceProfile { Campaign = "winter" } },
        { "debug.purchase.tamsu", "enabled", new DeviceProfile { DebugPurchase = "enabled" } },
        { "deferPurchases", "true", new DeviceProfile { DeferPurchases = true } },
        { "deferPurchases", "1", null },
        { "screen", "7", null },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void ASettingByKey_ChangesThatOne_OrSaysWhatIsWrong(string key, string value, DeviceProfile? expected)
    {
        // A refused setting throws ArgumentException; it does not quietly return the profile
        // unchanged.
        if (expected is null) Assert.Throws<ArgumentException>(() => DeviceProfile.Default.With(key, value));
        else Assert.Equal(expected, DeviceProfile.Default.With(key, value));
    }

    [Fact]
    public void Applied_TheDeviceHasItsLocaleAndAdvertisingSettings()
    {
        using var device = new DesktopDevice();
        device.Log.ToConsole = false;

        // Each value differs from an untouched profile, and the folder and seed come from the
        // caller, not from the profile.
        new DeviceProfile { Locale = "de_AT", LimitAdTracking = true, AdvertisingIdentifierSupported = false, AdvertisingAnswerDelaySeconds = 2.5 }.ApplyTo(device, _folder, seed: 9);

        Assert.Equal(("de", "AT"), DesktopLocale.For(device).Current());
        var advertising = AdvertisingSettings.For(device);
        Assert.True(advertising.LimitAdTracking);
        Assert.False(advertising.IdentifierSupported);
        // The profile holds a double and the settings a float; 2.5 is exact in both, so plain
        // equality works.
        Assert.Equal(2.5f, advertising.AnswerDelaySeconds);
        Assert.Equal(_folder, advertising.Folder);
        Assert.Equal(9, advertising.Seed);
    }
}
