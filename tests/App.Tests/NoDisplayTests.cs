using Driftwell.Testing;

namespace Driftwell.App.Tests;

/// <summary>A window asked for where no X server can be reached is an error message, not a native crash.</summary>
public sealed class NoDisplayTests
{
    public static TheoryData<string?, string> Displays => new()
    {
        // DISPLAY (null: unset), what the message says
        { null, "DISPLAY is not set" },
        // A display number no server listens on: every connection is refused.
        { ":731", "refused 5 connections" },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void WindowRun_WithoutAReachableDisplay_ExitsOne_SayingWhy(string? display, string says)
    {
        var data = Path.Combine(Path.GetTempPath(), "driftwell-nodisplay-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var start = ChildBuild.Dotnet(Path.Combine(AppContext.BaseDirectory, "Driftwell.dll"));
            foreach (var arg in new[] { "--frames", "2", "--data-dir", data }) start.ArgumentList.Add(arg);
            if (display is null) start.Environment.Remove("DISPLAY");
            else start.Environment["DISPLAY"] = display;

            var (code, output, errors) = ChildBuild.Wait(start, TimeSpan.FromMinutes(1));

            Assert.True(code == 1, $"exit code {code}:\n{output}\n{errors}");
            Assert.Contains("Could not open a window", errors);
            Assert.Contains(says, errors);
            Assert.Contains("--headless", errors);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
