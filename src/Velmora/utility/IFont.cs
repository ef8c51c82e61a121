namespace Velmora.Utility;

/// <summary>A font as the text checks see it: a name and the characters it has glyphs for.</summary>
public interface IFont
{
    string Name { get; }

    bool HasCharacter(char c);
}
