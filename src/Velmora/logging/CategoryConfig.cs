namespace Velmora.FilteredLogger;

/// <summary>
/// The filter of one category (a namespace, class or method prefix such as "Velmora.CrossPromo"):
/// which severities pass and from which priority on.
/// </summary>
[Serializable]
public sealed class CategoryConfig
{
    public string category = "";
    public Severity logTypeFilter = (Severity)int.MaxValue;
    public uint minimumPriority;
    public bool readOnlyCategory;

    public CategoryConfig()
    {
    }

    public CategoryConfig(string category, Severity logTypeFilter = (Severity)int.MaxValue, uint minimumPriority = 0, bool readOnlyCategory = false)
    {
        this.category = category ?? "";
        this.logTypeFilter = logTypeFilter;
        this.minimumPriority = minimumPriority;
        this.readOnlyCategory = readOnlyCategory;
    }

    /// <summary>The mask of the three switches: Info is bit 1, Warning bit 2, Error bit 4.</summary>
    public static Severity EvaluateSeverityFilter(bool logInfo, bool logWarning, bool logError)
    {
        var mask = Severity.None;
        if (logInfo) mask |= Severity.Info;
        if (logWarning) mask |= Severity.Warning;
        if (logError) mask |= Severity.Error;
        return mask;
    }

    /// <summary>The same from three switches in the order Info, Warning, Error; missing entries count as off.</summary>
    public static Severity EvaluateSeverityFilter(bool[] switches)
    {
        ArgumentNullException.ThrowIfNull(switches);
        return EvaluateSeverityFilter(
            switches.Length > 0 && switches[0],
            switches.Length > 1 && switches[1],
            switches.Length > 2 && switches[2]);
    }

    public override string ToString() => $"{category} ({logTypeFilter}, >= {minimumPriority})";
}
