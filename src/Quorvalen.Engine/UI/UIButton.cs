namespace Quorvalen.Engine;

/// <summary>
/// A pressable element. It is clicked when the pointer goes down and up again over it; a button that is
/// not usable ignores presses and is drawn faded.
/// </summary>
public sealed class UIButton : Component
{
    private readonly List<Action> handlers = [];
    private bool interactable = true;
    private bool isPressed;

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

    /// <summary>Adds a press handler.</summary>
    public void AddListener(Action handler) => handlers.Add(handler);

    public void RemoveAllListeners() => handlers.Clear();

    /// <summary>Runs the handlers as a press would; does nothing when the button is not usable.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
            return;
        foreach (var h in handlers.ToArray())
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

    protected internal override Component CloneFor(GameObject target, CloneMap map)
    {
        var copy = (UIButton)base.CloneFor(target, map);
        typeof(UIButton).GetField(nameof(handlers), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(copy, new List<Action>(handlers));
        return copy;
    }
}
