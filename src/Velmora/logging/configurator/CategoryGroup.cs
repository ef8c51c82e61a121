/*
 * Holds a label and a changeable list of category filters, which starts empty whichever
 * constructor runs.
 */
using Velmora.FilteredLogger;

namespace Velmora.FilteredLoggerConfigurator;

/// <summary>A named group of category filters.</summary>
[Serializable]
public sealed class CategoryGroup
{
    public string name = "New Group";
    public List<CategoryConfig> categories = new();

    public CategoryGroup()
    {
    }

    public CategoryGroup(string name) => this.name = name;
}
