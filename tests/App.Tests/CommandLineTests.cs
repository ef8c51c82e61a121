namespace Driftwell.App.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Parse_ReadsEveryOption()
    {
        var o = CommandLine.Parse([
            "--headless", "--frames", "12", "--seconds", "2.5", "--seed", "-7", "--input", "in.jsonl",
            "--dump", "out.json", "--scene", "demo", "--data-dir", "d", "--cache-dir", "c", "--packaged-dir", "p",
        ]);
        Assert.Equal(
            new AppOptions
            {
                Headless = true, Frames = 12, Seconds = 2.5f, Seed = -7, Input = "in.jsonl", Dump = "out.json",
                Scene = "demo", DataDir = "d", CacheDir = "c", PackagedDir = "p",
            },
            o);
    }

    [Theory]
    [InlineData(new[] { "--frames" }, "Option --frames needs a value.")]
    [InlineData(new[] { "--frames", "0" }, "--frames takes a whole number above 0, not '0'.")]
    [InlineData(new[] { "--frames", "--headless" }, "Option --frames needs a value.")]
    [InlineData(new[] { "--seconds", "NaN" }, "--seconds takes a number of seconds above 0, not 'NaN'.")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed takes a whole number, not '1.5'.")]
    [InlineData(new[] { "--scene", "menu" }, "--scene is \"game\" or \"demo\", not 'menu'.")]
    [InlineData(new[] { "--fullscreen" }, "Unknown option '--fullscreen'. Run with --help for the list.")]
    [InlineData(new[] { "--input", "a.jsonl" }, "--input replays a run headless; add --headless.")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs the window; a headless run draws nothing.")]
    public void Parse_Mistake_NamesTheOption(string[] args, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Equal(message, e.Message);
    }
}
