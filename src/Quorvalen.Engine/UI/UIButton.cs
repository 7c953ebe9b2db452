namespace Quorvalen.Engine;

/// <summary>
/// A pressable element. It is clicked when the pointer goes down and up again over it; a button that is
/// not usable ignores presses and is drawn faded.
/// </summary>
public sealed class UIButton : Component
{
    // Replaced, never changed in place: a click runs the handlers as they were when it began (a handler may add or
    // clear them) without copying them at every press.
    private Action[] handlers = [];
    private bool interactable = true;
    private bool isPressed;
    private bool isDefault;

    public bool Interactable
    {
        get => interactable;
        set => SetSceneValue(ref interactable, value);
    }

    /// <summary>True while the pointer holds the button down.</summary>
    public bool IsPressed
    {
        get => isPressed;
        internal set => SetLookValue(ref isPressed, value);
    }

    /// <summary>
    /// The button Enter presses when the keyboard points at no other one: the main action of its screen or dialog.
    /// Of several that a press could reach, the one on the topmost canvas.
    /// </summary>
    public bool IsDefault
    {
        get => isDefault;
        set => SetSceneValue(ref isDefault, value);
    }

    /// <summary>Whether Tab and the arrow keys stop at this button (an ad's banner, say, may be left out).</summary>
    public bool KeyboardSelectable { get; set; } = true;

    /// <summary>Adds a press handler.</summary>
    public void AddListener(Action handler) => handlers = [.. handlers, handler];

    public void RemoveAllListeners() => handlers = [];

    /// <summary>Runs the handlers as a press would; does nothing when the button is not usable.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
            return;
        Runtime.Ui.NotifyClicked(this);
        foreach (var h in handlers)
        {
            try
            {
                h();
            }
            catch (Exception e)
            {
                Runtime.Log.Error($"Button {GameObject.Name} handler failed: {e}");
            }
        }
    }
}
