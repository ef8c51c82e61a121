/*
 * Exits with 0 after help, 2 for a rejected command line, otherwise with the result of
 * AppRunner.Run.
 */
using Driftwell.App;

try
{
    var options = CommandLine.Parse(args);
    if (options.Help)
    {
        Console.WriteLine(CommandLine.Usage);
        return 0;
    }
    return AppRunner.Run(options, Console.Error);
}
catch (CommandLineException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
