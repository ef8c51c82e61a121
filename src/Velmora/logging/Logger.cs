using Driftwell.Engine;
using Velmora.Utility;

namespace Velmora.FilteredLogger;

/// <summary>
/// Sends each message to the outputs whose filters accept it. Filters are per output configuration: a
/// severity mask, then categories worked out from the calling namespace, class and method.
/// </summary>
/// <remarks>
/// No locks on the logging path: configurations live in an array that is replaced, never changed, so a
/// worker thread logging during a change sees either the old or the new list. Changes themselves happen
/// at start-up and from loader notifications on the main thread.
/// </remarks>
public sealed partial class Logger
{
    public const uint DefaultPriority = 0;

    private readonly string logClassName;
    private readonly string loggerClassName;
    private readonly OutputConfiguration builtInOutputConfiguration;
    private readonly List<ILoggerOutputConfigLoader> _loaders = new();
    private OutputConfiguration[] outputConfigurations = [];
    private bool _autogenerateCategories;

    /// <summary>Creates the logger with every output-configuration loader the application contains.</summary>
    public Logger() : this(null)
    {
        LoadOutputConfigurations(CreateLoaders());
    }

    /// <summary>Creates the logger with only its built-in output; loaders are added by <see cref="LoadOutputConfigurations"/>.</summary>
    internal Logger(ILoggerOutputConfig? builtIn)
    {
        logClassName = typeof(Log).FullName!;
        loggerClassName = typeof(Logger).FullName!;
        var config = builtIn ?? new DefaultOutputConfig();
        var output = new OutputSwitch(CreateOutput(config.OutputProviderType, out var problem));
        builtInOutputConfiguration = new OutputConfiguration(config, output, SortCategories(config));
        outputConfigurations = [builtInOutputConfiguration];
        DefaultOutputConfiguration = builtInOutputConfiguration;
        _autogenerateCategories = true;
        if (problem is not null) Write(Severity.Warning, DefaultPriority, new ObjectText(problem), null);
    }

    /// <summary>
    /// Where the logger tells that one of its outputs failed and was switched off: standard error, which
    /// is not one of its outputs, so the report cannot fail the way the output did.
    /// </summary>
    internal Action<string> FailureReport { get; set; } = ReportOnStandardError;

    /// <summary>The configuration that the single-argument <c>CanDisplayLog</c> asks.</summary>
    public OutputConfiguration DefaultOutputConfiguration { get; private set; }

    public bool AutogenerateCategories
    {
        get => Volatile.Read(ref _autogenerateCategories);
        set => Volatile.Write(ref _autogenerateCategories, value);
    }

    /// <summary>The registered configurations in list order.</summary>
    public IReadOnlyList<OutputConfiguration> OutputConfigurations => Volatile.Read(ref outputConfigurations);

    internal OutputConfiguration BuiltInOutputConfiguration => builtInOutputConfiguration;

    /// <summary>
    /// Subscribes to every loader and adds what each gives. <see cref="AutogenerateCategories"/> becomes
    /// the OR of the loaders' flags, or true when there is none.
    /// </summary>
    internal void LoadOutputConfigurations(IEnumerable<ILoggerOutputConfigLoader> loaders)
    {
        var any = false;
        var autogenerate = false;
        foreach (var loader in loaders)
        {
            any = true;
            _loaders.Add(loader);
            loader.LoggerOutputConfigChangedFrom += OnLoaderConfigChanged;
            ILoggerOutputConfig? config;
            try
            {
                config = loader.Load();
            }
            catch (Exception e)
            {
                Write(Severity.Error, DefaultPriority, new ObjectText($"Logger output config loader '{loader.GetType().FullName}' failed: {e}"), null);
                continue;
            }
            if (config is null) continue;
            AddConfig(config);
            autogenerate |= loader.AutogenerateCategories;
        }
        AutogenerateCategories = !any || autogenerate;
    }

    private void OnLoaderConfigChanged(ILoggerOutputConfig? newConfig, ILoggerOutputConfig? oldConfig)
    {
        if (oldConfig is not null) RemoveConfig(oldConfig);
        if (newConfig is not null) AddConfig(newConfig);
        var autogenerate = false;
        foreach (var loader in _loaders) autogenerate |= loader.AutogenerateCategories;
        AutogenerateCategories = autogenerate;
    }

    /// <summary>One instance of every loader class; a loader that cannot be created is left out with one line saying so.</summary>
    internal List<ILoggerOutputConfigLoader> CreateLoaders() => CreateLoaders(ReflectionUtility.GetInheritingTypes(typeof(ILoggerOutputConfigLoader)));

    internal List<ILoggerOutputConfigLoader> CreateLoaders(IEnumerable<Type> types)
    {
        var loaders = new List<ILoggerOutputConfigLoader>();
        foreach (var type in types)
        {
            try
            {
                if (ReflectionUtility.CreateInstance(type) is ILoggerOutputConfigLoader loader) loaders.Add(loader);
                else WriteProblem(Severity.Error, $"Logger output config loader {type.FullName} is not a loader and is left out; its configuration is not applied.");
            }
            catch (Exception e)
            {
                WriteProblem(Severity.Error, $"Logger output config loader {type.FullName} cannot be created ({OutputSwitch.OneLine(e)}) and is left out; its configuration is not applied.");
            }
        }
        return loaders;
    }

    /// <summary>An instance of <paramref name="type"/>, or the engine's log with <paramref name="problem"/> saying why, so no line is lost.</summary>
    private static ILoggerOutput CreateOutput(Type? type, out string? problem)
    {
        problem = null;
        const string Fallback = "its lines go to the engine's log instead.";
        if (type is null || !typeof(ILoggerOutput).IsAssignableFrom(type) || type.IsAbstract)
        {
            problem = $"Log output type {type?.FullName ?? "(none)"} is not a concrete ILoggerOutput; {Fallback}";
            return new Output.HostOutput();
        }
        try
        {
            if (ReflectionUtility.CreateInstance(type) is ILoggerOutput output) return output;
            problem = $"Log output {type.FullName} could not be created; {Fallback}";
        }
        catch (Exception e)
        {
            problem = $"Log output {type.FullName} cannot be created ({OutputSwitch.OneLine(e)}); {Fallback}";
        }
        return new Output.HostOutput();
    }

    private void WriteProblem(Severity severity, string line) => Write(severity, DefaultPriority, new ObjectText(line), null);

    private static void ReportOnStandardError(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (Exception)
        {
            // With standard error gone as well there is nowhere left to say it; the caller still goes on.
        }
    }

    /// <summary>The registration of one configuration: its output and its categories, deepest first.</summary>
    public sealed class OutputConfiguration
    {
        public readonly ILoggerOutputConfig config;
        public readonly ILoggerOutput output;
        public readonly CategoryConfig[] sortedCategories;

        internal OutputConfiguration(ILoggerOutputConfig config, OutputSwitch output, CategoryConfig[] sortedCategories)
        {
            this.config = config;
            this.output = output.Output;
            Switch = output;
            this.sortedCategories = sortedCategories;
        }

        /// <summary>The output's on/off state, shared with the other configurations of the same output.</summary>
        internal OutputSwitch Switch { get; }
    }
}
