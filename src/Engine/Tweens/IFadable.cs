namespace Driftwell.Engine;

/// <summary>Something whose opacity can be animated: a text label, an image.</summary>
public interface IFadable
{
    /// <summary>Opacity from 0 (invisible) to 1 (opaque).</summary>
    float Alpha { get; set; }

    /// <summary>The object it lives on; its tweens stop when that object is destroyed.</summary>
    GameObject GameObject { get; }
}
