namespace Driftwell.Engine;

/// <summary>How a <see cref="Toggle"/> is drawn.</summary>
public enum ToggleStyle
{
    /// <summary>A square box with a tick when on.</summary>
    CheckBox,

    /// <summary>A rounded track with a knob that sits right when on.</summary>
    Switch,
}
