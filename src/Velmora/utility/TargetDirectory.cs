namespace Velmora.Utility;

/// <summary>The folders under which files are addressed; the numbering is fixed (it is stored and sent).</summary>
public enum TargetDirectory
{
    /// <summary>The path is used unchanged.</summary>
    Global = 0,
    DataPath = 1,

    /// <summary>The application's private writable storage.</summary>
    PersistentDataPath = 2,

    /// <summary>The temporary cache.</summary>
    Cache = 3,

    /// <summary>Read-only files packaged with the application.</summary>
    StreamingAssets = 4,
}
