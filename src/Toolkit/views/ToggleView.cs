using Driftwell.Engine;

namespace OrvoUtils.MVC;

/// <summary>
/// A stable face over the toggle on the same object, optionally flipped by another button
/// (<see cref="overrideButton"/>, scene data).
/// </summary>
/// <remarks>
/// The override button is taken over for the view's life: when the view is destroyed every click listener
/// of that button is removed, including ones other code added to it.
/// </remarks>
public sealed class ToggleView : Behaviour
{
    /// <summary>The toggle on the same object.</summary>
    public Toggle? toggle;

    /// <summary>A button whose clicks flip the toggle; optional.</summary>
    public ButtonView? overrideButton;

    /// <summary>Sets the toggle to <paramref name="state"/>, or flips it when no value is given.</summary>
    public void ChangeState(bool? state = null)
    {
        if (toggle is null) return;
        toggle.IsOn = state ?? !toggle.IsOn;
    }

    protected override void Awake()
    {
        toggle ??= GetComponent<Toggle>();
        if (toggle is null) Engine.Log.Error("ToggleView has no Toggle on its object; it cannot change state.", GameObject);
    }

    protected override void Start()
    {
        if (overrideButton is not null) overrideButton.AddOnClickAction(() => ChangeState());
    }

    protected override void OnDestroy()
    {
        if (overrideButton is not null) overrideButton.ClearOnClickActions();
    }
}
