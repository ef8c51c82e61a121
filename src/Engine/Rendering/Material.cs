namespace Driftwell.Engine;

/// <summary>
/// How a surface looks: a colour, lit by the scene's light unless <see cref="Unlit"/>. Materials are
/// shared objects; a renderer shows another look by being handed another material (that is how a piece
/// blinks), not by changing a shared one.
/// </summary>
public sealed class Material
{
    public Material(string name, Color color, bool unlit = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Color = color;
        Unlit = unlit;
    }

    public string Name { get; set; }

    /// <summary>The surface colour; an alpha below 1 draws the surface see-through, after the solid ones.</summary>
    public Color Color { get; set; }

    /// <summary>Shows <see cref="Color"/> as it is, without light and shade.</summary>
    public bool Unlit { get; set; }

    /// <summary>
    /// Drawn as open water where the back-end can: gentle waves in light and shade over <see cref="Color"/>,
    /// and the foam of the scene's wake trail (<see cref="GameEngine.MainWake"/>).
    /// </summary>
    public bool Water { get; set; }

    public bool IsTransparent => Color.A < 1f;

    public override string ToString() => Name;
}
