/*
 * Tests how the configuration is loaded, patched and reloaded, and how start-up and the logger
 * depend on it. One table of unreadable texts is used three ways: as the shipped configuration it
 * makes start-up fail, as the stored patch it is dropped and loading goes on, and as a new patch
 * it is refused with nothing changed. The other tests cover the size cap and the logger, whose
 * creation and configuration are tied to the loading of the configuration itself. FrameworkScope
 * supplies the shipped text, files, preferences and captured log lines.
 */
using System.Reflection;
using Velmora.Config;
using Velmora.FilteredLoggerConfigurator;
using Velmora.Tests.Configuration.Fixtures;
using Velmora.Tests.Host;

namespace Velmora.Tests.Configuration;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because the configuration,
/// the size cap and the logger are static state.
/// </summary>
[Collection(FrameworkCollection.Name)]
public class ConfigLoadTests
{
    private const string Shipped = """{"sample":{"level":1,"label":"shipped"}}""";
    private const string CorruptedLine = "Corrupted config file. Check config.json.";

    private sealed class NoCore
    {
    }

    /// <summary>Texts no part of the configuration may be, and a piece of the reason each is refused with.</summary>
    public static TheoryData<string, string> UnreadableTexts => new()
    {
        { """{"diagnostics":{},"diagnostics":{}}""", "\"diagnostics\" appears more than once" },
        { """{"sample":{"level":1,"level":2}}""", "\"level\" appears more than once in one object. (at $.sample.level)" },
        { """{"list":[{"a":1,"a":1}]}""", "(at $.list.0.a)" },
        { """{"sample":{"label":"\ud800"}}""", "lone surrogate" },
        { """{"sample":{"label":"x\udc00y"}}""", "lone surrogate" },
        { """{"\ud800":1}""", "lone surrogate" },
        { "{ this is not json", "invalid start of a property name" },
        { """{"a":1}}""", "after a single JSON value" },
        { "5", "must be a JSON object or array, not a number" },
        { "", "does not contain any JSON tokens" },
        { new string('[', 100) + new string(']', 100), "maximum configured depth of 64" },
        { new string(' ', ConfigTools.DefaultMaxTextBytes) + "{}", $"over the cap of {ConfigTools.DefaultMaxTextBytes} bytes" },
    };

    /// <summary>
    /// Looked up on each use, so that after a reload it gives the node of the current
    /// configuration, not of the one before.
    /// </summary>
    private static SampleConfigNode Node => Core.Config.GetConfigNode<SampleConfigNode>();

    /// <summary>
    /// Clears the journal and the log first, so what is found afterwards belongs to this start. The
    /// result stays null if the callback has not run by the time Initialize returns, and both
    /// Assert.True and Assert.False reject null.
    /// </summary>
    private static (bool? Result, int Failed, CoreInitializer Core) StartUp(FrameworkScope scope)
    {
        Journal.Entries.Clear();
        scope.Host.ClearLines();
        var core = new CoreInitializer(typeof(NoCore), () => [typeof(AlphaService)]);
        var failed = 0;
        core.InitializationFailed += () => failed++;
        bool? result = null;
        core.Initialize(r => result = r);
        return (result, failed, core);
    }

    /// <summary>
    /// Of the table's rows, the nested arrays go 100 deep against a limit of 64, and the padded
    /// "{}" is two bytes over the cap, so blanks count towards the size.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableTexts))]
    public void ShippedText_Unreadable_IsCorruptedAndStartUpFailsThroughItsResultAndEvents(string text, string reason)
    {
        using var scope = new FrameworkScope(text);
        scope.Host.ClearLines();

        // Reload returns the error instead of throwing it, and null when the load succeeded.
        var error = scope.Reload();

        Assert.NotNull(error);
        Assert.Contains(reason, error.Message);
        Assert.Contains(CorruptedLine, scope.Messages);
        // After a failed load the configuration is an empty root, not a partly read one.
        Assert.Empty(Core.Config.Root.PropertyTrees);

        var (result, failed, core) = StartUp(scope);

        Assert.False(result);
        Assert.Equal(1, failed);
        Assert.False(core.IsInitializing);
        // An empty journal shows that start-up stopped before a service recorded anything.
        Assert.Empty(Journal.Entries);
        Assert.Contains(scope.Messages, m => m.StartsWith("Core initialization failed. The configuration could not be read: ", StringComparison.Ordinal) && m.Contains(reason));
    }

    [Theory]
    [MemberData(nameof(UnreadableTexts))]
    public void StoredPatch_Unreadable_IsDroppedWithItsCounterPatchAndStartUpGoesOn(string text, string reason)
    {
        using var scope = new FrameworkScope(Shipped);
        // A good permanent patch goes in first, so the counter-patch and the preference keys
        // exist; only then is the patch file overwritten with the bad text.
        Assert.True(ConfigTools.ApplyPatch("""{"sample":{"label":"patched"}}""", permanent: true));
        File.WriteAllText(scope.PersistentPath(ConfigTools.LastPatchFileName), text);
        scope.Host.ClearLines();

        // A bad stored patch is no load error, unlike a bad shipped text: the shipped
        // configuration is still usable, so start-up must succeed.
        Assert.Null(scope.Reload());

        Assert.Equal("shipped", Node.label);
        Assert.Contains(scope.Messages, m => m.StartsWith("The stored config patch cannot be read and is dropped with its counter-patch: ", StringComparison.Ordinal) && m.Contains(reason));
        Assert.False(File.Exists(scope.PersistentPath(ConfigTools.LastPatchFileName)));
        Assert.False(File.Exists(scope.PersistentPath(ConfigTools.LastCounterPatchFileName)));
        Assert.False(scope.Prefs.HasKey(ConfigTools.PatchedConfigHashKey));
        Assert.False(scope.Prefs.HasKey(ConfigTools.LastPatchIdKey));
        Assert.True(StartUp(scope).Result);
    }

    [Theory]
    [MemberData(nameof(UnreadableTexts))]
    public void NewPatch_Unreadable_IsRefusedWithItsReasonAndChangesNothing(string text, string reason)
    {
        using var scope = new FrameworkScope(Shipped);
        var before = Core.Config.Root.ToJson();

        // Tried as a permanent and as a temporary patch, since both must refuse the text before
        // changing anything.
        Assert.False(ConfigTools.ApplyPatch(text, permanent: true));
        Assert.False(ConfigTools.ApplyPatch(text, permanent: false));

        Assert.Equal(before, Core.Config.Root.ToJson());
        Assert.All(scope.Messages, m => Assert.StartsWith("Unable to apply patch. ", m));
        Assert.All(scope.Messages, m => Assert.Contains(reason, m));
        // One line per refused call. The count also gives the two checks above their force, as
        // Assert.All passes on an empty list.
        Assert.Equal(2, scope.Messages.Count);
        Assert.False(File.Exists(scope.PersistentPath(ConfigTools.LastPatchFileName)));
    }

    [Fact]
    public void SizeCap_IsASettingOfTheConfigurationTools()
    {
        using var scope = new FrameworkScope(Shipped);
        var patch = """{"sample":{"label":"a label longer than the cap"}}""";
        // The texts are plain ASCII, so their length equals their size in bytes. The patch has 50:
        // a cap of 49 refuses it and a cap of 50 lets it through, so the limit is inclusive. The
        // shipped text has 40 and is refused at 39.
        ConfigTools.MaxTextBytes = patch.Length - 1;
        try
        {
            Assert.False(ConfigTools.ApplyPatch(patch, permanent: false));
            ConfigTools.MaxTextBytes = Shipped.Length - 1;
            Assert.NotNull(scope.Reload());
            ConfigTools.MaxTextBytes = patch.Length;
            Assert.Null(scope.Reload());
            Assert.True(ConfigTools.ApplyPatch(patch, permanent: false));
        }
        finally
        {
            // The cap is static and would otherwise stay small for the tests that run after this
            // one.
            ConfigTools.MaxTextBytes = ConfigTools.DefaultMaxTextBytes;
        }
        Assert.Equal("a label longer than the cap", Node.label);
    }

    /// <summary>What a process that has logged nothing yet has: no logger, no configuration.</summary>
    private static void ForgetLoggerAndConfiguration()
    {
        // Both fields are private and found by name; the null checks make a renamed field fail
        // here instead of letting the test run without the reset.
        var logger = typeof(Log).GetField("_logger", BindingFlags.NonPublic | BindingFlags.Static);
        var config = typeof(ConfigTools).GetField("_config", BindingFlags.NonPublic | BindingFlags.Static);
        Assert.NotNull(logger);
        Assert.NotNull(config);
        logger.SetValue(null, null);
        config.SetValue(null, null);
    }

    /// <summary>
    /// Each row provokes a warning during loading: the first through a digest that does not match
    /// the text, the second through a missing shipped configuration.
    /// </summary>
    [Theory]
    [InlineData("""{"logger":{"devBuildFilterSettings":{"typeFilter":7}}}""", "Shipped config digest ")]
    [InlineData(null, "Local config not found")]
    public void FirstLoad_WhoseFirstLineCreatesTheLogger_RunsOnceAndTheLoggerGetsTheLiveNode(string? shipped, string warning)
    {
        using var scope = new FrameworkScope(shipped, expectedHash: "a digest of another text");
        ForgetLoggerAndConfiguration();
        scope.Host.ClearLines();

        // The warning is logged while the configuration is still loading, and it creates the
        // logger, which uses a node of that same configuration. That must not start a second load,
        // so the warning may appear only once, and the logger must hold the very node that callers
        // get.
        scope.Reload();

        Assert.Single(scope.Messages, m => m.StartsWith(warning, StringComparison.Ordinal));
        var live = Core.Config.GetConfigNode<LoggerConfiguratorConfigNode>();
        Assert.Same(live, Assert.Single(Log.Logger.OutputConfigurations).config);
    }

    [Fact]
    public void Reload_HandsTheLoggerTheNodeOfTheNewConfiguration()
    {
        using var scope = new FrameworkScope("""{"logger":{"devBuildFilterSettings":{"typeFilter":4}}}""");
        // Replaces the shipped text only; the running configuration and logger are expected to
        // follow at Reload.
        scope.Host.SetResource(ConfigTools.ConfigResourcePath, """{"logger":{"devBuildFilterSettings":{"typeFilter":2}}}""");

        scope.Reload();
        Log.Warning("shown");
        Log.Error("hidden");

        // The warning passes the reloaded filter and the error does not, so the logger works by
        // the new node's settings.
        Assert.Equal(["shown"], scope.Messages.Where(m => m is "shown" or "hidden"));
        Assert.Same(Core.Config.GetConfigNode<LoggerConfiguratorConfigNode>(), Assert.Single(Log.Logger.OutputConfigurations).config);
    }
}
