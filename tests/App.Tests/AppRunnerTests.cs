namespace Driftwell.App.Tests;

public sealed class AppRunnerTests
{
    [Fact]
    public void Run_DataFolderThatCannotBeMade_StillPlaysTheGame()
    {
        // A file stands where the folder should be: nothing can be created under it.
        var blocker = Path.GetTempFileName();
        try
        {
            var code = AppRunner.Run(new AppOptions { Headless = true, Frames = 3, DataDir = Path.Combine(blocker, "data") });
            Assert.Equal(0, code);
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}
