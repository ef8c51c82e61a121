namespace Driftwell.Engine;

public sealed partial class GameEngine
{
    private UiSystem? _ui;

    /// <summary>Canvases, world labels and the pointer routing of the UI.</summary>
    internal UiSystem Ui => _ui ??= new UiSystem(this);

    // Runs before the physics steps, so a click that starts a trip is seen by the same frame's steps.
    partial void ProcessUiInput() => Ui.ProcessInput();
}
