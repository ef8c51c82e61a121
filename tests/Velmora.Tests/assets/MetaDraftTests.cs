/*
 * Makes a metadata draft in each of its two forms, a named file beside the data and an unnamed
 * one, and compares the folder's listing before placing, after placing and after disposal. The
 * theories take the form as a flag and open the draft through one helper. Expected listings are
 * exact, so a leftover file of whatever name fails them. The last test works one level up, writing
 * metadata through AssetsCache and reading it back.
 */
using Velmora.Assets;
using Velmora.Tests.Host;

namespace Velmora.Tests.Assets;

/// <summary>
/// The drafts metadata is written to before it becomes the metadata: no metadata name shows one before it
/// is placed, placing makes the whole text the metadata, and a draft let go of leaves nothing behind.
/// </summary>
[Collection(FrameworkCollection.Name)]
public sealed class MetaDraftTests
{
    private static readonly byte[] Text = """{"fileVersion":3,"mimeType":"video/mp4","fileExtension":".mp4"}"""u8.ToArray();

    public static TheoryData<bool> Kinds => new() { true, false };

    // Unnamed files are made on Linux (the test folders' file systems all can); elsewhere there are none.
    private static MetaDraftFile? Open(bool unnamed, string dataPath)
    {
        if (!unnamed) return MetaDraftFile.OpenNamed(dataPath);
        var draft = MetaDraftFile.TryOpenUnnamed(dataPath);
        // A null is checked against the platform here, so the tests' early return on null is
        // reached only off Linux; on Linux a draft that could not be made fails at this line.
        Assert.Equal(OperatingSystem.IsLinux(), draft is not null);
        return draft;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ADraft_ShowsNoMetadataUntilPlaced_ThenTheWholeText_AndNothingElseStays(bool unnamed)
    {
        using var scope = new AssetsScope("{}");
        var folder = Directory.CreateDirectory(scope.Persistent("Temp")).FullName;
        var data = Path.Combine(folder, "clip_5");

        using (var draft = Open(unnamed, data))
        {
            if (draft is null) return;
            Assert.Empty(Directory.GetFiles(folder, "*" + AssetsCache.MetaExtension));
            // An unnamed draft has no directory entry, so the folder counts 0 files. A named one
            // is already visible as 1, which is why the line above looks for the metadata
            // extension alone.
            Assert.Equal(unnamed ? 0 : 1, Directory.GetFiles(folder).Length);
            Assert.True(draft.TryPlace(Text, data + AssetsCache.MetaExtension));
        }

        // Listed after the using block, so the draft's disposal has run and must have left the
        // placed file where it is.
        Assert.Equal([data + AssetsCache.MetaExtension], Directory.GetFiles(folder));
        Assert.Equal(Text, File.ReadAllBytes(data + AssetsCache.MetaExtension));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ADraftLetGoOfUnplaced_LeavesNothing(bool unnamed)
    {
        using var scope = new AssetsScope("{}");
        var folder = Directory.CreateDirectory(scope.Persistent("Temp")).FullName;

        Open(unnamed, Path.Combine(folder, "clip_6"))?.Dispose();

        Assert.Empty(Directory.GetFiles(folder));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AMetadataNameTaken_IsReplacedInOneStepByANamedDraft_AndRefusedByAnUnnamedOne(bool unnamed)
    {
        using var scope = new AssetsScope("{}");
        var folder = Directory.CreateDirectory(scope.Persistent("Temp")).FullName;
        var meta = Path.Combine(folder, "clip_7" + AssetsCache.MetaExtension);
        File.WriteAllText(meta, "theirs");

        using (var draft = Open(unnamed, Path.Combine(folder, "clip_7")))
        {
            if (draft is null) return;
            Assert.Equal(!unnamed, draft.TryPlace(Text, meta));
        }

        // The refused unnamed draft leaves the bytes that were there before; a partial or merged
        // text fails in both cases.
        Assert.Equal(unnamed ? "theirs"u8.ToArray() : Text, File.ReadAllBytes(meta));
        Assert.Equal([meta], Directory.GetFiles(folder));
    }

    [Fact]
    public void MetadataOfDifferentKindsInTurn_EachGetsItsOwnText()
    {
        using var scope = new AssetsScope("{}");
        (uint Version, string? Type, string Extension)[] kinds = [(1, "video/mp4", ".mp4"), (1, "video/mp4", ".mp4"), (2, "video/mp4", ".mp4"), (2, "image/png", ".png"), (2, null, ""), (2, "image/png", ".png")];
        for (var i = 0; i < kinds.Length; i++)
        {
            // The order matters: neighbours are equal or differ in some of the three values, so
            // anything carried over from the call before shows. The null type with an empty
            // extension stands between two equal png entries for that reason.
            var (version, type, extension) = kinds[i];
            scope.Leave($"Temp/k_{i}{extension}", "x");
            AssetsCache.CreateFileMeta($"Temp/k_{i}", $"Temp/k_{i}{extension}", version, type, extension);
            var meta = AssetsCache.LoadFileMeta($"Temp/k_{i}{AssetsCache.MetaExtension}", Velmora.Utility.TargetDirectory.PersistentDataPath)!;
            Assert.Equal((version, type, extension), (meta.fileVersion, meta.mimeType, meta.fileExtension));
        }
    }
}
