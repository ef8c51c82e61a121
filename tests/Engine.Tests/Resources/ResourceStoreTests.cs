/*
 * Checks how Resources turns a resource path into a file below the data path's "Resources" folder.
 * The constructor lays out a small tree for each test; lookups then either return the text, return
 * null for a missing file, or return null with a log line for a path that is refused.
 */
namespace Driftwell.Engine.Tests.Resources;

public sealed class ResourceStoreTests : IDisposable
{
    private readonly TestEngine _t = new();

    public ResourceStoreTests()
    {
        var root = Path.Combine(_t.Engine.Paths.DataPath, "Resources");
        Directory.CreateDirectory(Path.Combine(root, "Core"));
        File.WriteAllText(Path.Combine(root, "Core", "config.json"), "{\"core\":1}");
        File.WriteAllText(Path.Combine(root, "Core", "notes.txt"), "plain");
        // Two files differing only in extension: asked for as "Core/both", .json has to be tried
        // before .txt.
        File.WriteAllText(Path.Combine(root, "Core", "both.json"), "json wins");
        File.WriteAllText(Path.Combine(root, "Core", "both.txt"), "txt loses");
        // A file beside the resources folder that no resource path may reach.
        File.WriteAllText(Path.Combine(_t.Engine.Paths.DataPath, "secret.json"), "secret");
    }

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData("Core/config.json", "{\"core\":1}")]
    [InlineData("Core/config", "{\"core\":1}")]
    [InlineData("Core/notes", "plain")]
    [InlineData("Core/both", "json wins")]
    [InlineData("Core/./config", "{\"core\":1}")]
    public void LoadText_FindsTheFile_WithOrWithoutItsExtension(string path, string expected)
    {
        Assert.Equal(expected, _t.Engine.Resources.LoadText(path));
        // A normal lookup logs nothing, also when the extension had to be filled in or the path
        // holds a "." segment.
        Assert.Empty(_t.Lines);
    }

    [Fact]
    public void MissingResource_IsNull()
    {
        Assert.Null(_t.Engine.Resources.LoadText("Core/absent"));
        Assert.False(_t.Engine.Resources.Exists("Core/absent"));
        Assert.True(_t.Engine.Resources.Exists("Core/config"));
    }

    /// <summary>
    /// "../secret" would reach secret.json once the extension is added, so the check has to cover
    /// completed names too. The backslash row asks for the same refusal whatever the platform's
    /// separator, and the empty path is refused and not treated as merely missing.
    /// </summary>
    [Theory]
    [InlineData("../secret.json")]
    [InlineData("../secret")]
    [InlineData("Core/../../secret")]
    [InlineData("Core\\..\\..\\secret")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void PathLeavingTheFolder_IsRefusedWithALogLine(string path)
    {
        Assert.Null(_t.Engine.Resources.LoadText(path));
        Assert.Single(_t.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("refused"));
    }

    [Fact]
    public void AbsolutePathIntoTheFolder_IsRefusedToo()
    {
        // The file exists and lies inside the folder; being absolute is reason enough to refuse
        // the path.
        var absolute = Path.Combine(_t.Engine.Paths.DataPath, "Resources", "Core", "config.json");
        Assert.Null(_t.Engine.Resources.LoadText(absolute));
        Assert.Single(_t.Lines, l => l.Message.Contains("absolute"));
    }
}
