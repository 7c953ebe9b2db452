namespace Quorvalen.Desktop.Hosting;

/// <summary>
/// Turns the window's focus and minimised state into pause and resume notices, one per change.
/// A window that never had the focus (no window manager, as under Xvfb) is not taken as paused for that.
/// </summary>
public sealed class PauseTracker
{
    private bool everFocused;

    public bool Paused { get; private set; }

    /// <summary>Feeds this frame's window state; returns the new pause state when it changed, else null.</summary>
    public bool? Update(bool focused, bool minimised)
    {
        everFocused |= focused;
        var paused = minimised || (everFocused && !focused);
        if (paused == Paused)
            return null;
        Paused = paused;
        return paused;
    }
}
