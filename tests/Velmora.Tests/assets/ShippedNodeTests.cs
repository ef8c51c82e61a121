/*
 * Takes the "CoreAssets" node out of the repository's own configuration and loads the resources it
 * names from a local publisher service. The service's address is set for the whole process before
 * the scope is built and put back at the end. Widths and the bundle's name identify what was
 * loaded.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Velmora.Config;
using Velmora.Tests.Host;

namespace Velmora.Tests.Assets;

/// <summary>The shipped "CoreAssets" node against the publisher service's own catalogue: every resource it names is there and loads.</summary>
[Collection(FrameworkCollection.Name)]
public sealed class ShippedNodeTests(PublisherFixture publisher) : IClassFixture<PublisherFixture>
{
    /// <summary>
    /// The compiler fills in this source file's path when the argument is left out. Three folders
    /// up from it is the repository's root, so moving the file breaks the lookup.
    /// </summary>
    private static string ShippedNode([CallerFilePath] string here = "")
    {
        var config = Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "assets", "Resources", "Core", "config.json");
        return JsonNode.Parse(File.ReadAllText(config))!["CoreAssets"]!.ToJsonString();
    }

    [Fact]
    public void EveryShippedResource_LoadsFromTheCatalogue_OrItsPackagedCopy()
    {
        ServiceAddresses.Publisher = publisher.Server.BaseAddress;
        try
        {
            using var scope = new AssetsScope(ShippedNode(), s =>
            {
                // Two folders up from the configuration's folder is "assets", which holds
                // "Packaged". The callback ships the real packaged image, not a generated one.
                var packaged = Path.Combine(Path.GetDirectoryName(ShippedNodePath())!, "..", "..", "Packaged", "images", "harbour-flag-sd.png");
                s.Ship("images/harbour-flag-sd.png", File.ReadAllBytes(packaged));
            });

            var sd = scope.Service.LoadTexture("HarbourFlag");
            var hd = scope.Service.LoadTexture("HarbourFlag", "hd");
            var header = scope.Service.LoadTexture("UpgradesHeader");
            var bundle = scope.Service.LoadBundle("HarbourBundle");
            Assert.True(scope.RunUntil(() => sd.IsDone && hd.IsDone && header.IsDone && bundle.IsDone));

            Assert.Equal((48, 96, 480), (sd.LoadedTexture?.Width, hd.LoadedTexture?.Width, header.LoadedTexture?.Width));
            Assert.True(bundle.IsSuccessful, bundle.Error);
            Assert.Equal("harbour", bundle.Bundle!.Name);
            Assert.Contains("Loading resource \"HarbourFlag\" variant \"sd\" from streaming assets...", scope.Messages);
            // The packaged copy satisfies "sd", so its file on the server must not be asked for.
            Assert.Equal(0, publisher.Served("images/harbour-flag/sd/v1/flag.png"));
        }
        finally
        {
            ServiceAddresses.Publisher = ServiceAddresses.DefaultPublisher;
        }
    }

    private static string ShippedNodePath([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "assets", "Resources", "Core", "config.json"));
}
