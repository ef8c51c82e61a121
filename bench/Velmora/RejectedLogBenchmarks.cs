/*
 * Times log calls whose line is dropped by level, through the static Log and through an ILogger
 * that starts at warnings. Setup has to run first: it configures the process-wide Log and builds
 * the peer logger that the benchmarks then call.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging;
using Velmora;

namespace Driftwell.Bench.Velmora;

/// <summary>
/// An information line that the filter rejects by severity (a release build), next to
/// Microsoft.Extensions.Logging with the information level disabled.
/// </summary>
[MemoryDiagnoser]
public class RejectedLogBenchmarks
{
    private ILoggerFactory _factory = null!;
    private ILogger _peer = null!;
    private readonly object _argument = "argument";

    [GlobalSetup]
    public void Setup()
    {
        // Throws if information lines would still pass, so the Log benchmarks cannot end up timing
        // accepted lines.
        LoggingHarness.UseReleaseLogger();
        _factory = LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Warning).AddConsole());
        _peer = _factory.CreateLogger("Driftwell.Bench");
    }

    [GlobalCleanup]
    public void Cleanup() => _factory.Dispose();

    [Benchmark(Baseline = true, Description = "MEL LogInformation(text), level disabled")]
    public void PeerText() => _peer.LogInformation("Will initialize service synchronously");

    [Benchmark(Description = "MEL LogInformation(format, arg), level disabled")]
    public void PeerFormat() => _peer.LogInformation("Will initialize service synchronously: {Name}", _argument);

    [Benchmark(Description = "Log.Info(text), rejected")]
    public void InfoText() => Log.Info("Will initialize service synchronously");

    [Benchmark(Description = "Log.InfoFormat(format, arg), rejected")]
    public void InfoFormat() => Log.InfoFormat("Will initialize service synchronously: {0}", _argument);

    /// <summary>
    /// The lambda captures nothing, so one cached delegate serves each call, and the concatenation
    /// costs time only if Log invokes it.
    /// </summary>
    [Benchmark(Description = "Log.Info(builder), rejected")]
    public void InfoBuilder() => Log.Info(static () => "built " + Environment.TickCount);
}
