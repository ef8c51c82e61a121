namespace Driftwell.Engine;

public sealed partial class GameEngine
{
    private readonly IndexedList<AnimationPlayer> _animationPlayers = new();

    internal void RegisterAnimationPlayer(AnimationPlayer player) => _animationPlayers.Add(player);

    internal void UnregisterAnimationPlayer(AnimationPlayer player) => _animationPlayers.Remove(player);

    /// <summary>
    /// Advances every active player by the frame's game time. A clip that throws is logged and the frame
    /// goes on; the order of players does not matter because each poses only its own object.
    /// </summary>
    private void UpdateAnimations()
    {
        var deltaTime = Time.FrameDeltaTime;
        var players = _animationPlayers.Items;
        for (var i = 0; i < players.Count; i++)
        {
            var player = players[i];
            if (!player.IsActiveAndEnabled) continue;
            try
            {
                player.Advance(deltaTime);
            }
            catch (Exception e)
            {
                Log.Exception(e, player.GameObject);
            }
        }
    }
}
