/*
 * Turns the argument list into one AppOptions value, or throws a CommandLineException at the first
 * mistake it meets. Parse walks the list once: its switch picks the option, the local Value takes
 * the argument after it, and a reader such as PositiveInt or FilePath checks that text before it
 * goes into a new copy of the options. Once the list is used up, CheckTogether tests the
 * combinations. No state outlives a call, and a caller gets either checked options or an
 * exception.
 */
using Driftwell.Device.Profile;

namespace Driftwell.App;

/// <summary>
/// Parses the command line; a mistake gives a message that names the option. Every option is checked
/// here, before anything runs.
/// </summary>
internal static partial class CommandLine
{
    /// <summary>
    /// Some numbers here repeat constants by hand: 86400 is MaxSeconds and 5080 is
    /// EmbeddedPublisher.DefaultPort, so a change to either has to be made in this text too. The
    /// position of the closing quotes sets how much indentation is cut from each line.
    /// </summary>
    public const string Usage = """
        Driftwell: steer a ship, lay a net, close the loop, sell the catch.

        Usage: dotnet run --project src/App -- [options]

          --headless            run without a window (no display or GPU needed)
          --frames N            stop after N frames
          --seconds S           stop after S seconds of real time (headless: 1/60 s a frame); at most 86400
          --screenshot FILE     save a PNG of the last frame (window runs only)
          --seed N              seed of the random source (default: from the clock, written to the log)
          --input FILE          replay: JSON lines of timed input events (needs --headless; at most 4 MiB)
          --dump FILE           replay: write snapshots of the game as one JSON document (needs --input)
          --scene NAME          "game" (default) or "demo" (the engine's demo scene)
          --data-dir DIR        persistent data (stored preferences, logs); default ~/.local/share/Driftwell
          --cache-dir DIR       cache; default ~/.cache/Driftwell
          --packaged-dir PATH   packaged files: a folder or a package archive; default beside the program
          --device KEY=VALUE    a device setting for this run (repeatable), a key of the device's
                                profile.json (locale, limitAdTracking, dpi, conversion, ...); it keeps the rest
          --locale LOCALE       the device's locale for this run, such as de_DE (--device locale=LOCALE)
          --remote-config FILE|URL
                                the remote-configuration document the device fetches (a JSON object of
                                string keys); default the remote-config.json shipped beside the program
          --publisher URL|off|embedded
                                the publisher service: another one's base URL, off for an offline run, or
                                embedded on a free port (replays too); default: embedded on
                                http://127.0.0.1:5080 (replays: off)
          --tester              open the tester screen as soon as the SDK makes it (remote TESTER_GUI_ON)
          --no-sdk              leave the SDK's facade unstarted and the publisher service off (a yardstick)
          --help                show this text

        Numbers are written plainly (no spaces around them); each option but --device is given at most once.
        """;

    /// <summary>
    /// An empty list skips the loop and leaves the defaults of AppOptions. --help does not end the
    /// parsing, so "--help --frames x" still throws for --frames. A repeated option is noticed only
    /// after its value was read, so a bad second value is reported before the repetition.
    /// </summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        // Every option, "--scene game" included, counts once: the last of two values would silently win.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            // Copied before Value moves i, so the messages and the check for repeats name the
            // option and not its value.
            var arg = args[i];
            string Value()
            {
                // A value may start with one dash but not with two: "--seed -5" gives -5, while
                // "--frames --headless" is reported as a missing value.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"Option {arg} needs a value.");
                // Moving i here uses the value up: in "--seconds 90 --headless" i goes from 0 to
                // 1, and the loop's own step then lands on --headless at 2.
                return args[++i];
            }
            // An arm that takes a value must call Value exactly once, as a second call would
            // swallow the next argument. --device and --locale append to DeviceSettings rather
            // than replace it, so "--locale de_DE --device limitAdTracking=true" keeps both
            // entries in that order.
            options = arg switch
            {
                "--help" or "-h" => options with { Help = true },
                "--headless" => options with { Headless = true },
                "--tester" => options with { OpenTester = true },
                "--no-sdk" => options with { NoSdk = true },
                "--frames" => options with { Frames = PositiveInt(arg, Value()) },
                "--seconds" => options with { Seconds = PositiveSeconds(arg, Value()) },
                "--screenshot" => options with { Screenshot = FilePath(arg, Value()) },
                "--seed" => options with { Seed = AnyInt(arg, Value()) },
                "--input" => options with { Input = FilePath(arg, Value()) },
                "--dump" => options with { Dump = FilePath(arg, Value()) },
                "--scene" => options with { Scene = SceneName(Value()) },
                "--data-dir" => options with { DataDir = AnyPath(arg, Value()) },
                "--cache-dir" => options with { CacheDir = AnyPath(arg, Value()) },
                "--packaged-dir" => options with { PackagedDir = AnyPath(arg, Value()) },
                "--publisher" => options with { Publisher = PublisherSetting(Value()) },
                "--device" => options with { DeviceSettings = [.. options.DeviceSettings, DeviceSetting(arg, Value())] },
                "--remote-config" => options with { RemoteConfig = RemoteConfigSource(arg, Value()) },
                "--locale" => options with { DeviceSettings = [.. options.DeviceSettings, DeviceSetting(arg, DeviceProfile.LocaleKey, Value())] },
                _ => throw new CommandLineException($"Unknown option '{arg}'. Run with --help for the list."),
            };
            // "-h" and "--help" are one option.
            if (arg != "--device" && !seen.Add(arg == "-h" ? "--help" : arg)) throw new CommandLineException($"{arg} is given twice.");
        }
        // Waits for the end of the loop because options come in any order: in "--input a.jsonl
        // --headless", Headless is still false when --input is read.
        CheckTogether(options);
        return options;
    }

    /// <summary>Options that only make sense with others, or not with them.</summary>
    private static void CheckTogether(AppOptions options)
    {
        if (options.Input is not null && !options.Headless)
            throw new CommandLineException("--input replays a run headless; add --headless.");
        // A replay has to be headless by the check above, so --dump needs --headless as well as
        // --input.
        if (options.Dump is not null && options.Input is null)
            throw new CommandLineException("--dump writes the snapshots of a replay; add --input.");
        // A replay plays the game scene until --seconds or its last event: these would be ignored.
        if (options.Input is not null && options.Frames is not null)
            throw new CommandLineException("--frames does not stop a replay; it ends at --seconds or at its last event.");
        // Only the value is compared, so "--scene game" spelled out beside --input passes.
        if (options.Input is not null && options.Scene != "game")
            throw new CommandLineException("--scene does not apply to a replay; it always plays the game scene.");
        // This rules out a screenshot of a replay too, since --input got past the first check only
        // with --headless.
        if (options.Screenshot is not null && options.Headless)
            throw new CommandLineException("--screenshot needs the window; a headless run draws nothing.");
    }
}
