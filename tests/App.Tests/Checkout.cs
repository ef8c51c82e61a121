using System.Runtime.CompilerServices;

namespace Driftwell.App.Tests;

/// <summary>The checkout the tests were compiled from (the build output may live anywhere).</summary>
internal static class Checkout
{
    public static string Root([CallerFilePath] string here = "")
    {
        for (var dir = Path.GetDirectoryName(here); dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "Driftwell.slnx"))) return dir;
        }
        throw new InvalidOperationException($"No Driftwell.slnx above '{here}'.");
    }
}
