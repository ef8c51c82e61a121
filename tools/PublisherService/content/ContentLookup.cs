namespace Driftwell.PublisherService.Content;

/// <summary>How a request path resolved under the content root.</summary>
public enum ContentLookup
{
    Found,
    Missing,

    /// <summary>The path would leave the root, goes through a link, or is malformed.</summary>
    Refused,
}
