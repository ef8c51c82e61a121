/*
 * Covers where the service may listen and how it survives broken requests. The address rules are
 * checked directly through ListenAddresses and again by starting a server that must fail.
 * Malformed requests go through RawRequest as raw bytes, since HttpClient would refuse or repair
 * them, and a normal request afterwards shows that the service still answers.
 */
using System.Net;
using System.Text;

namespace Driftwell.PublisherService.Tests;

/// <summary>Where the service listens, and how it meets requests that make no sense: a 4xx, never a 5xx or a crash.</summary>
public sealed class RequestHandlingTests
{
    /// <summary>
    /// Columns are the address, whether an admin token is set, and whether it is accepted; Check
    /// returns null for an accepted one. A token opens non-loopback addresses, but not another
    /// scheme or text that is no address.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080", false, true)]
    [InlineData("http://[::1]:5080", false, true)]
    [InlineData("http://localhost:5080", false, true)]
    [InlineData("http://0.0.0.0:5080", false, false)]
    [InlineData("http://+:5080", false, false)]
    [InlineData("http://*:5080", false, false)]
    [InlineData("http://[::]:5080", false, false)]
    [InlineData("http://example.test:5080", false, false)]
    [InlineData("http://192.168.1.2:5080", false, false)]
    [InlineData("http://0.0.0.0:5080", true, true)]
    [InlineData("ftp://127.0.0.1:21", true, false)]
    [InlineData("nonsense", true, false)]
    public void ListenAddress_IsLoopback_OrNeedsAnAdminToken(string url, bool token, bool allowed) =>
        Assert.Equal(allowed, ListenAddresses.Check([url], token) is null);

    [Fact]
    public async Task Start_OnANonLoopbackAddressWithoutAToken_IsRefused()
    {
        var folder = Path.Combine(Path.GetTempPath(), "publisher-tests", Guid.NewGuid().ToString("N"));
        // Built from Options directly, because ServiceScope.StartAsync always listens on
        // 127.0.0.1.
        var options = ServiceScope.Options(folder) with { Urls = ["http://0.0.0.0:0"] };
        var error = await Assert.ThrowsAsync<ArgumentException>(() => PublisherServer.StartAsync(options));
        Assert.Contains("not a loopback address", error.Message);
    }

    [Fact]
    public async Task Start_OnAPortInUse_FailsWithAnIOError()
    {
        await using var first = await ServiceScope.StartAsync();
        var folder = Path.Combine(Path.GetTempPath(), "publisher-tests", Guid.NewGuid().ToString("N"));
        // BaseAddress holds the port the first service really got, so the second one collides with
        // it. The separate folder makes the port the only thing they share.
        var options = ServiceScope.Options(folder) with { Urls = [first.Server.BaseAddress] };
        await Assert.ThrowsAnyAsync<IOException>(() => PublisherServer.StartAsync(options));
    }

    public static TheoryData<string, bool> Malformed => new()
    {
        // The request as sent, and whether a plain answer is right for it (a request that is odd but valid).
        { "GARBAGE\r\n\r\n", false },
        { "GET /content/%ZZ HTTP/1.1\r\nHost: a\r\n\r\n", false },
        { "GET /content/a\u0001b HTTP/1.1\r\nHost: a\r\n\r\n", false },
        { "GET /content/../../etc/passwd HTTP/1.1\r\nHost: a\r\n\r\n", false },
        { "GET http://elsewhere/content/x HTTP/1.1\r\nHost: a\r\n\r\n", true },
        { "POST /inbox/a HTTP/1.1\r\nHost: a\r\nContent-Length: nope\r\n\r\n", false },
        { "POST /inbox/a HTTP/1.1\r\nHost: a\r\nContent-Length: 5\r\nContent-Length: 6\r\n\r\nabcde", false },
        { "POST /inbox/a HTTP/1.1\r\nHost: a\r\nTransfer-Encoding: chunked\r\n\r\nzz\r\n", false },
        { "PUT /admin/faults HTTP/1.1\r\nHost: a\r\nContent-Length: 1\r\n\r\n{", false },
        { "PUT /admin/remote-config HTTP/1.1\r\nHost: a\r\nContent-Length: 4\r\n\r\n\u00ff\u00fe\u0000\u0001", false },
        { "DELETE /content/x HTTP/1.1\r\nHost: a\r\n\r\n", false },
        { "GET /content/x HTTP/1.1\r\nHost: a\r\nRange: bytes=oops\r\n\r\n", true },
        { "GET /content/x HTTP/1.1\r\n" + new string('a', 40_000) + ": b\r\n\r\n", false },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public async Task MalformedRequest_GetsA4xx_AndTheServiceGoesOn(string request, bool plainAnswerAllowed)
    {
        await using var scope = await ServiceScope.StartAsync();
        // Gives the two odd but valid GET rows a file to find.
        scope.AddContent("x", "x"u8.ToArray());

        // Latin-1 turns each character up to U+00FF into one byte. The remote-config row declares
        // a length of 4 and sends 4 bytes; in UTF-8 the same text would be 6.
        var status = await RawRequest.StatusAsync(scope.Server.BaseAddress, Encoding.Latin1.GetBytes(request));

        // RawRequest returns 0 when the connection closes without an answer, so both ranges also
        // reject a silent hang-up.
        if (plainAnswerAllowed) Assert.InRange(status, 200, 499);
        else Assert.InRange(status, 400, 499);
        Assert.Equal(HttpStatusCode.NoContent, (await scope.Client.GetAsync("/probe")).StatusCode);
    }

    [Fact]
    public async Task Probe_AnswersNoContent_ForGetAndHead()
    {
        await using var scope = await ServiceScope.StartAsync();
        Assert.Equal(HttpStatusCode.NoContent, (await scope.Client.GetAsync("/probe")).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await scope.Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, "/probe"))).StatusCode);
    }
}
