/*
 * Hands written answers directly to the waterfall source, without sending a request, and checks
 * the log lines and what reaches the controllers. The constructor connects a source to the
 * controllers of a service that is itself not initialized, and Process runs one answer through it
 * with the scope's configuration.
 */
using Velmora.CrossPromo;
using Velmora.CrossPromo.Nimb;
using Velmora.Tests.Host;

namespace Velmora.Tests.CrossPromo;

/// <summary>Waterfall answers that are wrong in the ways outside input can be: each gives its line, and nothing else is lost.</summary>
[Collection(FrameworkCollection.Name)]
public sealed class WaterfallResponseTests : IDisposable
{
    private const string Content = "http://127.0.0.1:47800/content/";

    /// <summary>
    /// Field initializers run in the order they are written, so the host and configuration are in
    /// place before the service below is created.
    /// </summary>
    private readonly FrameworkScope _scope = new("{\"CrossPromo.Nimb\": {\"serviceUrl\": \"http://127.0.0.1:47800/\", \"bannerHtmlContainer\": \"http://127.0.0.1:47800/crosspromo/pages/banner.html\"}}");
    private readonly CrossPromoService _service = new(new EditorAdFilter(), () => new HeldDownloads());
    private readonly NimbWaterfallSource _source;

    public WaterfallResponseTests()
    {
        _source = ScopedWaterfallSource.Use(new SettableConsent(), null, appId: "com.kestrova.driftwell");
        _source.Initialize(_service.GetAdUnitController);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Reads the node from Core.Config on each call, so it works only while the scope's
    /// configuration is loaded.
    /// </summary>
    private void Process(string json) => _source.ProcessQueueResponse(json, Core.Config.GetConfigNode<NimbConfigNode>());

    /// <summary>
    /// One creative address serves for both asset sizes, so a bad address spoils the whole entry.
    /// An empty impression address is acceptable, as the last entry of the mixed test shows.
    /// </summary>
    private static string Element(string app, string creative, string impression = "") =>
        $"{{\"app_id\":\"{app}\",\"app_name\":\"{app}\",\"click_url\":\"http://anywhere.example/c\",\"impression_url\":\"{impression}\",\"app_type\":\"game\",\"assets\":{{\"standard\":\"{creative}\",\"ipad\":\"{creative}\"}}}}";

    [Fact]
    public void ABodyThatIsNotJson_GivesNoRecord_AndTheNullBodyWarning()
    {
        // Broken JSON does not throw out of the processing: it leaves one line from the
        // deserializer and one from the source.
        Process("<html>oops</html>");

        Assert.Contains(_scope.Messages, m => m.StartsWith("Can't deserialize as object", StringComparison.Ordinal));
        Assert.Contains("[nimb] Queue response was successful, but the response body is null!", _scope.Messages);
    }

    /// <summary>
    /// Unlike a body that cannot be parsed, a readable answer without "ad_units" throws to the
    /// caller.
    /// </summary>
    [Fact]
    public void AResponseWithoutAdUnits_EndsTheProcessing() =>
        Assert.Throws<InvalidDataException>(() => Process("{\"app\":\"com.kestrova.driftwell\"}"));

    [Fact]
    public void BadEntriesAreLeftOutOneByOne_TheGoodOnesReachTheController_UnknownUnitsAreIgnored()
    {
        // The foreign app id is only logged and processing goes on. Six banner entries go in: a
        // null, one with an empty app id, one with an ftp creative, one with a creative on another
        // host, one with an impression address on another host, and one with nothing wrong. One is
        // left in the default queue.
        Process("{\"app\":\"com.other\",\"ad_units\":{\"popup\":[{}],\"banner\":[" + string.Join(",",
            "null",
            Element("", Content + "a.png"),
            Element("com.a", "ftp://127.0.0.1:47800/content/a.png"),
            Element("com.b", "http://elsewhere.example/b.png"),
            Element("com.c", Content + "c.png", impression: "http://tracker.example/i"),
            Element("com.c", Content + "c.png")) + "],\"video\":[]}}");

        var controller = (BannerController)_service.GetAdUnitController(AdUnit.Banner);
        Assert.True(controller.IsAvailable);
        Assert.Equal(1, controller.QueueOf("default")!.Count);
        Assert.Contains("[nimb] Queue response has a different app id than queried!. Queried: `com.kestrova.driftwell` Got: `com.other`", _scope.Messages);
        Assert.Contains("[nimb] An empty entry of the banners waterfall is left out.", _scope.Messages);
        Assert.Contains("[nimb] A waterfall entry without \"app_id\" is left out.", _scope.Messages);
        Assert.Equal(2, _scope.Messages.Count(m => m.StartsWith("[nimb] The waterfall entry of com.", StringComparison.Ordinal)));
        Assert.Contains(_scope.Messages, m => m.StartsWith("[nimb] The banners waterfall names com.c with", StringComparison.Ordinal));
        Assert.Contains("[nimb] Response for embedded squares was successful, but the queue is empty!", _scope.Messages);
        // The answer has no interstitial member at all, which gives the same kind of line as an
        // empty list.
        Assert.Contains("[nimb] Response for interstitials was successful, but the queue is empty!", _scope.Messages);
        Assert.False(_service.GetAdUnitController(AdUnit.EmbeddedSquare).IsAvailable);
    }
}
