using Driftwell.Engine;

namespace Driftwell.Game;

/// <summary>One line of the upgrade window: the stat it raises, its current value, and the buy button with the cost.</summary>
public sealed class UpgradeRow
{
    public UpgradeRow(string statKey, string costKey, TextLabel value, Button button, TextLabel cost)
    {
        StatKey = statKey;
        CostKey = costKey;
        Value = value;
        Button = button;
        Cost = cost;
    }

    public string StatKey { get; }

    public string CostKey { get; }

    public TextLabel Value { get; }

    public Button Button { get; }

    public TextLabel Cost { get; }
}
