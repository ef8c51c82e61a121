/*
 * Checks how the "CoreAssets" configuration is searched and how it is loaded. The lookup tests
 * build a node in memory and go through FindResource to GetVariant or GetVariants, comparing
 * either the identifier found or the exact exception text. The loading tests put JSON into a
 * FrameworkScope and read the node back through Core.Config, so stored names, the former class and
 * the repair of unusable values are covered together. Each scope is disposed at the end of its
 * test, and a scope must exist before Core.Config is asked for the node.
 */
using Velmora.Assets;
using Velmora.Tests.Host;

namespace Velmora.Tests.Assets;

/// <summary>The "CoreAssets" node: its lookups with their error texts, its retention, and the stored form it is read from.</summary>
[Collection(FrameworkCollection.Name)]
public sealed class AssetsConfigTests
{
    /// <summary>
    /// Sets the identifier alone, which is what the lookups here match on; the other properties
    /// keep their initial values.
    /// </summary>
    private static AssetsResourceVariant V(string id) => new() { identifier = id };

    /// <summary>
    /// The identifier "flag" appears twice on purpose: a lookup has to stop at the first entry, so
    /// "second" must stay unreachable. "header" is given no variants, which leaves its default
    /// variant as the one thing it can return.
    /// </summary>
    private static AssetsConfigNode Node() => new()
    {
        resources =
        [
            new AssetsResource { identifier = "flag", variants = [V("sd"), V("hd")], defaultVariant = V("default") },
            new AssetsResource { identifier = "header", defaultVariant = V("") },
            new AssetsResource { identifier = "flag", variants = [V("second")] },
        ],
    };

    /// <summary>
    /// With variants stored as sd, hd and defaults asked as hd, sd, the answer is sd: the order of
    /// the asked defaults does not decide. Naming "default" fails for "flag" although its
    /// defaultVariant has that identifier, because a resource with listed variants does not fall
    /// back to it. Matching is case-sensitive for resources and variants alike, as the "Flag" and
    /// "HD" rows show.
    /// </summary>
    public static TheoryData<string, string[], string?, string?, string?> Lookups => new()
    {
        // resource, default variants, asked variant (null: the default one), the variant found, or the error text.
        { "flag", ["hd", "sd"], null, "sd", null },
        { "flag", ["hd"], null, "hd", null },
        { "flag", [], null, null, "Resource with identifier \"flag\" contains at least one variant. None from default variants were found. Use GetVariant with variantName instead." },
        { "flag", ["default"], null, null, "Resource with identifier \"flag\" contains at least one variant. None from default variants were found. Use GetVariant with variantName instead." },
        { "flag", [], "hd", "hd", null },
        { "flag", [], "HD", null, "Variant with identifier \"HD\" does not exist in \"flag\" resource." },
        { "flag", [], "second", null, "Variant with identifier \"second\" does not exist in \"flag\" resource." },
        { "header", [], null, "", null },
        { "header", [], "", null, "Variant with identifier \"\" does not exist in \"header\" resource." },
        { "Flag", [], null, null, "Could not find resource named \"Flag\" in Assets config." },
        { "", [], null, null, "Could not find resource named \"\" in Assets config." },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Lookup_FindsTheVariant_OrFailsWithItsText(string resource, string[] defaults, string? variant, string? found, string? error)
    {
        var node = Node();
        // Both steps sit in one local function so that an error from either the resource lookup or
        // the variant lookup reaches the same assertion.
        AssetsResourceVariant Find()
        {
            var r = node.FindResource(resource);
            return variant is null ? r.GetVariant(defaults) : r.GetVariant(variant);
        }

        if (error is null)
        {
            Assert.Equal(found, Find().identifier);
        }
        else
        {
            // Throws accepts this exact exception type and no derived one. The text is compared
            // whole, so passing a parameter name to the exception would break the test, since .NET
            // appends it to Message.
            var e = Assert.Throws<ArgumentException>(Find);
            Assert.Equal(error, e.Message);
        }
    }

    [Fact]
    public void GetVariants_IsTheList_OrTheDefaultVariantAlone()
    {
        var node = Node();
        Assert.Equal(["sd", "hd"], node.FindResource("flag").GetVariants().Select(v => v.identifier));
        // Same instance, not an equal copy: the one-element result must hold the resource's own
        // defaultVariant object.
        Assert.Same(node.resources[1].defaultVariant, Assert.Single(node.FindResource("header").GetVariants()));
        Assert.Same(node.resources[0], node.FindResource("flag"));
    }

    [Fact]
    public void RetentionSpan_IsComputedOnce_FromTheDays()
    {
        // Zero is the telling start value: it must count as a computed result, so code that took a
        // zero span to mean "not computed yet" would recompute and give three days below.
        var node = new AssetsConfigNode { temporaryResourcesRetention = 0 };
        Assert.Equal(TimeSpan.Zero, node.TemporaryResourcesRetentionTimeSpan);
        // Changing the days after the first read has no effect on this node, so the retention must
        // be set before the span is first asked for.
        node.temporaryResourcesRetention = 3;
        Assert.Equal(TimeSpan.Zero, node.TemporaryResourcesRetentionTimeSpan);
        // A fresh node with nothing set gives seven days, which pins the default.
        Assert.Equal(TimeSpan.FromDays(7), new AssetsConfigNode().TemporaryResourcesRetentionTimeSpan);
    }

    /// <summary>
    /// The property names here are the stored format. Renaming a member of the node, resource or
    /// variant without keeping its stored name would make existing configurations lose that value,
    /// and the assertions below would fail.
    /// </summary>
    private const string Stored = """
        {"CoreAssets": {"timeout": 1500, "temporaryResourcesRetention": 3, "serverConfig": {"url": "http://127.0.0.1:1/content"},
          "resources": [{"identifier": "flag", "variants": [{"identifier": "sd", "requiredVersion": 2, "serverRelativePath": "a/b.png",
            "customServerConfig": {"url": "http://127.0.0.1:2"}, "streamingAssetsPath": "img/flag.png", "versionInStreamingAssets": 3, "resourceName": "bundle"}]}]}}
        """;

    [Fact]
    public void Node_IsReadByItsStoredNames_AlsoAsTheFormerClass()
    {
        using var scope = new FrameworkScope(Stored);
        var node = Core.Config.GetDeserializedPropertyTree<AssetsConfigNode>(AssetsConfigNode.ConfigKey);
        Assert.Equal((1500, 3, "http://127.0.0.1:1/content"), (node.timeout, node.temporaryResourcesRetention, node.serverConfig!.url));
        var variant = node.FindResource("flag").GetVariant("sd");
        Assert.Equal((2u, "a/b.png", "http://127.0.0.1:2", "img/flag.png", 3u, "bundle"),
            (variant.requiredVersion, variant.serverRelativePath, variant.customServerConfig!.url, variant.streamingAssetsPath, variant.versionInStreamingAssets, variant.resourceName));
        // The stored text says nothing of a download, so a variant just read must not report one
        // as running.
        Assert.False(variant.IsDownloading);

#pragma warning disable CS0618 // the former class must still load
        // Reads the same key a second time as the other type, so one stored node has to serve both
        // classes.
        var former = Core.Config.GetDeserializedPropertyTree<AssetsConfig>(AssetsConfigNode.ConfigKey);
#pragma warning restore CS0618
        Assert.Equal("sd", former.FindResource("flag").variants[0].identifier);
    }

    [Fact]
    public void Node_WithNullsAndABadTimeout_IsMadeUsable_WithAWarning()
    {
        // Three defects at once: a timeout of 0, a null entry in the resources list, and a
        // resource whose variants and default variant are both null.
        using var scope = new FrameworkScope("""{"CoreAssets": {"timeout": 0, "resources": [null, {"identifier": "x", "variants": null, "defaultVariant": null}]}}""");
        var node = Core.Config.GetDeserializedPropertyTree<AssetsConfigNode>(AssetsConfigNode.ConfigKey);
        // A timeout of 0 is replaced by 60000 rather than kept.
        Assert.Equal(60000, node.timeout);
        // Single proves that the null entry was dropped while "x" stayed, so code walking the list
        // need not test for null.
        var resource = Assert.Single(node.resources);
        // Would throw if either null had survived loading: the variants must act as an empty list
        // and a default variant must exist.
        Assert.Equal("", resource.GetVariant([]).identifier);
        Assert.Contains(scope.Messages, m => m.Contains("timeout 0", StringComparison.Ordinal));
    }
}
