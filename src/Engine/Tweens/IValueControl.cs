namespace Driftwell.Engine;

/// <summary>A control that shows one number and can be animated to another: a slider.</summary>
public interface IValueControl
{
    float Value { get; set; }

    /// <summary>The object it lives on; its tweens stop when that object is destroyed.</summary>
    GameObject GameObject { get; }
}
