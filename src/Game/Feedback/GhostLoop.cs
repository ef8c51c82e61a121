using System.Numerics;
using Driftwell.Engine;

namespace Driftwell.Game;

/// <summary>
/// The first trip's lesson: a faint dashed circle on the sea, a short sail ahead of the port, showing the
/// loop to lay, sailed clockwise from its eastern point. It shows only while the player has nothing to
/// show for playing (no currency, no upgrade bought) and goes for good once a loop has closed.
/// </summary>
public sealed class GhostLoop : Behaviour
{
    /// <summary>The circle's centre on the sea; its eastern point lies straight out to sea from the spawn point.</summary>
    public static readonly Vector2 Centre = new(-3.5f, 15f);

    /// <summary>Where the loop starts (its eastern point, radians counter-clockwise from east).</summary>
    public const float StartAngle = 0f;

    /// <summary>Small enough for the first net (40 floats) to go round with some to spare.</summary>
    public const float Radius = 3.5f;

    public PlayerController player = null!;

    /// <summary>The dashes' shared material; its alpha breathes slowly.</summary>
    public Material material = null!;

    private float _alpha;

    /// <summary>True from when the ghost first goes until the scene is made again.</summary>
    public bool Done { get; private set; }

    /// <summary>A player on the very first trip: no currency and every upgrade at its first price.</summary>
    public static bool IsFirstTrip(PlayerController player)
    {
        if (player.CollectedCurrency != 0) return false;
        foreach (var key in StatKeys.Costs)
            if (player.GetCost(key) != player.config.upgradeCost) return false;
        return true;
    }

    /// <summary>A point of the circle at angle <paramref name="theta"/> (radians, counter-clockwise from east).</summary>
    public static Vector3 Point(float theta) =>
        new(Centre.X + Radius * MathF.Cos(theta), 0.02f, Centre.Y + Radius * MathF.Sin(theta));

    /// <summary>The way the loop is sailed at angle <paramref name="theta"/>: clockwise seen from above.</summary>
    public static Vector3 Heading(float theta) => new(MathF.Sin(theta), 0f, -MathF.Cos(theta));

    protected override void Awake()
    {
        _alpha = material.Color.A;
        player.LoopClosed += OnLoopClosed;
    }

    protected override void Start()
    {
        if (!IsFirstTrip(player)) Finish();
    }

    protected override void OnDestroy() => player.LoopClosed -= OnLoopClosed;

    private void OnLoopClosed(int value) => Finish();

    private void Finish()
    {
        Done = true;
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        material.Color = material.Color.WithAlpha(_alpha * (0.7f + 0.3f * MathF.Sin(Time.Time * 2.5f)));
    }
}
