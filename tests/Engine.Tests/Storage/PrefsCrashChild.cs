namespace Driftwell.Engine.Tests.Storage;

/// <summary>
/// The work of the child process that the crash test kills: it rewrites the same keys, generation after
/// generation, each generation one batch, until it is killed.
/// </summary>
internal static class PrefsCrashChild
{
    public const string Variable = "DRIFTWELL_PREFS_CRASH_CHILD";
    public const int Keys = 40;

    public static string IntKey(int i) => $"count_{i}";

    public static string TextKey(int i) => $"text_{i}";

    /// <summary>A long text that names its generation, so that a torn value would show.</summary>
    public static string Text(int generation) => $"gen {generation}:" + new string((char)('a' + generation % 26), 3000) + $":{generation} end";

    public static int Run(string path)
    {
        var log = new EngineLog { ToConsole = false };
        using var store = new PreferenceStore(path, log);
        for (var generation = 1; ; generation++)
        {
            var batch = store.Batch();
            for (var i = 0; i < Keys; i++)
            {
                batch.SetInt(IntKey(i), generation);
                batch.SetString(TextKey(i), Text(generation));
                batch.SetFloat("progress", i + generation * 1000f);
            }
            batch.Commit();
            // Single commits between the batches, so a kill can land in either.
            store.SetInt("single", generation);
            if (generation % 5 == 0) store.Save();
            if (generation == 3) Console.Out.WriteLine("writing");
        }
    }
}
