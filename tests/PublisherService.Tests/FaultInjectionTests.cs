/*
 * Checks the faults the service can inject, from rule text to effect on the wire. The HTTP tests
 * start a service with FaultRule values, usually with a known file under its content root, and
 * compare statuses, bytes or timing with what the rule asks for. Rules reach the service in two
 * ways here, at start or through the admin route, and the last two tests cover the command-line
 * text that FaultRuleParser turns into the same rule type.
 */
using System.Net;
using System.Text;
using Driftwell.PublisherService.Faults;

namespace Driftwell.PublisherService.Tests;

/// <summary>Every injected fault happens as set, on the route it is set for, for the requests it picks.</summary>
public sealed class FaultInjectionTests
{
    /// <summary>
    /// The pattern repeats every 251 bytes, which does not line up with common buffer sizes: offset
    /// 4096 holds 80, not 0. A lost, repeated or swapped block therefore shows up in a comparison.
    /// </summary>
    private static readonly byte[] Body = Enumerable.Range(0, 20_000).Select(i => (byte)(i % 251)).ToArray();

    private static async Task<ServiceScope> StartWithFileAsync(params FaultRule[] faults)
    {
        // The service has to run before the file is added, because AddContent asks the server for
        // its content root.
        var scope = await ServiceScope.StartAsync(faults);
        scope.AddContent("f/file.bin", Body);
        return scope;
    }

    [Fact]
    public async Task Status_OnEveryKthRequest_AnswersThatStatus_AndLeavesOtherRoutesAlone()
    {
        await using var scope = await StartWithFileAsync(new FaultRule { Route = "/content/", Kind = FaultKind.Status, Status = 503, Every = 2 });

        var statuses = new List<int>();
        // Requests go out one after another, so the rule's count is predictable: with Every = 2
        // the second and fourth are hit, and the first passes.
        for (var i = 0; i < 4; i++) statuses.Add((int)(await scope.Client.GetAsync("/content/f/file.bin")).StatusCode);

        Assert.Equal([200, 503, 200, 503], statuses);
        Assert.Equal(HttpStatusCode.NoContent, (await scope.Client.GetAsync("/probe")).StatusCode);
    }

    [Fact]
    public async Task Share_WithASeed_PicksTheSameRequestsInEveryRun()
    {
        var rule = new FaultRule { Route = "/probe", Kind = FaultKind.Status, Status = 500, Share = 0.5, Seed = 7 };
        // Every run starts a new service, so the picks begin again from the seed. Awaiting each
        // request keeps their order the same in both runs.
        async Task<List<int>> RunAsync()
        {
            await using var scope = await ServiceScope.StartAsync([rule]);
            var statuses = new List<int>();
            for (var i = 0; i < 24; i++) statuses.Add((int)(await scope.Client.GetAsync("/probe")).StatusCode);
            return statuses;
        }

        var first = await RunAsync();
        var second = await RunAsync();

        Assert.Equal(first, second);
        // Without these two checks, a rule that hit every request or none would also give equal
        // runs.
        Assert.Contains(500, first);
        Assert.Contains(204, first);
    }

    /// <summary>
    /// Covers no body bytes at all, a break in the middle, and a break one byte short of the
    /// 20,000-byte file.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(1000L)]
    [InlineData(19_999L)]
    public async Task Reset_SendsThatManyBytes_ThenBreaksTheConnection(long bytes)
    {
        await using var scope = await StartWithFileAsync(new FaultRule { Route = "/content/", Kind = FaultKind.Reset, Bytes = bytes });

        // Declared outside the lambda so that the bytes copied before the exception can still be
        // compared.
        var received = new MemoryStream();
        var error = await Record.ExceptionAsync(async () =>
        {
            // By default GetAsync buffers the whole body and would throw before handing over any
            // of it. Returning at the headers lets the partial body be read.
            using var response = await scope.Client.GetAsync("/content/f/file.bin", HttpCompletionOption.ResponseHeadersRead);
            await (await response.Content.ReadAsStreamAsync()).CopyToAsync(received);
        });

        // The break may surface while the headers are awaited, as HttpRequestException, or while
        // the body is read, as IOException. If nothing was thrown, error is null and the check
        // fails.
        Assert.True(error is HttpRequestException or IOException, error?.ToString());
        Assert.Equal(Body[..(int)bytes], received.ToArray());
    }

    [Fact]
    public async Task Stall_SendsThatManyBytes_ThenNothing_UntilTheClientLeaves()
    {
        await using var scope = await StartWithFileAsync(new FaultRule { Route = "/content/", Kind = FaultKind.Stall, Bytes = 500 });

        using var response = await scope.Client.GetAsync("/content/f/file.bin", HttpCompletionOption.ResponseHeadersRead);
        var stream = await response.Content.ReadAsStreamAsync();
        var received = new MemoryStream();
        // A stalled body does not end by itself, so the client gives up after one second. The
        // token covers only the copy; the headers have already arrived.
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(1));
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => stream.CopyToAsync(received, patience.Token));

        Assert.Equal(Body[..500], received.ToArray());
    }

    [Fact]
    public async Task Trickle_DeliversTheWholeBody_InSmallPieces()
    {
        var body = Body[..2000];
        await using var scope = await ServiceScope.StartAsync([new FaultRule { Route = "/content/", Kind = FaultKind.Trickle, Bytes = 200, Milliseconds = 20 }]);
        scope.AddContent("f/small.bin", body);

        using var response = await scope.Client.GetAsync("/content/f/small.bin", HttpCompletionOption.ResponseHeadersRead);
        var stream = await response.Content.ReadAsStreamAsync();
        var reads = new List<int>();
        // The buffer could take the whole 2,000-byte body in one read, so reads of at most 200
        // bytes come from how the service sends it, not from the reader.
        var buffer = new byte[4096];
        var received = new MemoryStream();
        int read;
        while ((read = await stream.ReadAsync(buffer)) > 0)
        {
            reads.Add(read);
            received.Write(buffer, 0, read);
        }

        Assert.Equal(body, received.ToArray());
        Assert.All(reads, r => Assert.True(r <= 200, $"a read of {r} bytes"));
    }

    [Fact]
    public async Task Latency_DelaysTheAnswer_ButNotTheAdminRoutes()
    {
        // The route "/" is a prefix of every path, the admin routes included, which is what makes
        // the exemption below worth testing.
        await using var scope = await StartWithFileAsync(new FaultRule { Route = "/", Kind = FaultKind.Latency, Milliseconds = 400 });
        var clock = TimeProvider.System;

        var start = clock.GetTimestamp();
        Assert.Equal(HttpStatusCode.OK, (await scope.Client.GetAsync("/content/f/file.bin")).StatusCode);
        // The limit is 10 ms under the configured 400 to allow for timer rounding.
        Assert.True(clock.GetElapsedTime(start) >= TimeSpan.FromMilliseconds(390));

        // A rule on "/" must not lock the operator out of the route that clears it.
        Assert.Equal(HttpStatusCode.NoContent, (await scope.Client.DeleteAsync("/admin/faults")).StatusCode);
        Assert.Empty(scope.Server.Faults.Rules);
    }

    [Fact]
    public async Task AdminRoute_ReplacesTheFaults_AndRefusesABadRule_KeepingTheOldOnes()
    {
        await using var scope = await StartWithFileAsync();
        using var set = new StringContent("""[{"route":"/content/","kind":"status","status":404}]""", Encoding.UTF8, "application/json");
        Assert.Equal(HttpStatusCode.OK, (await scope.Client.PutAsync("/admin/faults", set)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await scope.Client.GetAsync("/content/f/file.bin")).StatusCode);

        // A route without a leading slash, an unknown kind, cut-off JSON, a null element and a
        // missing route. Each must be refused as a whole, so the 404 rule set above is still the
        // only one afterwards.
        foreach (var bad in new[] { """[{"route":"nope","kind":"status"}]""", """[{"route":"/x","kind":"melt"}]""", "{", "[null]", """[{"kind":"stall"}]""" })
        {
            using var content = new StringContent(bad, Encoding.UTF8, "application/json");
            Assert.Equal(HttpStatusCode.BadRequest, (await scope.Client.PutAsync("/admin/faults", content)).StatusCode);
        }
        var rule = Assert.Single(scope.Server.Faults.Rules);
        Assert.Equal(404, rule.Status);
    }

    /// <summary>
    /// The text is a route, a colon, then the kind with an optional number and further options. The
    /// kind decides where the number goes: Status for status, Bytes for reset and trickle,
    /// Milliseconds for latency. Options left out keep the defaults of FaultRule, and whole rules
    /// are compared, so a value in the wrong property fails.
    /// </summary>
    public static TheoryData<string, FaultRule> Parsed => new()
    {
        { "/content/:status=503,every=2", new FaultRule { Route = "/content/", Kind = FaultKind.Status, Status = 503, Every = 2 } },
        { "/content/:reset=4096", new FaultRule { Route = "/content/", Kind = FaultKind.Reset, Bytes = 4096 } },
        { "/content/:stall", new FaultRule { Route = "/content/", Kind = FaultKind.Stall } },
        { "/content/:trickle=512,ms=50", new FaultRule { Route = "/content/", Kind = FaultKind.Trickle, Bytes = 512, Milliseconds = 50 } },
        { "/remote-config:latency=300,share=0.25,seed=7", new FaultRule { Route = "/remote-config", Kind = FaultKind.Latency, Milliseconds = 300, Share = 0.25, Seed = 7 } },
    };

    [Theory]
    [MemberData(nameof(Parsed))]
    public void CommandLineForm_GivesTheRule(string text, FaultRule expected) => Assert.Equal(expected, FaultRuleParser.Parse(text));

    /// <summary>
    /// The message must quote the full input, so that a user who passes several rules can tell
    /// which one was refused.
    /// </summary>
    [Theory]
    [InlineData("status=503")]
    [InlineData("/content/:melt")]
    [InlineData("/content/:status=abc")]
    [InlineData("/content/:status=503,every=0")]
    [InlineData("/content/:status=99")]
    [InlineData("/content/:trickle=0")]
    [InlineData("/content/:stall,colour=red")]
    [InlineData("/content/:latency,share=2")]
    public void CommandLineForm_ThatIsWrong_IsRefusedWithAReason(string text) =>
        Assert.Contains(text, Assert.Throws<FormatException>(() => FaultRuleParser.Parse(text)).Message);
}
