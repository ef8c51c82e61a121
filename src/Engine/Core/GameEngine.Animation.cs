namespace Driftwell.Engine;

public sealed partial class GameEngine
{
    private readonly List<AnimationPlayer> _animationPlayers = new();

    internal void RegisterAnimationPlayer(AnimationPlayer player)
    {
        player.PlayerIndex = _animationPlayers.Count;
        _animationPlayers.Add(player);
    }

    internal void UnregisterAnimationPlayer(AnimationPlayer player)
    {
        var index = player.PlayerIndex;
        if (index < 0 || index >= _animationPlayers.Count || !ReferenceEquals(_animationPlayers[index], player)) return;
        var last = _animationPlayers[^1];
        _animationPlayers[index] = last;
        last.PlayerIndex = index;
        _animationPlayers.RemoveAt(_animationPlayers.Count - 1);
        player.PlayerIndex = -1;
    }

    /// <summary>
    /// Advances every active player by the frame's game time. A clip that throws is logged and the frame
    /// goes on; the order of players does not matter because each poses only its own object.
    /// </summary>
    partial void UpdateAnimations()
    {
        var deltaTime = Time.FrameDeltaTime;
        var players = _animationPlayers;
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
