using System.Numerics;

namespace Driftwell.Engine;

/// <summary>
/// Plays named looping clips on its object, one state per layer; the poses of all layers are stacked on
/// top of the object's own local position, rotation and scale. The player only changes its object by the
/// difference from the pose it applied last frame, so code and tweens that move the same object keep
/// working. Time is game time, advanced in the engine's animation phase of each frame.
/// </summary>
public sealed class AnimationPlayer : Behaviour, IIndexedItem
{
    /// <summary>Layers 0 to MaxLayers - 1 can be played.</summary>
    public const int MaxLayers = 8;

    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private LayerState[] _layers = [];
    private AnimationPose _applied = AnimationPose.Identity;

    private struct LayerState
    {
        public string? State;
        public AnimationClip? Clip;
        public float Time;
        public bool JustStarted;
    }

    /// <summary>Position in the engine's player list, for removal without a search.</summary>
    int IIndexedItem.ListIndex { get; set; } = -1;

    /// <summary>How fast time runs for this player; 1 is game time, 0 holds the pose.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Adds (or replaces) a state playing <paramref name="clip"/>.</summary>
    public void AddClip(string stateName, AnimationClip clip)
    {
        ArgumentException.ThrowIfNullOrEmpty(stateName);
        ArgumentNullException.ThrowIfNull(clip);
        _clips[stateName] = clip;
    }

    /// <summary>Adds a state named after the clip.</summary>
    public void AddClip(AnimationClip clip) => AddClip(clip.Name, clip);

    public bool HasState(string stateName) => _clips.ContainsKey(stateName);

    /// <summary>
    /// Starts <paramref name="stateName"/> on <paramref name="layer"/> at <paramref name="normalizedTime"/>
    /// (0 the start of the loop, 1 its end; values outside wrap). The first frame after the call shows
    /// that exact moment; time runs from there. An unknown state is logged and changes nothing.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if ((uint)layer >= MaxLayers)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Animation layers go from 0 to {MaxLayers - 1}.");
        if (stateName is null || !_clips.TryGetValue(stateName, out var clip))
        {
            Engine.Log.Warning($"Animation state '{stateName}' not found on '{GameObject.Name}'; nothing is played.", GameObject);
            return;
        }
        if (layer >= _layers.Length) Array.Resize(ref _layers, layer + 1);
        _layers[layer] = new LayerState { State = stateName, Clip = clip, Time = AnimationClip.Wrap(normalizedTime), JustStarted = true };
    }

    /// <summary>Stops a layer; its part of the pose is taken off the object at the next animation phase.</summary>
    public void Stop(int layer = 0)
    {
        if ((uint)layer < (uint)_layers.Length) _layers[layer] = default;
    }

    /// <summary>The state playing on a layer, or null.</summary>
    public string? GetCurrentState(int layer = 0) => (uint)layer < (uint)_layers.Length ? _layers[layer].State : null;

    /// <summary>Where a layer is in its loop, in [0, 1); 0 when nothing plays there.</summary>
    public float GetNormalizedTime(int layer = 0) => (uint)layer < (uint)_layers.Length ? _layers[layer].Time : 0f;

    internal override void OnAttached() => Engine.RegisterAnimationPlayer(this);

    internal override void OnDetached() => Engine.UnregisterAnimationPlayer(this);

    /// <summary>Moves every layer on by <paramref name="deltaTime"/> game seconds and poses the object.</summary>
    internal void Advance(float deltaTime)
    {
        var pose = AnimationPose.Identity;
        var playing = 0;
        var step = deltaTime * Speed;
        for (var i = 0; i < _layers.Length; i++)
        {
            ref var layer = ref _layers[i];
            if (layer.Clip is null) continue;
            if (layer.JustStarted) layer.JustStarted = false;
            else layer.Time = AnimationClip.Wrap(layer.Time + step / layer.Clip.Duration);
            var sample = layer.Clip.Sample(layer.Time);
            pose = playing++ == 0 ? sample : pose.Then(sample);
        }
        Apply(pose);
    }

    private void Apply(in AnimationPose pose)
    {
        var t = Transform;
        // Take off last frame's pose, then put on this frame's: what others set in between is kept.
        // Most clips only move, so rotation and scale are left alone while neither pose changes them.
        t.LocalPosition = t.LocalPosition - _applied.Position + pose.Position;
        if (!pose.Rotation.IsIdentity || !_applied.Rotation.IsIdentity)
            t.LocalRotation = t.LocalRotation * Quaternion.Inverse(_applied.Rotation) * pose.Rotation;
        if (pose.Scale != Vector3.One || _applied.Scale != Vector3.One)
            t.LocalScale = Divide(t.LocalScale, _applied.Scale) * pose.Scale;
        _applied = pose;
    }

    private static Vector3 Divide(Vector3 value, Vector3 by) => new(
        by.X == 0 ? value.X : value.X / by.X,
        by.Y == 0 ? value.Y : value.Y / by.Y,
        by.Z == 0 ? value.Z : value.Z / by.Z);
}
