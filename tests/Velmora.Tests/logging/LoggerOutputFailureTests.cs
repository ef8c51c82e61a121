/*
 * Checks that a log output or loader that fails costs only its own lines: the caller goes on, the
 * other outputs still get their messages, and the failure is told once. The write tests start from
 * FullDiskFirst, which puts a throwing output ahead of a recording one and collects the failure
 * reports in a queue. Failures at creation take another path: they are logged as a line in the
 * logger's built-in output, and an output is replaced by HostOutput while a loader is left out.
 */
using System.Collections.Concurrent;
using Velmora.FilteredLogger;
using Velmora.FilteredLogger.Output;

namespace Velmora.Tests.Logging;

public class LoggerOutputFailureTests
{
    /// <summary>A logger whose configurations write, in this order, to a full disk and to a recording output.</summary>
    private static (Logger Logger, ConcurrentQueue<string> Reports, TestOutputConfig Full, TestOutputConfig Recording) FullDiskFirst()
    {
        var full = new TestOutputConfig { OutputProviderType = typeof(FullDiskOutput), DisableBuiltInOutput = true };
        var recording = new TestOutputConfig();
        // The order matters: the throwing output comes first, so a line found in the recording
        // output proves that the write went on past the exception.
        var logger = LoggerFactory.Create(new TestLoader { Config = full }, new TestLoader { Config = recording });
        var reports = new ConcurrentQueue<string>();
        // Set before the first write, so the first failure lands in the queue. The queue is
        // concurrent because one test writes from several threads.
        logger.FailureReport = reports.Enqueue;
        return (logger, reports, full, recording);
    }

    [Fact]
    public void OutputThatThrows_IsReportedOnceAndSwitchedOff_TheOthersAndTheCallerGoOn()
    {
        var (logger, reports, full, recording) = FullDiskFirst();

        // The three writes use different overloads: a ready string, a message factory and format
        // arguments. Only the first reaches the full disk; the other two must find it switched off
        // whichever overload is used.
        logger.Write(Severity.Error, 0, "first");
        logger.Write(Severity.Warning, 0, () => "second");
        logger.Write(Severity.Info, 0, new MessageArgs("third {0}", 3));

        Assert.Equal(["first", "second", "third 3"], logger.OutputOf<RecordingOutput>(recording).Messages);
        Assert.Equal(1, logger.OutputOf<FullDiskOutput>(full).Attempts);
        var report = Assert.Single(reports);
        Assert.Equal(
            $"Log output {typeof(FullDiskOutput).FullName} failed (IOException: No space left on device) and is switched off; the other log outputs go on.",
            report);
        // nothing can be displayed through the switched-off output any more
        Assert.False(logger.CanDisplayLog(full, 0, Severity.Error));
        Assert.True(logger.CanDisplayLog(recording, 0, Severity.Error));
    }

    [Fact]
    public void SharedOutputThatThrows_IsOffForEveryConfigurationUsingIt()
    {
        var (logger, reports, full, _) = FullDiskFirst();
        var second = new TestOutputConfig { OutputProviderType = typeof(FullDiskOutput) };
        // Added after loading, with the same output type as the first configuration; the next
        // assertion shows that both then hold one output instance.
        logger.AddConfig(second);
        Assert.Same(logger.OutputOf<FullDiskOutput>(full), logger.OutputOf<FullDiskOutput>(second));

        logger.Write(Severity.Error, 0, "one");
        logger.Write(Severity.Error, 0, "two");

        // Two configurations and two writes would make four attempts. One attempt shows that the
        // switch belongs to the shared output, and that it already holds for the second
        // configuration within the first write.
        Assert.Equal(1, logger.OutputOf<FullDiskOutput>(full).Attempts);
        Assert.Single(reports);
    }

    [Fact]
    public void OutputThatThrowsOnManyThreads_IsReportedOnce()
    {
        var (logger, reports, _, recording) = FullDiskFirst();

        // Several threads may be inside the failing output before it is switched off, so the
        // number of attempts is not checked here. What must hold is a single report and all 800
        // lines in the recording output.
        Parallel.For(0, 800, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => logger.Write(Severity.Info, 0, "line"));

        Assert.Single(reports);
        Assert.Equal(800, logger.OutputOf<RecordingOutput>(recording).Entries.Count);
    }

    [Fact]
    public void StaticLog_WithAnOutputThatThrows_NeverFailsTheCaller()
    {
        var full = new TestOutputConfig { OutputProviderType = typeof(FullDiskOutput), TypeFilter = Severity.Error };
        // Log is static and shared by the whole process, so the configuration is removed in the
        // finally block even when an assertion fails; left in place, it would affect later tests.
        Log.AddConfig(full);
        try
        {
            var logger = Log.Logger;
            logger.FailureReport = _ => { };
            Log.Error(new InvalidOperationException("a behaviour failed"));
            Log.ErrorFormat("again {0}", 2);
            // Two errors are logged but only one attempt is made. That neither call threw is the
            // other half of the check, since an exception would have ended the test before this
            // line.
            Assert.Equal(1, logger.OutputOf<FullDiskOutput>(full).Attempts);
        }
        finally
        {
            Log.RemoveConfig(full);
        }
    }

    /// <summary>
    /// Three ways to be unbuildable: creation throws, the type is an interface, or the type is no
    /// output at all. Only the first has an exception to quote in its line; the other two are
    /// refused for what they are.
    /// </summary>
    public static TheoryData<Type, string> UnbuildableOutputs => new()
    {
        { typeof(UnbuildableOutput), $"Log output {typeof(UnbuildableOutput).FullName} cannot be created (InvalidOperationException: no device for this output); its lines go to the engine's log instead." },
        { typeof(ILoggerOutput), $"Log output type {typeof(ILoggerOutput).FullName} is not a concrete ILoggerOutput; its lines go to the engine's log instead." },
        { typeof(string), "Log output type System.String is not a concrete ILoggerOutput; its lines go to the engine's log instead." },
    };

    [Theory]
    [MemberData(nameof(UnbuildableOutputs))]
    public void OutputThatCannotBeCreated_SaysSoInOneLineAndFallsBackToTheEngineLog(Type outputType, string line)
    {
        // No loaders are given, so the built-in recording output holds only the line that
        // AddConfig causes.
        var logger = LoggerFactory.Create();
        var config = new TestOutputConfig { OutputProviderType = outputType };

        logger.AddConfig(config);

        Assert.IsType<HostOutput>(logger.FindOutputConfiguration(config)!.output);
        Assert.Equal([line], logger.BuiltIn().Messages);
    }

    [Fact]
    public void LoaderThatCannotBeCreated_SaysSoInOneLine_TheOthersAreCreated()
    {
        var logger = LoggerFactory.Create();

        // The failing loader type comes first, so getting the TestLoader shows that creation
        // carries on after a failure.
        var loaders = logger.CreateLoaders([typeof(UnbuildableLoader<int>), typeof(TestLoader)]);

        Assert.IsType<TestLoader>(Assert.Single(loaders));
        var entry = Assert.Single(logger.BuiltIn().Entries);
        Assert.Equal(Severity.Error, entry.Severity);
        Assert.Equal(
            $"Logger output config loader {typeof(UnbuildableLoader<int>).FullName} cannot be created (InvalidOperationException: settings store unavailable) and is left out; its configuration is not applied.",
            entry.Message);
    }
}
