/*
 * Runs FileUtility against real files in the folders of a HostScope, and against packaged files,
 * which must refuse every change tried here. Failures are expected as a false or null result, with
 * a logged error where something was refused, and not as exceptions. Each test opens its scope
 * before the first file call, because the scope decides where the target directories lie and
 * collects the log.
 */
using System.Text;
using Driftwell.Engine;
using Velmora.Tests.Threading;
using Velmora.Utility;

namespace Velmora.Tests.Utility;

[Collection(FrameworkStatics.Name)]
public sealed class FileUtilityTests
{
    [Theory]
    [InlineData(TargetDirectory.PersistentDataPath)]
    [InlineData(TargetDirectory.Cache)]
    [InlineData(TargetDirectory.DataPath)]
    public void WriteThenRead_RoundTripsTextAndBytes_CreatingMissingFolders(TargetDirectory directory)
    {
        using var scope = new HostScope();

        // Neither "deep" nor "deep/er" has been created, so the write itself must make the whole
        // chain of folders.
        Assert.True(FileUtility.WriteTextFile("deep/er/note.txt", "héllo\nworld", directory));
        Assert.True(FileUtility.WriteBinaryFile("deep/blob.bin", [0, 1, 255], directory));

        Assert.True(FileUtility.FileExists("deep/er/note.txt", directory));
        Assert.True(FileUtility.DirectoryExists("deep/er", directory));
        Assert.Equal("héllo\nworld", FileUtility.ReadTextFile("deep/er/note.txt", directory));
        Assert.Equal([0, 1, 255], FileUtility.ReadBinaryFile("deep/blob.bin", directory));
        // The raw bytes are compared because reading back through FileUtility would hide a wrong
        // encoding. They must be plain UTF-8 with no byte order mark.
        Assert.Equal(Encoding.UTF8.GetBytes("héllo\nworld"), File.ReadAllBytes(FileUtility.GetGlobalPathToFile("deep/er/note.txt", directory)));
    }

    [Fact]
    public void Write_ReplacesTheWholeContent()
    {
        using var scope = new HostScope();
        FileUtility.WriteTextFile("a.txt", "a long first text", TargetDirectory.PersistentDataPath);
        // The second text is shorter on purpose: a write that did not truncate would leave "shortg
        // first text".
        FileUtility.WriteTextFile("a.txt", "short", TargetDirectory.PersistentDataPath);
        Assert.Equal("short", FileUtility.ReadTextFile("a.txt", TargetDirectory.PersistentDataPath));
    }

    [Fact]
    public void Read_MissingFile_GivesNothing()
    {
        using var scope = new HostScope();
        Assert.False(FileUtility.FileExists("none.txt", TargetDirectory.Cache));
        // A missing file reads as null, which lets a caller tell it from a file that exists but is
        // empty.
        Assert.Null(FileUtility.ReadTextFile("none.txt", TargetDirectory.Cache));
        Assert.Null(FileUtility.ReadBinaryFile("none.txt", TargetDirectory.Cache));
    }

    [Fact]
    public async Task WriteAsync_WritesThenCallsBack()
    {
        using var scope = new HostScope();
        var calledBack = new TaskCompletionSource<bool>();
        // The callback looks for the file itself, so its result is true only if the file was there
        // before the callback ran.
        var written = await FileUtility.WriteTextFileAsync("async.txt", "later", TargetDirectory.Cache,
            () => calledBack.SetResult(FileUtility.FileExists("async.txt", TargetDirectory.Cache)));

        Assert.True(written);
        // Awaiting the source waits for the callback even if the write's own task completes first.
        Assert.True(await calledBack.Task);
        Assert.Equal("later", FileUtility.ReadTextFile("async.txt", TargetDirectory.Cache));
    }

    /// <summary>
    /// The calls are wrapped in delegates so that they run inside the test's HostScope and not
    /// while the data is being built. Writes have their own error text; deleting, moving and
    /// creating folders share another.
    /// </summary>
    public static TheoryData<string, Func<bool>, string> StreamingAssetsChanges => new()
    {
        { "write text", () => FileUtility.WriteTextFile("x.txt", "x", TargetDirectory.StreamingAssets), "You can't write to Streaming assets in runtime!" },
        { "write bytes", () => FileUtility.WriteBinaryFile("x.bin", [1], TargetDirectory.StreamingAssets), "You can't write to Streaming assets in runtime!" },
        { "delete", () => FileUtility.DeleteFile("x.txt", TargetDirectory.StreamingAssets), "You can't modify Streaming Assets in runtime!" },
        { "move", () => FileUtility.MoveFile("x.txt", "y.txt", TargetDirectory.StreamingAssets), "You can't modify Streaming Assets in runtime!" },
        { "create directory", () => FileUtility.CreateDirectory("d", TargetDirectory.StreamingAssets), "You can't modify Streaming Assets in runtime!" },
        { "delete directory", () => FileUtility.DeleteDirectory("d", TargetDirectory.StreamingAssets), "You can't modify Streaming Assets in runtime!" },
    };

    [Theory]
    [MemberData(nameof(StreamingAssetsChanges))]
    public void ChangingPackagedFiles_IsRefusedWithALoggedError(string what, Func<bool> change, string error)
    {
        using var scope = new HostScope();
        // The label serves as the failure message, since a delegate does not show which operation
        // it holds.
        Assert.False(change(), what);
        Assert.Equal([error], scope.MessagesAt(LogLevel.Error));
    }

    [Fact]
    public void MoveFile_OntoAnExistingFile_LogsAndChangesNothing()
    {
        using var scope = new HostScope();
        FileUtility.WriteTextFile("from.txt", "from", TargetDirectory.PersistentDataPath);
        FileUtility.WriteTextFile("to.txt", "to", TargetDirectory.PersistentDataPath);

        Assert.False(FileUtility.MoveFile("from.txt", "to.txt", TargetDirectory.PersistentDataPath));

        Assert.Equal(["Cannot move file to the occupied path."], scope.MessagesAt(LogLevel.Error));
        // Both contents are read back, because a refused move must neither remove the source nor
        // overwrite the target.
        Assert.Equal("from", FileUtility.ReadTextFile("from.txt", TargetDirectory.PersistentDataPath));
        Assert.Equal("to", FileUtility.ReadTextFile("to.txt", TargetDirectory.PersistentDataPath));
    }

    [Fact]
    public void MoveFile_IntoAMissingFolder_CreatesItAndMoves()
    {
        using var scope = new HostScope();
        FileUtility.WriteTextFile("from.txt", "moving", TargetDirectory.Cache);

        // The folders "new/place" do not exist yet, so the move has to create them before it can
        // rename the file.
        Assert.True(FileUtility.MoveFile("from.txt", "new/place/to.txt", TargetDirectory.Cache));

        Assert.False(FileUtility.FileExists("from.txt", TargetDirectory.Cache));
        Assert.Equal("moving", FileUtility.ReadTextFile("new/place/to.txt", TargetDirectory.Cache));
    }

    [Fact]
    public void MoveFile_MissingSource_IsLoggedNotThrown()
    {
        using var scope = new HostScope();
        Assert.False(FileUtility.MoveFile("ghost.txt", "to.txt", TargetDirectory.Cache));
        // The call returning at all shows that the exception was caught; the single error line is
        // how the caller learns of it.
        Assert.Single(scope.MessagesAt(LogLevel.Error));
    }

    [Fact]
    public void DeleteAndCreate_AreQuietWhenThereIsNothingToDo()
    {
        using var scope = new HostScope();
        // True means that the wanted state holds, not that something was changed, so deleting an
        // absent file succeeds.
        Assert.True(FileUtility.DeleteFile("ghost.txt", TargetDirectory.Cache));
        Assert.True(FileUtility.CreateDirectory("made", TargetDirectory.Cache));
        // Creating the same folder again is a success too, for the same reason.
        Assert.True(FileUtility.CreateDirectory("made", TargetDirectory.Cache));
        Assert.True(FileUtility.DirectoryExists("made", TargetDirectory.Cache));
        // With a file inside, the folder can be deleted only recursively.
        FileUtility.WriteTextFile("made/f.txt", "f", TargetDirectory.Cache);
        Assert.True(FileUtility.DeleteDirectory("made", TargetDirectory.Cache));
        Assert.False(FileUtility.DirectoryExists("made", TargetDirectory.Cache));
        // Messages covers more than errors, so none of the calls above may log even a warning.
        Assert.Empty(scope.Messages);
    }

    [Fact]
    public void Write_WithoutParentFolder_IsRefused()
    {
        using var scope = new HostScope();
        // Global passes the path through unchanged, and the root "/" has no parent folder to
        // create or write into.
        Assert.False(FileUtility.WriteTextFile("/", "x", TargetDirectory.Global));
        Assert.Equal(["Can't get parent directory of target path /"], scope.MessagesAt(LogLevel.Error));
    }
}
