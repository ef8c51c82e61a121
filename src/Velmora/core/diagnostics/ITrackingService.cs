namespace Velmora.Diagnostics;

/// <summary>
/// A service that records framework events (an analytics service, for example). The framework reports
/// "core_config_hash_mismatch" to every set-up service implementing it when the shipped configuration
/// does not match the build's digest.
/// </summary>
public interface ITrackingService
{
    void TrackEvent(string eventName);
}
