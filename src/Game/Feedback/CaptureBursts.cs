using System.Numerics;
using Driftwell.Engine;

namespace Driftwell.Game;

/// <summary>
/// A short burst of sparks where a piece is caught. The bursts are made with the scene and reused in
/// turn; each frame only moves the sparks of the bursts that are playing.
/// </summary>
public sealed class CaptureBursts : Behaviour
{
    public const float Seconds = 0.5f;

    public PlayerController player = null!;

    /// <summary>The pool: each burst is an object whose children are its sparks.</summary>
    public GameObject[] bursts = [];

    private float[] _startedAt = [];
    private int _next;

    protected override void Awake()
    {
        _startedAt = new float[bursts.Length];
        foreach (var burst in bursts) burst.SetActive(false);
        player.PieceCaptured += Play;
    }

    protected override void OnDestroy() => player.PieceCaptured -= Play;

    /// <summary>Bursts started since the scene was made.</summary>
    public int Played { get; private set; }

    /// <summary>Bursts playing now.</summary>
    public int Playing
    {
        get
        {
            var count = 0;
            foreach (var burst in bursts) if (burst.ActiveSelf) count++;
            return count;
        }
    }

    private void Play(GameObject piece)
    {
        if (bursts.Length == 0) return;
        var i = _next;
        _next = (_next + 1) % bursts.Length;
        var burst = bursts[i];
        burst.Transform.Position = piece.Transform.Position;
        _startedAt[i] = Time.Time;
        Place(burst.Transform, 0f);
        burst.SetActive(true);
        Played++;
    }

    protected override void Update()
    {
        var now = Time.Time;
        for (var i = 0; i < bursts.Length; i++)
        {
            var burst = bursts[i];
            if (!burst.ActiveSelf) continue;
            var t = (now - _startedAt[i]) / Seconds;
            if (t >= 1f)
            {
                burst.SetActive(false);
                continue;
            }
            Place(burst.Transform, t);
        }
    }

    // Sparks fly out fast and slow down (ease-out), rising a little and shrinking to nothing.
    private static void Place(Transform burst, float t)
    {
        var eased = 1f - (1f - t) * (1f - t);
        var count = burst.ChildCount;
        for (var k = 0; k < count; k++)
        {
            var angle = k * (MathF.Tau / count);
            var spark = burst.GetChild(k);
            var reach = 0.3f + 2f * eased;
            spark.LocalPosition = new Vector3(MathF.Cos(angle) * reach, 0.5f + 0.9f * eased, MathF.Sin(angle) * reach);
            spark.LocalScale = new Vector3(0.32f * (1f - t));
        }
    }
}
