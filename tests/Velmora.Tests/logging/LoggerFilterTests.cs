/*
 * Checks which messages reach an output, given its severity filter, its categories and their
 * minimum priority. The category depends on who calls the logger, so messages are sent through
 * emitter classes that live in different namespaces, chosen by name in the Emit helper. The
 * configurations come in through a TestLoader, and the recording outputs show what was accepted.
 * Tests that count messages or builder runs disable the built-in output to keep it out of the
 * result.
 */
using Velmora.FilteredLogger;
using Velmora.Consent;
using Velmora.CrossPromo;
using Velmora.CrossPromo.Nimb;

namespace Velmora.Tests.Logging;

public class LoggerFilterTests
{
    /// <summary>
    /// Gives a logger whose only configuration holds these categories, along with its output.
    /// AutogenerateCategories must be true here, or the categories would never be consulted.
    /// </summary>
    private static (Logger Logger, RecordingOutput Output) WithCategories(params CategoryConfig[] categories)
    {
        var config = new TestOutputConfig { CategoryList = categories.ToList(), DisableBuiltInOutput = true };
        var logger = LoggerFactory.Create(new TestLoader { Config = config, AutogenerateCategories = true });
        return (logger, logger.OutputOf<RecordingOutput>(config));
    }

    [Fact]
    public void BuiltInOnly_EverySeverityIsWritten()
    {
        var logger = LoggerFactory.Create();

        logger.Write(Severity.Info, 0, "i");
        logger.Write(Severity.Warning, 0, "w");
        logger.Write(Severity.Error, 0, "e");

        Assert.Equal(
            [("i", Severity.Info), ("w", Severity.Warning), ("e", Severity.Error)],
            logger.BuiltIn().Entries.Select(e => (e.Message, e.Severity)));
    }

    /// <summary>
    /// A row names an emitter, a severity, and whether the message must be written under the three
    /// categories set up in the theory below.
    /// </summary>
    public static TheoryData<string, Severity, bool> CrossPromoErrorOnlyCases => new()
    {
        { "cross-promo", Severity.Info, false },
        { "cross-promo", Severity.Warning, false },
        { "cross-promo", Severity.Error, true },
        // the deeper category for the sub-namespace wins over its parent
        { "nimb", Severity.Info, true },
        { "nimb", Severity.Warning, true },
        // outside the configured namespace nothing matches, so everything passes
        { "consent", Severity.Info, true },
        // a class without a namespace only matches a category equal to its name
        { "global", Severity.Info, true },
    };

    [Theory]
    [MemberData(nameof(CrossPromoErrorOnlyCases))]
    public void Categories_DeepestMatchDecides(string emitter, Severity severity, bool written)
    {
        // The parent comes before its sub-namespace in this list, so picking the first match in
        // the given order would apply Error to "nimb" as well. The "Velmora" entry is the one that
        // covers the consent emitter, and it lets every severity pass.
        var (logger, output) = WithCategories(
            new CategoryConfig("Velmora.CrossPromo", Severity.Error),
            new CategoryConfig("Velmora.CrossPromo.Nimb", Severity.All),
            new CategoryConfig("Velmora", Severity.All));

        Emit(emitter, logger, severity, 0);

        Assert.Equal(written, output.Entries.Count == 1);
    }

    [Theory]
    [InlineData("global", Severity.Info, false)]
    [InlineData("global", Severity.Error, true)]
    [InlineData("consent", Severity.Info, true)]
    public void Categories_ClassWithoutNamespaceMatchesOnlyItsName(string emitter, Severity severity, bool written)
    {
        // The second category goes on with "Other" where the emitter's method is Emit, so it is no
        // prefix of the call and its None does not apply. The info message from "consent" is
        // therefore written.
        var (logger, output) = WithCategories(new CategoryConfig("GlobalEmitter", Severity.Error), new CategoryConfig("Velmora.Consent.ConsentEmitter.Other", Severity.None));

        Emit(emitter, logger, severity, 0);

        Assert.Equal(written, output.Entries.Count == 1);
    }

    [Theory]
    [InlineData(4u, false)]
    [InlineData(5u, true)]
    [InlineData(6u, true)]
    public void Categories_MinimumPriorityIsInclusive(uint priority, bool written)
    {
        // The category reaches down to the method name. With a minimum of 5, priority 4 is dropped
        // and 5 is the first to pass.
        var (logger, output) = WithCategories(new CategoryConfig("Velmora.Consent.ConsentEmitter.Emit", Severity.All, minimumPriority: 5));

        ConsentEmitter.Emit(logger, Severity.Warning, priority);

        Assert.Equal(written, output.Entries.Count == 1);
    }

    [Fact]
    public void TypeFilter_RejectsBeforeCategoriesAndBuilderNeverRuns()
    {
        var config = new TestOutputConfig { TypeFilter = Severity.Warning | Severity.Error, DisableBuiltInOutput = true };
        var logger = LoggerFactory.Create(new TestLoader { Config = config });
        var built = 0;

        // The text is handed over as a delegate, so that building it costs nothing when the
        // message is rejected. The counter stays at 0 for this call and reaches 1 with the
        // warning.
        logger.Write(Severity.Info, 0, () => { built++; return "info"; });
        logger.Write(Severity.Warning, 0, () => { built++; return "warning"; });

        Assert.Equal(1, built);
        Assert.Equal(["warning"], logger.OutputOf<RecordingOutput>(config).Messages);
    }

    [Fact]
    public void Builder_RunsOncePerAcceptingOutput()
    {
        // Disabling the built-in output matters for the count, since it would accept the message
        // too and run the builder a third time.
        var first = new TestOutputConfig { DisableBuiltInOutput = true };
        var second = new TestOutputConfig { OutputProviderType = typeof(OtherRecordingOutput) };
        var rejecting = new TestOutputConfig { TypeFilter = Severity.Error, OutputProviderType = typeof(OtherRecordingOutput) };
        var logger = LoggerFactory.Create(new TestLoader { Config = first }, new TestLoader { Config = second }, new TestLoader { Config = rejecting });
        var built = 0;

        logger.Write(Severity.Info, 0, () => $"built {++built}");

        // Two of the three configurations accept Info. The builder runs anew for each of them, so
        // they receive different texts, "built 1" and then "built 2".
        Assert.Equal(2, built);
        Assert.Equal(["built 1"], logger.OutputOf<RecordingOutput>(first).Messages);
        // both configurations of the second output class share one output object
        Assert.Same(logger.OutputOf<OtherRecordingOutput>(second), logger.OutputOf<OtherRecordingOutput>(rejecting));
        // Filtering goes by configuration and not by output object: the shared output gets the
        // message once, through the configuration that accepts it.
        Assert.Equal(["built 2"], logger.OutputOf<OtherRecordingOutput>(second).Messages);
    }

    [Fact]
    public void AutogenerateCategoriesOff_CategoriesNeverMatch()
    {
        // Severity.None would silence this namespace if the category were consulted, so the one
        // entry below shows that it was not.
        var config = new TestOutputConfig { CategoryList = [new CategoryConfig("Velmora.CrossPromo", Severity.None)], DisableBuiltInOutput = true };
        var logger = LoggerFactory.Create(new TestLoader { Config = config, AutogenerateCategories = false });

        CrossPromoEmitter.Emit(logger, Severity.Error);

        Assert.False(logger.AutogenerateCategories);
        Assert.Single(logger.OutputOf<RecordingOutput>(config).Entries);
    }

    [Fact]
    public void CanDisplayLog_AsksTheDefaultConfiguration()
    {
        var config = new TestOutputConfig { TypeFilter = Severity.Error, DisableBuiltInOutput = true };
        var logger = LoggerFactory.Create(new TestLoader { Config = config });

        // With the built-in output disabled, the loaded configuration becomes the default, and its
        // Error filter gives the two answers below.
        Assert.Same(config, logger.DefaultOutputConfiguration.config);
        Assert.False(logger.CanDisplayLog(logger.DefaultOutputConfiguration, 0, Severity.Warning));
        Assert.True(logger.CanDisplayLog(logger.DefaultOutputConfiguration, 0, Severity.Error));
        // a configuration that is not registered has no filter
        Assert.True(logger.CanDisplayLog(new TestOutputConfig { TypeFilter = Severity.None }, 0, Severity.Info));
    }

    /// <summary>
    /// The call has to come from inside the emitter classes; calling Write here would give the
    /// messages the category of this test class.
    /// </summary>
    private static void Emit(string emitter, Logger logger, Severity severity, uint priority)
    {
        switch (emitter)
        {
            case "cross-promo": CrossPromoEmitter.Emit(logger, severity, priority); break;
            case "nimb": NimbEmitter.Emit(logger, severity, priority); break;
            case "consent": ConsentEmitter.Emit(logger, severity, priority); break;
            case "global": GlobalEmitter.Emit(logger, severity, priority); break;
            // A mistyped name must fail the test, because a message that was never sent would look
            // like one that was filtered out.
            default: throw new ArgumentOutOfRangeException(nameof(emitter), emitter, "Unknown emitter");
        }
    }
}
