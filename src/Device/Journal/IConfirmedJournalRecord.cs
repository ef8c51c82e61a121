namespace Driftwell.Device.Journal;

/// <summary>
/// A record whose sender must know when it is in the file: the journal's thread tells it after the
/// batch it was in was written (true) or dropped (false), so an answer that claims it can wait for it.
/// </summary>
public interface IConfirmedJournalRecord : IJournalRecord
{
    void Confirm(bool written);
}
