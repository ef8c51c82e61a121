using System.Numerics;
using Driftwell.Engine;

namespace Driftwell.Game;

public sealed partial class PlayerController
{
    /// <summary>
    /// One physics step of sailing: a push along the heading, whatever the joystick's reach, and a turn
    /// toward the joystick's direction. A joystick at rest does neither, so the ship glides on.
    /// </summary>
    public void Move()
    {
        var direction = joystick.Direction;
        if (direction.LengthSquared() < 9.9999994e-11f) return;

        var step = Time.FixedDeltaTime;
        _rb.AddImpulse(Transform.Forward * (step * FullThrust));

        var target = MathUtil.LookRotation(new Vector3(direction.X, 0f, direction.Y));
        _rb.MoveRotation(Quaternion.Slerp(_rb.Rotation, target, step * config.turningSpeed));
    }

    /// <summary>Each frame while drawing: lays the next net part once the ship is far enough from the newest.</summary>
    public void Draw()
    {
        if (maxLineParts <= 0) return;

        var shipPosition = Transform.Position;
        Quaternion orientation;
        if (_lineParts.Count > 0)
        {
            var newest = _lineParts[^1].Transform.Position;
            if (Vector3.Distance(newest, shipPosition) <= linePartDistance) return;
            orientation = MathUtil.LookRotation(newest - shipPosition);
        }
        else
        {
            orientation = Transform.Rotation;
        }

        var part = Engine.Instantiate(linePartPrefab, shipPosition - 0.25f * Transform.Forward, orientation);
        part.Transform.TweenScale(1f, 0.5f).From(0f);
        _lineParts.Add(part);

        if (_lineParts.Count > maxLineParts)
        {
            var oldest = _lineParts[0];
            _lineParts.RemoveAt(0);
            ShrinkAndDestroy(oldest, 0.5f);
        }

        lineSlider.TweenValue((float)(maxLineParts - _lineParts.Count) / _netLength, 0.5f);
    }

    /// <summary>
    /// The double-tap gesture, evaluated each frame in "Moving": two presses anywhere on the screen
    /// within <see cref="TapDelay"/> of the first.
    /// </summary>
    public bool DoubleClick()
    {
        var now = Time.Time;
        // A press of this frame came before "Moving" did (the start button's click in the same frame):
        // it was made while another state was current.
        if (Engine.Input.PointerPressed && Time.FrameCount != _movingSinceFrame)
        {
            if (_tapCount == 0) _tapTime = now;
            _tapCount++;
        }
        if (_tapCount >= 2)
        {
            if (now < _tapTime + TapDelay)
            {
                _tapCount = 0;
                _tapTime = 0;
                return true;
            }
            if (_tapCount > 2)
            {
                _tapCount = 0;
                return false;
            }
        }
        if (now >= _tapTime + TapDelay) _tapCount = 0;
        return false;
    }

    private void ShrinkAndDestroy(GameObject part, float duration)
    {
        part.Transform.TweenScale(0f, duration).OnComplete(() => Engine.Destroy(part));
    }
}
