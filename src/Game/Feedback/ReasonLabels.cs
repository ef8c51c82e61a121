using System.Numerics;
using Driftwell.Engine;

namespace Driftwell.Game;

/// <summary>
/// Says over a refused piece why it stayed in the sea ("Ship overloaded", "Need stronger net"), once per
/// refusal, for a moment. The labels are made with the scene and taken in turn, so a capture builds no
/// object and no text.
/// </summary>
public sealed class ReasonLabels : Behaviour
{
    /// <summary>How long a reason stays over its piece.</summary>
    public const float ShowSeconds = 1.8f;

    /// <summary>The last part of <see cref="ShowSeconds"/>, over which it fades.</summary>
    public const float FadeSeconds = 0.4f;

    /// <summary>Height over the piece where the reason appears; it drifts up a little from there.</summary>
    public const float Height = 1.5f;

    /// <summary>Screen pixels (reference size) a reason is lifted by for each one it would cover.</summary>
    public const float LineLift = 32f;

    /// <summary>Two reasons closer than this across the screen (reference pixels) share a line and would cover each other.</summary>
    public const float LabelWidth = 240f;

    public static readonly Color OverloadedColor = Color.FromHex("#FF6B6B");
    public static readonly Color NetTooWeakColor = Color.FromHex("#FFD23F");

    public PlayerController player = null!;

    /// <summary>The pool; when every label is busy the oldest is taken.</summary>
    public WorldLabel[] labels = [];

    private float[] _shownAt = [];
    private Vector3[] _anchor = [];
    private int _next;

    protected override void Awake()
    {
        _shownAt = new float[labels.Length];
        _anchor = new Vector3[labels.Length];
        foreach (var label in labels) label.Enabled = false;
        player.PieceRefused += Show;
    }

    protected override void OnDestroy() => player.PieceRefused -= Show;

    /// <summary>Labels showing a reason now.</summary>
    public int Showing
    {
        get
        {
            var count = 0;
            foreach (var label in labels) if (label.Enabled) count++;
            return count;
        }
    }

    private void Show(GameObject piece, string reason)
    {
        if (labels.Length == 0) return;
        var i = _next;
        _next = (_next + 1) % labels.Length;
        var label = labels[i];
        label.Text = reason;
        label.Color = ReferenceEquals(reason, PlayerController.OverloadedReason) ? OverloadedColor : NetTooWeakColor;
        label.Alpha = 1f;
        _anchor[i] = piece.Transform.Position + new Vector3(0f, Height, 0f);
        label.Transform.Position = _anchor[i];
        label.Enabled = false;
        label.ScreenOffset = new Vector2(0f, -LineLift * FreeLine(label));
        _shownAt[i] = Time.Time;
        label.Enabled = true;
    }

    /// <summary>
    /// The lowest line (0 is the piece's own place) on which <paramref name="label"/>, placed over its piece,
    /// covers none of the reasons showing: pieces side by side in one loop get their reasons one above the other.
    /// </summary>
    private int FreeLine(WorldLabel label)
    {
        label.ScreenOffset = Vector2.Zero;
        if (!label.TryGetScreenPoint(out var at)) return 0;
        label.ScreenOffset = new Vector2(0f, -LineLift);
        label.TryGetScreenPoint(out var lifted);
        // Screen pixels to one line: the reference pixels of the offsets scaled as the screen is.
        var line = at.Y - lifted.Y;
        var width = LabelWidth * line / LineLift;
        for (var k = 0; k < labels.Length; k++)
        {
            var y = at.Y - k * line;
            var free = true;
            foreach (var other in labels)
            {
                if (!other.Enabled || !other.TryGetScreenPoint(out var p)) continue;
                if (MathF.Abs(p.X - at.X) < width && MathF.Abs(p.Y - y) < line) free = false;
            }
            if (free) return k;
        }
        return 0;
    }

    protected override void Update()
    {
        var now = Time.Time;
        for (var i = 0; i < labels.Length; i++)
        {
            var label = labels[i];
            if (!label.Enabled) continue;
            var age = now - _shownAt[i];
            if (age >= ShowSeconds)
            {
                label.Enabled = false;
                continue;
            }
            label.Alpha = MathUtil.Clamp01((ShowSeconds - age) / FadeSeconds);
            label.Transform.Position = _anchor[i] + new Vector3(0f, 0.4f * age, 0f);
        }
    }
}
