using Driftwell.PublisherService;
using Driftwell.PublisherService.Faults;

namespace Velmora.Tests.Assets;

/// <summary>One publisher service on a free loopback port for a test class, with helpers to add content and faults.</summary>
public sealed class PublisherFixture : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "velmora-assets-service", Guid.NewGuid().ToString("N"));

    public PublisherServer Server { get; private set; } = null!;

    /// <summary>The content host's base URL, as a configuration names an asset server.</summary>
    public string ContentUrl => Server.Url("/content");

    public async Task InitializeAsync() => Server = await PublisherServer.StartAsync(new PublisherOptions
    {
        Urls = ["http://127.0.0.1:0"],
        DataFolder = _folder,
    });

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>Puts a file under the content root; gives its URL.</summary>
    public string Add(string relative, byte[] bytes)
    {
        var path = Path.Combine(Server.Content.Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return ContentUrl + "/" + relative;
    }

    /// <summary>How many requests for <paramref name="path"/> (below "/content/") the service has answered.</summary>
    public long Served(string path)
    {
        var counts = Server.Journal.ServedCountsAsync().GetAwaiter().GetResult();
        return counts.Where(c => c.Path == "/content/" + path).Sum(c => c.Requests);
    }

    public void Faults(params FaultRule[] rules) => Server.Faults.Replace(rules);
}
