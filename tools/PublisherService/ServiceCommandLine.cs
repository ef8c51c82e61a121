/*
 * Turns the argument list into a PublisherOptions in one left-to-right pass, without starting
 * anything. Each option that takes a value pulls it through a local function that also moves the
 * loop on, so the switch only ever sees option names. Lists build up across repeats, while single
 * values keep the last one given. Defaults are filled in before the loop or when the options are
 * built.
 */
using Driftwell.PublisherService.Faults;

namespace Driftwell.PublisherService;

/// <summary>The service's own command line.</summary>
public static class ServiceCommandLine
{
    public const string Usage = """
        PublisherService [--urls URL[;URL...]] [--data DIR] [--content DIR] [--fault RULE]... [--admin-token-file FILE]
          --urls     where to listen (default http://127.0.0.1:5080); loopback only unless an admin token is set
          --data     the folder of publisher.db and the built catalogue (default ./publisher-data)
          --content  the folder the content host serves (default DATA/content, built from the catalogue)
          --fault    ROUTE:KIND[=VALUE][,every=K|,share=P,seed=S][,bytes=N][,ms=M]; KIND is latency, status, reset, stall or trickle
          --admin-token-file  a file holding the admin token (or set PUBLISHER_ADMIN_TOKEN)
        """;

    /// <summary>The options, or null when help was asked for. Bad arguments throw <see cref="FormatException"/>.</summary>
    public static PublisherOptions? Parse(IReadOnlyList<string> args, string? tokenFromEnvironment)
    {
        var urls = new List<string>();
        var faults = new List<FaultRule>();
        string data = Path.GetFullPath("publisher-data");
        string? content = null;
        // The environment's token is only the starting value: a token file named on the command
        // line replaces it, even when that file turns out empty.
        var token = string.IsNullOrEmpty(tokenFromEnvironment) ? null : tokenFromEnvironment;
        for (var i = 0; i < args.Count; i++)
        {
            // Moves i only when a value exists, so on failure args[i] still names the option that
            // lacks one.
            string Value() => i + 1 < args.Count ? args[++i] : throw new FormatException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--help" or "-h":
                    // Ends the parse at once: arguments after it are not looked at, while a bad
                    // one before it has already thrown.
                    return null;
                case "--urls":
                    // "--urls a;b --urls c" gives three addresses; a value of only ";" adds none,
                    // which leaves the default in force.
                    urls.AddRange(Value().Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
                    break;
                case "--data":
                    data = Path.GetFullPath(Value());
                    break;
                case "--content":
                    content = Path.GetFullPath(Value());
                    break;
                case "--fault":
                    faults.Add(FaultRuleParser.Parse(Value()));
                    break;
                case "--admin-token-file":
                    // Trimmed so that the newline an editor leaves at the end of the file does not
                    // become part of the token.
                    token = File.ReadAllText(Value()).Trim();
                    break;
                default:
                    throw new FormatException($"Unknown option {args[i]}.\n{Usage}");
            }
        }
        return new PublisherOptions
        {
            Urls = urls.Count > 0 ? urls : [PublisherOptions.DefaultUrl],
            DataFolder = data,
            ContentRoot = content,
            Faults = faults,
            AdminToken = string.IsNullOrEmpty(token) ? null : token,
        };
    }
}
