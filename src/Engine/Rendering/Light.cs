using System.Numerics;

namespace Driftwell.Engine;

/// <summary>
/// A directional light, like the sun: it shines along its object's forward axis (+Z) everywhere, plus a
/// flat ambient light so faces turned away stay readable. The first active light lights the scene.
/// </summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Strength of the directional part; 0 leaves only the ambient light.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>The light that reaches every face, whichever way it turns.</summary>
    public Color AmbientColor { get; set; } = new(0.38f, 0.4f, 0.46f);

    /// <summary>The unit direction the light travels in, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    internal override void OnAttached() => Engine.RegisterLight(this);

    internal override void OnDetached() => Engine.UnregisterLight(this);
}
