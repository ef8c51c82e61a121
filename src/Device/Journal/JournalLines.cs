namespace Driftwell.Device.Journal;

/// <summary>Reads a journal back: the whole lines of its previous generation, then of the file, oldest first.</summary>
public static class JournalLines
{
    public static IEnumerable<string> Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        foreach (var file in new[] { path + ".1", path })
        {
            if (!File.Exists(file)) continue;
            string text;
            using (var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
                text = new StreamReader(stream).ReadToEnd();
            var end = text.LastIndexOf('\n');
            if (end < 0) continue;
            foreach (var line in text[..end].Split('\n')) if (line.Length > 0) yield return line;
        }
    }
}
