using Velmora.FilteredLogger;

namespace Driftwell.Bench.Velmora;

/// <summary>A logger whose two configurations accept by severity and have categories, so every message walks the stack.</summary>
internal static class CategorisedLogger
{
    public static Logger Create()
    {
        var logger = new Logger(new BenchOutputConfig());
        logger.LoadOutputConfigurations([]);
        logger.AddConfig(new BenchOutputConfig { CategoryList = [new("Velmora.CrossPromo", Severity.Error), new("Driftwell.Bench.Velmora.Other")] });
        logger.AddConfig(new BenchOutputConfig { CategoryList = [new("Driftwell.Bench", Severity.All, minimumPriority: 3)] });
        return logger;
    }
}
