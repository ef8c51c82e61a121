namespace Driftwell.Device.Mediation;

/// <summary>Why a load of the device's mediation SDK did not fill, as its error information says.</summary>
public enum AdFailureKind
{
    /// <summary>No network had an ad (code 204).</summary>
    NoFill,

    /// <summary>The request did not get through (code -1009).</summary>
    NetworkError,

    /// <summary>No network answered in time (code -1001).</summary>
    Timeout,

    /// <summary>The SDK itself failed (code -5001).</summary>
    Internal,
}
