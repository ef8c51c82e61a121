namespace Driftwell.App;

/// <summary>The last lines of the device's analytics, attribution and crash journals, for the tester screen.</summary>
internal static class TesterJournals
{
    public static readonly string[] Files = ["analytics.jsonl", "attribution.jsonl", "crash.jsonl"];
    public const int LinesPerJournal = 3;
    public const int MaxLineLength = 70;

    /// <summary>Each journal's last lines, cut to the screen's width; a journal that cannot be read says so.</summary>
    public static IReadOnlyList<string> Read(string deviceFolder)
    {
        var lines = new List<string>();
        foreach (var file in Files)
        {
            lines.Add("- " + file);
            try
            {
                var path = Path.Combine(deviceFolder, file);
                if (!File.Exists(path)) continue;
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                using var reader = new StreamReader(stream);
                var last = new Queue<string>();
                while (reader.ReadLine() is { } line)
                {
                    last.Enqueue(line.Length > MaxLineLength ? line[..MaxLineLength] + "..." : line);
                    if (last.Count > LinesPerJournal) last.Dequeue();
                }
                lines.AddRange(last);
            }
            catch (IOException e)
            {
                lines.Add("  (cannot be read: " + e.Message + ")");
            }
        }
        return lines;
    }
}
