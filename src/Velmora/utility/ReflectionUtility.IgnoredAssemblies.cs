namespace Velmora.Utility;

public static partial class ReflectionUtility
{
    /// <summary>
    /// Libraries that cannot hold services or pluggable classes: the runtime, the engine and its native
    /// wrappers, tooling and test frameworks. Their classes are left out of the type table (compared by
    /// exact name); lookups by full name still reach them through the runtime's own lookup.
    /// </summary>
    public static readonly IReadOnlyCollection<string> IgnoredAssemblies = new HashSet<string>(StringComparer.Ordinal)
    {
        // language runtime
        "mscorlib",
        "netstandard",
        "System",
        "System.Core",
        "System.Private.CoreLib",
        "System.Private.Uri",
        "System.Private.Xml",
        "System.Private.Xml.Linq",
        "System.Runtime",
        "System.Runtime.InteropServices",
        "System.Runtime.Loader",
        "System.Runtime.Intrinsics",
        "System.Collections",
        "System.Collections.Concurrent",
        "System.Collections.Immutable",
        "System.Console",
        "System.Linq",
        "System.Linq.Expressions",
        "System.Memory",
        "System.Threading",
        "System.Threading.Thread",
        "System.Text.Json",
        "System.Text.Encodings.Web",
        "System.Text.RegularExpressions",
        "System.Reflection.Metadata",
        "System.Reflection.Emit",
        "System.Diagnostics.StackTrace",
        "System.Diagnostics.Process",
        "System.ComponentModel.Primitives",
        "System.Net.Http",
        "System.Net.Primitives",
        "System.Security.Cryptography",
        "Microsoft.CSharp",
        "Microsoft.Win32.Primitives",
        "Microsoft.Extensions.Logging",
        "Microsoft.Extensions.Logging.Abstractions",

        // the engine and its libraries
        "Driftwell.Engine",
        "Raylib-cs",
        "Aether.Physics2D",
        "Microsoft.Data.Sqlite",
        "SQLitePCLRaw.core",
        "SQLitePCLRaw.provider.e_sqlite3",

        // tooling
        "BenchmarkDotNet",
        "BenchmarkDotNet.Annotations",
        "Newtonsoft.Json",
        "WireMock.Net",

        // test frameworks and test libraries
        "testhost",
        "xunit.core",
        "xunit.assert",
        "xunit.abstractions",
        "xunit.execution.dotnet",
        "xunit.runner.visualstudio.testadapter",
        "Microsoft.TestPlatform.CoreUtilities",
        "Microsoft.TestPlatform.CrossPlatEngine",
        "Microsoft.VisualStudio.TestPlatform.ObjectModel",
        "Velmora.Tests",
        "Engine.Tests",
        "Device.Tests",
        "Toolkit.Tests",
        "Game.Tests",
    };
}
