/*
 * Checks how Core.Config turns a configuration text into typed ConfigNode objects, and what it
 * logs and returns when the text is absent, broken or of the wrong shape. Each test opens a
 * FrameworkScope around a JSON text, asks the static Core.Config for a node, and compares its
 * fields and the lines in scope.Messages. Core.Config and the ConfigTools flags are static, so a
 * scope has to stay open until the last assert on it. The node class SampleConfigNode also serves
 * the patch and fuzz tests of this namespace.
 */
using Velmora.Tests.Host;
using Velmora.Config;

namespace Velmora.Tests.Configuration;

/// <summary>
/// The initial values are what a node keeps when its data is missing or cannot be read, so the
/// asserts on level 1 depend on them. The field names are the JSON keys.
/// </summary>
public sealed class SampleConfigNode : ConfigNode
{
    /// <summary>
    /// GetConfigNode takes the path from this constant when it is given the class alone. The test
    /// texts use the same key, so both must change together.
    /// </summary>
    public const string ConfigKey = "sample";

    public int level = 1;
    public string label = "default";
    public List<int> steps = new();
    public Dictionary<string, string> names = new();
}

/// <summary>
/// Declares no ConfigKey, so a lookup by class alone has no path to go by and throws.
/// </summary>
public sealed class KeylessNode : ConfigNode
{
    public int value;
}

[Collection(FrameworkCollection.Name)]
public class ConfigNodeTests
{
    [Fact]
    public void Present_KeyIsReadOnceAndTheSameObjectReturned()
    {
        using var scope = new FrameworkScope("""{"sample":{"level":4,"label":"four","steps":[1,2]}}""");

        var first = Core.Config.GetConfigNode<SampleConfigNode>();
        // The class lookup and the path lookup meet at the key "sample", so both must give one
        // shared object and not two copies that could drift apart.
        var second = Core.Config.GetDeserializedPropertyTree<SampleConfigNode>("sample");

        Assert.Same(first, second);
        Assert.Equal((4, "four"), (first.level, first.label));
        Assert.Equal([1, 2], first.steps);
        Assert.True(first.isUpToDateWithConfig);
        Assert.Empty(scope.Messages);
    }

    [Fact]
    public void Absent_KeyGivesOneDefaultObjectAndOneMessage()
    {
        using var scope = new FrameworkScope("{}");

        var first = Core.Config.GetDeserializedPropertyTree<SampleConfigNode>("missing");
        var second = Core.Config.GetDeserializedPropertyTree<SampleConfigNode>("missing");

        Assert.Same(first, second);
        Assert.Equal(1, first.level);
        // Comparing the whole list proves that the second lookup logs nothing: the defaulted
        // object is remembered under its path like one that was read.
        Assert.Equal(["Could not find property tree data under missing. Defaulting values!"], scope.Messages);
    }

    [Fact]
    public void UnresolvablePath_IsReportedAndDefaulted()
    {
        // "a" exists but has no "x", so the path fails at its second step. That is logged first,
        // and the defaulting is logged as a second line.
        using var scope = new FrameworkScope("""{"a":{"b":{}}}""");

        var node = Core.Config.GetDeserializedPropertyTree<SampleConfigNode>("a/x");

        Assert.Equal(1, node.level);
        Assert.Equal(
            ["Requested path a/x cannot be resolved in property tree ", "Could not find property tree data under a/x. Defaulting values!"],
            scope.Messages);
    }

    [Fact]
    public void WrongShape_LogsTheErrorAndDefaults()
    {
        // The text "high" cannot become the int level. The exception is logged, not thrown, and
        // the caller still gets a usable node.
        using var scope = new FrameworkScope("""{"sample":{"level":"high"}}""");

        var node = Core.Config.GetConfigNode<SampleConfigNode>();

        Assert.Equal(1, node.level);
        Assert.StartsWith("Error while deserializing config for key sample:\nSystem.Text.Json.JsonException\n", scope.Messages[0]);
        Assert.EndsWith(". Defaulting values", scope.Messages[0]);
        Assert.Equal("Could not find property tree data under sample. Defaulting values!", scope.Messages[1]);
    }

    [Fact]
    public void NodeWithoutKey_CannotBeAskedForByClass()
    {
        using var scope = new FrameworkScope("{}");

        var error = Assert.Throws<InvalidOperationException>(() => Core.Config.GetConfigNode<KeylessNode>());

        Assert.Equal(
            $"Unable to retrieve config node key for config node of type '{typeof(KeylessNode).FullName}'. Please provide config node explicitly for this type.",
            error.Message);
    }

    [Fact]
    public void LoadConfig_BrokenOrMissingConfigurationLogsAndLeavesDefaults()
    {
        using (var broken = new FrameworkScope("{ not json"))
        {
            // Opening the scope does not throw on broken text: the failure is kept in LoadError,
            // and Reload returns it again.
            Assert.NotNull(broken.LoadError);
            Assert.NotNull(broken.Reload());
            Assert.Contains("Corrupted config file. Check config.json.", broken.Messages);
            Assert.Equal(1, Core.Config.GetConfigNode<SampleConfigNode>().level);
        }

        // Null means that there is no configuration at all, unlike "{}", which is an empty one and
        // loads without a message.
        using var missing = new FrameworkScope(configJson: null);
        missing.Reload();
        Assert.Contains("Local config not found", missing.Messages);
        Assert.False(ConfigTools.IsHashValid);
    }

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 2)]
    public void LoadConfig_PackagedConfigurationInTheApplicationPackage_IsReadWhenAskedFor(bool checkPackaged, int expectedLevel)
    {
        // The two sources differ only in level, 2 here and 5 in the package, so the number read
        // tells which one was used.
        using var scope = new FrameworkScope("""{"sample":{"level":2}}""");
        // The package is an archive, as on a phone: its files are no files of the file system.
        Directory.CreateDirectory(scope.Root);
        // The writer is disposed before the archive, and both before Reload. The archive's
        // directory is written on disposal, so it could not be opened earlier.
        using (var zip = System.IO.Compression.ZipFile.Open(Path.Combine(scope.Root, "packaged"), System.IO.Compression.ZipArchiveMode.Create))
        using (var entry = new StreamWriter(zip.CreateEntry("assets/Core/config.json").Open()))
            entry.Write("""{"sample":{"level":5}}""");
        using var device = new Driftwell.Device.DesktopDevice();
        using var entered = Driftwell.Device.DesktopDevice.Enter(device);
        try
        {
            ConfigTools.CheckStreamingAssets = checkPackaged;
            Assert.Null(scope.Reload());

            Assert.Equal(expectedLevel, Core.Config.GetConfigNode<SampleConfigNode>().level);
        }
        finally
        {
            // The flag is static and would outlive the scope, so it is reset even when an assert
            // fails.
            ConfigTools.CheckStreamingAssets = false;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void IsHashValid_ComparesTheTextDigestWithTheBuilds(bool matching)
    {
        const string json = """{"sample":{}}""";
        // A null expectedHash leaves the scope with a hash that fits the text; the fixed one does
        // not equal the digest of json.
        using var scope = new FrameworkScope(json, expectedHash: matching ? null : "0123456789abcdef0123456789abcdef");

        Assert.Equal(matching, ConfigTools.IsHashValid);
    }
}
