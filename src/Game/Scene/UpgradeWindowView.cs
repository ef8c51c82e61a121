using System.Globalization;
using Driftwell.Engine;

namespace Driftwell.Game;

/// <summary>
/// Keeps the upgrade window's values and costs in step with the ship. A purchase the currency does not
/// cover (it needs strictly more than the cost) shows a greyed button and a red cost.
/// </summary>
public sealed class UpgradeWindowView : Behaviour
{
    public PlayerController player = null!;

    public UpgradeRow[] rows = [];

    protected override void Awake() => player.ProgressChanged += Refresh;

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy() => player.ProgressChanged -= Refresh;

    public void Refresh()
    {
        if (!GameObject.ActiveInHierarchy) return;
        foreach (var row in rows)
        {
            row.Value.Text = player.GetStat(row.StatKey).ToString("0.##", CultureInfo.InvariantCulture);
            var cost = player.GetCost(row.CostKey);
            row.Cost.Text = cost.ToString(CultureInfo.InvariantCulture);
            var affordable = player.CollectedCurrency > cost;
            row.Button.Interactable = affordable;
            if (row.Button.GetComponent<Image>() is { } image) image.Color = affordable ? UiKit.ButtonGreen : UiKit.ButtonGrey;
            row.Cost.Color = affordable ? Color.White : UiKit.Refused;
        }
    }
}
