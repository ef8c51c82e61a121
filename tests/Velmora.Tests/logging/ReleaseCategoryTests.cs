using System.Reflection;
using Velmora.FilteredLogger;

namespace Velmora.Tests.Logging;

/// <summary>
/// Categories come from the stack, so they hold only if the method that logged keeps its frame in an
/// optimised build. The entry points are marked so the runtime keeps it; these tests hold the mark in
/// place and prove its effect under the JIT of a Release build.
/// </summary>
public class ReleaseCategoryTests : IClassFixture<ReleaseProbe>
{
    private const int Iterations = 200_000;

    private static readonly string[] EntryPointNames = ["Info", "Warning", "Error", "InfoFormat", "WarningFormat", "ErrorFormat", "CanDisplayLog", "Write"];

    private readonly ReleaseProbe _probe;

    public ReleaseCategoryTests(ReleaseProbe probe) => _probe = probe;

    public static TheoryData<string, string> JitSettings => new()
    {
        // tiered: quick code first, then optimised code (and on-stack replacement of the running loop)
        { "tiered compilation on", "1" },
        // fully optimised from the first call
        { "tiered compilation off", "0" },
    };

    [Theory]
    [MemberData(nameof(JitSettings))]
    public void ReleaseBuild_EveryMessageCarriesItsEmittersCategory(string jit, string tieredCompilation)
    {
        var (code, line, errors) = _probe.Run(new Dictionary<string, string> { ["DOTNET_TieredCompilation"] = tieredCompilation }, Iterations.ToString());

        Assert.True(code == 0, $"{jit}: exit {code}\n{errors}");
        // two loud lines and one loud "would it show" per iteration arrive; nothing quiet does
        Assert.Equal($"loud={2 * Iterations} quiet=0 loudShown={Iterations} quietShown=0 optimized=True", line);
    }

    [Fact]
    public void EveryPublicEntryPoint_MakesItsCallerKeepItsFrame()
    {
        var entryPoints = new[] { typeof(Log), typeof(Logger) }
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            .Where(m => EntryPointNames.Contains(m.Name))
            .ToList();

        Assert.NotEmpty(entryPoints);
        Assert.Empty(entryPoints.Where(m => !m.Attributes.HasFlag(MethodAttributes.RequireSecObject)).Select(m => m.ToString()));
    }

    [Fact]
    public void CategoriesOfAMethod_AreBuiltOnceAndShared()
    {
        var logger = LoggerFactory.Create();

        var first = CategoriesHere(logger);
        var second = CategoriesHere(logger);

        Assert.Equal(["Velmora", "Velmora.Tests", "Velmora.Tests.Logging", "Velmora.Tests.Logging.ReleaseCategoryTests", "Velmora.Tests.Logging.ReleaseCategoryTests.CategoriesHere"], first);
        Assert.Same(first, second);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static string[] CategoriesHere(Logger logger) => logger.WorkOutCategories();
}
