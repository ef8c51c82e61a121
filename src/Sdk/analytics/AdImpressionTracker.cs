using System.Globalization;
using Driftwell.Engine;

namespace Kestrova.HyperCasual;

/// <summary>
/// The installation's lifetime revenue from paid impressions, kept under "HC_LIFETIME_REVENUE", with a
/// one-time event the first time it passes each threshold of a fixed ladder.
/// </summary>
public sealed class AdImpressionTracker : Behaviour
{
    public const string ObjectName = "AdImpressionTracker";
    public const string LifetimeRevenueKey = "HC_LIFETIME_REVENUE";

    private static readonly double[] Floors = [0.1, 0.2, 0.3, 0.4, 0.5, 1.0, 2.0];

    // The event names of the ladder, made once: the revenue path allocates no text per impression.
    private static readonly string[] FloorEvents = Floors
        .Select(f => "ad_revenue_over_" + f.ToString("R", CultureInfo.InvariantCulture).Replace('.', '_'))
        .ToArray();

    private readonly object _saveGate = new();
    private string? _unsaved;
    private bool _saving;
    private Task _save = Task.CompletedTask;
    private double lifetimeRevenue;
    private readonly IReadOnlyList<double> revenueFloors = Floors;
    private int actualFloor;

    public double LifetimeRevenue => lifetimeRevenue;

    /// <summary>Reads the stored lifetime revenue; a text that does not parse starts the run from 0.</summary>
    public void GetLifetimeRevenue()
    {
        lifetimeRevenue = 0;
        var prefs = Engine.Prefs;
        if (!prefs.HasKey(LifetimeRevenueKey)) return;
        var text = prefs.GetString(LifetimeRevenueKey, "");
        if (double.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var stored) && double.IsFinite(stored))
            lifetimeRevenue = stored;
        else
            Velmora.Log.Warning($"AdImpressionTracker :: the stored lifetime revenue '{text}' is not a number; this run counts from 0");
    }

    public void IncreaseLifetimeRevenue(double? revenue)
    {
        if (revenue is { } paid && double.IsFinite(paid)) lifetimeRevenue += paid;
        ConversionReporter.Instance?.UpdateConversionValue((float)lifetimeRevenue);
        var analytics = SdkServices.Analytics();
        for (var index = actualFloor; index < revenueFloors.Count && lifetimeRevenue > revenueFloors[index]; index++)
        {
            actualFloor = index + 1;
            analytics?.LogEventOnce(FloorEvents[index]);
        }
        Save(lifetimeRevenue.ToString("R", CultureInfo.InvariantCulture));
    }

    // The run ends: the last impression's revenue is stored before the store closes.
    protected override void OnQuit() => WaitForSave();

    /// <summary>Waits until the latest lifetime revenue is stored (tests, and the end of the run).</summary>
    internal void WaitForSave()
    {
        while (true)
        {
            Task save;
            lock (_saveGate)
            {
                if (!_saving) return;
                save = _save;
            }
            save.Wait();
        }
    }

    // The stored-preferences store writes its file in the call: the save runs off the main thread, the
    // latest value winning when impressions come faster than the disk. A crash leaves the value before.
    private void Save(string text)
    {
        var prefs = Engine.Prefs;
        lock (_saveGate)
        {
            _unsaved = text;
            if (_saving) return;
            _saving = true;
            _save = Task.Run(() => SaveLatest(prefs));
        }
    }

    private void SaveLatest(PreferenceStore prefs)
    {
        while (true)
        {
            string text;
            lock (_saveGate)
            {
                if (_unsaved is null)
                {
                    _saving = false;
                    return;
                }
                text = _unsaved;
                _unsaved = null;
            }
            // A store already closed at the end of the run refuses it: the value before stays.
            _ = prefs.SetString(LifetimeRevenueKey, text);
        }
    }
}
