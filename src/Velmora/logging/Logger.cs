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
        builtInOutputConfiguration = new OutputConfiguration(config, CreateOutput(config.OutputProviderType), SortCategories(config));
        outputConfigurations = [builtInOutputConfiguration];
        DefaultOutputConfiguration = builtInOutputConfiguration;
        _autogenerateCategories = true;
    }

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

    internal static List<ILoggerOutputConfigLoader> CreateLoaders()
    {
        var loaders = new List<ILoggerOutputConfigLoader>();
        foreach (var type in ReflectionUtility.GetInheritingTypes(typeof(ILoggerOutputConfigLoader)))
        {
            try
            {
                if (ReflectionUtility.CreateInstance(type) is ILoggerOutputConfigLoader loader) loaders.Add(loader);
            }
            catch (Exception)
            {
                // A loader that cannot be created is skipped; the others still configure the logger.
            }
        }
        return loaders;
    }

    private static ILoggerOutput CreateOutput(Type? type)
    {
        if (type is not null && typeof(ILoggerOutput).IsAssignableFrom(type) && !type.IsAbstract)
        {
            try
            {
                if (ReflectionUtility.CreateInstance(type) is ILoggerOutput output) return output;
            }
            catch (Exception)
            {
                // Falls back to the engine's log below, so the messages are not lost.
            }
        }
        return new Output.HostOutput();
    }

    /// <summary>The registration of one configuration: its output and its categories, deepest first.</summary>
    public sealed class OutputConfiguration
    {
        public readonly ILoggerOutputConfig config;
        public readonly ILoggerOutput output;
        public readonly CategoryConfig[] sortedCategories;

        internal OutputConfiguration(ILoggerOutputConfig config, ILoggerOutput output, CategoryConfig[] sortedCategories)
        {
            this.config = config;
            this.output = output;
            this.sortedCategories = sortedCategories;
        }
    }
}
