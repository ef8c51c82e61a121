using System.Net;
using System.Security.Cryptography;
using System.Text;
using Driftwell.Engine;
using Polly;
using Polly.Retry;
using Polly.Timeout;
using Velmora.Utility;

namespace Kestrova.HyperCasual;

/// <summary>
/// Subscription reports that the server has not accepted yet: one file per transaction in the install's
/// folder, written before the first try, deleted once the server answers 2xx, and retried with growing
/// waits (capped) until then, across runs. A report the server refuses as malformed (4xx) is moved to
/// "refused" rather than retried for ever. Uploads run on the pool; their log lines on the main thread.
/// </summary>
internal sealed class SubscriptionOutbox : IDisposable
{
    public const string FolderName = "SubscriptionOutbox";
    public const string RefusedFolderName = "refused";

    /// <summary>The first retry's wait; each later one doubles, up to <see cref="MaxDelay"/>.</summary>
    internal static TimeSpan BaseDelay { get; set; } = TimeSpan.FromSeconds(2);

    internal static TimeSpan MaxDelay { get; set; } = TimeSpan.FromMinutes(5);

    internal static TimeSpan AttemptTimeout { get; set; } = TimeSpan.FromSeconds(30);

    private readonly string _folder;
    private readonly Func<string> _url;
    private readonly EngineLog _log;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>A report and the service's answer to it are each a few hundred bytes; nothing larger is read whole.</summary>
    private const int MaxBytes = 64 * 1024;

    private readonly HttpClient _client = new() { MaxResponseContentBufferSize = MaxBytes };
    private readonly HashSet<string> _inFlight = new(StringComparer.Ordinal);
    private readonly ResiliencePipeline<HttpResponseMessage> _pipeline;

    public SubscriptionOutbox(string folder, Func<string> url, EngineLog log)
    {
        _folder = folder;
        _url = url;
        _log = log;
        _pipeline = new ResiliencePipelineBuilder<HttpResponseMessage>()
            .AddRetry(new RetryStrategyOptions<HttpResponseMessage>
            {
                MaxRetryAttempts = int.MaxValue,
                BackoffType = DelayBackoffType.Exponential,
                UseJitter = false,
                Delay = BaseDelay,
                MaxDelay = MaxDelay,
                ShouldHandle = new PredicateBuilder<HttpResponseMessage>()
                    .Handle<HttpRequestException>().Handle<TimeoutRejectedException>().Handle<IOException>()
                    .HandleResult(r => IsTransient(r.StatusCode)),
                OnRetry = args =>
                {
                    var code = args.Outcome.Result is { } r ? ((int)r.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture) : "0";
                    args.Outcome.Result?.Dispose();
                    OnMain(() => _log.Error("subscription report error " + code));
                    return default;
                },
            })
            .AddTimeout(AttemptTimeout)
            .Build();
    }

    /// <summary>Reports still waiting for the server's acceptance.</summary>
    public int Pending => Directory.Exists(_folder) ? Directory.GetFiles(_folder, "*.json").Length : 0;

    /// <summary>Keeps <paramref name="body"/> for <paramref name="transactionId"/> and sends it.</summary>
    public void Add(string transactionId, string body)
    {
        Directory.CreateDirectory(_folder);
        var file = Path.Combine(_folder, FileName(transactionId));
        var temporary = file + ".tmp";
        File.WriteAllText(temporary, body, Encoding.UTF8);
        File.Move(temporary, file, overwrite: true);
        Send(file);
    }

    /// <summary>Sends what earlier runs left unsent.</summary>
    public void Resume()
    {
        if (!Directory.Exists(_folder)) return;
        foreach (var file in Directory.GetFiles(_folder, "*.json")) Send(file);
    }

    private void Send(string file)
    {
        lock (_inFlight)
        {
            if (!_inFlight.Add(file)) return;
        }
        var url = _url();
        if (url.Length == 0)
        {
            _log.Warning($"SubscriptionReporter :: \"{SubscriptionReporter.UrlParameter}\" is not set; the report stays in the outbox");
            lock (_inFlight) _inFlight.Remove(file);
            return;
        }
        _ = Task.Run(() => UploadAsync(file, url));
    }

    private async Task UploadAsync(string file, string url)
    {
        try
        {
            if (new FileInfo(file).Length > MaxBytes) throw new IOException($"the report file is over {MaxBytes} bytes");
            var body = await File.ReadAllTextAsync(file, _stop.Token).ConfigureAwait(false);
            using var response = await _pipeline.ExecuteAsync(async token =>
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
                request.Headers.Accept.ParseAdd("application/json");
                var answer = await _client.SendAsync(request, token).ConfigureAwait(false);
                _ = await answer.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
                return answer;
            }, _stop.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
            {
                File.Delete(file);
                OnMain(() => _log.Info("subscription reported"));
                return;
            }
            var refused = Path.Combine(_folder, RefusedFolderName);
            Directory.CreateDirectory(refused);
            File.Move(file, Path.Combine(refused, Path.GetFileName(file)), overwrite: true);
            var code = (int)response.StatusCode;
            OnMain(() => _log.Error("subscription report error " + code + " (refused; kept in the outbox's \"refused\" folder)"));
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested)
        {
            // Stopped with the run: the file stays for the next one.
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            OnMain(() => _log.Error("subscription report error 0: " + e.Message));
        }
        finally
        {
            lock (_inFlight) _inFlight.Remove(file);
        }
    }

    // A 4xx other than a time-out or a rate limit is the server refusing the report itself.
    private static bool IsTransient(HttpStatusCode code) =>
        (int)code >= 500 || code is HttpStatusCode.RequestTimeout or HttpStatusCode.TooManyRequests || (int)code < 200 || ((int)code >= 300 && (int)code < 400);

    private static string FileName(string transactionId) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(transactionId ?? ""))).ToLowerInvariant() + ".json";

    private static void OnMain(Action line) => ThreadUtility.ExecuteOnMainThread(line);

    public void Dispose()
    {
        _stop.Cancel();
        _client.Dispose();
    }
}
