/*
 * Checks how a logger turns the calling type and method into category names, from the outermost
 * namespace down to the method. The table calls CategoriesOf directly, while the async test goes
 * through Write and sees the result only as a filtered message.
 */
using Velmora.FilteredLogger;

namespace Velmora.Tests.Logging;

public class CategoryNameTests
{
    private sealed class Nested
    {
    }

    private sealed class Generic<T>
    {
    }

    /// <summary>
    /// The expected names leave out the enclosing test class and the arity mark of a generic type.
    /// </summary>
    public static TheoryData<Type, string, string[]> Cases => new()
    {
        { typeof(Logger), "Write", ["Velmora", "Velmora.FilteredLogger", "Velmora.FilteredLogger.Logger", "Velmora.FilteredLogger.Logger.Write"] },
        { typeof(Generic<int>), "Run", ["Velmora", "Velmora.Tests", "Velmora.Tests.Logging", "Velmora.Tests.Logging.Generic", "Velmora.Tests.Logging.Generic.Run"] },
        { typeof(GlobalEmitter), "Emit", ["GlobalEmitter"] },
        // compiler-made classes of lambdas, iterators and async methods belong to the method that holds them
        { typeof(Nested), "<Start>b__0_0", ["Velmora", "Velmora.Tests", "Velmora.Tests.Logging", "Velmora.Tests.Logging.Nested", "Velmora.Tests.Logging.Nested.Start"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CategoriesOf_AreThePrefixesOfNamespaceClassAndMethod(Type type, string method, string[] expected) =>
        Assert.Equal(expected, Logger.CategoriesOf(type, method));

    [Fact]
    public async Task AsyncMethod_CategoryIsTheMethodNotTheStateMachine()
    {
        // Severity.None silences exactly this method, so the error below stays out only if its
        // category is LogLater; any other name would miss the entry and be written.
        var logger = new Logger(new TestOutputConfig { CategoryList = [new("Velmora.Tests.Logging.CategoryNameTests.LogLater", Severity.None)] });
        logger.LoadOutputConfigurations([]);

        await LogLater(logger);

        Assert.Empty(logger.BuiltIn().Entries);
    }

    private static async Task LogLater(Logger logger)
    {
        // Forces a real suspension, so Write is called from the resumed state machine.
        await Task.Yield();
        logger.Write(Severity.Error, 0, "after await");
    }
}
