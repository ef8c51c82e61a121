using Driftwell.Engine;

namespace OrvoUtils.MVC;

/// <summary>A stable face over the text label on the same object, found when the object is created.</summary>
public sealed class TextView : Behaviour
{
    /// <summary>The label on the same object; calls do nothing while there is none.</summary>
    public TextLabel? Label { get; set; }

    public void SetText(string text)
    {
        if (Label is not null) Label.Text = text;
    }

    /// <summary>Enables the label.</summary>
    public void Show()
    {
        if (Label is not null) Label.Enabled = true;
    }

    /// <summary>Disables the label (the object itself stays active).</summary>
    public void Hide()
    {
        if (Label is not null) Label.Enabled = false;
    }

    protected override void Awake()
    {
        Label ??= GetComponent<TextLabel>();
        if (Label is null) Engine.Log.Error("TextView has no TextLabel on its object; its text cannot be set.", GameObject);
    }
}
