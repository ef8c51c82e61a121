namespace Driftwell.Engine;

public sealed partial class GameEngine
{
    /// <summary>Tweens and delayed calls, on game time.</summary>
    public TweenScheduler Tweens { get; private set; } = null!;

    private void InitializeTweens() => Tweens = new TweenScheduler(this);

    partial void UpdateTweens() => Tweens.Update();
}
