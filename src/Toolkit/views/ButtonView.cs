using Driftwell.Engine;

namespace OrvoUtils.MVC;

/// <summary>
/// A stable face over a button with a label and an image: the button and image on the same object and the
/// first text label among its children, found when the object is created.
/// </summary>
/// <remarks>
/// A view missing one of its parts (scene data that is wrong) logs it once when created; the calls that
/// need that part then do nothing.
/// </remarks>
public sealed class ButtonView : Behaviour
{
    /// <summary>The button on the same object.</summary>
    public Button? button;

    /// <summary>The image on the same object (the button's picture).</summary>
    public Image? image;

    /// <summary>The first text label on this object or among its children.</summary>
    public TextLabel? Label { get; set; }

    /// <summary>Removes every click listener of the button, then adds one that runs <paramref name="action"/> if it is set.</summary>
    public void SetOnClickAction(Action? action)
    {
        if (button is null) return;
        button.RemoveAllClickListeners();
        button.AddClickListener(() => action?.Invoke());
    }

    /// <summary>Adds a click listener that runs <paramref name="action"/> if it is set, keeping the others.</summary>
    public void AddOnClickAction(Action? action) => button?.AddClickListener(() => action?.Invoke());

    /// <summary>Removes every click listener of the button, including ones other code added.</summary>
    public void ClearOnClickActions() => button?.RemoveAllClickListeners();

    public void SetInteractable(bool interactable)
    {
        if (button is not null) button.Interactable = interactable;
    }

    public void SetText(string text)
    {
        if (Label is not null) Label.Text = text;
    }

    /// <summary>Shows or hides the whole object.</summary>
    public void SetActive(bool active) => GameObject.SetActive(active);

    /// <summary>Sets the image's picture.</summary>
    public void SetSprite(Texture? sprite)
    {
        if (image is not null) image.Texture = sprite;
    }

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        image ??= GetComponent<Image>();
        Label ??= GetComponentInChildren<TextLabel>(includeInactive: true);
        if (button is null) Engine.Log.Error("ButtonView has no Button on its object; clicks cannot be set.", GameObject);
        if (image is null) Engine.Log.Warning("ButtonView has no Image on its object; its picture cannot be set.", GameObject);
        if (Label is null) Engine.Log.Warning("ButtonView has no TextLabel among its children; its text cannot be set.", GameObject);
    }

    protected override void OnDestroy() => ClearOnClickActions();
}
