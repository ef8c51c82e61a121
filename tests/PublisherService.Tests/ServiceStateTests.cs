/*
 * Checks what the service stores and shows again: the request journal, received bodies and the
 * remote configuration. Tests make requests through the scope's client, then read the journal
 * through the server object, the admin page or a separate SQLite connection. Two of them restart
 * the service in between, so that what they read must have come from the data folder and not from
 * memory.
 */
using System.Net;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Driftwell.PublisherService.Tests;

/// <summary>What the service keeps: its journal in SQLite, the remote configuration, and the admin page over both.</summary>
public sealed class ServiceStateTests
{
    [Fact]
    public async Task Journal_CountsServedRequests_AndKeepsReceivedBodies_AcrossARestart()
    {
        await using var scope = await ServiceScope.StartAsync();
        scope.AddContent("j/a.png", new byte[300]);
        await scope.Client.GetAsync("/content/j/a.png");
        await scope.Client.GetAsync("/content/j/a.png");
        await scope.Client.GetAsync("/content/j/missing.png");
        await scope.Client.PostAsync("/inbox/events", new StringContent("{\"event\":\"shown\"}", Encoding.UTF8, "application/json"));

        await scope.RestartAsync();

        var served = await scope.Server.Journal.ServedCountsAsync();
        // Counts are grouped by path and status: two requests for a 300-byte file give one row
        // with 2 requests and 600 bytes.
        Assert.Contains(served, s => s is { Path: "/content/j/a.png", Status: 200, Requests: 2, Bytes: 600 });
        Assert.Contains(served, s => s is { Path: "/content/j/missing.png", Status: 404, Requests: 1 });
        var item = Assert.Single(await scope.Server.Journal.ReceivedAsync(10));
        Assert.Equal("/inbox/events", item.Path);
        Assert.Equal("{\"event\":\"shown\"}", Encoding.UTF8.GetString(item.Body));
    }

    [Fact]
    public async Task Journal_StoresOutsideText_AsData()
    {
        await using var scope = await ServiceScope.StartAsync();
        const string hostile = "x'); DROP TABLE served; --";
        // Escaping carries the quote, semicolon and spaces inside one path segment. The service
        // decodes the path before storing it, which is why the plain text is expected below.
        await scope.Client.PostAsync("/inbox/" + Uri.EscapeDataString(hostile), new StringContent("body"));
        await scope.Client.GetAsync("/content/" + Uri.EscapeDataString(hostile));

        var received = Assert.Single(await scope.Server.Journal.ReceivedAsync(10));
        Assert.Equal("/inbox/" + hostile, received.Path);
        // Any row at all shows that the served table still exists and can be read.
        Assert.NotEmpty(await scope.Server.Journal.ServedCountsAsync());
    }

    [Fact]
    public async Task Inbox_RefusesABodyOverTheLimit_AndStoresNothing()
    {
        await using var scope = await ServiceScope.StartAsync();
        // One byte over the limit, the smallest body that must be refused.
        var response = await scope.Client.PostAsync("/inbox/big", new ByteArrayContent(new byte[PublisherServer.MaxBodyBytes + 1]));

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Equal(0, await scope.Server.Journal.ReceivedCountAsync());
    }

    [Fact]
    public async Task AdminPage_ListsCounts_AndEscapesWhatItShows()
    {
        await using var scope = await ServiceScope.StartAsync();
        scope.AddContent("p/b.png", new byte[10]);
        await scope.Client.GetAsync("/content/p/b.png");
        await scope.Client.PostAsync("/inbox/x", new StringContent("<script>alert(1)</script>"));

        var response = await scope.Client.GetAsync("/admin");
        var page = await response.Content.ReadAsStringAsync();

        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        // The cells are path, status, number of requests and bytes sent.
        Assert.Contains("<td>/content/p/b.png</td><td>200</td><td>1</td><td>10</td>", page);
        Assert.Contains("Received (1 bodies)", page);
        // Looks at the whole page, so the admin page itself cannot contain a plain script tag
        // without failing this test.
        Assert.DoesNotContain("<script>", page);
        Assert.Contains("&lt;script&gt;", page);
    }

    [Fact]
    public async Task AdminToken_IsNeededForEveryAdminRoute_OnceSet()
    {
        await using var scope = await ServiceScope.StartAsync(adminToken: "s3cret");
        foreach (var (method, path) in new[] { ("GET", "/admin"), ("GET", "/admin/faults"), ("PUT", "/admin/faults"), ("DELETE", "/admin/faults"), ("PUT", "/admin/remote-config") })
        {
            // A request message can be sent only once, so each attempt builds its own.
            using var anonymous = new HttpRequestMessage(new HttpMethod(method), path) { Content = new StringContent("[]") };
            Assert.Equal(HttpStatusCode.Forbidden, (await scope.Client.SendAsync(anonymous)).StatusCode);
            using var wrong = new HttpRequestMessage(new HttpMethod(method), path) { Content = new StringContent("[]") };
            // The wrong token is the right one without its last character, so a comparison that
            // accepts a prefix would fail here.
            wrong.Headers.Add("X-Admin-Token", "s3cre");
            Assert.Equal(HttpStatusCode.Forbidden, (await scope.Client.SendAsync(wrong)).StatusCode);
        }
        using var allowed = new HttpRequestMessage(HttpMethod.Get, "/admin");
        allowed.Headers.Add("X-Admin-Token", "s3cret");
        Assert.Equal(HttpStatusCode.OK, (await scope.Client.SendAsync(allowed)).StatusCode);
    }

    [Fact]
    public async Task RemoteConfig_IsAnObjectOfPlainValues_ReplacedOnlyByAValidOne_AndKeptAcrossARestart()
    {
        await using var scope = await ServiceScope.StartAsync();
        // What a fresh data folder answers before anything has been set.
        Assert.Equal("{\"catalogue_version\":\"1\"}", await scope.Client.GetStringAsync("/remote-config"));

        Assert.Equal(HttpStatusCode.NoContent, (await scope.Client.PutAsync("/admin/remote-config", new StringContent("{\"ads_enabled\":\"TRUE\",\"interval\":3}"))).StatusCode);
        // The top level must be an object and its values plain: arrays, nested objects and null
        // are refused, as is cut-off JSON. The text accepted above has to survive all six
        // attempts.
        foreach (var bad in new[] { "[]", "{\"n\":[1]}", "{", "\"text\"", "{\"a\":null}", "{\"o\":{}}" })
            Assert.Equal(HttpStatusCode.BadRequest, (await scope.Client.PutAsync("/admin/remote-config", new StringContent(bad))).StatusCode);

        await scope.RestartAsync();
        var response = await scope.Client.GetAsync("/remote-config");
        // The full header is compared, so an added charset parameter would fail too.
        Assert.Equal("application/json", response.Content.Headers.ContentType?.ToString());
        Assert.Equal("{\"ads_enabled\":\"TRUE\",\"interval\":3}", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Database_IsInTheDataFolder()
    {
        await using var scope = await ServiceScope.StartAsync();
        await scope.Client.GetAsync("/probe");
        // The count is read through another connection, so it must not depend on when the journal
        // writes its rows.
        await scope.Server.Journal.FlushAsync();

        // Read-only mode does not create a missing file, so opening fails if the database lies
        // elsewhere. Without pooling the file is released on dispose, before the scope deletes the
        // folder.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(scope.Folder, "publisher.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM served WHERE path = '/probe' AND status = 204;";
        Assert.Equal(1L, command.ExecuteScalar());
    }
}
