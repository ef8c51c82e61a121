using Driftwell.Engine;

namespace Driftwell.Device.Java;

/// <summary>
/// The Java thread's work held for the main thread in a replay: each piece is run by this behaviour's
/// frame call a fixed number of frames after it was posted, in the order posted, so the device answers
/// at the same frames every run whatever the machine's threads do.
/// </summary>
internal sealed class HeldCallbacks : Behaviour
{
    public const string ObjectName = "deviceHeldCallbacks";

    private readonly Queue<(Action Work, int Due)> _held = new();
    private readonly object _gate = new();
    private JavaThread? _thread;
    private GameEngine? _engine;
    private int _frames;

    public void Attach(JavaThread thread, GameEngine engine, int frames)
    {
        _thread = thread;
        _engine = engine;
        _frames = frames;
    }

    /// <summary>Holds <paramref name="work"/> until the frame <c>frames</c> after this one.</summary>
    public void Hold(Action work)
    {
        lock (_gate) _held.Enqueue((work, _engine!.FrameCount + _frames));
    }

    protected override void Update()
    {
        // Work that posts more while it runs gets its own later frame.
        var frame = Engine.FrameCount;
        while (true)
        {
            Action work;
            lock (_gate)
            {
                if (_held.Count == 0 || _held.Peek().Due > frame) return;
                work = _held.Dequeue().Work;
            }
            _thread!.RunHeld(work);
        }
    }
}
