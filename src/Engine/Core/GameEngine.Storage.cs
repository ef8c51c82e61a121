namespace Driftwell.Engine;

public sealed partial class GameEngine
{
    /// <summary>The stored preferences ("prefs.sqlite" in the persistent data folder); the file opens on first use.</summary>
    public PreferenceStore Prefs { get; private set; } = null!;

    /// <summary>Packaged text resources under the data folder's "Resources".</summary>
    public ResourceStore Resources { get; private set; } = null!;

    private void InitializeStorage()
    {
        Prefs = new PreferenceStore(Path.Combine(Paths.PersistentDataPath, PreferenceStore.FileName), Log, Settings.PreferencesWaitAtQuit);
        Resources = new ResourceStore(Path.Combine(Paths.DataPath, ResourceStore.FolderName), Log);
    }

    private void DisposeStorage()
    {
        Prefs.Dispose();
    }
}
