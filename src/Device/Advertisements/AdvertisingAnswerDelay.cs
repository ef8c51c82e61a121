using Driftwell.Engine;

namespace Driftwell.Device.Advertisements;

/// <summary>
/// The advertisements library's delayed answers: each is handed to the device's Java thread once its
/// delay has passed on the engine's real-time clock, in the order asked. The Java thread then runs it
/// as any answer (held for fixed frames in a replay), so a replay gets it at the same frame every run.
/// </summary>
internal sealed class AdvertisingAnswerDelay : Behaviour
{
    public const string ObjectName = "deviceAdvertisingAnswers";

    private readonly object _gate = new();
    private readonly List<(float Due, Action Answer)> _pending = new();
    private DesktopDevice? _device;

    /// <summary>Made on the main thread, where the framework asks the library.</summary>
    public static AdvertisingAnswerDelay Create(DesktopDevice device, GameEngine engine)
    {
        var root = engine.CreateObject(ObjectName);
        engine.DontDestroyOnLoad(root);
        var delay = root.AddComponent<AdvertisingAnswerDelay>();
        delay._device = device;
        return delay;
    }

    /// <summary>Posts <paramref name="answer"/> to the Java thread <paramref name="delaySeconds"/> real seconds from now.</summary>
    public void Schedule(float delaySeconds, Action answer)
    {
        lock (_gate) _pending.Add((Engine.Time.RealtimeAfter(delaySeconds), answer));
    }

    protected override void Update()
    {
        var now = Engine.Time.RealtimeSinceStartup;
        lock (_gate)
        {
            // An answer due later never overtakes an earlier one.
            var due = 0;
            while (due < _pending.Count && _pending[due].Due <= now) _device!.JavaThread.Post(_pending[due++].Answer);
            if (due > 0) _pending.RemoveRange(0, due);
        }
    }
}
