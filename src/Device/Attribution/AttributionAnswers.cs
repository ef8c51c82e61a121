using Driftwell.Engine;

namespace Driftwell.Device.Attribution;

/// <summary>
/// The attribution SDK's answers, sent to their receiver objects once their delay has passed on the
/// engine's real-time clock (so a replay gets them at the same frame every run) and once what they
/// confirm is on the disk: an answer never claims a journal line that a crash could still lose. A write
/// still going when the answer is due holds it (and those after it) to a later frame; no frame of a
/// played game waits for the disk. A replay's frame does wait: there the answer's frame must not depend
/// on how fast the disk was.
/// </summary>
internal sealed class AttributionAnswers : Behaviour
{
    public const string ObjectName = "deviceAttributionAnswers";

    /// <summary>How long a replay's frame waits for a late journal write before it lets the answer slip a frame.</summary>
    private static readonly TimeSpan ReplayWriteWait = TimeSpan.FromSeconds(30);

    private readonly List<Pending> _pending = new();
    private DesktopDevice? _device;

    public static AttributionAnswers Create(DesktopDevice device, GameEngine engine)
    {
        var root = engine.CreateObject(ObjectName);
        engine.DontDestroyOnLoad(root);
        var answers = root.AddComponent<AttributionAnswers>();
        answers._device = device;
        return answers;
    }

    /// <summary>Sends what <paramref name="answer"/> makes of the write's outcome, <paramref name="delaySeconds"/> real seconds from now.</summary>
    public void Schedule(float delaySeconds, Task<bool> written, Func<bool, Answer> answer) =>
        _pending.Add(new Pending(Engine.Time.RealtimeAfter(delaySeconds), written, answer));

    protected override void Update()
    {
        if (_pending.Count == 0) return;
        var now = Engine.Time.RealtimeSinceStartup;
        // In the order scheduled: an answer due later never overtakes an earlier one.
        var sent = 0;
        while (sent < _pending.Count && _pending[sent].Due <= now)
        {
            if (!_pending[sent].Written.IsCompleted && !WaitInAReplay(_pending[sent].Written)) break;
            var (_, written, answer) = _pending[sent++];
            var ok = written.IsCompletedSuccessfully && written.Result;
            var (receiver, method, argument) = answer(ok);
            _device!.Messages.SendMessage(receiver, method, argument);
        }
        if (sent > 0) _pending.RemoveRange(0, sent);
    }

    /// <summary>True once <paramref name="written"/> is done, waited for only in a replay (see the class).</summary>
    private bool WaitInAReplay(Task<bool> written)
    {
        if (!_device!.JavaThread.IsHeld) return false;
        try
        {
            return written.Wait(ReplayWriteWait);
        }
        catch (AggregateException)
        {
            // A write that failed is done: the answer says so.
            return true;
        }
    }

    private readonly record struct Pending(float Due, Task<bool> Written, Func<bool, Answer> Make);
}

/// <summary>One answer: the receiver object, its method and the text argument.</summary>
internal readonly record struct Answer(string Receiver, string Method, string Argument);
