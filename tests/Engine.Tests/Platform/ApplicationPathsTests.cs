/*
 * Checks that the default paths end in the given product name and that a name unfit to be a single
 * path segment is rejected.
 */
using Driftwell.Engine.Platform;

namespace Driftwell.Engine.Tests.Platform;

public sealed class ApplicationPathsTests
{
    [Fact]
    public void Default_NamesTheFoldersAndPackageAfterTheProductTheAppGives()
    {
        var paths = ApplicationPaths.Default("Seaside");

        // Only the last segment is compared, as the parent folders depend on the machine and user.
        Assert.Equal("Seaside", Path.GetFileName(paths.PersistentDataPath));
        Assert.Equal("Seaside", Path.GetFileName(paths.CachePath));
        Assert.Equal("Seaside.apk", Path.GetFileName(paths.PackagedPath));
        Assert.Equal(AppContext.BaseDirectory, paths.DataPath);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("..")]
    [InlineData("a/b")]
    public void Default_ProductNameThatIsNoPlainFileName_IsRefused(string name) =>
        Assert.ThrowsAny<ArgumentException>(() => ApplicationPaths.Default(name));
}
