using Driftwell.Engine;

namespace Kestrova.HyperCasual;

/// <summary>The plug-in's receiver object: the engine hands it the SDK's callback messages on its main thread.</summary>
internal sealed class MediationCallbackReceiver : Behaviour
{
    private MediationCallbacks? _callbacks;

    public void Attach(MediationCallbacks callbacks) => _callbacks = callbacks;

    // Reached by the engine's message delivery, by name.
    private void ForwardEvent(string message) => _callbacks?.Forward(message);
}
