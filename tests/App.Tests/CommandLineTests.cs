/*
 * Checks how CommandLine.Parse turns an argument array into AppOptions or refuses it with a
 * CommandLineException, and that the usage text matches the README. Accepted lines are compared as
 * whole option objects, most refused ones by their exact message, so the wording is pinned as well
 * as the decision. The tests share no state and start no app; paths such as "in.jsonl" are only
 * names here.
 */
namespace Driftwell.App.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Parse_ReadsEveryOption()
    {
        // Two command lines are needed because some options exclude each other: --frames cannot go
        // with --input, and --screenshot cannot go with --headless. The seed -7 also shows that a
        // value may begin with a single dash, while "--headless" after --frames is not taken as
        // its value.
        var replay = CommandLine.Parse([
            "--headless", "--seconds", "2.5", "--seed", "-7", "--input", "in.jsonl",
            "--dump", "out.json", "--data-dir", "d", "--cache-dir", "c", "--packaged-dir", "p",
        ]);
        // The exponent form is accepted: "1e1" is read as 10 seconds.
        var window = CommandLine.Parse(["--frames", "12", "--scene", "demo", "--screenshot", "shot.png", "--seconds", "1e1"]);

        // Comparing whole objects also proves that options left out keep the defaults of a new
        // AppOptions.
        Assert.Equal(
            new AppOptions
            {
                Headless = true, Seconds = 2.5f, Seed = -7, Input = "in.jsonl", Dump = "out.json",
                DataDir = "d", CacheDir = "c", PackagedDir = "p",
            },
            replay);
        Assert.Equal(new AppOptions { Frames = 12, Scene = "demo", Screenshot = "shot.png", Seconds = 10f }, window);
        Assert.True(CommandLine.Parse(["-h"]).Help);
    }

    [Theory]
    [InlineData("off", true)]
    [InlineData("http://127.0.0.1:5081", true)]
    [InlineData("http://localhost:9000/base/", true)]
    [InlineData("https://[::1]:8443", true)]
    [InlineData("http://example.test:5080", false)]
    [InlineData("http://10.0.0.2:5080", false)]
    [InlineData("ftp://127.0.0.1:21", false)]
    [InlineData("127.0.0.1:5080", false)]
    [InlineData("OFF", false)]
    [InlineData("http://127.0.0.1:5080/?q=1", false)]
    public void Parse_Publisher_IsOffOrALoopbackServiceUrl(string value, bool accepted)
    {
        if (accepted)
        {
            // The text is kept as typed, trailing slash included, not rewritten in a normalized
            // URL form.
            Assert.Equal(value, CommandLine.Parse(["--publisher", value]).Publisher);
            return;
        }
        var error = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--publisher", value]));
        // Only the quoted value is checked, so the rest of the message may change freely.
        Assert.Contains($"not '{value}'", error.Message);
    }

    [Fact]
    public void Parse_DeviceSettings_AreRepeatable_InOrder_WithTheLocaleAsOne()
    {
        // --locale de_DE becomes the pair locale=de_DE at its place between the two --device
        // options. The later locale=fr_FR does not replace it, so three pairs come out; giving
        // --locale itself twice is refused instead.
        var options = CommandLine.Parse(["--device", "limitAdTracking=true", "--locale", "de_DE", "--device", "locale=fr_FR"]);

        Assert.Equal(
            new[] { KeyValuePair.Create("limitAdTracking", "true"), KeyValuePair.Create("locale", "de_DE"), KeyValuePair.Create("locale", "fr_FR") },
            options.DeviceSettings);
    }

    /// <summary>
    /// Besides bad values, the rows cover repeated options and combinations that contradict each
    /// other. Rows about a replay carry --headless and --input where needed, so that the mistake
    /// under test is the one reported. Spaces around numbers are refused, though .NET's default
    /// number styles would take them, and "1e30" is a valid number that exceeds the limit of 86400.
    /// "-h" and "--help" count as one option given twice.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "Option --frames needs a value.")]
    [InlineData(new[] { "--frames", "0" }, "--frames takes a whole number above 0, not '0'.")]
    [InlineData(new[] { "--frames", "--headless" }, "Option --frames needs a value.")]
    [InlineData(new[] { "--seconds", "NaN" }, "--seconds takes a number of seconds above 0, at most 86400 (a day), not 'NaN'.")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed takes a whole number, not '1.5'.")]
    [InlineData(new[] { "--scene", "menu" }, "--scene is \"game\" or \"demo\", not 'menu'.")]
    [InlineData(new[] { "--fullscreen" }, "Unknown option '--fullscreen'. Run with --help for the list.")]
    [InlineData(new[] { "--device", "limitAdTracking" }, "--device takes KEY=VALUE, such as limitAdTracking=true, not 'limitAdTracking'.")]
    [InlineData(new[] { "--device", "screen=7" }, "--device screen=7: there is no device setting \"screen\"; the settings are locale, limitAdTracking, advertisingIdentifierSupported, advertisingAnswerDelaySeconds, dpi, conversion, mediaSource, campaign, attributionDelaySeconds, debug.purchase.tamsu, deferPurchases, storePrivateKey, installedApps, adFillRate, adLoadLatency, adFailureKinds, adRevenueRange, adNetworks, adLateRewardShare, adLateRewardDelay, adDisplayFailureRate, adCloseDelay, adRewardedLength.")]
    [InlineData(new[] { "--device", "dpi=0" }, "--device dpi=0: \"dpi\" is a number above 0, not '0'.")]
    [InlineData(new[] { "--device", "limitAdTracking=yes" }, "--device limitAdTracking=yes: \"limitAdTracking\" is true or false, not 'yes'.")]
    [InlineData(new[] { "--locale", "C" }, "--locale C: \"locale\" is a locale such as de_DE or empty for the desktop's, not 'C'.")]
    [InlineData(new[] { "--locale", "de_DE", "--locale", "fr_FR" }, "--locale is given twice.")]
    [InlineData(new[] { "--input", "a.jsonl" }, "--input replays a run headless; add --headless.")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs the window; a headless run draws nothing.")]
    [InlineData(new[] { "--frames", " 5" }, "--frames takes a whole number above 0, not ' 5'.")]
    [InlineData(new[] { "--seconds", " 5" }, "--seconds takes a number of seconds above 0, at most 86400 (a day), not ' 5'.")]
    [InlineData(new[] { "--seconds", "5 " }, "--seconds takes a number of seconds above 0, at most 86400 (a day), not '5 '.")]
    [InlineData(new[] { "--seconds", "1e30" }, "--seconds takes a number of seconds above 0, at most 86400 (a day), not '1e30'.")]
    [InlineData(new[] { "--seed", " 5" }, "--seed takes a whole number, not ' 5'.")]
    [InlineData(new[] { "--frames", "3", "--frames", "4" }, "--frames is given twice.")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a path, not an empty text.")]
    [InlineData(new[] { "--cache-dir", "" }, "--cache-dir needs a path, not an empty text.")]
    [InlineData(new[] { "--packaged-dir", "" }, "--packaged-dir needs a path, not an empty text.")]
    [InlineData(new[] { "--data-dir", "a\0b" }, "--data-dir holds a NUL character, which no path can.")]
    [InlineData(new[] { "--screenshot", "" }, "--screenshot needs a path, not an empty text.")]
    [InlineData(new[] { "--headless", "--input", "" }, "--input needs a path, not an empty text.")]
    [InlineData(new[] { "--dump", "out.json" }, "--dump writes the snapshots of a replay; add --input.")]
    [InlineData(new[] { "--headless", "--input", "a.jsonl", "--frames", "5" }, "--frames does not stop a replay; it ends at --seconds or at its last event.")]
    [InlineData(new[] { "--headless", "--input", "a.jsonl", "--scene", "demo" }, "--scene does not apply to a replay; it always plays the game scene.")]
    [InlineData(new[] { "-h", "--help" }, "--help is given twice.")]
    [InlineData(new[] { "--headless", "--input", "a.jsonl", "--dump", "" }, "--dump needs a path, not an empty text.")]
    [InlineData(new[] { "--headless", "--input", "a.jsonl", "--dump", "out/" }, "--dump names a folder ('out/'); give a file name.")]
    public void Parse_Mistake_NamesTheOption(string[] args, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        // The whole text must match, so adding a device setting means extending the list in the
        // "screen=7" row too.
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Parse_DumpIntoAnExistingFolder_NamesTheOption()
    {
        // The temporary folder differs between machines and attribute arguments must be constants,
        // so this case cannot be a row of the theory above.
        var folder = Path.GetTempPath();
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--headless", "--input", "a.jsonl", "--dump", folder]));
        Assert.Equal($"--dump names a folder ('{folder}'); give a file name.", e.Message);
    }

    [Fact]
    public void Usage_IsTheOptionsListOfTheReadme()
    {
        // Read from beside the test assembly, so the build has to copy the README there.
        var readme = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "README.md"));
        // The search text ends in a line feed, so a README with CRLF line ends would not be found
        // and gives -1.
        var start = readme.IndexOf("dotnet run --project src/App -- [options]\n", StringComparison.Ordinal);
        Assert.True(start >= 0, "The README has no options list.");
        // The list runs up to the closing code fence; TrimEnd drops the line break before it.
        var listed = readme[start..readme.IndexOf("```", start, StringComparison.Ordinal)].TrimEnd();
        // Whatever the usage prints before "dotnet run" is cut off, so both texts start at the
        // same words.
        var usage = CommandLine.Usage[CommandLine.Usage.IndexOf("dotnet run", StringComparison.Ordinal)..].TrimEnd();
        // Compared character for character: a new or reworded option has to be changed in both
        // places.
        Assert.Equal(usage, listed);
    }
}
