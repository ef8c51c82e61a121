using Driftwell.Engine;
using Kestrova.HyperCasual;
using Velmora.Host;

namespace Driftwell.Game;

/// <summary>
/// The game's one call into the publisher SDK: starts the facade when the scene's SDK root is created.
/// Only on the engine the framework runs on (a scene built on another engine, as tests do, leaves the
/// SDK alone).
/// </summary>
public sealed class TAMSUController : Behaviour
{
    /// <summary>False when the run leaves the SDK switched off (the app's --no-sdk).</summary>
    public static bool StartsSdk { get; set; } = true;

    protected override void Awake()
    {
        if (StartsSdk && ReferenceEquals(HostEnvironment.Current.Engine, Engine)) TAMSU.StartTAMSU();
    }
}
