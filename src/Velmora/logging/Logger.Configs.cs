/*
 * Keeps the array of output configurations that the logging path reads. Adding or removing copies
 * the current array into a new list and hands it to Publish, which swaps the whole array and
 * chooses the default configuration again, so a Write already under way finishes on the array it
 * read. Adding also finds or creates the output's switch and sorts the categories, so that the
 * first match during filtering is the deepest. Nothing here locks, so changes must come from one
 * thread at a time.
 */
using System.Text;

namespace Velmora.FilteredLogger;

public sealed partial class Logger
{
    /// <summary>Registers <paramref name="config"/> with its output (shared with a configuration of the same output class).</summary>
    public void AddConfig(ILoggerOutputConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var current = Volatile.Read(ref outputConfigurations);
        if (Find(current, config) is not null)
        {
            Write(Severity.Warning, DefaultPriority, new ObjectText("You are trying to load already loaded config."), null);
            return;
        }

        string? problem = null;
        // A shared switch brings its state along: if that output was switched off after a failure,
        // the new configuration starts off too. CreateOutput then never runs and problem stays
        // null.
        var output = SharedOutput(current, config.OutputProviderType) ?? new OutputSwitch(CreateOutput(config.OutputProviderType, out problem));
        var entry = new OutputConfiguration(config, output, SortCategories(config));

        var next = new List<OutputConfiguration>(current.Length + 1);
        foreach (var existing in current)
            if (!(config.DisableBuiltInOutput && ReferenceEquals(existing, builtInOutputConfiguration))) next.Add(existing);
        next.Add(entry);
        Publish(next);
        // Written only after Publish, so the warning passes through the new list, including the
        // configuration just added.
        if (problem is not null) WriteProblem(Severity.Warning, problem);
    }

    /// <summary>Unregisters <paramref name="config"/>; the built-in output comes back when nothing disables it any more.</summary>
    public void RemoveConfig(ILoggerOutputConfig config)
    {
        if (config is null) return;
        var current = Volatile.Read(ref outputConfigurations);
        var removed = Find(current, config);
        if (removed is null) return;
        var next = new List<OutputConfiguration>(current.Length + 1);
        foreach (var existing in current)
            if (!ReferenceEquals(existing, removed)) next.Add(existing);
        // With A and B both disabling the built-in output, removing A leaves it out because B
        // remains; removing B then appends it at the end of the list.
        if (removed.config.DisableBuiltInOutput && !next.Any(c => c.config.DisableBuiltInOutput) && !next.Contains(builtInOutputConfiguration))
            next.Add(builtInOutputConfiguration);
        Publish(next);
    }

    /// <summary>The registration of <paramref name="config"/>, or null.</summary>
    public OutputConfiguration? FindOutputConfiguration(ILoggerOutputConfig config) => Find(Volatile.Read(ref outputConfigurations), config);

    private void Publish(List<OutputConfiguration> next)
    {
        var array = next.ToArray();
        Volatile.Write(ref outputConfigurations, array);
        // The first configuration in list order that disables the built-in output becomes the
        // default.
        DefaultOutputConfiguration = array.FirstOrDefault(c => c.config.DisableBuiltInOutput) ?? builtInOutputConfiguration;
    }

    private static OutputConfiguration? Find(OutputConfiguration[] list, ILoggerOutputConfig config)
    {
        foreach (var entry in list)
            if (ReferenceEquals(entry.config, config)) return entry;
        return null;
    }

    private OutputSwitch? SharedOutput(OutputConfiguration[] list, Type? outputType)
    {
        foreach (var entry in list)
            if (entry.config.OutputProviderType == outputType) return entry.Switch;
        // The built-in entry may have been dropped from the list, so it is checked separately to
        // reuse its switch.
        return builtInOutputConfiguration.config.OutputProviderType == outputType ? builtInOutputConfiguration.Switch : null;
    }

    /// <summary>Categories by depth (most "."-separated segments first, ties in their order), each name once.</summary>
    private CategoryConfig[] SortCategories(ILoggerOutputConfig config)
    {
        var categories = config.Categories;
        // With an empty result, Passes filters by severity mask and switch state alone.
        if (categories is null || categories.Count == 0) return [];
        var unique = new List<CategoryConfig>(categories.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var duplicates = new List<string>();
        foreach (var category in categories)
        {
            if (category is null) continue;
            // A null name counts as "", so the two are duplicates of each other.
            var name = category.category ?? "";
            if (seen.Add(name)) unique.Add(category);
            else if (!duplicates.Contains(name)) duplicates.Add(name);
        }
        if (duplicates.Count > 0)
        {
            var warning = new StringBuilder();
            warning.Append("Output config '").Append(config.GetType().Name).Append("' contains duplicate categories:");
            foreach (var name in duplicates) warning.Append('\n').Append(name);
            warning.Append('\n').Append("First found category will be used and duplicates will be removed. Remove duplicates from config to get rid of this warning.");
            // AddConfig has not published this configuration yet, so the warning goes to those
            // registered before it.
            Write(Severity.Warning, DefaultPriority, new ObjectText(warning.ToString()), null);
        }
        // OrderByDescending is a stable sort, which keeps equal depths in their configured order.
        return unique.OrderByDescending(c => SegmentCount(c.category ?? "")).ToArray();
    }

    private static int SegmentCount(string category)
    {
        // "" gives 0 and sorts last, "A" gives 1, "A.B.C" gives 3.
        if (category.Length == 0) return 0;
        var count = 1;
        foreach (var c in category)
            if (c == '.') count++;
        return count;
    }
}
