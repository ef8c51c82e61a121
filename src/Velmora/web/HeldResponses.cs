using Driftwell.Engine;

namespace Velmora.Web;

/// <summary>
/// The held answers of a replay: each frame, the tickets that are due run their continuations in the
/// order their requests went out, the frame waiting for one whose answer has not arrived yet.
/// </summary>
internal sealed class HeldResponses : Behaviour
{
    public const string ObjectName = "frameworkHeldResponses";

    /// <summary>How long a frame waits for a late answer before it gives the exchange up (logged).</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Queue<ReleaseTicket> _tickets = new();
    private readonly object _gate = new();
    private GameEngine? _engine;
    private int _frames;

    public void Attach(GameEngine engine, int frames)
    {
        _engine = engine;
        _frames = frames;
    }

    public ReleaseTicket Take()
    {
        var ticket = new ReleaseTicket(_engine!.FrameCount + _frames);
        lock (_gate) _tickets.Enqueue(ticket);
        return ticket;
    }

    protected override void OnDestroy() => ResponseRelease.Forget(this);

    /// <summary>True once its engine quit: no frame of it will release anything any more.</summary>
    public bool Retired => _engine is null || _engine.IsQuitting;

    protected override void Update()
    {
        var frame = Engine.FrameCount;
        while (true)
        {
            ReleaseTicket ticket;
            lock (_gate)
            {
                if (_tickets.Count == 0 || _tickets.Peek().DueFrame > frame) return;
                ticket = _tickets.Dequeue();
            }
            var continuation = ticket.Await(Patience);
            if (continuation is null)
            {
                Engine.Log.Error($"A network answer due at frame {ticket.DueFrame} did not arrive within {Patience.TotalSeconds} s; the replay goes on without it.");
                continue;
            }
            continuation();
        }
    }
}
