/*
 * Downloads the same set of files from an in-process server into a temporary folder, once with a
 * shared HttpClient and once with a FileDownloadRequest per file. Both benchmarks use the same
 * parallel loop, URLs and destinations, so they differ only in how one file is fetched and
 * written.
 */
using BenchmarkDotNet.Attributes;
using Velmora.Web;

namespace Driftwell.Bench.Web;

/// <summary>
/// 100 files from a loopback server, three at a time: the framework's download request next to plain
/// HttpClient streaming each response into a file with the same concurrency.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 10)]
public class FileDownloadBenchmarks
{
    private const int Files = 100;
    private const int AtATime = 3;

    private FileServer _server = null!;
    private HttpClient _client = null!;
    private string _folder = null!;

    [Params(50 * 1024, 1024 * 1024)]
    public int FileSize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // These sizes must include each FileSize parameter; the server answers 404 for a size it
        // was not started with.
        _server = FileServer.Start(50 * 1024, 1024 * 1024);
        _client = new HttpClient();
        _folder = Path.Combine(Path.GetTempPath(), "driftwell-download-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }

    [IterationSetup]
    public void ClearFolder()
    {
        // Emptied before each iteration, so neither benchmark finds files left by an earlier one.
        foreach (var file in Directory.EnumerateFiles(_folder)) File.Delete(file);
    }

    private string Url(int i) => $"{_server.BaseUrl}/file/{FileSize}/f{i}.bin";

    private string Destination(int i) => Path.Combine(_folder, $"f{i}.bin");

    [Benchmark(Baseline = true)]
    public async Task PlainHttpClient()
    {
        await Parallel.ForAsync(0, Files, new ParallelOptions { MaxDegreeOfParallelism = AtATime }, async (i, token) =>
        {
            // Returns once the headers are in, so the body is streamed to disk and not first
            // buffered whole in memory.
            using var response = await _client.GetAsync(Url(i), HttpCompletionOption.ResponseHeadersRead, token);
            response.EnsureSuccessStatusCode();
            await using var body = await response.Content.ReadAsStreamAsync(token);
            // A buffer size of 1 turns off FileStream's own buffering; CopyToAsync already writes
            // in large blocks.
            await using var file = new FileStream(Destination(i), FileMode.Create, FileAccess.Write, FileShare.None, 1, useAsync: true);
            await body.CopyToAsync(file, token);
        });
    }

    [Benchmark]
    public async Task FileDownloadRequests()
    {
        await Parallel.ForAsync(0, Files, new ParallelOptions { MaxDegreeOfParallelism = AtATime }, async (i, token) =>
        {
            // Keeps the code after the await from running inside SetResult, on the thread that
            // raises Executed.
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var request = new FileDownloadRequest(Url(i), Destination(i));
            // Subscribed before the start, so a quick completion cannot be missed.
            request.Executed += () => done.SetResult();
            request.StartDownload();
            await done.Task;
            // Zero is taken as success; another value fails the benchmark instead of timing a
            // broken download.
            if (request.StatusCode != 0) throw new InvalidOperationException(request.Error);
        });
    }
}
