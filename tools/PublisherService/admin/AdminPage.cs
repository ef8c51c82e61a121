/*
 * Builds the admin page as one HTML string from the counts, bodies and fault rules its caller
 * passes in; it reads no state of its own. Render writes three sections in order: served,
 * received, faults. Free text goes through E before it reaches the markup, with Describe and
 * Preview first shaping rules and bodies into short text. Numbers are written as they are, in the
 * invariant culture.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Driftwell.PublisherService.Faults;
using Driftwell.PublisherService.Journal;

namespace Driftwell.PublisherService.Admin;

/// <summary>The "/admin" page: plain HTML with what was served (per path and status) and received, and the faults in force.</summary>
internal static class AdminPage
{
    public static string Render(IReadOnlyList<ServedCount> served, long receivedCount, IReadOnlyList<ReceivedItem> received, IReadOnlyList<FaultRule> faults)
    {
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>Publisher service</title>")
            .Append("<style>body{font-family:sans-serif}table{border-collapse:collapse}td,th{border:1px solid #999;padding:2px 8px}</style>")
            .Append("</head><body><h1>Publisher service</h1>");

        html.Append(CultureInfo.InvariantCulture, $"<h2>Served ({served.Sum(s => s.Requests)} requests)</h2>");
        html.Append("<table><tr><th>Path</th><th>Status</th><th>Requests</th><th>Bytes</th></tr>");
        foreach (var row in served)
            html.Append(CultureInfo.InvariantCulture, $"<tr><td>{E(row.Path)}</td><td>{row.Status}</td><td>{row.Requests}</td><td>{row.Bytes}</td></tr>");
        html.Append("</table>");

        // The heading takes its number from receivedCount and not from the rows, so the table may
        // list fewer bodies than it states.
        html.Append(CultureInfo.InvariantCulture, $"<h2>Received ({receivedCount} bodies)</h2>");
        html.Append("<table><tr><th>Time</th><th>Path</th><th>Type</th><th>Body</th></tr>");
        // The body is cut first and encoded second; the other way round, the cut could fall inside
        // an entity such as "&amp;".
        foreach (var item in received)
            html.Append(CultureInfo.InvariantCulture, $"<tr><td>{E(item.At.ToString("O", CultureInfo.InvariantCulture))}</td><td>{E(item.Path)}</td><td>{E(item.ContentType ?? "")}</td><td>{E(Preview(item.Body))}</td></tr>");
        html.Append("</table>");

        html.Append(CultureInfo.InvariantCulture, $"<h2>Faults ({faults.Count})</h2><ul>");
        foreach (var fault in faults)
            html.Append(CultureInfo.InvariantCulture, $"<li>{E(fault.Route)}: {E(Describe(fault))}</li>");
        html.Append("</ul></body></html>");
        return html.ToString();
    }

    private static string Describe(FaultRule fault)
    {
        // The last arm takes every kind not named above it, so a new FaultKind would read as a
        // trickle until it has its own arm.
        var what = fault.Kind switch
        {
            FaultKind.Latency => $"latency {fault.Milliseconds} ms",
            FaultKind.Status => $"status {fault.Status}",
            FaultKind.Reset => $"reset after {fault.Bytes} bytes",
            FaultKind.Stall => $"stall after {fault.Bytes} bytes",
            _ => $"trickle {fault.Bytes} bytes every {fault.Milliseconds} ms",
        };
        // A share above zero decides how the rule is shown, and its Every is then left out; a
        // share of 0.25 with seed 7 reads "share 0.25 (seed 7)".
        var when = fault.Share > 0 ? $"share {fault.Share.ToString(CultureInfo.InvariantCulture)} (seed {fault.Seed})" : $"every {fault.Every}";
        return what + ", " + when;
    }

    private static string Preview(byte[] body)
    {
        // The limit counts bytes, not characters: a multi-byte character split at byte 200 decodes
        // to a replacement character, and bodies that aren't text still give a string.
        var text = Encoding.UTF8.GetString(body, 0, Math.Min(body.Length, 200));
        return body.Length > 200 ? text + "…" : text;
    }

    private static string E(string text) => WebUtility.HtmlEncode(text);
}
