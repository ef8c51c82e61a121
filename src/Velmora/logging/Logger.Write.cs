using System.Runtime.CompilerServices;
using System.Security;
using Driftwell.Engine;

namespace Velmora.FilteredLogger;

public sealed partial class Logger
{
    /// <summary>Writes a message whose text is <paramref name="message"/>'s own text.</summary>
    [DynamicSecurityMethod]
    public void Write(Severity severity, uint priority, object? message, GameObject? context = null) =>
        Write(severity, priority, new ObjectText(message), context);

    /// <summary>Writes a message built by <paramref name="builder"/> once per accepting output.</summary>
    [DynamicSecurityMethod]
    public void Write(Severity severity, uint priority, Func<string>? builder, GameObject? context = null) =>
        Write(severity, priority, new BuilderText(builder), context);

    /// <summary>Writes a formatted message; the format runs once per accepting output.</summary>
    [DynamicSecurityMethod]
    public void Write(Severity severity, uint priority, in MessageArgs args, GameObject? context = null) =>
        Write(severity, priority, new FormatText(args), context);

    /// <summary>
    /// The one logging path. Each registered configuration decides in list order; the text is produced
    /// only for those that accept, and the categories are worked out at most once, when first needed.
    /// An output that throws is reported once and switched off; the others and the caller go on.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal void Write<TText>(Severity severity, uint priority, in TText text, GameObject? context)
        where TText : struct, IMessageText
    {
        var configs = Volatile.Read(ref outputConfigurations);
        string[]? categories = null;
        for (var i = 0; i < configs.Length; i++)
        {
            var entry = configs[i];
            if (!Passes(entry, severity, priority, ref categories)) continue;
            var message = text.GetText();
            try
            {
                if (context is null) entry.output.Log(message, priority, severity);
                else entry.output.Log(message, priority, severity, context);
            }
            catch (Exception e)
            {
                SwitchOff(entry.Switch, e);
            }
        }
    }

    private void SwitchOff(OutputSwitch output, Exception failure)
    {
        if (output.TrySwitchOff()) FailureReport(output.DescribeFailure(failure));
    }

    /// <summary>
    /// Would a message of this severity and priority, logged from the caller, pass <paramref name="entry"/>
    /// (null: passes)? An output switched off after a failure displays nothing.
    /// </summary>
    [DynamicSecurityMethod]
    [MethodImpl(MethodImplOptions.NoInlining)]
    public bool CanDisplayLog(OutputConfiguration? entry, uint priority, Severity severity)
    {
        string[]? categories = null;
        return Passes(entry, severity, priority, ref categories);
    }

    /// <summary>The same for the configuration registered for <paramref name="config"/>; an unregistered one passes.</summary>
    [DynamicSecurityMethod]
    [MethodImpl(MethodImplOptions.NoInlining)]
    public bool CanDisplayLog(ILoggerOutputConfig? config, uint priority, Severity severity)
    {
        string[]? categories = null;
        return Passes(config is null ? null : FindOutputConfiguration(config), severity, priority, ref categories);
    }

    private bool Passes(OutputConfiguration? entry, Severity severity, uint priority, ref string[]? categories)
    {
        if (entry is null) return true;
        if (entry.Switch.IsOff || (severity & entry.config.TypeFilter) == 0) return false;
        var configured = entry.sortedCategories;
        if (configured.Length == 0) return true;
        categories ??= AutogenerateCategories ? WorkOutCategories() : [];
        if (categories.Length == 0) return true;
        foreach (var category in configured)
        {
            if (!Contains(categories, category.category)) continue;
            return (severity & category.logTypeFilter) != 0 && priority >= category.minimumPriority;
        }
        return true;
    }

    private static bool Contains(string[] categories, string? name)
    {
        foreach (var c in categories)
            if (string.Equals(c, name, StringComparison.Ordinal)) return true;
        return false;
    }
}
