using System.Globalization;

namespace Driftwell.App;

/// <summary>Parses the command line; a mistake gives a message that names the option.</summary>
internal static class CommandLine
{
    public const string Usage = """
        Driftwell: steer a ship, lay a net, close the loop, sell the catch.

        Usage: dotnet run --project src/App -- [options]

          --headless            run without a window (no display or GPU needed)
          --frames N            stop after N frames
          --seconds S           stop after S seconds of game time
          --screenshot FILE     save a PNG of the last frame (window runs only)
          --seed N              seed of the random source (default: from the clock, written to the log)
          --input FILE          replay: JSON lines of timed input events (needs --headless)
          --dump FILE           replay: write snapshots of the game as one JSON document
          --scene NAME          "game" (default) or "demo" (the engine's demo scene)
          --data-dir DIR        persistent data (stored preferences, logs); default ~/.local/share/Driftwell
          --cache-dir DIR       cache; default ~/.cache/Driftwell
          --packaged-dir PATH   packaged files: a folder or a package archive; default beside the program
          --help                show this text
        """;

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"Option {arg} needs a value.");
                return args[++i];
            }
            options = arg switch
            {
                "--help" or "-h" => options with { Help = true },
                "--headless" => options with { Headless = true },
                "--frames" => options with { Frames = PositiveInt(arg, Value()) },
                "--seconds" => options with { Seconds = PositiveFloat(arg, Value()) },
                "--screenshot" => options with { Screenshot = Value() },
                "--seed" => options with { Seed = AnyInt(arg, Value()) },
                "--input" => options with { Input = Value() },
                "--dump" => options with { Dump = Value() },
                "--scene" => options with { Scene = SceneName(Value()) },
                "--data-dir" => options with { DataDir = Value() },
                "--cache-dir" => options with { CacheDir = Value() },
                "--packaged-dir" => options with { PackagedDir = Value() },
                _ => throw new CommandLineException($"Unknown option '{arg}'. Run with --help for the list."),
            };
        }
        if (options.Input is not null && !options.Headless)
            throw new CommandLineException("--input replays a run headless; add --headless.");
        if (options.Screenshot is not null && options.Headless)
            throw new CommandLineException("--screenshot needs the window; a headless run draws nothing.");
        return options;
    }

    private static int PositiveInt(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0
            ? v
            : throw new CommandLineException($"{option} takes a whole number above 0, not '{text}'.");

    private static int AnyInt(string option, string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new CommandLineException($"{option} takes a whole number, not '{text}'.");

    private static float PositiveFloat(string option, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && float.IsFinite(v)
            ? v
            : throw new CommandLineException($"{option} takes a number of seconds above 0, not '{text}'.");

    private static string SceneName(string text) => text is "game" or "demo"
        ? text
        : throw new CommandLineException($"--scene is \"game\" or \"demo\", not '{text}'.");
}
