/*
 * Fixes the exact strings that FileUtility builds for paths: folder lookup, joining, adding a
 * scheme and switching to the base package. The folder tests need a HostScope, which supplies the
 * root folders. The others work on plain strings and touch no files.
 */
using Velmora.Tests.Threading;
using Velmora.Utility;

namespace Velmora.Tests.Utility;

[Collection(FrameworkStatics.Name)]
public sealed class FilePathTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the folders known only at run time are written as
    /// placeholders and filled in below. Global adds no folder at all, while StreamingAssets gives
    /// a jar URL into the package.
    /// </summary>
    [Theory]
    [InlineData(TargetDirectory.Global, "some/relative.txt", "some/relative.txt")]
    [InlineData(TargetDirectory.DataPath, "a/b.txt", "{data}/a/b.txt")]
    [InlineData(TargetDirectory.PersistentDataPath, "a/b.txt", "{persistent}/a/b.txt")]
    [InlineData(TargetDirectory.Cache, "b.txt", "{cache}/b.txt")]
    [InlineData(TargetDirectory.StreamingAssets, "Core/config.json", "jar:file://{packaged}!/assets/Core/config.json")]
    public void GetGlobalPathToFile_PutsThePathUnderItsFolder(TargetDirectory directory, string relative, string expected)
    {
        using var scope = new HostScope();
        var resolved = expected
            .Replace("{data}", scope.Paths.DataPath)
            .Replace("{persistent}", scope.Paths.PersistentDataPath)
            .Replace("{cache}", scope.Paths.TemporaryCachePath)
            .Replace("{packaged}", scope.Paths.StreamingAssetsPath);

        Assert.Equal(resolved, FileUtility.GetGlobalPathToFile(relative, directory));
    }

    [Fact]
    public void GetGlobalPathToFile_UnknownDirectory_NamesTheParameter()
    {
        using var scope = new HostScope();
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => FileUtility.GetGlobalPathToFile("x", (TargetDirectory)5));
        Assert.Equal("targetDirectory", error.ParamName);
    }

    [Theory]
    [InlineData(new[] { "a/", "b", "", "c" }, "a/b/c")]
    [InlineData(new[] { "file://", "/abs/path" }, "file:///abs/path")]
    [InlineData(new[] { "", "a", "" }, "a")]
    [InlineData(new[] { "a" }, "a")]
    [InlineData(new string[0], "")]
    public void CombinePath_JoinsNonEmptyPartsWithOneSlash(string[] parts, string expected) =>
        Assert.Equal(expected, FileUtility.CombinePath(parts));

    [Theory]
    [InlineData("/var/data/file.bin", "file:///var/data/file.bin")]
    [InlineData("relative/file.bin", "file://relative/file.bin")]
    [InlineData("https://example.invalid/a.png", "https://example.invalid/a.png")]
    [InlineData("jar:file:///app/base.apk!/assets/x", "jar:file:///app/base.apk!/assets/x")]
    public void FixPathFileProtocol_AddsTheFileSchemeOnlyWhenThereIsNone(string path, string expected) =>
        Assert.Equal(expected, FileUtility.FixPathFileProtocol(path));

    /// <summary>
    /// Just the .apk name before "!" is replaced; the folder and the entry path stay. A package
    /// that does not end in .apk is left unchanged.
    /// </summary>
    [Theory]
    [InlineData("jar:file:///data/app/com.game-1/split_config.arm64_v8a.apk!/assets/a.txt", "jar:file:///data/app/com.game-1/base.apk!/assets/a.txt")]
    [InlineData("jar:file:///data/app/base.apk!/assets/a.txt", "jar:file:///data/app/base.apk!/assets/a.txt")]
    [InlineData("jar:file:///data/app/package.zip!/assets/a.txt", "jar:file:///data/app/package.zip!/assets/a.txt")]
    public void GetFilePathInBaseApk_ReplacesThePackageName(string path, string expected) =>
        Assert.Equal(expected, FileUtility.GetFilePathInBaseApk(path));
}
