using Driftwell.LogCategoryProbe;
using Driftwell.LogCategoryProbe.Loud;
using Driftwell.LogCategoryProbe.Quiet;
using Velmora;

// Runs each one-line emitter the given number of times through the static Log and prints what arrived:
// "loud=<n> quiet=<n> loudShown=<n> quietShown=<n> optimized=<bool>". Exit code 0 when the logger had
// the probe's configuration alone, 2 on a bad argument, 3 when the configuration could not be set.
if (args.Length != 1 || !int.TryParse(args[0], out var iterations) || iterations <= 0)
{
    Console.Error.WriteLine("usage: Driftwell.LogCategoryProbe <iterations>");
    return 2;
}

var config = new ProbeOutputConfig();
Log.AddConfig(config);
foreach (var entry in Log.Logger.OutputConfigurations.ToList())
    if (!ReferenceEquals(entry.config, config)) Log.RemoveConfig(entry.config);
Log.AutogenerateCategories = true;
if (Log.Logger.OutputConfigurations.Count != 1)
{
    Console.Error.WriteLine("the probe's configuration is not the logger's only one");
    return 3;
}

QuietDriver.RunLoud(iterations);
LoudDriver.RunQuiet(iterations);

var optimized = !typeof(QuietEmitter).Assembly.GetCustomAttributes(typeof(System.Diagnostics.DebuggableAttribute), false)
    .Cast<System.Diagnostics.DebuggableAttribute>().Any(a => a.IsJITOptimizerDisabled);
Console.Out.WriteLine($"loud={Counts.Loud} quiet={Counts.Quiet} loudShown={Counts.LoudShown} quietShown={Counts.QuietShown} optimized={optimized}");
return 0;
