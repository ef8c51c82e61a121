namespace Velmora.Consent;

public sealed partial class ConsentService
{
    /// <summary>
    /// How long an ask waits for the store to confirm its statuses before announcing them anyway. A free
    /// store confirms at once; one that another program holds would otherwise hold back a withdrawal.
    /// </summary>
    public static readonly TimeSpan DefaultConfirmWait = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// Saves what the ask set and waits for the store to confirm it, so that whoever hears of a decision
    /// can rely on it being kept after a crash. The wait is the ask's (the frame goes on) and bounded by
    /// the confirm wait: a store that another program holds keeps the write and lands it when it is free,
    /// and the announcement does not wait for that (the log says when it lands). A store that refuses or
    /// fails costs the durability, never the decision: it is announced and holds for this run.
    /// </summary>
    private async Task StoreBeforeAnnouncing(ConsentStatusController controller)
    {
        var save = SaveWithoutThrowing(controller);
        if (!save.IsCompleted)
        {
            try
            {
                await save.WaitAsync(_confirmWait, _time).ConfigureAwait(false);
            }
            catch (TimeoutException)
            {
                Log.WarningFormat("{0} the consent store has not confirmed the new statuses within {1} s (another program may hold it); they are announced now and written as soon as the store is free.",
                    ServiceName, _confirmWait.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
                _ = ReportLateSave(save);
                return;
            }
        }
        if (await save.ConfigureAwait(false) == false) ReportNotSaved();
    }

    private static async Task ReportLateSave(Task<bool?> save)
    {
        var saved = await save.ConfigureAwait(false);
        if (saved == true) Log.InfoFormat("{0} the consent statuses that waited for the store are written now.", ServiceName);
        else if (saved == false) ReportNotSaved();
    }

    private static void ReportNotSaved() =>
        Log.WarningFormat("{0} the consent store did not confirm saving the statuses; they are kept in memory until the next save.", ServiceName);

    /// <summary>The store's answer; null for a store that threw (logged here).</summary>
    private static async Task<bool?> SaveWithoutThrowing(ConsentStatusController controller)
    {
        try
        {
            return await controller.SaveConsentStatuses().ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.ErrorFormat("{0} saving consent statuses failed:\n{1}", ServiceName, e);
            return null;
        }
    }
}
