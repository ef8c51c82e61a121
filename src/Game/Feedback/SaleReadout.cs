using System.Globalization;
using Driftwell.Engine;

namespace Driftwell.Game;

/// <summary>
/// The finish message of a sale: "Sold +N", with N counting up from 0 in that label alone (the currency
/// counter shows the new amount at once). The texts of the count are made once per sale, so the frames
/// in between only pick one.
/// </summary>
public sealed class SaleReadout : Behaviour
{
    /// <summary>How long the count takes; the message is at full strength for about this long.</summary>
    public const float CountSeconds = 0.6f;

    /// <summary>Most steps a count shows.</summary>
    public const int MaxSteps = 12;

    public PlayerController player = null!;

    public TextLabel label = null!;

    private readonly string[] _texts = new string[MaxSteps + 1];
    private int _steps;
    private int _shown = -1;
    private float _startedAt;

    /// <summary>The amount of the last sale shown.</summary>
    public int Amount { get; private set; }

    /// <summary>True while the number is still counting up.</summary>
    public bool Counting => _shown >= 0 && _shown < _steps;

    public static string Text(int amount) => string.Format(CultureInfo.InvariantCulture, "Sold +{0}", amount);

    protected override void Awake() => player.Sold += Begin;

    protected override void OnDestroy() => player.Sold -= Begin;

    private void Begin(int amount)
    {
        Amount = amount;
        _steps = Math.Clamp(amount, 0, MaxSteps);
        for (var k = 0; k <= _steps; k++)
            _texts[k] = Text(_steps == 0 ? amount : (int)((long)amount * k / _steps));
        _startedAt = Time.Time;
        _shown = 0;
        label.Text = _texts[0];
    }

    protected override void Update()
    {
        if (!Counting) return;
        var step = Math.Min(_steps, (int)((Time.Time - _startedAt) / CountSeconds * _steps));
        if (step == _shown) return;
        _shown = step;
        label.Text = _texts[step];
    }
}
